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
    vec3 world = WorldAt(gl_FragCoord);
    vec3 rgb = Haze(LookLit(normalize(fragNormal), fragColor.rgb, fragEdge, world, kind), world);
    finalColor = vec4(rgb, 1.0);
#else
    finalColor = vec4(Lit(normalize(fragNormal), fragColor.rgb, fragEdge), 1.0);
#endif
}
