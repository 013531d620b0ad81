using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Bench;

/// <summary>Median cost of one frame of the building controller in BUILDING, per piece type, with 100, 1,000 and
/// 10,000 placed pieces around the player ("building_TYPE_us_N").</summary>
public sealed class BuildingBench : IBench
{
    /// <inheritdoc />
    public string Name => "building";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        // One untimed pass first, so the first case does not pay for the JIT.
        var warm = BuildScene(100);
        for (int i = 0; i < 2000; i++) warm.Update();
        foreach (int n in new[] { 100, 1000, 10000 })
        {
            var pb = BuildScene(n);
            foreach (var type in new[] { BuildingType.Wall, BuildingType.Floor, BuildingType.Ramp, BuildingType.Roof })
            {
                pb.SelectBuilding(type);
                for (int i = 0; i < 3; i++) FrameLoop.RunFrame(HeadlessHost.FrameTime);
                double us = Stats.MedianMicros(pb.Update, batches: 31, perBatch: 200, warmup: 500);
                Stats.Print($"building_{type.ToString().ToLowerInvariant()}_us_{n}", Math.Round(us, 1));
            }
        }
    }

    /// <summary>The game scene with pieces on the grid in a square spiral round the player, leaving the player's own
    /// 3 × 3 cells free; walls, floors, ramps and roofs in turn, up to three storeys.</summary>
    internal static PlayerBuilding BuildScene(int pieces)
    {
        EngineReset.ResetAll();
        var parts = GameScene.Build(Vector3.Zero);
        var pb = parts.building;
        var cam = parts.camera;
        foreach (var b in cam.GetComponents<Behaviour>()) if (b is not Korvane.Platform.Rendering.Camera) b.enabled = false;
        foreach (var b in parts.player.GetComponents<Behaviour>()) if (b is not PlayerBuilding) b.enabled = false;
        // Aim a little down the +z axis, as a player looking at the next slot does.
        cam.transform.SetPositionAndRotation(new Vector3(0, 1.8f, -3f), Euler.ToQuaternion(12f, 0f, 0f));
        FrameLoop.RunFrame(HeadlessHost.FrameTime);

        PlacePieces(parts, Vector3.Zero, pieces);
        // Let the pieces turn solid and the physics tree settle.
        for (int i = 0; i < 60; i++) FrameLoop.RunFrame(HeadlessHost.FrameTime);
        return pb;
    }

    /// <summary>Places pieces on the grid in a square spiral round a point, from a ring of cells on (2 leaves the
    /// point's own 3 × 3 cells free); walls, floors, ramps and roofs in turn, up to three storeys.</summary>
    internal static void PlacePieces(GameScene.Parts parts, Vector3 centre, int pieces, int firstRing = 2)
    {
        var types = new[] { BuildingType.Wall, BuildingType.Floor, BuildingType.Ramp, BuildingType.Roof };
        int made = 0, ring = firstRing;
        while (made < pieces)
        {
            for (int x = -ring; x <= ring && made < pieces; x++)
                for (int z = -ring; z <= ring && made < pieces; z++)
                {
                    if (Math.Max(Math.Abs(x), Math.Abs(z)) != ring) continue;
                    for (int storey = 0; storey < 3 && made < pieces; storey++)
                    {
                        var type = types[made % 4];
                        var c = centre + new Vector3(x * 5f, storey * 3.5f, z * 5f);
                        var at = type switch
                        {
                            BuildingType.Wall => c + new Vector3(0, 1.75f, 2.5f),
                            BuildingType.Ramp => c + new Vector3(0, 1.75f, 0),
                            _ => c,
                        };
                        var go = EngineObject.Instantiate(parts.templates[type], at, Quaternion.Identity);
                        go.SetActive(true);
                        go.GetComponent<Building>()!.PlaceBuilding();
                        made++;
                    }
                }
            ring++;
        }
    }
}
