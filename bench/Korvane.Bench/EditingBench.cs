using System.Diagnostics;
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Bench;

/// <summary>Median cost of the edit mode's frame step with 10,000 placed pieces: aiming at a wall for an edit
/// ("editing_aim_us_10000") and, with the edit open, sweeping the aimed tile with the main action held
/// ("editing_us_10000", one <c>UpdateEditing</c> that runs <c>UpdateToggling</c>). Also the whole headless frame with
/// those pieces ("editing_frame_us_10000") and again once every hidden shape child and edit layout is removed
/// ("editing_frame_stripped_us_10000"): the hidden parts of placed pieces should cost the frame nothing.</summary>
public sealed class EditingBench : IBench
{
    /// <inheritdoc />
    public string Name => "editing";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        var sw = Stopwatch.StartNew();
        var pb = BuildingBench.BuildScene(10000);
        Console.Error.WriteLine($"editing: scene of 10,000 pieces built in {sw.ElapsedMilliseconds} ms");
        var wall = EngineObject.Instantiate(pb.wallTemplate!, new Vector3(0, 1.75f, 2.5f), Quaternion.Identity);
        wall.SetActive(true);
        wall.GetComponent<Building>()!.PlaceBuilding();
        FrameLoop.RunFrame(HeadlessHost.FrameTime);
        // The camera of the scene looks down +z from behind the player, at the wall's lower middle.
        Stats.Print("editing_aim_us_10000", Math.Round(Stats.MedianMicros(pb.UpdateEditing, batches: 31, perBatch: 200, warmup: 500), 1));
        if (!ReferenceEquals(pb.currentEditingObject?.gameObject, wall)) throw new InvalidOperationException("the bench's aim missed the wall");
        pb.StartEditing();
        RawInput.Next.mouseButtons[0] = true;
        FrameLoop.RunFrame(HeadlessHost.FrameTime);
        if (pb.state != PlayerBuilding.PlayerState.EDITING) throw new InvalidOperationException("the edit did not open");
        Stats.Print("editing_us_10000", Math.Round(Stats.MedianMicros(pb.UpdateEditing, batches: 31, perBatch: 200, warmup: 500), 1));
        RawInput.Next.mouseButtons[0] = false;
        pb.UpdateEditing();
        FrameLoop.RunFrame(HeadlessHost.FrameTime);
        static void Frame() => FrameLoop.RunFrame(HeadlessHost.FrameTime);
        Stats.Print("editing_frame_us_10000", Math.Round(Stats.MedianMicros(Frame, batches: 21, perBatch: 20, warmup: 60), 1));
        RenderBench.StripHidden();
        Stats.Print("editing_frame_stripped_us_10000", Math.Round(Stats.MedianMicros(Frame, batches: 21, perBatch: 20, warmup: 60), 1));
    }
}
