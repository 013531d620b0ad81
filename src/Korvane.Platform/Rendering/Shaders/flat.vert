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
void main()
{
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    fragEdge = vertexTangent;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
