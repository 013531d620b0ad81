using System.Diagnostics;
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Bench;

/// <summary>Median cost of the edit mode's frame step with 10,000 placed pieces: aiming at a wall for an edit
/// ("editing_aim_us_10000") and, with the edit open, sweeping the aimed tile with the main action held
/// ("editing_us_10000", one <c>UpdateEditing</c> that runs <c>UpdateToggling</c>). Also the whole headless frame with
/// those pieces ("editing_frame_us_10000") and again once every hidden shape child and edit layout is removed
/// ("editing_frame_stripped_us_10000"): the hidden parts of placed pieces should cost the frame nothing. Last, what a
/// placed wall makes the first time it is edited, against the same once made: opening the edit, which makes the edit
/// layout ("editing_open_first_us", "editing_open_again_us"), and confirming a door, which makes that shape
/// ("editing_confirm_new_shape_us", "editing_confirm_made_shape_us"); medians over 200 walls.</summary>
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
        FirstEdits(pb);
    }

    private static void FirstEdits(PlayerBuilding pb)
    {
        var walls = new List<Building>();
        for (int i = 0; i < 200; i++)
        {
            var go = EngineObject.Instantiate(pb.wallTemplate!, new Vector3(1000 + i * 5, 1.75f, 1002.5f), Quaternion.Identity);
            go.SetActive(true);
            var b = go.GetComponent<Building>()!;
            b.PlaceBuilding();
            walls.Add(b);
        }
        FrameLoop.RunFrame(HeadlessHost.FrameTime);
        var openFirst = new List<double>(); var openAgain = new List<double>();
        var newShape = new List<double>(); var madeShape = new List<double>();
        foreach (var b in walls)
        {
            openFirst.Add(Micros(b.SetEditing));
            b.CancelEdit();
            openAgain.Add(Micros(b.SetEditing));
            Door(b);
            newShape.Add(Micros(b.ConfirmEdit));
            b.SetEditing();
            b.ResetEdit();
            b.ConfirmEdit();
            b.SetEditing();
            Door(b);
            madeShape.Add(Micros(b.ConfirmEdit));
        }
        Stats.Print("editing_open_first_us", Math.Round(Stats.Median(openFirst), 1));
        Stats.Print("editing_open_again_us", Math.Round(Stats.Median(openAgain), 1));
        Stats.Print("editing_confirm_new_shape_us", Math.Round(Stats.Median(newShape), 1));
        Stats.Print("editing_confirm_made_shape_us", Math.Round(Stats.Median(madeShape), 1));
    }

    // The door's tiles: the two lower middle ones off.
    private static void Door(Building b)
    {
        var tiles = b.Toggleables;
        for (int i = 0; i < tiles.Count; i++) tiles[i].IsToggled = i is not (4 or 7);
    }

    private static double Micros(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        return (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
    }
}
