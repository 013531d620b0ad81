using System.Text;
using System.Text.Json.Nodes;

namespace Korvane.Game.Tests.Launcher;

/// <summary>The main-action control of the phone HUD is a button-stick: one thumb held on it builds, and the same
/// thumb dragged sideways turns the camera, in a headless `--platform mobile` run.</summary>
public sealed class TouchMainActionScriptTests : PhoneModeRun
{
    private const int HeldFrames = 110;

    private static float Yaw(JsonNode d) => (float)d["camera"]!["mouseX"]!;
    private static bool Pressed(JsonNode d) => (bool)Control(d, "TouchMainAction")["pressed"]!;
    private static string At(JsonNode d, int i) => d["pieces"]!.AsArray()[i]!["position"]!.ToJsonString();

    [Fact]
    public void One_thumb_held_and_dragged_sideways_builds_every_free_slot_it_turns_to_at_most_every_tenth_of_a_second()
    {
        var probe = Probe();
        Assert.Equal("CustomTouchButtonStickControl", (string)Control(probe, "TouchMainAction")["kind"]!);
        // Looking a little down (9 degrees), the aim meets the ground on the cells round the player (the camera looks
        // from above the head). A look before the first frame is undone when the camera binds to the character.
        var s = new StringBuilder("frames 5\nplayer 200 0 200 0\nlook 9 0\nframes 5\n");
        // Floors: a turn of the view passes over eight free cells around the player.
        s.Append($"touch down 1 {Centre(probe, "TouchFloor")}\nframes 1\ntouch up 1\nframes 3\n");
        s.Append($"touch down 0 {Centre(probe, "TouchMainAction")}\nframes 1\n");
        s.Append($"touch move 0 {Centre(probe, "TouchMainAction", 30)}\nframes 1\n");
        s.Append($"touch move 0 {Centre(probe, "TouchMainAction", 60)}\n");
        // From here on the thumb stays still, off to the right of where it landed.
        for (int i = 0; i < HeldFrames; i++) s.Append($"frames 1\ndump {{dir}}/h{i:000}.json\n");
        s.Append("touch up 0\nframes 1\ndump {dir}/up.json\nframes 20\ndump {dir}/later.json\n");
        var d = Run(s.ToString());
        var held = Enumerable.Range(0, HeldFrames).Select(i => d[$"h{i:000}"]).ToArray();

        Assert.All(held, h => Assert.True(Pressed(h)));
        Assert.All(held, h => Assert.Equal("Floor", (string)h["building"]!["currentBuildingType"]!));
        // A still thumb keeps the knob deflected, so the view keeps turning right at one steady rate: the stick,
        // not the finger's movement, turns it.
        float step = Yaw(held[1]) - Yaw(held[0]);
        Assert.InRange(step, 1f, 5f);
        for (int i = 1; i < HeldFrames; i++)
            Assert.Equal(step, Yaw(held[i]) - Yaw(held[i - 1]), 2);

        // Pieces land while it turns, on free cells only, and never two within 0.1 s (6 frames at 60 fps).
        var placedAt = new List<int>();
        for (int i = 1; i < HeldFrames; i++)
        {
            int added = Pieces(held[i], "Floor") - Pieces(held[i - 1], "Floor");
            Assert.InRange(added, 0, 1);
            if (added == 1) placedAt.Add(i);
        }
        Assert.True(placedAt.Count >= 5, $"placed at frames {string.Join(", ", placedAt)}");
        var gaps = placedAt.Zip(placedAt.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.True(g >= 6, $"placed at frames {string.Join(", ", placedAt)}"));
        Assert.Contains(6, gaps);
        var last = held[^1];
        int n = Pieces(last, "Floor");
        Assert.Equal(n, Enumerable.Range(0, n).Select(i => At(last, i)).Distinct().Count());

        // Lifted: the button lets go, the view stops, nothing more is built.
        Assert.False(Pressed(d["up"]));
        Assert.Equal(Yaw(d["up"]), Yaw(d["later"]), 3);
        Assert.Equal(Pieces(d["up"], "Floor"), Pieces(d["later"], "Floor"));
    }
}
