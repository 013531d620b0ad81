#version 330
// Lit, and grid lines on the grid layer's tops.
#include "lighting.glsl"
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragEdge;
in vec3 fragWorld;
uniform vec4 colDiffuse;
uniform vec4 grid;
uniform vec3 camPos;
// The surface kind of a single renderer, or -1 for a merged mesh, whose opaque members carry it in the colour's alpha.
uniform float surfaceKind;
#ifdef LOOK
#include "look.glsl"
in vec3 fragLight;
in vec3 fragLightNear;
#endif
out vec4 finalColor;
void main()
{
    vec3 n = normalize(fragNormal);
    vec4 base = fragColor * colDiffuse;
    float kind = surfaceKind;
    if (kind < 0.0)
    {
        kind = floor((1.0 - fragColor.a) * 255.0 + 0.5);
        base.a = colDiffuse.a;
    }
#ifdef LOOK
    vec3 rgb = LookLit(n, base.rgb, fragEdge, fragWorld, fragLight, fragLightNear, kind);
#else
    vec3 rgb = Lit(n, base.rgb, fragEdge);
#endif
    if (grid.z > 0.0 && n.y > 0.9)
    {
        vec2 g = (fragWorld.xz - grid.y) / grid.x;
        vec2 w = max(fwidth(g), vec2(1e-6));
        vec2 f = abs(fract(g + 0.5) - 0.5) / w;
        float line = 1.0 - smoothstep(0.5, 1.5, min(f.x, f.y));
        float fade = 1.0 - smoothstep(grid.w * 0.4, grid.w, distance(fragWorld, camPos));
        rgb *= 1.0 - grid.z * line * fade;
    }
#ifdef LOOK
    rgb = Haze(rgb);
#endif
    finalColor = vec4(rgb, base.a);
}
