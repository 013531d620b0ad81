using System.Diagnostics;

namespace Korvane.Platform.Core;

/// <summary>Where the time to the first frame goes: with KORVANE_REPORT_STARTUP=1 each milestone of the start is
/// noted and standard error gets one `startup: NAME X s` line each, in seconds after the process started, once the
/// first frame is on screen.</summary>
public static class StartupTimes
{
    private static readonly List<(string name, double seconds)> marks = new();
    private static DateTime? processStart;

    /// <summary>True when the start is being reported.</summary>
    public static bool Enabled { get; } = Environment.GetEnvironmentVariable("KORVANE_REPORT_STARTUP") == "1";

    /// <summary>Seconds since the process started.</summary>
    public static double SinceProcessStart()
    {
        processStart ??= Process.GetCurrentProcess().StartTime;
        return (DateTime.Now - processStart.Value).TotalSeconds;
    }

    /// <summary>Notes a milestone when the start is being reported.</summary>
    public static void Mark(string name)
    {
        if (!Enabled) return;
        double t = SinceProcessStart();
        lock (marks) marks.Add((name, t));
        lock (marks) marks.Add(($"{name} jit", System.Runtime.JitInfo.GetCompilationTime().TotalSeconds));
    }

    /// <summary>Writes the milestones noted so far, then the first frame's time, to standard error.</summary>
    public static void Report(double firstFrame)
    {
        if (!Enabled) return;
        lock (marks)
        {
            foreach (var (name, s) in marks) Console.Error.WriteLine(FormattableString.Invariant($"startup: {name} {s:0.000} s"));
            marks.Clear();
        }
        Console.Error.WriteLine(FormattableString.Invariant($"startup: first frame {firstFrame:0.000} s after process start"));
    }
}
