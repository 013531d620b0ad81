#version 330
#include "lighting.glsl"
flat in vec3 fragNormal;
flat in vec4 fragColor;
in vec4 fragEdge;
out vec4 finalColor;
void main()
{
    finalColor = vec4(Lit(normalize(fragNormal), fragColor.rgb, fragEdge), fragColor.a);
}
