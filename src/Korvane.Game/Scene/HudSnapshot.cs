using System.Text.Json.Nodes;
using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The snapshot's "hud" section: the selected slot, the notices shown and the panels on screen.</summary>
public static class HudSnapshot
{
    /// <summary>The section for a controller.</summary>
    public static JsonObject Section(PlayerBuilding pb)
    {
        var notices = new JsonArray();
        foreach (var n in Notices.Shown) notices.Add(n);
        return new JsonObject
        {
            ["selected"] = pb.Exists() ? pb.SelectedSlotName() : "None",
            ["notices"] = notices,
        };
    }
}
