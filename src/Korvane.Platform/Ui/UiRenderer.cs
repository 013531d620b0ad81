/*
 * Paints the shown canvases through Raylib, back to front. Draw starts at each root canvas and
 * DrawNode recurses down its tree, passing each object's rectangle to its children as the space
 * they are laid out in. At each node the image comes first, then the label, the selection, the
 * children, the caret and last the focus outline, so later steps cover earlier ones. Scroll views
 * and text fields narrow the drawing area through a stack of clips, on which each push needs its
 * matching pop. Label lines are encoded and measured once and kept until their text or pixel size
 * changes.
 */
using System.Numerics;
using System.Text;
using Korvane.Platform.Rendering;
using Raylib_cs;
using Transform = Korvane.Platform.Scene.Transform;

namespace Korvane.Platform.Ui;

/// <summary>Draws the canvases over the world: lowest sorting order first, each tree depth first in child order.</summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly FontCache fonts = new();
    private readonly TextureCache textures;
    /// <summary>
    /// A stack: each entry is already cut to the one beneath it, so the last alone is the area in
    /// force. Empty means no scissor is set.
    /// </summary>
    private readonly List<Rect> clips = new();
    private static readonly Rendering.Color FocusColor = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Rendering.Color SelectionColor = new(0.25f, 0.5f, 0.95f, 0.55f);

    /// <summary>UTF-8 lines of a label with their widths, rebuilt only when the text or size changes.</summary>
    internal sealed class TextLayout
    {
        public string text = "";
        public int size;
        /// <summary>
        /// Each line is UTF-8 with one extra zero byte at the end, because the native text calls
        /// read up to that zero.
        /// </summary>
        public byte[][] lines = Array.Empty<byte[]>();
        public float[] widths = Array.Empty<float>();
    }

    /// <summary>
    /// Keyed by the label object itself, so two labels with equal text keep separate layouts.
    /// </summary>
    private readonly Dictionary<Text, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);

    public UiRenderer(TextureCache textures) { this.textures = textures; }

    /// <summary>True when the TTF font was found.</summary>
    public bool HasFontFile => fonts.HasFile;

    public void Draw()
    {
        // RootCanvases hands back one shared list that it refills on each call, so nothing run
        // inside this loop may ask for it again.
        var screen = RectTransform.ScreenRect;
        clips.Clear();
        foreach (var c in UiTree.RootCanvases()) DrawNode(c.transform, screen);
    }

    private void DrawNode(Transform t, Rect parent)
    {
        var go = t.gameObject;
        // Returning here skips the whole subtree, not just this object.
        if (!go.activeInHierarchy) return;
        Rect r = parent;
        Image? img = null; Text? txt = null; Selectable? widget = null; ScrollRect? scroll = null;
        var comps = go.components;
        // One pass finds the parts by type, the first usable one of each kind winning. Without a
        // RectTransform the parent's rectangle stays in force for this object and its children.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !rt.destroyed: r = rt.Layout(parent); break;
                case Image im when im.enabled && !im.destroyed: img ??= im; break;
                case Text tx when tx.enabled && !tx.destroyed: txt ??= tx; break;
                case Selectable se when se.isActiveAndEnabled: widget ??= se; break;
                case ScrollRect sr when sr.isActiveAndEnabled: scroll ??= sr; break;
            }
        }
        if (img != null) DrawImage(img, r);
        if (txt != null) DrawText(txt, r);
        var field = widget as InputField;
        // Drawn before the children, so the field's text child lands on top of the coloured band.
        if (field is { isEditing: true }) DrawSelection(field);
        // Scroll views clip what is inside them; a text field clips its text, caret and hint, but not the outline and
        // reason line it shows round and under itself when it refuses an entry.
        bool clip = scroll != null;
        if (clip) PushClip(r);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            bool clipText = !clip && field != null && IsFieldText(field, kids[i].gameObject);
            if (clipText) PushClip(r);
            DrawNode(kids[i], r);
            if (clipText) PopClip();
        }
        // The clips put round the text children are popped by now, so the caret needs its own,
        // unless a scroll view on this same object still holds one.
        if (field is { isEditing: true })
        {
            if (!clip) PushClip(r);
            DrawCaret(field);
            if (!clip) PopClip();
        }
        if (clip) PopClip();
        // Comes after the pop because the outline lies outside the rectangle and this object's own
        // clip would cut it off. Clips of scroll views further up still apply.
        if (widget != null && widget.isFocused && EventSystem.current is { showFocus: true }) DrawFocus(r);
    }

    private static bool IsFieldText(InputField f, Scene.GameObject kid) =>
        (f.textComponent != null && ReferenceEquals(f.textComponent.gameObject, kid)) || (f.placeholder != null && ReferenceEquals(f.placeholder.gameObject, kid));

    private void PushClip(Rect r)
    {
        // A new scissor replaces the previous one instead of narrowing it, so the overlap is
        // worked out here: a view spanning 0 to 100 with an inner one spanning 50 to 150 leaves 50
        // to 100.
        var c = clips.Count > 0 ? UiTree.Intersect(clips[^1], r) : r;
        clips.Add(c);
        ApplyClip(c);
    }

    private void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0) ApplyClip(clips[^1]); else Raylib.EndScissorMode();
    }

    private static void ApplyClip(Rect c)
    {
        // Rounds outwards so partly covered pixels stay visible: 10.4 to 20.2 becomes start 10,
        // width 11.
        int x = (int)MathF.Floor(c.x), y = (int)MathF.Floor(c.y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.xMax) - x), Math.Max(0, (int)MathF.Ceiling(c.yMax) - y));
    }

    private static void DrawFocus(Rect r)
    {
        Raylib.DrawRectangleLinesEx(new Rectangle(r.x - 3, r.y - 3, r.width + 6, r.height + 6), 3, RlConv.ToRl(FocusColor));
    }

    // The x of a character position in a field's one-line text, and the text's rectangle.
    private float CaretX(InputField f, int index, out Rect tr)
    {
        // Callers must have checked that textComponent is not null.
        var t = f.textComponent!;
        tr = t.gameObject.GetComponent<RectTransform>()?.rect ?? default;
        var (font, spacing) = fonts.Get(t.pixelSize);
        float full = Measure(font, t.text, t.pixelSize, spacing);
        float part = Measure(font, t.text[..Math.Min(index, t.text.Length)], t.pixelSize, spacing);
        int col = (int)t.alignment % 3;
        // Must place the line as DrawText does, or the caret drifts off the letters. Centred text
        // 80 wide in a rectangle at 100, 200 wide, starts at 160; with 30 pixels of text before
        // the index the result is 190.
        float x0 = col switch { 0 => tr.x, 1 => tr.x + (tr.width - full) * 0.5f, _ => tr.xMax - full };
        return MathF.Round(x0 + part);
    }

    private static float Measure(Font font, string s, int size, float spacing)
    {
        if (s.Length == 0) return 0;
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    private void DrawSelection(InputField f)
    {
        if (f.textComponent == null || f.selectionEnd <= f.selectionStart) return;
        float x0 = CaretX(f, f.selectionStart, out var tr), x1 = CaretX(f, f.selectionEnd, out _);
        float h = f.textComponent.pixelSize * 1.25f;
        Raylib.DrawRectangleRec(new Rectangle(x0, tr.center.Y - h / 2, x1 - x0, h), RlConv.ToRl(SelectionColor));
    }

    private void DrawCaret(InputField f)
    {
        if (f.textComponent == null) return;
        float x = CaretX(f, f.caretPosition, out var tr);
        float h = f.textComponent.pixelSize * 1.2f;
        Raylib.DrawRectangleRec(new Rectangle(x, tr.center.Y - h / 2, 2, h), RlConv.ToRl(f.textComponent.color));
    }

    private void DrawImage(Image img, Rect r)
    {
        if (img.color.a <= 0 || r.width <= 0 || r.height <= 0) return;
        // Whole pixels keep the edges sharp at any window size (centred rectangles often land on half pixels).
        float x0 = MathF.Round(r.x), y0 = MathF.Round(r.y);
        // Both edges are rounded and the width is their difference, so images sharing an edge
        // still meet: 10.4 to 30.7 becomes 10 to 31, and a neighbour starting at 30.7 also starts
        // at 31.
        r = new Rect(x0, y0, MathF.Round(r.xMax) - x0, MathF.Round(r.yMax) - y0);
        var col = RlConv.ToRl(img.color);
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
        var (font, spacing) = fonts.Get(t.pixelSize);
        float size = t.pixelSize;
        var lay = Layout(t, font, spacing);
        float lineHeight = MathF.Round(size * 1.2f);
        // The last line counts only its letter height, without the gap below. At size 20 the line
        // height is 24, so three lines take 2 * 24 + 20 = 68.
        float total = lineHeight * (lay.lines.Length - 1) + size;
        int a = (int)t.alignment;
        // The alignment's number packs both axes, three columns to a row: 5 gives column 2 (right)
        // and row 1 (middle).
        int col = a % 3, row = a / 3;
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - total) * 0.5f, _ => r.yMax - total };
        var color = RlConv.ToRl(t.color);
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
        // Compares the string by reference, which costs the same for any length; an equal but new
        // string just causes a rebuild. Colour and alignment are applied while drawing, so
        // changing them needs no new layout.
        if (layouts.TryGetValue(t, out var lay) && ReferenceEquals(lay.text, t.text) && lay.size == t.pixelSize) return lay;
        if (layouts.Count > 4096) layouts.Clear(); // labels of old scenes
        var parts = t.text.Split('\n');
        lay = new TextLayout { text = t.text, size = t.pixelSize, lines = new byte[parts.Length][], widths = new float[parts.Length] };
        for (int i = 0; i < parts.Length; i++)
        {
            // Text with "\r\n" line ends would otherwise carry a stray '\r' into the measured
            // width.
            var s = parts[i].TrimEnd('\r');
            var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
            Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
            lay.lines[i] = bytes;
            fixed (byte* p = bytes) lay.widths[i] = Raylib.MeasureTextEx(font, (sbyte*)p, t.pixelSize, spacing).X;
        }
        layouts[t] = lay;
        return lay;
    }

    /// <summary>Draws one line in the UI font with its top left at a point; for the host's own overlays.</summary>
    public void DrawLine(string text, Vector2 topLeft, int fontSize, Rendering.Color color)
    {
        // Takes fontSize as screen pixels, without the canvas scale, and encodes the text anew on
        // each call instead of using the layout cache.
        var (font, spacing) = fonts.Get(fontSize);
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        fixed (byte* p = bytes) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), fontSize, spacing, RlConv.ToRl(color));
    }

    /// <summary>
    /// The texture cache was handed in by the constructor's caller and is not disposed here.
    /// </summary>
    public void Dispose() { fonts.Dispose(); layouts.Clear(); }
}
