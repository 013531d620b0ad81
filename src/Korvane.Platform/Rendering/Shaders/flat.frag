#version 330
#include "lighting.glsl"
flat in vec3 fragNormal;
flat in vec4 fragColor;
in vec4 fragEdge;
#ifdef LOOK
#include "look.glsl"
#endif
#if defined(PATTERN) || defined(GRID)
in vec3 fragWorld;
#endif
#ifdef GRID
#include "grid.glsl"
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
    // The kind in whole numbers, and the haze in the fraction (see flat.vert).
    float kind = floor(fragColor.a);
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
    vec3 rgb = LitSun(n, fragColor.rgb * shade, fragEdge, sun);
#ifdef GRID
    rgb = Grid(rgb, fragWorld, n);
#endif
#if defined(GRID) || defined(FINEHAZE)
    // The ground's few triangles run to the horizon, and other large ones need it too: haze per pixel.
    finalColor = vec4(Haze(rgb), 1.0);
#else
    finalColor = vec4(mix(rgb, horizon, fract(fragColor.a) / 0.999), 1.0);
#endif
#else
    finalColor = vec4(Lit(n, fragColor.rgb, fragEdge), 1.0);
#endif
}
