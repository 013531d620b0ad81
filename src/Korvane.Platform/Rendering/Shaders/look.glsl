// The finished look: surfaces by kind laid out per world unit, sun shadows from the shadow map, and haze towards the
// horizon colour. Only in the programs built with LOOK. look: y and z the haze's start and end distance, w the shadow
// map in use.
uniform vec4 look;
uniform vec3 horizon;
uniform vec3 eyePos;
uniform sampler2DShadow shadowMap;
uniform vec2 shadowTexel;  // x: one texel in map units, y: depth bias
uniform sampler2D surfaceTex;
uniform vec2 surfaceTile;  // x: the pattern texture's edge in world units, y: the shade its full value stands for
uniform mat4 lightVP;      // world to the map's [0, 1] space
uniform float shadowOffset; // a point is pushed out along its normal this far before the lookup, against acne
uniform mat4 invViewProj;  // clip space to world
uniform vec4 viewport;     // x, y, width, height in pixels

// The face's own plane: tops by x and z, sides by their horizontal run and height.
vec2 FaceUV(vec3 p, vec3 n)
{
    vec3 a = abs(n);
    if (a.y >= a.x && a.y >= a.z) return p.xz;
    return a.x > a.z ? p.zy : p.xy;
}

// How the surface pattern scales the colour at a point: one lookup in the pattern texture (planks in red, read turned
// for floor boards, stone in green, tread plate in blue, grass in alpha), mipmapped so it does not shimmer far off.
float Pattern(float kind, vec3 p, vec3 n)
{
    vec2 uv = FaceUV(p, n);
    uv = abs(kind - 2.0) < 0.5 ? uv.yx : uv;
    vec4 t = texture(surfaceTex, uv / surfaceTile.x);
    vec4 pick = vec4(step(0.5, kind) * step(kind, 2.5), step(2.5, kind) * step(kind, 3.5), step(3.5, kind) * step(kind, 4.5), step(4.5, kind));
    float any = pick.x + pick.y + pick.z + pick.w;
    return mix(1.0, dot(t, pick) * surfaceTile.y, any);
}

// How much sun reaches a point, fading out towards the shadow map's edge.
float Shadow(vec3 world, vec3 n)
{
    if (look.w < 0.5) return 1.0;
    vec3 ls = (lightVP * vec4(world + n * shadowOffset, 1.0)).xyz;
    if (ls.x <= 0.0 || ls.y <= 0.0 || ls.x >= 1.0 || ls.y >= 1.0 || ls.z >= 1.0) return 1.0;
    // The map compares and filters itself: four neighbouring texels weighted by where the point falls between them.
    float lit = texture(shadowMap, vec3(ls.xy, ls.z - shadowTexel.y));
    vec2 e = min(ls.xy, 1.0 - ls.xy);
    return mix(1.0, lit, smoothstep(0.0, 0.05, min(e.x, e.y)));
}

// A lit colour with the surface pattern and the sun's shadow.
vec3 LookLit(vec3 n, vec3 base, vec4 edge, vec3 world, float kind)
{
    return LitSun(n, base * Pattern(kind, world, n), edge, Shadow(world, n));
}

vec3 Haze(vec3 rgb, vec3 world)
{
    return mix(rgb, horizon, smoothstep(look.y, look.z, distance(world, eyePos)));
}

// The world point under this pixel, from its depth: merged meshes send no position along, so big builds pay nothing
// more per triangle for the look.
vec3 WorldAt(vec4 fragCoord)
{
    vec4 ndc = vec4((fragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0, fragCoord.z * 2.0 - 1.0, 1.0);
    vec4 w = invViewProj * ndc;
    return w.xyz / w.w;
}
