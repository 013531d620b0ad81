/*
 * Tests URL opening, analytics output and fixed-step timing, which keep static state, so the
 * constructor resets the engine before each case and counts such as OpenedUrls start from zero.
 */
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Platform.Tests.Core;

public class ApplicationTests
{
    /// <summary>
    /// DryRunUrls is set after the reset, so the reset cannot undo it.
    /// </summary>
    public ApplicationTests() { EngineReset.ResetAll(); Application.DryRunUrls = true; }

    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, Application.OpenedUrls.Count);
    }

    [Fact]
    public void Analytics_are_json_lines_and_can_be_turned_off()
    {
        var path = Path.Combine(Path.GetTempPath(), $"korvane-an-{Guid.NewGuid():N}.jsonl");
        Analytics.FilePath = path;
        Analytics.CustomEvent("DeviceUsed", new Dictionary<string, string> { ["Device"] = "Keyboard" });
        Analytics.Enabled = false;
        // Sent while disabled, so it must leave no second line in the file.
        Analytics.CustomEvent("DeviceAttached");
        var lines = File.ReadAllLines(path);
        File.Delete(path);
        Assert.Single(lines);
        var ev = System.Text.Json.Nodes.JsonNode.Parse(lines[0])!;
        Assert.Equal("DeviceUsed", (string)ev["event"]!);
        Assert.Equal("Keyboard", (string)ev["values"]!["Device"]!);
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulator_and_cap_at_eight()
    {
        int steps = 0;
        var go = new Korvane.Platform.Scene.GameObject("f");
        go.AddComponent<Counter>().onFixed = () => steps++;
        FrameLoop.RunFrame(1f / 60f); // starts the counter; no fixed step for it yet
        steps = 0;
        for (int i = 0; i < 60; i++) FrameLoop.RunFrame(1f / 60f);
        // Sixty frames add up to one second, which has to give about 50 fixed steps; float
        // rounding may push one step across either end.
        Assert.InRange(steps, 49, 51);
        steps = 0;
        // At about 50 steps a second, a third of a second would hold some 16, so it is the cap
        // that decides the 8.
        FrameLoop.RunFrame(5f); // clamped to a third of a second and at most eight steps
        Assert.Equal(8, steps);
    }

    public sealed class Counter : Korvane.Platform.Scene.Behaviour
    {
        public Action? onFixed;
        public override void FixedUpdate() => onFixed?.Invoke();
    }
}
