using System.Numerics;
using System.Text;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Raylib_cs;
using Transform = Korvane.Platform.Scene.Transform;

namespace Korvane.Platform.Ui;

/// <summary>Draws the canvases over the world: lowest sorting order first, each tree depth first in child order.</summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly FontCache fonts = new();
    private readonly TextureCache textures;
    private readonly List<Canvas> order = new();

    /// <summary>UTF-8 lines of a label with their widths, rebuilt only when the text or size changes.</summary>
    internal sealed class TextLayout
    {
        public string text = "";
        public int size;
        public byte[][] lines = Array.Empty<byte[]>();
        public float[] widths = Array.Empty<float>();
    }

    private readonly Dictionary<Text, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);

    public UiRenderer(TextureCache textures) { this.textures = textures; }

    /// <summary>True when the TTF font was found.</summary>
    public bool HasFontFile => fonts.HasFile;

    public void Draw()
    {
        order.Clear();
        foreach (var c in Canvas.Live) if (c.isActiveAndEnabled && c.isRootCanvas) order.Add(c);
        // Stable insertion sort by sorting order (few canvases, no allocation).
        for (int i = 1; i < order.Count; i++)
        {
            var x = order[i]; int j = i - 1;
            while (j >= 0 && order[j].sortingOrder > x.sortingOrder) { order[j + 1] = order[j]; j--; }
            order[j + 1] = x;
        }
        var screen = RectTransform.ScreenRect;
        foreach (var c in order) DrawNode(c.transform, screen);
    }

    private void DrawNode(Transform t, Rect parent)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        Rect r = parent;
        Image? img = null; Text? txt = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !rt.destroyed: r = rt.Layout(parent); break;
                case Image im when im.enabled && !im.destroyed: img ??= im; break;
                case Text tx when tx.enabled && !tx.destroyed: txt ??= tx; break;
            }
        }
        if (img != null) DrawImage(img, r);
        if (txt != null) DrawText(txt, r);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], r);
    }

    private void DrawImage(Image img, Rect r)
    {
        if (img.color.a <= 0 || r.width <= 0 || r.height <= 0) return;
        var col = SceneRenderer.ToRl(img.color);
        if (img.texture == null)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), col);
            return;
        }
        var tex = textures.Get(img.texture);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0, col);
    }

    private void DrawText(Text t, Rect r)
    {
        if (t.text.Length == 0 || t.color.a <= 0) return;
        var (font, spacing) = fonts.Get(t.fontSize);
        float size = t.fontSize;
        var lay = Layout(t, font, spacing);
        float lineHeight = MathF.Round(size * 1.2f);
        float total = lineHeight * (lay.lines.Length - 1) + size;
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3;
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - total) * 0.5f, _ => r.yMax - total };
        var color = SceneRenderer.ToRl(t.color);
        for (int i = 0; i < lay.lines.Length; i++)
        {
            float w = lay.widths[i];
            float x = col switch { 0 => r.x, 1 => r.x + (r.width - w) * 0.5f, _ => r.xMax - w };
            // Whole pixels keep the glyphs sharp.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight));
            fixed (byte* p = lay.lines[i]) Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, color);
        }
    }

    private TextLayout Layout(Text t, Font font, float spacing)
    {
        if (layouts.TryGetValue(t, out var lay) && ReferenceEquals(lay.text, t.text) && lay.size == t.fontSize) return lay;
        if (layouts.Count > 4096) layouts.Clear(); // labels of old scenes
        var parts = t.text.Split('\n');
        lay = new TextLayout { text = t.text, size = t.fontSize, lines = new byte[parts.Length][], widths = new float[parts.Length] };
        for (int i = 0; i < parts.Length; i++)
        {
            var s = parts[i].TrimEnd('\r');
            var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
            Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
            lay.lines[i] = bytes;
            fixed (byte* p = bytes) lay.widths[i] = Raylib.MeasureTextEx(font, (sbyte*)p, t.fontSize, spacing).X;
        }
        layouts[t] = lay;
        return lay;
    }

    public void Dispose() { fonts.Dispose(); layouts.Clear(); }
}
