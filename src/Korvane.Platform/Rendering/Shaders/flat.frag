#version 330
#include "lighting.glsl"
flat in vec3 fragNormal;
flat in vec4 fragColor;
in vec4 fragEdge;
#ifdef LOOK
#include "look.glsl"
#endif
#ifdef PATTERN
in vec3 fragWorld;
#endif
#ifdef SHADOW
in vec3 fragLight;
#endif
#ifdef NEARMAP
in vec3 fragLightNear;
#endif
out vec4 finalColor;
void main()
{
    vec3 n = normalize(fragNormal);
#ifdef LOOK
    // Members of a merged mesh are opaque: the colour's alpha carries the surface kind (1 plain, one step less per kind).
    float kind = floor((1.0 - fragColor.a) * 255.0 + 0.5);
#ifdef PATTERN
    float shade = Pattern(kind, fragWorld, n);
#else
    // Far off the pattern's mean shade is what its mipmaps come to.
    float shade = MeanShade(kind);
#endif
    float sun = 1.0;
#ifdef SHADOW
    sun = min(sun, ShadowIn(shadowMap, fragLight));
#endif
#ifdef NEARMAP
    sun = min(sun, ShadowIn(shadowMapNear, fragLightNear));
#endif
    finalColor = vec4(Haze(LitSun(n, fragColor.rgb * shade, fragEdge, sun)), 1.0);
#else
    finalColor = vec4(Lit(n, fragColor.rgb, fragEdge), 1.0);
#endif
}
