/*
 * Draws small pictures of mouse and controller inputs pixel by pixel, with no image files. Each
 * public method creates a square texture, layers shapes on it from back to front, calls Apply once
 * the pixels are set, and mostly wraps the result in a Glyph under its binding name. Disc,
 * RoundBox and Line compute how much of each pixel a shape covers and pass that to Blend, while
 * Box and the bitmap letters overwrite pixels outright. Coordinates are in pixels with y growing
 * downward. Nothing is kept between calls; GlyphCache holds on to the finished sets.
 */
using Korvane.Game.Input;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Scene;

/// <summary>Paints the pictures of bindings: the mouse's buttons and wheel, and the face buttons, bumpers and triggers
/// of the two controller families, each named by the binding name it shows.</summary>
public static class GlyphPainter
{
    /// <summary>
    /// The drawing calls below use literal coordinates laid out for 64 pixels, so changing this
    /// alone resizes the texture but not the shapes.
    /// </summary>
    private const int Size = 64;
    private static readonly Color Ink = new(0.95f, 0.96f, 1f, 1f);
    private static readonly Color Accent = new(0.35f, 0.7f, 1f, 1f);
    private static readonly Color Body = new(0.3f, 0.33f, 0.4f, 1f);
    private static readonly Color Dark = new(0.1f, 0.11f, 0.14f, 1f);

    /// <summary>
    /// Each letter is seven rows of five columns, top row first, with '1' marking ink. Word indexes
    /// this table directly, so a label with a character that is missing here throws.
    /// </summary>
    private static readonly Dictionary<char, string[]> letters = new()
    {
        ['A'] = new[] { "01110", "10001", "10001", "11111", "10001", "10001", "10001" },
        ['B'] = new[] { "11110", "10001", "10001", "11110", "10001", "10001", "11110" },
        ['X'] = new[] { "10001", "10001", "01010", "00100", "01010", "10001", "10001" },
        ['Y'] = new[] { "10001", "10001", "01010", "00100", "00100", "00100", "00100" },
        ['L'] = new[] { "10000", "10000", "10000", "10000", "10000", "10000", "11111" },
        ['R'] = new[] { "11110", "10001", "10001", "11110", "10100", "10010", "10001" },
        ['T'] = new[] { "11111", "00100", "00100", "00100", "00100", "00100", "00100" },
        ['1'] = new[] { "00100", "01100", "00100", "00100", "00100", "00100", "01110" },
        ['2'] = new[] { "01110", "10001", "00001", "00010", "00100", "01000", "11111" },
    };

    private static Texture2D New(string name) => new(Size, Size) { name = name };

    private static void Disc(Texture2D t, float cx, float cy, float r, Color c)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage falls from 1 to 0 over one pixel across the rim, which smooths the
                // edge: with r = 28, a pixel centre 27.5 away is full, 28 is half and 28.5 is
                // empty.
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (a > 0) Blend(t, x, y, c, a);
            }
    }

    /// <summary>
    /// The end coordinates are exclusive, so 19 to 45 fills 26 pixels. SetPixel replaces what was
    /// there, alpha included, and nothing is clipped to the texture, so callers must stay within
    /// it.
    /// </summary>
    private static void Box(Texture2D t, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) t.SetPixel(x, y, c);
    }

    private static void RoundBox(Texture2D t, float x0, float y0, float x1, float y1, float r, Color c)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Distance is measured from the rectangle shrunk by r on each side, which rounds
                // only the corners. This needs r to be at most half of either side; the mouse
                // wheel, 6 wide with r = 3, sits at that limit and gets fully round ends.
                float qx = Math.Max(Math.Max(x0 + r - px, px - (x1 - r)), 0), qy = Math.Max(Math.Max(y0 + r - py, py - (y1 - r)), 0);
                bool inside = px >= x0 && px <= x1 && py >= y0 && py <= y1;
                float a = inside ? Math.Clamp(r - MathF.Sqrt(qx * qx + qy * qy) + 0.5f, 0f, 1f) : 0f;
                if (a > 0) Blend(t, x, y, c, a);
            }
    }

    private static void Line(Texture2D t, float ax, float ay, float bx, float by, float width, Color c)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float px = x + 0.5f - ax, py = y + 0.5f - ay, dx = bx - ax, dy = by - ay;
                // h is the position of the nearest point along the segment, from 0 to 1; clamping
                // it gives the stroke round ends. The two ends must differ, since a zero length
                // gives 0/0, and the resulting NaN fails the a > 0 test, so nothing is drawn.
                float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
                float ex = px - dx * h, ey = py - dy * h;
                float a = Math.Clamp(width / 2 - MathF.Sqrt(ex * ex + ey * ey) + 0.5f, 0f, 1f);
                if (a > 0) Blend(t, x, y, c, a);
            }
    }

    /// <summary>
    /// Source-over blending with colour not premultiplied by alpha. Dividing by outA keeps edges
    /// from darkening: an opaque colour at coverage 0.5 over a fully transparent pixel yields alpha
    /// 0.5 and the unchanged colour. The early return avoids dividing by zero.
    /// </summary>
    private static void Blend(Texture2D t, int x, int y, Color c, float a)
    {
        var under = t.GetPixel(x, y);
        float outA = a * c.a + under.a * (1 - a * c.a);
        if (outA <= 0) return;
        float r = (c.r * a * c.a + under.r * under.a * (1 - a * c.a)) / outA;
        float g = (c.g * a * c.a + under.g * under.a * (1 - a * c.a)) / outA;
        float b = (c.b * a * c.a + under.b * under.a * (1 - a * c.a)) / outA;
        t.SetPixel(x, y, new Color(r, g, b, outA));
    }

    private static void Word(Texture2D t, string text, int scale, Color c, float cy = Size / 2f)
    {
        // Letters are 5 cells wide with a 1-cell gap between them, hence the step of 6 below. "LB"
        // at scale 3 is 33 pixels wide and starts at x = 15; its top, 21.5, rounds to 22 because
        // MathF.Round takes halves to the even number.
        int w = text.Length * 5 * scale + (text.Length - 1) * scale;
        int x0 = (Size - w) / 2, y0 = (int)MathF.Round(cy - 7 * scale / 2f);
        for (int i = 0; i < text.Length; i++)
        {
            var rows = letters[text[i]];
            for (int ry = 0; ry < 7; ry++)
                for (int rx = 0; rx < 5; rx++)
                    if (rows[ry][rx] == '1') Box(t, x0 + (i * 6 + rx) * scale, y0 + ry * scale, x0 + (i * 6 + rx + 1) * scale, y0 + (ry + 1) * scale, c);
        }
    }

    private static Glyph Face(string name, Color fill, string letter, Color ink)
    {
        var t = New(name);
        Disc(t, 32, 32, 28, fill);
        Word(t, letter, 5, ink);
        t.Apply();
        return new Glyph(name, t);
    }

    private static Glyph Shoulder(string name, string text, bool trigger)
    {
        var t = New(name);
        // Shape tells the two kinds apart: a trigger is a tall 40 by 56 block, a bumper a wide 56
        // by 28 one. Two letters at scale 3 fit in both.
        if (trigger) RoundBox(t, 12, 4, 52, 60, 14, Body);
        else RoundBox(t, 4, 18, 60, 46, 10, Body);
        Word(t, text, 3, Ink);
        t.Apply();
        return new Glyph(name, t);
    }

    /// <summary>
    /// The dark disc goes down before draw runs, so a symbol can look hollow by painting its middle
    /// in Dark; those fills must keep the disc's colour.
    /// </summary>
    private static Glyph PsFace(string name, Action<Texture2D> draw)
    {
        var t = New(name);
        Disc(t, 32, 32, 28, Dark);
        draw(t);
        t.Apply();
        return new Glyph(name, t);
    }

    /// <summary>Pictures for the mouse bindings: buttons and wheel.</summary>
    public static Glyph[] Mouse()
    {
        // part picks what is lit: 0 the left button, 1 the right, 2 the wheel. The sign of arrow
        // gives the scroll direction, with the tip at y = 32 for up or 54 for down, and 0 draws no
        // arrow.
        Glyph M(string name, int part, int arrow)
        {
            var t = New(name);
            RoundBox(t, 14, 4, 50, 60, 16, Body);
            Line(t, 32, 6, 32, 26, 2, Dark);
            Line(t, 15, 26, 49, 26, 2, Dark);
            // The fills stop at x = 31 and start again at 33, leaving the 2-pixel divider centred
            // on 32 visible.
            if (part == 0) RoundBox(t, 15, 5, 31, 25, 6, Accent);
            if (part == 1) RoundBox(t, 33, 5, 49, 25, 6, Accent);
            RoundBox(t, 29, 10, 35, 22, 3, part == 2 ? Accent : Ink);
            if (arrow != 0)
            {
                Line(t, 32, 34, 32, 52, 4, Accent);
                Line(t, 32, arrow > 0 ? 32 : 54, 25, arrow > 0 ? 40 : 46, 4, Accent);
                Line(t, 32, arrow > 0 ? 32 : 54, 39, arrow > 0 ? 40 : 46, 4, Accent);
            }
            t.Apply();
            return new Glyph(name, t);
        }
        return new[] { M("LeftButton", 0, 0), M("RightButton", 1, 0), M("MiddleButton", 2, 0), M("PositiveScrollWheel", 2, 1), M("NegativeScrollWheel", 2, -1) };
    }

    /// <summary>Pictures named by the Xbox family's labels.</summary>
    public static Glyph[] Xbox() => new[]
    {
        Face("A", new Color(0.3f, 0.72f, 0.3f, 1f), "A", Ink), Face("B", new Color(0.85f, 0.25f, 0.22f, 1f), "B", Ink),
        Face("X", new Color(0.2f, 0.45f, 0.9f, 1f), "X", Ink), Face("Y", new Color(0.95f, 0.8f, 0.2f, 1f), "Y", Dark),
        Shoulder("Left Bumper", "LB", false), Shoulder("Right Bumper", "RB", false),
        Shoulder("Left Trigger", "LT", true), Shoulder("Right Trigger", "RT", true),
    };

    /// <summary>Pictures named by the PlayStation family's labels.</summary>
    public static Glyph[] PlayStation()
    {
        var blue = new Color(0.5f, 0.65f, 1f, 1f);
        var red = new Color(1f, 0.4f, 0.45f, 1f);
        var pink = new Color(0.95f, 0.55f, 0.85f, 1f);
        var teal = new Color(0.3f, 0.85f, 0.7f, 1f);
        // Outlines are all 5 pixels thick: the circle is a radius 14 disc with a radius 9 one over
        // it, the square a 26-pixel box with a 16-pixel one inside.
        return new[]
        {
            PsFace("Cross", t => { Line(t, 20, 20, 44, 44, 5, blue); Line(t, 44, 20, 20, 44, 5, blue); }),
            PsFace("Circle", t => { Disc(t, 32, 32, 14, red); Disc(t, 32, 32, 9, Dark); }),
            PsFace("Square", t => { Box(t, 19, 19, 45, 45, pink); Box(t, 24, 24, 40, 40, Dark); }),
            PsFace("Triangle", t => { Line(t, 32, 17, 18, 42, 5, teal); Line(t, 32, 17, 46, 42, 5, teal); Line(t, 18, 42, 46, 42, 5, teal); }),
            Shoulder("L1", "L1", false), Shoulder("R1", "R1", false), Shoulder("L2", "L2", true), Shoulder("R2", "R2", true),
        };
    }

    /// <summary>A small upward triangle for the HUD's controller marker.</summary>
    public static Texture2D Marker()
    {
        var t = New("Marker");
        // The strokes share end points, so their round ends join into rounded corners; the apex at
        // y = 14 is the top, and the disc covers the centre.
        Line(t, 32, 14, 14, 50, 10, Color.white);
        Line(t, 32, 14, 50, 50, 10, Color.white);
        Line(t, 14, 50, 50, 50, 10, Color.white);
        Disc(t, 32, 38, 8, Color.white);
        t.Apply();
        return t;
    }
}
