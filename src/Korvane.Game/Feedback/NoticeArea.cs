using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Feedback;

/// <summary>Draws the shown notices at the top centre, newest at the bottom of the stack, each on a dark plate that
/// fades with its text. It sits on a canvas of its own above the menu, so a notice posted from the menu shows too.</summary>
[ExecutionOrder(160)] // after the HUD layout has chosen where the stack starts
public sealed class NoticeArea : Behaviour
{
    /// <summary>Height of one notice line in pixels.</summary>
    public const float LineHeight = 30f;
    /// <summary>Gap from the top of the screen in pixels.</summary>
    public const float Top = 8f;
    /// <summary>Letter height of a notice.</summary>
    public const int FontSize = 18;
    /// <summary>Gap between two stacked notices in pixels.</summary>
    public const float Spacing = 4f;

    /// <summary>Where the stack's first notice starts, from the top of the screen (the HUD layout moves it below its panels).</summary>
    public float top = Top;
    /// <summary>How far the stack's centre sits right of the screen's centre, in pixels (the HUD layout moves it aside
    /// when panels take the top centre).</summary>
    public float offsetX;

    static NoticeArea() => Korvane.Platform.Core.ResetRegistry.Register(() => { TextScale = 1f; ReducedMotion = false; });

    /// <summary>How large notices are written (the text-size setting): letters, line and plate grow together.</summary>
    public static float TextScale = 1f;
    /// <summary>Notices show at full strength until they go, without fading (the reduced-motion setting).</summary>
    public static bool ReducedMotion;

    private static float Line => MathF.Round(LineHeight * TextScale);
    private static int Font => Math.Max(1, (int)MathF.Round(FontSize * TextScale));

    private static readonly Color PlateColor = new(0.05f, 0.06f, 0.08f, 0.88f);
    private static readonly Color TextColor = new(1f, 1f, 1f, 1f);

    private readonly List<(RectTransform rect, Image plate, Text text)> lines = new();

    /// <summary>Builds the area on a new canvas drawn over every other one.</summary>
    public static NoticeArea Create()
    {
        var canvas = UiFactory.CreateCanvas("Notices", 90);
        var area = canvas.gameObject.AddComponent<NoticeArea>();
        for (int i = 0; i < Notices.MaxShown; i++)
        {
            var plate = UiFactory.CreateImage(canvas.transform, "Notice" + i, PlateColor, new Vector2(0.5f, 0), new Vector2(0, Top + i * (LineHeight + Spacing)), new Vector2(300, LineHeight));
            plate.raycastTarget = false;
            var rect = plate.GetComponent<RectTransform>()!;
            var text = UiFactory.CreateText(plate.transform, "Text", "", FontSize, TextColor, TextAnchor.MiddleCenter, new Vector2(0.5f), Vector2.Zero, new Vector2(1200, LineHeight));
            plate.gameObject.SetActive(false);
            area.lines.Add((rect, plate, text));
        }
        return area;
    }

    /// <summary>The widest a plate may be now (the HUD layout narrows it when panels take the top centre).</summary>
    public float maxWidth = MaxPlateWidth;
    /// <summary>The widest a plate ever is.</summary>
    public const float MaxPlateWidth = 760f;

    /// <summary>Width of the plate for a text: its longest line's letters at an average width plus a margin.</summary>
    public static float PlateWidth(string text)
    {
        int longest = 0, run = 0;
        foreach (var ch in text) { if (ch == '\n') run = 0; else longest = Math.Max(longest, ++run); }
        return Math.Clamp(longest * Font * 0.55f + 32f, 160f, MaxPlateWidth);
    }

    /// <summary>The size of the plate for a text as <see cref="Fit"/> gave it.</summary>
    public static Vector2 PlateSize(string fitted)
    {
        int lines = 1;
        foreach (var ch in fitted) if (ch == '\n') lines++;
        return new Vector2(PlateWidth(fitted), Line + (lines - 1) * MathF.Round(Font * 1.2f));
    }

    /// <summary>A text as a plate shows it within a width: on one line, or broken onto two at the space nearest its middle.</summary>
    public static string Fit(string text, float width)
    {
        if (PlateWidth(text) <= width) return text;
        int mid = text.Length / 2;
        for (int d = 0; d <= mid; d++)
        {
            if (mid - d > 0 && text[mid - d] == ' ') return text[..(mid - d)] + "\n" + text[(mid - d + 1)..];
            if (mid + d < text.Length - 1 && text[mid + d] == ' ') return text[..(mid + d)] + "\n" + text[(mid + d + 1)..];
        }
        return text;
    }

    private readonly string?[] fitSource = new string?[Notices.MaxShown];
    private readonly float[] fitWidth = new float[Notices.MaxShown];
    private readonly string[] fitted = new string[Notices.MaxShown];

    /// <inheritdoc />
    public override void LateUpdate()
    {
        var shown = Notices.Shown;
        float y = top;
        for (int i = 0; i < lines.Count; i++)
        {
            var (rect, plate, text) = lines[i];
            bool on = i < shown.Count;
            if (plate.gameObject.activeSelf != on) plate.gameObject.SetActive(on);
            if (!on) continue;
            // Fitted again only when the text or the room changed, so a shown notice costs nothing per frame.
            if (!ReferenceEquals(fitSource[i], shown[i]) || fitWidth[i] != maxWidth)
            {
                fitSource[i] = shown[i]; fitWidth[i] = maxWidth;
                fitted[i] = Fit(shown[i], maxWidth);
            }
            float a = Notices.Opacity(i);
            if (ReducedMotion && a > 0) a = 1f;
            text.text = fitted[i];
            text.fontSize = Font;
            text.color = new Color(TextColor.r, TextColor.g, TextColor.b, a);
            plate.color = new Color(PlateColor.r, PlateColor.g, PlateColor.b, PlateColor.a * a);
            var size = PlateSize(fitted[i]);
            rect.sizeDelta = size;
            text.GetComponent<RectTransform>()!.sizeDelta = new Vector2(MaxPlateWidth, size.Y);
            rect.anchoredPosition = new Vector2(offsetX, y);
            y += size.Y + Spacing;
        }
    }
}
