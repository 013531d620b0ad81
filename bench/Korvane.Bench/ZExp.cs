using System.Diagnostics;
using Korvane.Game.Pieces;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;
using Korvane.Platform.Rendering;
namespace Korvane.Bench;
public sealed class ZExp : IBench
{
    public string Name => "zexp";
    public void Run(string[] args)
    {
        int n = int.Parse(args[0]);
        WindowHost.EnsureDisplay();
        RenderBench.BuildGameScene(n, false);
        Console.WriteLine($"as is {RenderBench.Measure("a", 120, true, null)} draw calls {WindowHost.LastDrawCalls}");
        long tris = 0; int rs = 0, st = 0, bl = 0;
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>()) { rs++; if (r.isStatic) st++; if (r.color.a < 1) bl++; tris += (r.GetComponent<MeshFilter>()?.sharedMesh?.triangles.Length ?? 0) / 3; }
        Console.WriteLine($"renderers {rs} static {st} blended {bl} tris {tris}");
        var byName = new Dictionary<string, long>();
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>()) { var k = r.gameObject.name; byName[k] = byName.GetValueOrDefault(k) + (r.GetComponent<MeshFilter>()?.sharedMesh?.triangles.Length ?? 0) / 3; }
        foreach (var kv in byName.OrderByDescending(x => x.Value).Take(8)) Console.WriteLine($"  {kv.Key}: {kv.Value}");
        var hud = GameObject.Find("HUD"); hud?.SetActive(false);
        Console.WriteLine($"no hud {RenderBench.Measure("b", 120, true, null)}");
        foreach (var w in EngineObject.FindObjectsOfType<WallBuilding>()) w.ad?.SetActive(false);
        Console.WriteLine($"no ads {RenderBench.Measure("c", 120, true, null)}");
        foreach (var t in EngineObject.FindObjectsOfType<Trap>()) t.gameObject.SetActive(false);
        Console.WriteLine($"no traps {RenderBench.Measure("d", 120, true, null)}");
        Console.WriteLine($"no msaa {RenderBench.Measure("e", 120, false, null)}");
    }
}
