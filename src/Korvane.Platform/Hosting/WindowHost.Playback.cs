using System.Globalization;
using Korvane.Platform.Replay;

namespace Korvane.Platform.Hosting;

// What the scene and the program know of the replay viewer's overlay and state.
public static partial class WindowHost
{
    /// <summary>The size the replay overlay takes: its progress bar, its state line and its key hints.</summary>
    public static readonly System.Numerics.Vector2 PlaybackOverlaySize = new(336, 64);

    /// <summary>Where the scene wants the replay overlay (pixels, origin top left), so it sits clear of its own panels;
    /// null: at the top left.</summary>
    public static Ui.Rect? PlaybackOverlayRect { get; set; }

    /// <summary>Told in words when the viewer's state changes (the game shows it as a notice).</summary>
    public static Action<string>? PlaybackNotice { get; set; }

    /// <summary>The overlay's key hints.</summary>
    public const string PlaybackHints = "Space pause   \u2190/\u2192 step   1\u20134 speed   Esc leave";

    /// <summary>The key hints with the viewer's keys as they are bound now (<see cref="PlaybackHints"/> with the defaults).</summary>
    public static string PlaybackHintsInUse()
    {
        bool Default(string name) => Input.FixedKeys.Get(name) == Input.FixedKeys.Default(name);
        if (Array.TrueForAll(new[] { Input.FixedKeys.ReplayPause, Input.FixedKeys.ReplayStepBack, Input.FixedKeys.ReplayStepForward }, Default)
            && Array.TrueForAll(Input.FixedKeys.ReplaySpeeds, Default)) return PlaybackHints;
        static string N(string name) => Input.KeyNames.Printed(Input.FixedKeys.Get(name));
        return $"{N(Input.FixedKeys.ReplayPause)} pause   {N(Input.FixedKeys.ReplayStepBack)}/{N(Input.FixedKeys.ReplayStepForward)} step   "
            + $"{string.Join("/", Array.ConvertAll(Input.FixedKeys.ReplaySpeeds, N))} speed   Esc leave";
    }

    /// <summary>The overlay's state line for a player.</summary>
    public static string PlaybackState(ReplayPlayer p) => string.Format(CultureInfo.InvariantCulture, "Replay  {0} / {1}  \u00d7{2}{3}",
        p.Frame, p.Frames, p.Speed, p.Paused ? "  paused" : p.Ended ? "  end" : "");
}
