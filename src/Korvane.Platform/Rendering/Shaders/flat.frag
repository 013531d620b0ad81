#version 330
#include "lighting.glsl"
flat in vec3 fragNormal;
flat in vec4 fragColor;
in vec4 fragEdge;
#ifdef LOOK
#include "look.glsl"
#endif
out vec4 finalColor;
void main()
{
#ifdef LOOK
    // Members of a merged mesh are opaque: the colour's alpha carries the surface kind (1 plain, one step less per kind).
    float kind = floor((1.0 - fragColor.a) * 255.0 + 0.5);
#ifdef FAR
    // Far from the eye and from the shadow map: the pattern's mean shade (what its mipmaps come to there) and no shadow.
    vec3 rgb = Lit(normalize(fragNormal), fragColor.rgb * MeanShade(kind), fragEdge);
#else
    vec3 rgb = LookLit(normalize(fragNormal), fragColor.rgb, fragEdge, WorldAt(gl_FragCoord), kind);
#endif
    finalColor = vec4(Haze(rgb), 1.0);
#else
    finalColor = vec4(Lit(normalize(fragNormal), fragColor.rgb, fragEdge), 1.0);
#endif
}
