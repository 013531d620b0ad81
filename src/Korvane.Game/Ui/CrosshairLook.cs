/*
 * Turns the crosshair settings into six images: four bars found by name among the children, and a
 * round pair made in code. Update compares the settings version with the one last laid out, and
 * Refresh runs again only when they differ. Refresh sizes, colours and enables the images through
 * Set, and hands the visible strokes to CrosshairTint. The round shapes are textures that Paint
 * computes on first use and static fields then share between instances.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>Draws the crosshair as the settings ask: a cross, a dot or a circle, its size, its colour and a dark edge.
/// Put on the crosshair's rectangle, whose four bars (the cross: two dark edges under two cores) it reuses.</summary>
public sealed class CrosshairLook : Behaviour
{
    private static readonly Color Edge = new(0, 0, 0, 0.5f);
    /// <summary>
    /// The tint's default, kept because Refresh overwrites noSlot and needs this value when the
    /// colour mode returns to "normal".
    /// </summary>
    private static readonly Color NoSlotColour = new CrosshairTint().noSlot;
    private static Texture2D? disc, ring, ringEdge;
    private int shown = -1;
    private Image? edgeH, edgeV, coreH, coreV, round, roundEdge;

    /// <summary>The style drawn now.</summary>
    public string style = "cross";

    /// <inheritdoc />
    public override void Start() => Refresh();

    /// <inheritdoc />
    public override void Update()
    {
        if (shown != GameSettings.Version) Refresh();
    }

    /// <summary>
    /// Null when the child or its image is missing; Set then skips it, and the next Refresh looks
    /// it up again.
    /// </summary>
    private Image? Child(string name) => transform.Find(name)?.gameObject.GetComponent<Image>();

    /// <summary>Lays the crosshair out from the settings in use.</summary>
    public void Refresh()
    {
        shown = GameSettings.Version;
        edgeH ??= Child("Horizontal"); edgeV ??= Child("Vertical");
        coreH ??= Child("HorizontalCore"); coreV ??= Child("VerticalCore");
        // The round pair is made once; later layouts only restyle it.
        if (roundEdge == null)
        {
            roundEdge = UiFactory.CreateImage(transform, "RoundEdge", Edge, new Vector2(0.5f), Vector2.Zero, Vector2.One);
            round = UiFactory.CreateImage(transform, "Round", Color.white, new Vector2(0.5f), Vector2.Zero, Vector2.One);
            roundEdge.raycastTarget = round.raycastTarget = false;
        }
        style = GameSettings.Text(GameSettings.CrosshairStyle);
        float s = GameSettings.Number(GameSettings.CrosshairSize);
        bool edge = GameSettings.Flag(GameSettings.CrosshairOutline);
        var color = GameSettings.CrosshairColor;
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.sizeDelta = new Vector2(s, s);
        bool cross = style == "cross";
        // With s = 24 the dark bar is 24 by 4 and its core 22 by 2, which leaves a one-unit border
        // on each side.
        Set(edgeH, cross && edge, new Vector2(s, 4), Edge);
        Set(edgeV, cross && edge, new Vector2(4, s), Edge);
        Set(coreH, cross, new Vector2(s - 4, 2), color);
        Set(coreV, cross, new Vector2(2, s - 4), color);
        // The aim's tint (no slot offered) colours whichever strokes show, from the chosen colour.
        var tint = GetComponent<CrosshairTint>();
        if (tint != null)
        {
            tint.offered = color;
            if (GameSettings.Text(GameSettings.ColourMode) != "normal") tint.noSlot = GameSettings.Palette.previewInvalid.WithAlpha(1f);
            else tint.noSlot = NoSlotColour;
            tint.cores = cross ? new[] { coreH!, coreV! } : new[] { round! };
        }
        if (style == "dot")
        {
            // Three tenths of the size, but at least 4: a size of 24 gives a dot of 7 and an edge
            // of 11, a size of 10 gives 4 and 8.
            float d = MathF.Round(Math.Max(4f, s * 0.3f));
            // This argument fills disc even when the edge is off, so the next call can pass the
            // field as it is.
            Set(roundEdge, edge, new Vector2(d + 4, d + 4), Edge, disc ??= Disc());
            Set(round, true, new Vector2(d, d), color, disc);
        }
        else
        {
            // Also reached for the cross, where both calls switch the round images off. The edge
            // band is wider because it must show on both sides of the ring: at s = 24 the ring
            // spans radii of about 9.4 to 11.6, the edge 7.4 to 13.6.
            Set(roundEdge, style == "circle" && edge, new Vector2(s + 4, s + 4), Edge, ringEdge ??= Ring("CrosshairRingEdge", 14));
            Set(round, style == "circle", new Vector2(s, s), color, ring ??= Ring("CrosshairRing", 6));
        }
    }

    private static void Set(Image? img, bool on, Vector2 size, Color color, Texture2D? texture = null)
    {
        if (img == null) return;
        img.enabled = on;
        img.color = color;
        // Without a texture the image keeps the one it has, as the bars do.
        if (texture != null) img.texture = texture;
        var rt = img.GetComponent<RectTransform>();
        if (rt != null) rt.sizeDelta = size;
    }

    private const int TexSize = 64;

    // Coverage of a pixel by a band between two radii, with a one-pixel soft edge.
    private static Texture2D Paint(string name, float inner, float outer)
    {
        var t = new Texture2D(TexSize, TexSize) { name = name };
        // The centre lies between the two middle pixels, at 31.5.
        float c = (TexSize - 1) / 2f;
        for (int y = 0; y < TexSize; y++)
            for (int x = 0; x < TexSize; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float a = Math.Clamp(outer - r + 0.5f, 0f, 1f) * Math.Clamp(r - inner + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The negative inner radius keeps the second factor at 1 even at the centre, so no hole
    /// appears.
    /// </summary>
    private static Texture2D Disc() => Paint("CrosshairDot", -1f, TexSize / 2f - 1f);

    private static Texture2D Ring(string name, float stroke)
    {
        float outer = TexSize / 2f - 1f;
        return Paint(name, outer - stroke, outer);
    }
}
