/*
 * Attaches sound, motion effects and practice stats to a new "Feedback" object, and step sounds to
 * the player itself. Build also makes the stats panel and registers the "effects", "sound" and
 * "stats" sections, whose delegates read the live components when they run. The returned parts let
 * the scene builder pass the stats on to the drills and the HUD layout, so this has to run before
 * those two.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Game.Feedback;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using Korvane.Game.Builder;

namespace Korvane.Game.Scene;

/// <summary>The sound, the practice stats with their F4 panel, the character's step sounds, and the "sound" and
/// "stats" snapshot sections.</summary>
public static class FeedbackScene
{
    /// <summary>What the builder made.</summary>
    public sealed class Parts
    {
        /// <summary>The game's sound.</summary>
        public GameSound sound = null!;
        /// <summary>The practice stats.</summary>
        public PracticeStats stats = null!;
    }

    /// <summary>Adds the feedback objects for a player.</summary>
    public static Parts Build(GameObject player)
    {
        var root = new GameObject("Feedback");
        var parts = new Parts { sound = root.AddComponent<GameSound>() };
        player.AddComponent<CharacterSounds>();
        var motion = root.AddComponent<MotionEffects>();
        // Looked up once, so the player's figure must already exist when Build runs.
        motion.figure = player.GetComponentInChildren<Character.CharacterFigure>(true);
        RenderLook.focus = player.transform;
        // Without an event system the subscription is skipped, so one must exist by now for
        // presses to raise MenuClick.
        if (EventSystem.current.Exists()) EventSystem.current!.onPress += _ => GameEvents.Raise(GameEvent.MenuClick);

        var canvas = UiFactory.CreateCanvas("PracticePanel", 20);
        var box = UiFactory.CreateImage(canvas.transform, "Panel", new Color(0.05f, 0.07f, 0.1f, 0.72f), Vector2.Zero,
            new Vector2(12, 40), new Vector2(440, 126));
        // The text area is 20 narrower and 14 shorter than the panel behind it; resize the two
        // together.
        var text = UiFactory.CreateText(box.transform, "Text", "", 15, Color.white, TextAnchor.UpperLeft, Vector2.Zero,
            new Vector2(10, 8), new Vector2(420, 112));
        var stats = parts.stats = root.AddComponent<PracticeStats>();
        // The stats component holds the whole canvas object, not the inner box. It starts hidden
        // below, and the "panel" value in the snapshot is this object's own active flag.
        stats.panel = canvas.gameObject;
        stats.text = text;
        canvas.gameObject.SetActive(false);

        Snapshot.SetSection("effects", () => new JsonObject
        {
            ["growing"] = motion.growingCount,
            ["flashing"] = motion.flashingCount,
            ["springing"] = motion.springingCount,
            ["fragments"] = motion.fragmentCount,
            ["dust"] = motion.dustCount,
            ["swing"] = Snapshot.Round(motion.swingProgress),
        });
        // Values held by the sound component fall back to "", 0 and a share of 1 once it no longer
        // exists. Volume and mute are read through the type, so they need no such check.
        Snapshot.SetSection("sound", () => new JsonObject
        {
            ["device"] = AudioDevice.State,
            ["clipsLoaded"] = AudioDevice.LoadedCount,
            ["lastPlayed"] = parts.sound.Exists() ? parts.sound.lastPlayed : "",
            ["chosen"] = parts.sound.Exists() ? parts.sound.chosen : 0,
            ["volume"] = Snapshot.Round(GameSound.Volume),
            ["muted"] = GameSound.Muted,
            ["lastShare"] = Snapshot.Round(parts.sound.Exists() ? parts.sound.lastShare : 1f),
            ["mixedPeaks"] = MixedPeaks(),
        });
        Snapshot.SetSection("stats", () => StatsSection(parts.stats));
        return parts;
    }

    private static JsonArray MixedPeaks()
    {
        // One call supplies both channels, so left and right belong to the same reading.
        var (l, r) = AudioDevice.TakeMixedPeaks();
        return new JsonArray(Snapshot.Round(l), Snapshot.Round(r));
    }

    /// <summary>
    /// Optional times are written as null when unset, which keeps them distinct from a real 0. The
    /// nested "drill" values come from PracticeStats and its box time, whereas the separate
    /// "drills" section reports the state of DrillRunner.
    /// </summary>
    private static JsonNode StatsSection(PracticeStats s) => new JsonObject
    {
        ["placedPerSecond"] = Snapshot.Round(s.PlacedPerSecond),
        ["placed"] = s.placed,
        ["broken"] = s.broken,
        ["edits"] = s.edits,
        ["lastEditSeconds"] = s.lastEditSeconds is float l ? Snapshot.Round(l) : null,
        ["meanEditSeconds"] = s.meanEditSeconds is float m ? Snapshot.Round(m) : null,
        ["sessionSeconds"] = Snapshot.Round(s.SessionSeconds),
        ["panel"] = s.panel.Exists() && s.panel!.activeSelf,
        ["drill"] = new JsonObject
        {
            ["running"] = s.drillRunning,
            ["seconds"] = Snapshot.Round(s.drillSeconds),
            ["best"] = s.bestBoxTime is float b ? Snapshot.Round(b) : null,
        },
    };
}
