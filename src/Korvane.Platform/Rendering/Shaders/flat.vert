#version 330
// Merged meshes are flat-shaded boxes and slabs in world space: normal and colour need no interpolation, and the
// grid is only on the ground (GRID, under the finished look; the lit program draws it otherwise). Fewer interpolated values make each triangle's setup
// cheaper, which is what a big build costs under a software renderer; so under the finished look a batch sends along
// only what its program uses: the point for the pattern near the eye (PATTERN), its places in the batches' shadow map
// (SHADOW) and in the small map of what moves (NEARMAP) where those reach.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;
uniform mat4 mvp;
#ifdef LOOK
uniform vec4 look;
#endif
flat out vec3 fragNormal;
flat out vec4 fragColor;
out vec4 fragEdge;
#ifdef LOOK
#include "shadowspace.glsl"
#endif
#if defined(PATTERN) || defined(GRID)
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
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#ifdef LOOK
    // Members of a merged mesh are opaque: the colour's alpha carries the surface kind (1 plain, one step less per
    // kind). It goes on as a whole number with the haze by the vertex's depth as its fraction, flat across the triangle:
    // a pixel's own depth took one more value for the renderer to set up per triangle, the most costly part of the
    // look on a big build under a software renderer, and across one piece's triangle far off the haze changes by under
    // a colour step. The ground (GRID) and batches holding larger members (FINEHAZE) work it out per pixel.
    float kind = floor((1.0 - vertexColor.a) * 255.0 + 0.5);
#if defined(GRID) || defined(FINEHAZE)
    fragColor = vec4(vertexColor.rgb, kind);
#else
    fragColor = vec4(vertexColor.rgb, kind + 0.999 * smoothstep(look.y, look.z, gl_Position.w));
#endif
#else
    fragColor = vertexColor;
#endif
    fragEdge = vertexTangent;
#if defined(PATTERN) || defined(GRID)
    fragWorld = vertexPosition;
#endif
#ifdef SHADOW
    fragLight = InMap(lightVP, vertexPosition, vertexNormal * shadowOffset.x);
#endif
#ifdef NEARMAP
    fragLightNear = InMap(lightVPNear, vertexPosition, vertexNormal * shadowOffset.y);
#endif
}
