#version 330
// One triangle over the whole screen, just in front of the far plane, so only pixels nothing covers are shaded.
in vec3 vertexPosition;
out vec2 ndc;
void main()
{
    ndc = vertexPosition.xy;
    gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
}
