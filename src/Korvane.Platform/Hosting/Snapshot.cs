using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

/// <summary>The JSON state snapshot that scripts, tests and bug reports read.</summary>
public static class Snapshot
{
    private static readonly List<(string name, Func<JsonNode?> build)> sections = new();

    /// <summary>Adds or replaces a section the game contributes (by name; the order of first registration is kept).</summary>
    public static void SetSection(string name, Func<JsonNode?> build)
    {
        int i = sections.FindIndex(s => s.name == name);
        if (i >= 0) sections[i] = (name, build); else sections.Add((name, build));
    }

    private static bool nonFiniteLogged;

    /// <summary>Forgets every game section.</summary>
    public static void ClearSections() { sections.Clear(); nonFiniteLogged = false; }

    /// <summary>Builds the snapshot now; the log part holds the lines written since the previous snapshot.</summary>
    public static JsonObject Build()
    {
        var root = new JsonObject
        {
            ["frame"] = Time.frameCount,
            ["time"] = Round(Time.time),
            ["screen"] = new JsonArray(Screen.width, Screen.height),
        };
        var objs = new JsonArray();
        foreach (var go in SceneGraph.Current.GetRootObjects())
        {
            objs.Add(new JsonObject
            {
                ["name"] = go.name,
                ["tag"] = go.tag,
                ["layer"] = LayerMask.LayerToName(go.layer),
                ["active"] = go.activeSelf,
                ["position"] = Vec(go.transform.position),
                ["euler"] = Vec(go.transform.eulerAngles),
                ["children"] = go.transform.childCount,
            });
        }
        root["objects"] = objs;
        var log = new JsonArray();
        foreach (var l in Debug.TakeSinceDump())
            log.Add(new JsonObject { ["level"] = l.level.ToString().ToLowerInvariant(), ["text"] = l.text });
        root["log"] = log;
        root["ui"] = UiSection();
        foreach (var (name, build) in sections)
        {
            try { root[name] = build(); }
            catch (Exception e) { root[name] = new JsonObject { ["error"] = e.Message }; }
        }
        return root;
    }

    /// <summary>The shown, usable widgets in drawing order: kind, label, rectangle [x, y, w, h] in pixels (origin top left), value and focus.</summary>
    public static JsonArray UiSection()
    {
        var list = new JsonArray();
        var focus = EventSystem.current?.selected;
        foreach (var (w, _) in UiTree.UsableWidgets())
        {
            var r = w.ScreenRect;
            list.Add(new JsonObject
            {
                ["kind"] = w.Kind,
                ["label"] = w.Label,
                ["rect"] = new JsonArray(Round(r.x), Round(r.y), Round(r.width), Round(r.height)),
                ["value"] = w.ValueText,
                ["focused"] = ReferenceEquals(w, focus),
            });
        }
        return list;
    }

    /// <summary>Writes the snapshot as indented JSON.</summary>
    public static void Write(string path)
    {
        if (FileKind.IsDiskOrFolder(Path.GetFullPath(path))) throw new IOException("not a file the snapshot may be written to (a folder or a disk)");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Build().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>A vector as a JSON array rounded to 4 decimals (stable for diffs).</summary>
    public static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>A 2D vector as a JSON array rounded to 4 decimals.</summary>
    public static JsonArray Vec(Vector2 v) => new(Round(v.X), Round(v.Y));

    /// <summary>Rounds for output; -0 becomes 0. A value that is not finite is written as null, so a broken value
    /// shows as one instead of passing for 0, and the first one is logged as an error.</summary>
    public static JsonNode? Round(float f)
    {
        if (!float.IsFinite(f))
        {
            if (!nonFiniteLogged)
            {
                nonFiniteLogged = true;
                Debug.LogError($"Snapshot: a value is {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}; written as null.");
            }
            return null;
        }
        var d = Math.Round((double)f, 4);
        return d == 0 ? 0 : d;
    }
}
