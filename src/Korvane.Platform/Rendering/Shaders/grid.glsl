// Grid lines on the grid layer's tops, fading out with distance from the eye.
uniform vec4 grid;
uniform vec3 camPos;
vec3 Grid(vec3 rgb, vec3 world, vec3 n)
{
    if (grid.z > 0.0 && n.y > 0.9)
    {
        vec2 g = (world.xz - grid.y) / grid.x;
        vec2 w = max(fwidth(g), vec2(1e-6));
        vec2 f = abs(fract(g + 0.5) - 0.5) / w;
        float line = 1.0 - smoothstep(0.5, 1.5, min(f.x, f.y));
        float fade = 1.0 - smoothstep(grid.w * 0.4, grid.w, distance(world, camPos));
        rgb *= 1.0 - grid.z * line * fade;
    }
    return rgb;
}
