using System.Globalization;
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>The debug view's panel (F3): frames per second, frame time, the player's position and yaw, the building
/// controller's state and the number of placed pieces, on an opaque plate under the debug line.</summary>
public sealed class DebugPanel : Behaviour
{
    /// <summary>The building controller whose state is shown.</summary>
    public PlayerBuilding? building;
    /// <summary>The panel object, shown while the debug view is on.</summary>
    public GameObject? panel;
    /// <summary>The panel's text.</summary>
    public Text? label;
    /// <summary>Seconds between refreshes of the text (the piece count walks the scene).</summary>
    public float refreshInterval = 0.25f;

    private float sinceRefresh = float.PositiveInfinity;

    /// <summary>Builds the panel on a HUD canvas, hidden until the debug view is turned on.</summary>
    public static DebugPanel Create(Transform hudRoot, PlayerBuilding building)
    {
        var plate = UiFactory.CreateImage(hudRoot, "DebugPanel", new Color(0.05f, 0.06f, 0.08f, 0.88f), Vector2.Zero, new Vector2(8, 32), new Vector2(360, 138));
        var text = UiFactory.CreateText(plate.transform, "Lines", "", 16, new Color(0.92f, 0.95f, 1f, 1f), TextAnchor.UpperLeft, Vector2.Zero, new Vector2(10, 8), new Vector2(340, 124));
        plate.gameObject.SetActive(false);
        var p = hudRoot.gameObject.AddComponent<DebugPanel>();
        p.building = building;
        p.panel = plate.gameObject;
        p.label = text;
        return p;
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (!panel.Exists()) return;
        bool on = DebugLines.Visible;
        if (panel!.activeSelf != on) { panel.SetActive(on); sinceRefresh = float.PositiveInfinity; }
        if (!on || label == null) return;
        sinceRefresh += Time.unscaledDeltaTime;
        if (sinceRefresh < refreshInterval) return;
        sinceRefresh = 0;
        label.text = Describe(building, Time.smoothDeltaTime, CountPlaced());
    }

    /// <summary>The panel's lines for a controller, a smoothed frame time and a piece count.</summary>
    public static string Describe(PlayerBuilding? pb, float frameSeconds, int pieces)
    {
        var c = CultureInfo.InvariantCulture;
        float fps = frameSeconds > 0 ? 1f / frameSeconds : 0f;
        var lines = new List<string>
        {
            string.Format(c, "{0:0} FPS   frame {1:0.0} ms", fps, frameSeconds * 1000f),
        };
        if (pb.Exists())
        {
            var t = pb!.transform;
            var p = t.position;
            lines.Add(string.Format(c, "position {0:0.00}, {1:0.00}, {2:0.00}", p.X, p.Y, p.Z));
            lines.Add(string.Format(c, "yaw {0:0.00}   facing {1}", t.eulerAngles.Y, Facing(pb.GetAnglesForBuilding())));
            var preview = pb.currentBuildingObject;
            string shown = !preview.Exists() ? "none" : !preview!.activeSelf ? "hidden" : pb.isRed ? "red" : "shown";
            lines.Add(string.Format(c, "state {0}   piece {1}   preview {2}", pb.state, pb.currentBuildingType, shown));
        }
        lines.Add(string.Format(c, "placed pieces {0}", pieces));
        return string.Join("\n", lines);
    }

    private static string Facing(float pieceYaw) => pieceYaw switch { 0f => "+z", 90f => "+x", 180f => "-z", 270f => "-x", _ => "?" };

    /// <summary>Placed pieces in the scene: every active piece off the preview's layer.</summary>
    public static int CountPlaced()
    {
        int n = 0;
        foreach (var b in FindObjectsOfType<Building>())
            if (b.gameObject.layer != Layer.Building) n++;
        return n;
    }
}
