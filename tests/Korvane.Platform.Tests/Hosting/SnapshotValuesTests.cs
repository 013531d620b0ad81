/*
 * Gives an object a position with a NaN or infinite coordinate, puts the same value in a custom
 * snapshot section, and checks that both read as null while finite neighbours keep their values.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>Values that are not finite show in the snapshot as null, never as a plausible 0.</summary>
public sealed class SnapshotValuesTests
{
    public SnapshotValuesTests() => EngineReset.ResetAll();

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_broken_position_reads_as_null_and_is_logged_once(float bad)
    {
        var go = new GameObject("broken");
        go.transform.position = new Vector3(bad, 2, 0);
        Snapshot.SetSection("extra", () => new JsonObject { ["value"] = Snapshot.Round(bad), ["fine"] = Snapshot.Round(-0f) });
        // Two builds are needed to test the logging: each meets the bad value in the position and
        // again in the section, yet a single error may appear in the log.
        var first = Snapshot.Build();
        var second = Snapshot.Build();
        var obj = first["objects"]!.AsArray().Single(o => (string?)o!["name"] == "broken")!;
        Assert.Null(obj["position"]![0]);
        Assert.Equal(2.0, (double)obj["position"]![1]!);
        Assert.Null(first["extra"]!["value"]);
        Assert.Equal(0.0, (double)first["extra"]!["fine"]!);
        Assert.Null(second["extra"]!["value"]);
        Assert.Single(Debug.Lines, l => l.level == LogLevel.Error && l.text.StartsWith("Snapshot:"));
    }
}
