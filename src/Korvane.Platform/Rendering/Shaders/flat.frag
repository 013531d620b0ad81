#version 330
#include "lighting.glsl"
flat in vec3 fragNormal;
flat in vec4 fragColor;
in vec4 fragEdge;
#ifdef LOOK
#include "look.glsl"
in vec3 fragWorld;
in vec3 fragLight;
#endif
out vec4 finalColor;
void main()
{
#ifdef LOOK
    // Members of a merged mesh are opaque: the colour's alpha carries the surface kind (1 plain, one step less per kind).
    float kind = floor((1.0 - fragColor.a) * 255.0 + 0.5);
    vec3 rgb = Haze(LookLit(normalize(fragNormal), fragColor.rgb, fragEdge, fragWorld, fragLight, kind), fragWorld);
    finalColor = vec4(rgb, 1.0);
#else
    finalColor = vec4(Lit(normalize(fragNormal), fragColor.rgb, fragEdge), 1.0);
#endif
}
