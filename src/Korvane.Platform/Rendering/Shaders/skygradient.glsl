// Zenith to horizon along a view direction, a little darker below the horizon.
uniform vec3 zenith;
uniform vec3 horizon;
vec3 SkyGradient(vec3 d)
{
    // A square root rather than pow: cheaper, and the dome interpolates it between rings laid out for it.
    return d.y >= 0.0 ? mix(horizon, zenith, sqrt(d.y)) : horizon * (1.0 - 0.15 * min(-d.y * 4.0, 1.0));
}
