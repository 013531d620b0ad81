using System.Text.Json.Nodes;
using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Game.Ui;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The snapshot's "hud" section: the selected slot, the notices shown and the panels on screen with their rectangles.</summary>
public static class HudSnapshot
{
    /// <summary>The section for a controller.</summary>
    public static JsonObject Section(PlayerBuilding pb)
    {
        var notices = new JsonArray();
        foreach (var n in Notices.Shown) notices.Add(n);
        var panels = new JsonArray();
        var layout = EngineObject.FindObjectOfType<HudLayout>();
        if (layout != null)
            foreach (var p in layout.Arrange())
                panels.Add(new JsonObject
                {
                    ["name"] = p.name,
                    ["rect"] = new JsonArray(Snapshot.Round(p.rect.x), Snapshot.Round(p.rect.y), Snapshot.Round(p.rect.width), Snapshot.Round(p.rect.height)),
                });
        return new JsonObject
        {
            ["selected"] = pb.Exists() ? pb.SelectedSlotName() : "None",
            ["notices"] = notices,
            ["panels"] = panels,
        };
    }
}
