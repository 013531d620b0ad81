using System.Text.Json.Nodes;
using Korvane.Game.Touch;
using Korvane.Platform.Hosting;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The "touch" section of the state snapshot: every on-screen control with its layout and where it is on
/// the screen (so a script can touch it wherever the layout puts it), and the layout editor's state.</summary>
public static class TouchSnapshot
{
    /// <summary>Adds the section for a touch HUD.</summary>
    public static void Register(TouchHud.Parts parts) => Snapshot.SetSection("touch", () => Section(parts.editor));

    private static JsonNode Section(CustomHUD editor)
    {
        var controls = new JsonArray();
        foreach (var c in TouchManager.Controls)
        {
            if (!c.Exists()) continue;
            var r = c.ScreenRect;
            controls.Add(new JsonObject
            {
                ["name"] = c.name,
                ["kind"] = c.GetType().Name,
                ["offset"] = Snapshot.Vec(c.LayoutOffset),
                ["size"] = Snapshot.Vec(c.LayoutSize),
                ["screenRect"] = new JsonArray(Snapshot.Round(r.x), Snapshot.Round(r.y), Snapshot.Round(r.width), Snapshot.Round(r.height)),
                ["pressed"] = c.Pressed,
                ["visible"] = c.isActiveAndEnabled && TouchManager.ControlsEnabled,
            });
        }
        // The selected mimic's control, by name.
        string? selected = null;
        if (editor.Exists() && editor.draggingObject.Exists() && editor.mimcsToTouchControl.TryGetValue(editor.draggingObject!.gameObject, out var chosen))
            selected = chosen.name;
        return new JsonObject
        {
            ["controls"] = controls,
            ["editor"] = new JsonObject { ["open"] = editor.Exists() && editor.isEnabled, ["selected"] = selected, ["dragging"] = editor.Exists() && editor.isDragging },
        };
    }
}
