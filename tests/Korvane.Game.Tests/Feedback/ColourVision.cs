/*
 * Measures how far apart two colours look under a given kind of colour vision. A caller blends a
 * lit colour over its background with Over, passes the result and a matrix from Simulations to
 * Simulate, converts that with Lab and compares two such results with DeltaE2000. Colours stay
 * sRGB, nominally 0 to 1, until Lab; the matrices work on linear light, so Simulate decodes before
 * them and encodes after.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Feedback;

/// <summary>Colour-vision deficiency simulation (Machado, Oliveira and Fernandes 2009, full severity, in linear RGB) and
/// the CIEDE2000 colour difference, for checking that colours of meaning stay apart.</summary>
internal static class ColourVision
{
    /// <summary>The simulations by name; "none" is normal vision.</summary>
    public static readonly (string name, Matrix4x4 m)[] Simulations =
    {
        ("none", Rows(1, 0, 0, 0, 1, 0, 0, 0, 1)),
        ("protanopia", Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f)),
        ("deuteranopia", Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f)),
        ("tritanopia", Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f)),
    };

    /// <summary>
    /// The numbers go in row by row because Simulate reads M11 to M13 as the weights of the red
    /// result; filling by columns would transpose the simulation.
    /// </summary>
    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, b, c, 0, d, e, f, 0, g, h, i, 0, 0, 0, 0, 1);

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    /// <summary>
    /// The clamp is needed because a simulation can leave the range: full red under tritanopia
    /// gives 1.2555 red and -0.0784 green, which become 1 and 0.
    /// </summary>
    private static double Encode(double c) { c = Math.Clamp(c, 0, 1); return c <= 0.0031308 ? 12.92 * c : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055; }

    /// <summary>An sRGB colour as a deficiency shows it.</summary>
    public static (double r, double g, double b) Simulate((double r, double g, double b) c, Matrix4x4 m)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        return (Encode(m.M11 * r + m.M12 * g + m.M13 * b), Encode(m.M21 * r + m.M22 * g + m.M23 * b), Encode(m.M31 * r + m.M32 * g + m.M33 * b));
    }

    /// <summary>What shows of a colour lit by a factor and blended over a background, as the renderer draws it.</summary>
    public static (double r, double g, double b) Over(Color c, Color background, float light) =>
        (background.r * (1 - c.a) + Math.Min(1, c.r * light) * c.a,
         background.g * (1 - c.a) + Math.Min(1, c.g * light) * c.a,
         background.b * (1 - c.a) + Math.Min(1, c.b * light) * c.a);

    /// <summary>CIE L*a*b* (D65) of an sRGB colour.</summary>
    public static (double L, double a, double b) Lab((double r, double g, double b) c)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047, y = 0.2126 * r + 0.7152 * g + 0.0722 * b, z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        // Below about 0.008856 a straight line replaces the cube root, so black gives 4/29 and a
        // lightness of 116 * 4/29 - 16 = 0.
        static double F(double t) => t > Math.Pow(6.0 / 29, 3) ? Math.Cbrt(t) : t / (3 * Math.Pow(6.0 / 29, 2)) + 4.0 / 29;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Rad(double deg) => deg * Math.PI / 180;

    /// <summary>The CIEDE2000 difference of two L*a*b* colours.</summary>
    public static double DeltaE2000((double L, double a, double b) x, (double L, double a, double b) y)
    {
        double c1 = Math.Sqrt(x.a * x.a + x.b * x.b), c2 = Math.Sqrt(y.a * y.a + y.b * y.b), cb = (c1 + c2) / 2;
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cb, 7) / (Math.Pow(cb, 7) + Math.Pow(25, 7))));
        double a1 = (1 + g) * x.a, a2 = (1 + g) * y.a;
        double c1p = Math.Sqrt(a1 * a1 + x.b * x.b), c2p = Math.Sqrt(a2 * a2 + y.b * y.b);
        // Atan2 gives -180 to 180, so the shift and remainder bring the hue into 0 to 360; a grey
        // has no hue and takes 0.
        double h1 = c1p == 0 ? 0 : (Math.Atan2(x.b, a1) * 180 / Math.PI + 360) % 360;
        double h2 = c2p == 0 ? 0 : (Math.Atan2(y.b, a2) * 180 / Math.PI + 360) % 360;
        double dL = y.L - x.L, dC = c2p - c1p, dh = 0;
        // Takes the short way round the circle: from hue 350 to hue 10 is 20, not -340. With a
        // grey the difference stays 0.
        if (c1p * c2p != 0) { dh = h2 - h1; if (dh > 180) dh -= 360; else if (dh < -180) dh += 360; }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lb = (x.L + y.L) / 2, cbp = (c1p + c2p) / 2, hb;
        // A grey's hue is 0, so the sum is the other colour's hue. Otherwise the mean lies on the
        // shorter arc: 350 and 10 average to 0, not 180.
        if (c1p * c2p == 0) hb = h1 + h2;
        else if (Math.Abs(h1 - h2) <= 180) hb = (h1 + h2) / 2;
        else hb = h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hb - 30)) + 0.24 * Math.Cos(Rad(2 * hb)) + 0.32 * Math.Cos(Rad(3 * hb + 6)) - 0.20 * Math.Cos(Rad(4 * hb - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hb - 275) / 25, 2));
        double rc = 2 * Math.Sqrt(Math.Pow(cbp, 7) / (Math.Pow(cbp, 7) + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * Math.Pow(lb - 50, 2) / Math.Sqrt(20 + Math.Pow(lb - 50, 2)), sc = 1 + 0.045 * cbp, sh = 1 + 0.015 * cbp * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        // The last term multiplies signed differences, so dC and dH must keep their signs;
        // swapping the two colours flips both and leaves the result the same.
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
