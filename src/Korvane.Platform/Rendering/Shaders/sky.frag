#version 330
// Zenith to horizon, a little darker below it, and a soft sun disc with a glow where the light comes from.
in vec2 ndc;
uniform vec3 camForward;
uniform vec3 camRight;
uniform vec3 camUp;
uniform vec3 zenith;
uniform vec3 horizon;
uniform vec3 toSun;
uniform vec3 sunColor;
out vec4 finalColor;
void main()
{
    vec3 d = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
    float up = max(d.y, 0.0);
    // Square roots and squarings rather than pow: this shades every pixel the world leaves open.
    vec3 rgb = d.y >= 0.0 ? mix(horizon, zenith, sqrt(up)) : horizon * (1.0 - 0.15 * min(-d.y * 4.0, 1.0));
    float c = max(dot(d, toSun), 0.0);
    float glow = c * c; glow *= glow; glow *= glow; glow *= glow; glow *= glow; glow *= glow;
    rgb += sunColor * (smoothstep(0.9994, 0.9997, c) * 0.9 + glow * 0.25);
    finalColor = vec4(rgb, 1.0);
}
