#version 330
// The dome's pixels take the colour of its vertices; the patch round the sun adds a soft disc with a glow.
out vec4 finalColor;
#ifdef SUN
#include "skygradient.glsl"
in vec3 dir;
uniform vec3 toSun;
uniform vec3 sunColor;
void main()
{
    vec3 d = normalize(dir);
    vec3 rgb = SkyGradient(d);
    float c = max(dot(d, toSun), 0.0);
    float glow = c * c; glow *= glow; glow *= glow; glow *= glow; glow *= glow; glow *= glow;
    rgb += sunColor * (smoothstep(0.9994, 0.9997, c) * 0.9 + glow * 0.25);
    finalColor = vec4(rgb, 1.0);
}
#else
in vec3 skyColour;
void main() { finalColor = vec4(skyColour, 1.0); }
#endif
