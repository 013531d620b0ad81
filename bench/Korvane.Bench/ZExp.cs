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
        foreach (var type in new[] { BuildingType.Wall, BuildingType.Floor, BuildingType.Ramp, BuildingType.Roof })
        {
            var sw = Stopwatch.StartNew();
            long inst = 0, act = 0, place = 0;
            for (int i = 0; i < 500; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var go = EngineObject.Instantiate(parts.templates[type], new Vector3(i * 5, 1.75f, 50 + 5 * (int)type), Quaternion.Identity);
                long t1 = Stopwatch.GetTimestamp();
                go.SetActive(true);
                long t2 = Stopwatch.GetTimestamp();
                go.GetComponent<Building>()!.PlaceBuilding();
                long t3 = Stopwatch.GetTimestamp();
                inst += t1 - t0; act += t2 - t1; place += t3 - t2;
            }
            double f = 1e3 / Stopwatch.Frequency;
            Console.WriteLine($"{type}: inst {inst * f:F0} ms, activate {act * f:F0} ms, place {place * f:F0} ms per 500");
        }
        var s2 = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++) FrameLoop.RunFrame(HeadlessHost.FrameTime);
        Console.WriteLine($"10 frames {s2.ElapsedMilliseconds} ms");
    }
}
