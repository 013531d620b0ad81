/*
 * Checks that practice results survive being written as text lines, read back, trimmed and
 * summarised. The file tests point the engine's settings into the temporary folder, append or
 * write lines, then compare what Read, Trim and Parse give with the bytes or entries that went in.
 * The chart tests need no file: they hand entries straight to ProgressData and check the values
 * per day and the axis end.
 */
using Korvane.Game.Feedback;
using Korvane.Game.Tests.Saves;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Feedback;

/// <summary>The practice history file: lines only appended, bad lines skipped with one warning, the file cut to its
/// last lines; and the numbers the Progress page draws from it.</summary>
public class PracticeHistoryTests : TempFolder
{
    /// <summary>
    /// This property hides System.IO.File inside the class, so the file calls below spell out the
    /// full name.
    /// </summary>
    private string File => Path.Combine(dir, PracticeHistory.FileName);

    /// <summary>
    /// DateTime.Parse turns the "Z" time into local time, so it is converted back to UTC. The same
    /// seconds serve as session length and drill time.
    /// </summary>
    private static PracticeHistory.Entry Run(string day, string drill, float seconds) =>
        new(DateTime.Parse(day + "T12:00:00Z").ToUniversalTime(), seconds, 6, 60, 0, drill, seconds);

    private static int Warnings() => Debug.Lines.Count(l => l.level == LogLevel.Warning && l.text.Contains("practice history"));

    [Fact]
    public void Bad_lines_are_skipped_with_one_warning_and_stay_in_the_file_as_they_were()
    {
        // Append takes no path: it writes beside the settings file, so this reset is what makes it
        // use the temporary folder that File points into.
        EngineReset.ResetAll(Path.Combine(dir, "settings.json"));
        PracticeHistory.Append(Run("2027-01-01", "box", 4.5f));
        // One line per kind of damage: no JSON, a negative time, an array, an unreadable date,
        // text for a number, a drill without its time, a number too large for a float, a number
        // for the drill name, and a line cut short.
        var bad = new[]
        {
            "not json", "{\"date\":\"2027-01-01T10:00:00Z\",\"drill\":\"box\",\"seconds\":-3}", "[1,2]",
            "{\"date\":\"yesterday\"}", "{\"date\":\"2027-01-01T10:00:00Z\",\"placed\":\"many\"}", "{\"date\":\"2027-01-01T10:00:00Z\",\"drill\":\"box\"}",
            "{\"date\":\"2027-01-01T10:00:00Z\",\"sessionSeconds\":1e400}", "{\"date\":\"2027-01-01T10:00:00Z\",\"drill\":7,\"seconds\":3}", "{\"date\":",
        };
        System.IO.File.AppendAllLines(File, bad);
        PracticeHistory.Append(Run("2027-01-02", "box", 3.5f));
        var before = System.IO.File.ReadAllBytes(File);
        // Three reads over nine bad lines must leave one warning in total, so it is repeated
        // neither per line nor per read.
        for (int i = 0; i < 3; i++)
        {
            var read = PracticeHistory.Read(File);
            Assert.Equal(new float?[] { 4.5f, 3.5f }, read.Select(e => e.seconds));
        }
        Assert.Equal(1, Warnings());
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
        // Trim returns how many lines it dropped. Eleven lines are far below the limit, so the
        // file must stay the same byte for byte.
        Assert.Equal(0, PracticeHistory.Trim(File));
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
    }

    /// <summary>
    /// The limit itself is still kept whole: 10,000 lines lose none, 10,001 lose one.
    /// </summary>
    [Theory]
    [InlineData(9_999, 0)]
    [InlineData(10_000, 0)]
    [InlineData(10_001, 1)]
    [InlineData(12_345, 2_345)]
    public void The_file_is_cut_to_its_last_ten_thousand_lines(int lines, int dropped)
    {
        EngineReset.ResetAll(Path.Combine(dir, "settings.json"));
        // The test writes the file itself, without Append, so it makes sure that the folder
        // exists.
        Directory.CreateDirectory(dir);
        // Indexes 7, 1007, 2007 and so on become damaged lines. The others store their index as
        // the placed count, which lets the last kept line be recognised.
        System.IO.File.WriteAllLines(File, Enumerable.Range(0, lines).Select(i => i % 1000 == 7 ? "damaged " + i
            : PracticeHistory.Line(new PracticeHistory.Entry(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i), i, i, 1, 0, null, null))));
        Assert.Equal(dropped, PracticeHistory.Trim(File));
        var kept = System.IO.File.ReadAllLines(File);
        Assert.Equal(Math.Min(lines, PracticeHistory.MaxLines), kept.Length);
        // The newest lines stay, bad ones included, in order and unchanged.
        Assert.EndsWith($"\"placed\":{lines - 1},\"placedPerMinute\":1,\"edits\":0}}", kept[^1]);
        Assert.Equal(lines - kept.Length, dropped);
        Assert.Contains(kept, l => l.StartsWith("damaged "));
    }

    [Fact]
    public void A_session_and_a_drill_line_read_back_as_written()
    {
        var session = new PracticeHistory.Entry(new DateTime(2027, 1, 2, 9, 30, 0, DateTimeKind.Utc), 1234.5f, 321, 15.6f, 12, null, null);
        var drill = Run("2027-01-02", "door-course", 23.456789f);
        Assert.Equal(session, PracticeHistory.Parse(PracticeHistory.Line(session)));
        // A time with many digits must come back as exactly the same float, so the text may not
        // round it.
        Assert.Equal(drill.seconds, PracticeHistory.Parse(PracticeHistory.Line(drill))!.seconds);
        Assert.Contains("\"drill\":\"door-course\"", PracticeHistory.Line(drill));
    }

    [Fact]
    public void Each_day_shows_its_best_and_median_time_of_the_chosen_drill_only()
    {
        var entries = new List<PracticeHistory.Entry>
        {
            Run("2027-01-01", "box", 5), Run("2027-01-01", "box", 3), Run("2027-01-01", "box", 9),
            Run("2027-01-03", "box", 4), Run("2027-01-03", "box", 6),
            Run("2027-01-02", "retake", 1),
            new(DateTime.Parse("2027-01-02T12:00:00Z").ToUniversalTime(), 600, 120, 12, 0, null, null),
        };
        var days = ProgressData.DrillDays(entries, "box");
        // The first day has 5, 3 and 9: best 3, median 5. The third has 4 and 6: an even count, so
        // the median is their mean, 5. The "retake" run and the session entry add no day.
        Assert.Equal(new[] { (3f, 5f, 3), (4f, 5f, 2) }, days.Select(d => (d.best, d.median, d.runs)));
        Assert.Equal(new DateOnly(2027, 1, 3), days[1].day);
        var rates = ProgressData.SessionRates(entries);
        // Runs of a drill carry a rate of 60 and are left out; the one entry without a drill gives
        // the 12.
        Assert.Equal(12f, Assert.Single(rates).perMinute, 3);
        Assert.Single(ProgressData.DrillDays(entries, "box", maxDays: 1));
    }

    /// <summary>
    /// Values are rounded up to the next step, and zero or NaN still gives 1, so an empty chart
    /// keeps an axis with some height.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.7f, 1f)]
    [InlineData(9.6f, 10f)]
    [InlineData(10.1f, 20f)]
    [InlineData(22f, 25f)]
    [InlineData(42f, 50f)]
    [InlineData(float.NaN, 1f)]
    public void Chart_axes_end_on_a_round_value(float max, float top) => Assert.Equal(top, ProgressData.NiceTop(max));
}
