#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragNormal;
out vec4 fragColor;
out vec4 fragEdge;
out vec3 fragWorld;
#ifdef LOOK
#include "shadowspace.glsl"
out vec3 fragLight;
out vec3 fragLightNear;
#endif
void main()
{
    fragNormal = mat3(matNormal) * vertexNormal;
    fragColor = vertexColor;
    fragEdge = vertexTangent;
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
#ifdef LOOK
    vec3 n = normalize(fragNormal);
    fragLight = InMap(lightVP, fragWorld, n * shadowOffset.x);
    fragLightNear = InMap(lightVPNear, fragWorld, n * shadowOffset.y);
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
