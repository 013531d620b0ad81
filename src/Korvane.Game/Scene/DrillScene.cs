/*
 * Builds the drill runner and gives it what it needs from the scene: movement hooks, stats, a
 * folder for best replays, a ghost figure, a factory for piece outlines and two HUD texts. Build
 * needs the script hooks and the building controller already set on the parts, so GameScene calls
 * it after both exist. The two snapshot delegates capture the runner and read its state when they
 * run. Ghost objects are assembled from bare meshes and renderers, apart from the real piece
 * templates they are copied from.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Game.Feedback.Drills;
using Korvane.Game.Pieces;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scene;

/// <summary>The drills: their runner, the countdown and timer texts, the ghost's figure and piece outlines, and the
/// "drills" and "ghost" snapshot sections.</summary>
public static class DrillScene
{
    /// <summary>The ghost's colour: pale blue, mostly see-through.</summary>
    public static readonly Color GhostColor = new(0.55f, 0.8f, 1f, 0.5f);
    /// <summary>The colour of the ghost's pieces.</summary>
    public static readonly Color OutlineColor = new(0.55f, 0.8f, 1f, 0.16f);

    /// <summary>Adds the runner for the scene's player.</summary>
    public static DrillRunner Build(GameScene.Parts parts, PracticeStats stats)
    {
        var root = new GameObject("Drills");
        var runner = root.AddComponent<DrillRunner>();
        runner.origin = GameScene.SpawnPoint;
        runner.teleport = parts.scriptHooks.Teleport;
        runner.look = parts.scriptHooks.Look;
        runner.stats = stats;
        // A settings file at /a/b/settings.json gives /a/b/replays/best. The path is made full
        // first so that a bare file name still yields a directory; with no settings path the
        // folder is null.
        runner.bestFolder = SettingsStore.FilePath is string s
            ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(s)) ?? ".", "replays", "best") : null;
        runner.ghostFigure = Figure();
        var pb = parts.building;
        // Each call makes a new object that nothing in this class keeps or destroys, so its
        // lifetime is up to whoever calls the delegate.
        runner.makeOutline = (type, at, euler) => Outline(pb, type, at, euler);

        var canvas = UiFactory.CreateCanvas("DrillHud", 15);
        runner.countdownText = UiFactory.CreateText(canvas.transform, "Countdown", "", 96, new Color(1f, 0.85f, 0.35f, 1f),
            TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(400, 120));
        runner.timerText = UiFactory.CreateText(canvas.transform, "Timer", "", 26, Color.white, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(420, 36));
        runner.countdownText.gameObject.SetActive(false);
        runner.timerText.gameObject.SetActive(false);

        Snapshot.SetSection("drills", () => DrillsSection(runner));
        Snapshot.SetSection("ghost", () => GhostSection(runner));
        return runner;
    }

    private static JsonNode DrillsSection(DrillRunner r)
    {
        var results = new JsonArray();
        // Walks the whole table, so a drill without a stored best still gets a row, with a null
        // "best" and the medal None.
        foreach (var row in DrillTable.Rows)
        {
            var best = DrillBest.Get(row.Name);
            results.Add(new JsonObject
            {
                ["drill"] = row.Name,
                ["best"] = best is float b ? Snapshot.Round(b) : null,
                ["medal"] = (best is float m ? row.MedalFor(m) : Medal.None).ToString(),
            });
        }
        // The countdown is clamped, so a value that has run past zero, such as -0.02, reads as 0.
        return new JsonObject
        {
            ["current"] = r.current?.Name,
            ["seconds"] = Snapshot.Round(r.seconds),
            ["running"] = r.running,
            ["countdown"] = Snapshot.Round(MathF.Max(0, r.countdown)),
            ["results"] = results,
        };
    }

    private static JsonNode GhostSection(DrillRunner r)
    {
        // Read once so that "active" and "position" come from the same value and cannot disagree.
        // "frame" is 0 whenever the runner is not running, whatever its counter holds.
        var p = r.GhostPosition;
        return new JsonObject
        {
            ["active"] = p != null,
            ["drill"] = r.ghost?.drill,
            ["position"] = p is Vector3 v ? Snapshot.Vec(v) : null,
            ["frame"] = r.running ? r.frame : 0,
            ["enabled"] = r.ghostEnabled,
        };
    }

    // A plain see-through figure: body and head, no collider, so nothing can hit it.
    private static GameObject Figure()
    {
        var go = new GameObject("Ghost") { layer = 2 };
        // Corners are relative to the figure's origin, which lies at foot level: the body spans
        // heights 0.1 to 1.45 and the head 1.5 to 1.9.
        void Part(string name, Vector3 min, Vector3 max)
        {
            var part = new GameObject(name) { layer = 2 };
            part.transform.SetParent(go.transform, false);
            part.AddComponent<MeshFilter>().sharedMesh = ShapeMesh.BoxMesh(name, min, max);
            part.AddComponent<MeshRenderer>().material = new Material(GhostColor);
        }
        Part("Body", new Vector3(-0.3f, 0.1f, -0.2f), new Vector3(0.3f, 1.45f, 0.2f));
        Part("Head", new Vector3(-0.2f, 1.5f, -0.2f), new Vector3(0.2f, 1.9f, 0.2f));
        go.SetActive(false);
        return go;
    }

    // The piece's shown meshes copied into a see-through object: no collider, no piece behaviour, so no rule or
    // snapshot counts it.
    private static GameObject Outline(PlayerBuilding pb, BuildingType type, Vector3 at, Vector3 euler)
    {
        var go = new GameObject("GhostPiece") { layer = 2 };
        go.transform.position = at;
        go.transform.rotation = Euler.ToQuaternion(euler.X, euler.Y, euler.Z);
        // With no controller or no template for the type, the result is an empty object at the
        // requested pose rather than null.
        if (pb.Exists() && pb.templateFromType.TryGetValue(type, out var template) && template != null)
            Copy(template.transform, go.transform, true);
        return go;
    }

    private static void Copy(Transform from, Transform to, bool root)
    {
        // The root's own mesh and local pose are left out, because the target root already carries
        // the pose asked for.
        if (!root)
        {
            var mf = from.gameObject.GetComponent<MeshFilter>();
            // Both a mesh and a renderer are needed before anything is drawn. A node lacking
            // either still gets its empty copy, which keeps the transform chain intact for its
            // children.
            if (mf?.sharedMesh != null && from.gameObject.GetComponent<MeshRenderer>() != null)
            {
                to.gameObject.AddComponent<MeshFilter>().sharedMesh = mf.sharedMesh;
                to.gameObject.AddComponent<MeshRenderer>().material = new Material(OutlineColor);
            }
        }
        foreach (var c in from.Children)
        {
            // Skips the whole subtree of a hidden child, such as the edit layout, which starts
            // inactive. The child's own flag is tested because the templates sit under an inactive
            // holder, so a test of the whole parent chain would reject every child.
            if (!c.gameObject.activeSelf) continue;
            var child = new GameObject(c.gameObject.name) { layer = 2 };
            child.transform.SetParent(to, false);
            child.transform.localPosition = c.localPosition;
            child.transform.localRotation = c.localRotation;
            child.transform.localScale = c.localScale;
            Copy(c, child.transform, false);
        }
    }
}
