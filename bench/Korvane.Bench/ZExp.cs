/*
 * Times cloning and placing 500 walls as two separate sums, six rounds in one scene, without
 * removing earlier rounds' walls, so the rounds show how cost changes as it fills.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;
namespace Korvane.Bench;
public sealed class ZExp : IBench
{
    public string Name => "zexp";
    public void Run(string[] args)
    {
        EngineReset.ResetAll();
        var parts = GameScene.Build(Vector3.Zero);
        FrameLoop.RunFrame(HeadlessHost.FrameTime);
        var t = parts.templates[BuildingType.Wall];
        for (int round = 0; round < 6; round++)
        {
            var sw = Stopwatch.StartNew();
            long inst = 0, place = 0;
            // No frame runs in this loop, so work left to a later frame is in neither sum.
            for (int i = 0; i < 500; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // Each wall gets its own spot: round 2, i = 3 gives (15, 1.75, 60).
                var go = EngineObject.Instantiate(t, new Vector3(i * 5, 1.75f, 50 + 5 * round), Quaternion.Identity);
                go.SetActive(true);
                long t1 = Stopwatch.GetTimestamp();
                go.GetComponent<Building>()!.PlaceBuilding();
                place += Stopwatch.GetTimestamp() - t1; inst += t1 - t0;
            }
            // Milliseconds per tick: at 10,000,000 ticks a second, 25,000 ticks print as 2.5
            // before rounding.
            double f = 1e3 / Stopwatch.Frequency;
            Console.WriteLine($"round {round}: inst {inst * f:F0} ms place {place * f:F0} ms per 500 walls");
        }
    }
}
