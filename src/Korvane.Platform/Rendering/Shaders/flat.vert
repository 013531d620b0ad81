#version 330
// Merged meshes are flat-shaded boxes and slabs in world space: normal and colour need no interpolation, and the
// grid is only on the ground (drawn with the lit program). Fewer interpolated values make each triangle's setup
// cheaper, which is what a big build costs under a software renderer.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;
uniform mat4 mvp;
flat out vec3 fragNormal;
flat out vec4 fragColor;
out vec4 fragEdge;
#ifdef LOOK
uniform mat4 lightVP;
uniform float shadowOffset;
out vec3 fragWorld;
out vec3 fragLight;
#endif
void main()
{
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    fragEdge = vertexTangent;
#ifdef LOOK
    fragWorld = vertexPosition;
    fragLight = (lightVP * vec4(vertexPosition + vertexNormal * shadowOffset, 1.0)).xyz;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
