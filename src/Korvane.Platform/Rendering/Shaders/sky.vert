#version 330
// The sky round the eye at the far plane, so only the pixels nothing covers are shaded. The dome's vertices are
// directions, and its gradient is worked out at them: a pixel of open sky then costs one interpolated colour. The patch
// round the sun (SUN) passes its direction on instead, and its pixels work out the gradient and the sun themselves.
in vec3 vertexPosition;
uniform mat4 skyViewProj; // the camera's rotation and projection: a direction to the clip space of the point at its end
#ifdef SUN
uniform mat3 sunFrame;    // the patch's own frame (its z towards the sun) to the world
out vec3 dir;
#else
#include "skygradient.glsl"
out vec3 skyColour;
#endif
void main()
{
#ifdef SUN
    vec3 d = sunFrame * vertexPosition;
    dir = d;
#else
    vec3 d = vertexPosition;
    skyColour = SkyGradient(d);
#endif
    vec4 c = skyViewProj * vec4(d, 0.0);
    gl_Position = vec4(c.xy, c.w * 0.999999, c.w);
}
