using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scene;

/// <summary>The edit panel: a scene object that floats at the piece and faces the camera, with its three hints as small
/// labels on a screen canvas placed where the panel shows.</summary>
public static class EditHintsBuilder
{
    private static readonly Color Back = new(0.05f, 0.07f, 0.1f, 0.7f);
    private static readonly Color Ink = new(1f, 1f, 1f, 1f);
    private const float HintOffset = 130f;

    /// <summary>Builds the panel with its hints hidden; returns it.</summary>
    public static EditCanvas Build()
    {
        var canvas = UiFactory.CreateCanvas("EditHints", 12);
        var anchor = UiFactory.CreateRect(canvas.transform, "Anchor", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(140, 60), new Vector2(0.5f, 0.5f));
        var panel = new GameObject("EditCanvas");
        var ec = panel.AddComponent<EditCanvas>();
        ec.screenAnchor = anchor;
        // Beside the piece's middle, not on it: the player aims there.
        ec.editHelper = Hint(anchor.transform, "EditHelper", "edit", false, 0);
        ec.confirmHelper = Hint(anchor.transform, "ConfirmHelper", "confirm", false, -13);
        ec.resetHelper = Hint(anchor.transform, "ResetHelper", "reset", true, 13);
        return ec;
    }

    private static GameObject Hint(Transform parent, string name, string verb, bool reset, float y)
    {
        var rt = UiFactory.CreateRect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(HintOffset, y), new Vector2(132, 22));
        rt.gameObject.AddComponent<Image>().color = Back;
        var text = UiFactory.CreateText(rt.transform, "Label", verb, 14, Ink, TextAnchor.MiddleCenter, new Vector2(0.5f), Vector2.Zero, new Vector2(128, 20));
        var hint = rt.gameObject.AddComponent<EditHint>();
        hint.label = text;
        hint.verb = verb;
        hint.reset = reset;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}
