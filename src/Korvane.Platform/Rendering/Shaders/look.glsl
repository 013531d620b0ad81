// The finished look: surfaces by kind laid out per world unit, sun shadows from the shadow map, and haze towards the
// horizon colour. Only in the programs built with LOOK. look: y and z the haze's start and end distance, w the shadow
// map in use.
uniform vec4 look;
uniform vec3 horizon;
uniform sampler2DShadow shadowMap;     // the batches round the focus
uniform sampler2DShadow shadowMapNear; // what moves, right round the focus
uniform vec2 shadowTexel;  // y: depth bias
uniform sampler2D surfaceTex;
uniform vec2 surfaceTile;  // x: the pattern texture's edge in world units, y: the shade its full value stands for
uniform float surfaceShade[6];  // each kind's shade averaged over its pattern (1 for the colour alone)

// The face's own plane: tops by x and z, sides by their horizontal run and height.
vec2 FaceUV(vec3 p, vec3 n)
{
    vec3 a = abs(n);
    if (a.y >= a.x && a.y >= a.z) return p.xz;
    return a.x > a.z ? p.zy : p.xy;
}

// How the surface pattern scales the colour at a point: one lookup in the pattern texture (planks in red, read turned
// for floor boards, stone in green, tread plate in blue, grass in alpha), mipmapped so it does not shimmer far off.
vec4 Pick(float kind)
{
    return vec4(step(0.5, kind) * step(kind, 2.5), step(2.5, kind) * step(kind, 3.5), step(3.5, kind) * step(kind, 4.5), step(4.5, kind));
}

float Pattern(float kind, vec3 p, vec3 n)
{
    vec2 uv = FaceUV(p, n);
    uv = abs(kind - 2.0) < 0.5 ? uv.yx : uv;
    vec4 pick = Pick(kind);
    return mix(1.0, dot(texture(surfaceTex, uv / surfaceTile.x), pick) * surfaceTile.y, pick.x + pick.y + pick.z + pick.w);
}

// A surface's shade averaged over its pattern: one look-up rather than picking a channel, as most of a big build far
// off shows it.
float MeanShade(float kind)
{
    return surfaceShade[int(clamp(kind, 0.0, 5.0))];
}

// How much sun reaches a point in one map, given in its [0, 1] space: the map compares and filters itself (four
// neighbouring texels weighted by where the point falls between them), fading out towards its edge.
float ShadowIn(sampler2DShadow map, vec3 ls)
{
    if (ls.x <= 0.0 || ls.y <= 0.0 || ls.x >= 1.0 || ls.y >= 1.0 || ls.z >= 1.0) return 1.0;
    float lit = texture(map, vec3(ls.xy, ls.z - shadowTexel.y));
    vec2 e = min(ls.xy, 1.0 - ls.xy);
    return mix(1.0, lit, smoothstep(0.0, 0.05, min(e.x, e.y)));
}

// The batches' shadow from the large map, what moves from the small one round the focus.
float Shadow(vec3 ls, vec3 lsNear)
{
    if (look.w < 0.5) return 1.0;
    return min(ShadowIn(shadowMap, ls), ShadowIn(shadowMapNear, lsNear));
}

// A lit colour with the surface pattern and the sun's shadow.
vec3 LookLit(vec3 n, vec3 base, vec4 edge, vec3 world, vec3 ls, vec3 lsNear, float kind)
{
    return LitSun(n, base * Pattern(kind, world, n), edge, Shadow(ls, lsNear));
}

// Towards the horizon colour with the pixel's depth in front of the eye.
vec3 Haze(vec3 rgb)
{
    return mix(rgb, horizon, smoothstep(look.y, look.z, 1.0 / gl_FragCoord.w));
}
