// The finished look: surfaces by kind laid out per world unit, sun shadows from the shadow map, and haze towards the
// horizon colour. Only in the programs built with LOOK. look: y and z the haze's start and end distance, w the shadow
// map in use.
uniform vec4 look;
uniform vec3 horizon;
uniform vec3 eyePos;
uniform sampler2D shadowMap;
uniform vec2 shadowTexel; // x: one texel in map units, y: depth bias

float Hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

// 1 on a seam every period along x, about a pixel wide at any distance.
float Seam(float x, float period)
{
    float f = x / period;
    float d = abs(fract(f + 0.5) - 0.5) / max(fwidth(f), 1e-5);
    return 1.0 - smoothstep(0.5, 1.5, d);
}

// The face's own plane: tops by x and z, sides by their horizontal run and height.
vec2 FaceUV(vec3 p, vec3 n)
{
    vec3 a = abs(n);
    if (a.y >= a.x && a.y >= a.z) return p.xz;
    return a.x > a.z ? p.zy : p.xy;
}

float Planks(vec2 uv)
{
    float row = floor(uv.y / 0.5);
    float u = uv.x + Hash(vec2(row, 7.0)) * 2.5;
    float board = floor(u / 2.5);
    float grain = 0.035 * sin(u * 9.0 + sin(uv.y * 29.0 + board) * 2.0);
    return (0.9 + 0.14 * Hash(vec2(row, board)) + grain) * (1.0 - 0.42 * max(Seam(uv.y, 0.5), Seam(u, 2.5)));
}

float Stone(vec2 uv)
{
    float row = floor(uv.y / 0.6);
    float u = uv.x + mod(row, 2.0) * 0.5;
    return (0.86 + 0.16 * Hash(vec2(floor(u), row))) * (1.0 - 0.5 * max(Seam(uv.y, 0.6), Seam(u, 1.0)));
}

float Metal(vec2 uv)
{
    float tread = max(Seam(uv.x + uv.y, 0.45), Seam(uv.x - uv.y, 0.45));
    float panel = max(Seam(uv.x, 2.5), Seam(uv.y, 2.5));
    return (0.95 + 0.08 * Hash(floor(uv / 2.5))) * (1.0 - 0.16 * tread) * (1.0 - 0.45 * panel);
}

float Grass(vec2 uv, float dist)
{
    vec2 c = floor(uv / 3.0), f = fract(uv / 3.0);
    f = f * f * (3.0 - 2.0 * f);
    float v = mix(mix(Hash(c), Hash(c + vec2(1.0, 0.0)), f.x), mix(Hash(c + vec2(0.0, 1.0)), Hash(c + vec2(1.0, 1.0)), f.x), f.y);
    float fine = Hash(floor(uv * 3.0)) * (1.0 - smoothstep(8.0, 30.0, dist));
    return 0.9 + 0.13 * v + 0.06 * fine;
}

// How the surface pattern scales the colour at a point.
float Pattern(float kind, vec3 p, vec3 n, float dist)
{
    if (kind < 0.5) return 1.0;
    vec2 uv = FaceUV(p, n);
    if (kind < 1.5) return Planks(uv);
    if (kind < 2.5) return Planks(uv.yx);
    if (kind < 3.5) return Stone(uv);
    if (kind < 4.5) return Metal(uv);
    return Grass(uv, dist);
}

// How much sun reaches a point given in the shadow map's space ([0, 1] on each axis): four taps, weighted by where the
// point falls between them, fading out towards the map's edge.
float Shadow(vec3 ls)
{
    if (look.w < 0.5 || ls.x <= 0.0 || ls.y <= 0.0 || ls.x >= 1.0 || ls.y >= 1.0 || ls.z >= 1.0) return 1.0;
    vec2 t = ls.xy / shadowTexel.x - 0.5;
    vec2 b = floor(t), f = t - b;
    vec2 uv = (b + 0.5) * shadowTexel.x;
    float z = ls.z - shadowTexel.y, o = shadowTexel.x;
    float s00 = step(z, texture(shadowMap, uv).r), s10 = step(z, texture(shadowMap, uv + vec2(o, 0.0)).r);
    float s01 = step(z, texture(shadowMap, uv + vec2(0.0, o)).r), s11 = step(z, texture(shadowMap, uv + vec2(o, o)).r);
    float lit = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
    vec2 e = min(ls.xy, 1.0 - ls.xy);
    return mix(1.0, lit, smoothstep(0.0, 0.05, min(e.x, e.y)));
}

// A lit colour with the surface pattern and the sun's shadow.
vec3 LookLit(vec3 n, vec3 base, vec4 edge, vec3 world, vec3 ls, float kind)
{
    return LitSun(n, base * Pattern(kind, world, n, distance(world, eyePos)), edge, Shadow(ls));
}

vec3 Haze(vec3 rgb, vec3 world)
{
    return mix(rgb, horizon, smoothstep(look.y, look.z, distance(world, eyePos)));
}
