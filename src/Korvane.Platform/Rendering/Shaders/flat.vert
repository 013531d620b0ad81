#version 330
// Merged meshes are flat-shaded boxes and slabs in world space: normal and colour need no interpolation, and the
// grid is only on the ground (drawn with the lit program). Fewer interpolated values make each triangle's setup
// cheaper, which is what a big build costs under a software renderer; so under the finished look a batch sends along
// only what its program uses: the point for the pattern near the eye (PATTERN), its places in the batches' shadow map
// (SHADOW) and in the small map of what moves (NEARMAP) where those reach.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;
uniform mat4 mvp;
flat out vec3 fragNormal;
flat out vec4 fragColor;
out vec4 fragEdge;
#ifdef LOOK
#include "shadowspace.glsl"
#endif
#ifdef PATTERN
out vec3 fragWorld;
#endif
#ifdef SHADOW
out vec3 fragLight;
#endif
#ifdef NEARMAP
out vec3 fragLightNear;
#endif
void main()
{
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    fragEdge = vertexTangent;
#ifdef PATTERN
    fragWorld = vertexPosition;
#endif
#ifdef SHADOW
    fragLight = InMap(lightVP, vertexPosition, vertexNormal * shadowOffset.x);
#endif
#ifdef NEARMAP
    fragLightNear = InMap(lightVPNear, vertexPosition, vertexNormal * shadowOffset.y);
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
