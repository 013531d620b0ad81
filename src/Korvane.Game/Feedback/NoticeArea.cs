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

    /// <summary>Width of the plate for a text: its letters at an average width plus a margin.</summary>
    public static float PlateWidth(string text) => Math.Clamp(text.Length * FontSize * 0.55f + 32f, 160f, 760f);

    /// <inheritdoc />
    public override void LateUpdate()
    {
        var shown = Notices.Shown;
        for (int i = 0; i < lines.Count; i++)
        {
            var (rect, plate, text) = lines[i];
            bool on = i < shown.Count;
            if (plate.gameObject.activeSelf != on) plate.gameObject.SetActive(on);
            if (!on) continue;
            float a = Notices.Opacity(i);
            text.text = shown[i];
            text.color = new Color(TextColor.r, TextColor.g, TextColor.b, a);
            plate.color = new Color(PlateColor.r, PlateColor.g, PlateColor.b, PlateColor.a * a);
            rect.sizeDelta = new Vector2(PlateWidth(shown[i]), LineHeight);
            rect.anchoredPosition = new Vector2(0, top + i * (LineHeight + Spacing));
        }
    }
}
