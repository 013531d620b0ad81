// Sun and hemisphere ambient, a fill light from the side away from the sun, and outlines where a face's edge
// distances (MeshEdges, in the tangent slot) come within about a pixel. Shared by both fragment programs.
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 fillDir;
uniform vec3 fillColor;
uniform float outline;
// sun: how much of the sun reaches the point (1 out of shadow).
vec3 LitSun(vec3 n, vec3 base, vec4 edge, float sun)
{
    float d = max(dot(n, -lightDir), 0.0) * sun;
    vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    vec3 fill = fillColor * max(dot(n, -fillDir), 0.0);
    vec3 rgb = base * (ambient + lightColor * d + fill);
    if (outline > 0.0)
    {
        vec4 px = edge / max(fwidth(edge), vec4(1e-6));
        float e = min(min(px.x, px.y), min(px.z, px.w));
        rgb *= 1.0 - outline * (1.0 - smoothstep(0.5, 1.5, e));
    }
    return rgb;
}
vec3 Lit(vec3 n, vec3 base, vec4 edge) { return LitSun(n, base, edge, 1.0); }
