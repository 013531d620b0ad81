using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Saves;
using Korvane.Game.Tests.Play;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Pieces;

/// <summary>Floor, ramp and roof parts whose clock ran out turn solid within a per-frame budget, nearest the player
/// first, only when very many are due at once; a part placed in play turns solid on the frame it always did.</summary>
public class SolidityBudgetTests
{
    private readonly ITestOutputHelper log;
    public SolidityBudgetTests(ITestOutputHelper log) { this.log = log; }

    // Frames after a load until the parts' clocks pass 0.05 s at 60 frames a second; measured before the budget existed.
    private const int LoadedToSolid = 4;

    private static readonly BuildingType[] Cycle = { BuildingType.Floor, BuildingType.Ramp, BuildingType.Roof };

    // Floors, ramps and roofs on a 30 × 30 grid of 5 m cells round the origin from one storey up, so the body touches
    // none of them and every part waits for its clock.
    private static SavedBuild Grid(int n)
    {
        var b = new SavedBuild();
        for (int i = 0; i < n; i++)
        {
            int x = i % 30 - 15, z = i / 30 % 30 - 15, y = 1 + i / 900;
            var type = Cycle[i % 3];
            var at = new Vector3(x * 5f, y * 3.5f, z * 5f);
            b.pieces.Add(new SavedPiece
            {
                type = type,
                position = type == BuildingType.Ramp ? at + new Vector3(0, 1.75f, 0) : at,
                euler = new Vector3(0, type == BuildingType.Ramp ? 90 * (i % 4) : 0, 0),
            });
        }
        return b;
    }

    private static int Triangles(BuildingPart p) =>
        p.GetComponents<MeshCollider>().Sum(c => c.sharedMesh!.triangles.Length / 3);

    [Theory]
    [InlineData(20, 0f, 0f)]
    [InlineData(1800, 0f, 0f)]
    [InlineData(1800, 40f, -30f)]
    public void A_loaded_build_turns_every_part_solid_nearest_first_within_the_budget(int pieces, float x, float z)
    {
        var r = new PlayRig(new Vector3(x, 0, z));
        var placed = BuildLoader.Replace(Grid(pieces), r.pb, "grid");
        var parts = placed.SelectMany(b => b.GetComponentsInChildren<BuildingPart>()).ToList();
        int total = parts.Sum(Triangles);
        var solidAt = new Dictionary<BuildingPart, int>();
        int bound = LoadedToSolid + total / SolidityBudget.TrianglesPerFrame + 1;
        for (int f = 1; f <= bound + 20 && solidAt.Count < parts.Count; f++)
        {
            Frames(1);
            foreach (var p in parts)
                if (p.isColliderActive && !solidAt.ContainsKey(p)) solidAt[p] = f;
        }
        log.WriteLine($"{parts.Count} parts, {total} triangles, solid by frame {solidAt.Values.DefaultIfEmpty().Max()}, bound {bound}");

        Assert.Equal(parts.Count, solidAt.Count);
        Assert.All(parts, p => Assert.True(p.GetComponents<MeshCollider>().All(c => !c.isTrigger && !c.convex)));
        Assert.InRange(solidAt.Values.Max(), LoadedToSolid, bound);
        Assert.Equal(0, SolidityBudget.WaitingCount);
        if (total <= SolidityBudget.TrianglesPerFrame)
        {
            // Nothing held back: all on the frame they always did.
            Assert.All(solidAt.Values, f => Assert.Equal(LoadedToSolid, f));
            return;
        }

        var player = r.position;
        var byFrame = solidAt.GroupBy(kv => kv.Value).OrderBy(g => g.Key).ToList();
        Assert.True(byFrame.Count > 1, "a build over the budget turned solid in one frame");
        for (int k = 0; k < byFrame.Count; k++)
        {
            int tris = byFrame[k].Sum(kv => Triangles(kv.Key));
            Assert.True(tris <= SolidityBudget.TrianglesPerFrame, $"frame {byFrame[k].Key}: {tris} triangles turned solid");
            if (k + 1 == byFrame.Count) continue;
            float farthest = byFrame[k].Max(kv => Vector3.Distance(kv.Key.transform.position, player));
            float nearestLater = byFrame.Skip(k + 1).SelectMany(g => g).Min(kv => Vector3.Distance(kv.Key.transform.position, player));
            Assert.True(farthest <= nearestLater + 1e-3f, $"frame {byFrame[k].Key}: a part {farthest:F2} away went before one {nearestLater:F2} away");
        }
    }

    // The frames from the click until the piece is solid, as measured before the budget existed.
    [Theory]
    [InlineData(Key.X, 0f, 0f, 5f, 4)]
    [InlineData(Key.C, 0f, 1.75f, 5f, 4)]
    [InlineData(Key.V, 0f, 0f, 5f, 3)]
    public void A_part_placed_in_play_turns_solid_on_the_same_frame_as_ever(Key type, float x, float y, float z, int frames)
    {
        var r = new PlayRig();
        var slot = new Vector3(x, y, z);
        Tap(type);
        Building? piece = null;
        for (float pitch = 0; pitch <= 80 && piece == null; pitch += 2)
        {
            r.Look(pitch, 0, settle: 2);
            var preview = r.pb.currentBuildingObject;
            if (!preview.Exists() || !preview!.activeSelf || r.pb.isRed || Vector3.Distance(preview.transform.position, slot) > 1e-3f) continue;
            Mouse(true);
            int click = Time.frameCount + 1;
            Frames(1);
            Mouse(false);
            piece = PlacedAt(slot);
            Assert.True(piece != null, r.Describe());
            var parts = piece!.GetComponentsInChildren<BuildingPart>();
            Assert.NotEmpty(parts);
            int solid = -1;
            for (int f = 0; f < 30 && solid < 0; f++)
            {
                if (parts.All(p => p.isColliderActive)) solid = Time.frameCount;
                else Frames(1);
            }
            Assert.Equal(frames, solid - click);
        }
        Assert.True(piece != null, $"no pitch aims at {slot}: {r.Describe()}");
    }
}
