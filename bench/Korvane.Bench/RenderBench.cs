using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Bench;

/// <summary>Frames per second of the window host (1280×720) with 1,000 and 10,000 placed pieces, all inside the view
/// ("render_fps_N"), and with the same pieces spread round the player at eye height ("render_fps_around_N").
/// Options: --frames N (timed frames, default 240), --no-msaa, --shot DIR (a screenshot of each case), --compare-look
/// (each case also with the plain look and no multisampling, measured just before it, printed with "_plain").</summary>
public sealed class RenderBench : IBench
{
    /// <inheritdoc />
    public string Name => "render";

    private static readonly Color Placed = new(0.72f, 0.78f, 0.86f, 1f);

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int frames = 240; bool msaa = true, compare = false; string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--no-msaa") msaa = false;
            else if (args[i] == "--compare-look") compare = true;
            else if (args[i] == "--shot" && i + 1 < args.Length) shots = Path.GetFullPath(args[++i]);
        }
        var why = WindowHost.EnsureDisplay();
        if (why != null) { Console.Error.WriteLine($"render: skipped, {why}"); return; }
        foreach (int n in new[] { 1000, 10000 })
            foreach (var (around, name) in new[] { (false, $"render_fps_{n}"), (true, $"render_fps_around_{n}") })
            {
                if (compare) Stats.Print(name + "_plain", Measure(n, around, frames, false, null, plain: true));
                Stats.Print(name, Measure(n, around, frames, msaa, shots));
            }
    }

    private static double Measure(int pieces, bool around, int frames, bool msaa, string? shots, bool plain = false)
    {
        EngineReset.ResetAll();
        BuildScene(pieces, around);
        // The readable look with the grid on the ground's layer, or the plain sun-and-ambient look.
        RenderSettings.enhancedLook = !plain;
        RenderSettings.gridLayer = 0;
        const int warmup = 30;
        int f = 0;
        var sw = new Stopwatch();
        WindowHost.Run(new WindowHostOptions
        {
            msaa = msaa, vsync = false, maxFrames = warmup + frames,
            beforeFrame = () =>
            {
                if (f == warmup) sw.Start();
                if (f == 1 && shots != null) WindowHost.RequestScreenshot(Path.Combine(shots, $"render_{(around ? "around" : "view")}_{pieces}.png"));
                f++;
                return true;
            },
        });
        sw.Stop();
        return Math.Round(frames / sw.Elapsed.TotalSeconds, 1);
    }

    /// <summary>A ground, a sun, and placed pieces: floors and walls on the 5 m × 3.5 m grid, two storeys high.</summary>
    internal static void BuildScene(int pieces, bool around)
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box(new Vector3(2000, 1, 2000));
        var gr = ground.AddComponent<MeshRenderer>();
        gr.color = new Color(0.35f, 0.55f, 0.3f); gr.isStatic = true;
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, 30, 0);

        var floor = MeshFactory.Box(new Vector3(5, 0.2f, 5));
        var wall = MeshFactory.Box(new Vector3(5, 3.5f, 0.2f));
        int cells = (pieces + 3) / 4; // two storeys × (floor + wall)
        int side = (int)MathF.Ceiling(MathF.Sqrt(cells));
        int made = 0;
        for (int i = 0; i < cells && made < pieces; i++)
        {
            int cx = i % side - side / 2, cz = i / side;
            if (around) cz -= side / 2;
            for (int storey = 0; storey < 2 && made < pieces; storey++)
            {
                float y = storey * 3.5f;
                made += Piece(floor, new Vector3(cx * 5, y + 3.5f, cz * 5 + 2.5f), 0) ? 1 : 0;
                if (made < pieces) made += Piece(wall, new Vector3(cx * 5, y + 1.75f, cz * 5), (cx + cz) % 2 == 0 ? 0 : 90) ? 1 : 0;
            }
        }

        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        if (around) { cam.transform.position = new Vector3(1.2f, 1.8f, 1.3f); cam.transform.eulerAngles = new Vector3(5, 20, 0); }
        else
        {
            // Far enough back and high enough that the whole block fits in the view.
            float depth = side * 5f;
            cam.transform.position = new Vector3(0, depth * 0.55f + 10, -depth * 0.35f - 10);
            cam.transform.eulerAngles = new Vector3(45, 0, 0);
        }
    }

    private static bool Piece(Mesh mesh, Vector3 pos, float yaw)
    {
        var go = new GameObject("Piece");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.color = Placed; r.isStatic = true;
        go.transform.SetPositionAndRotation(pos, Euler.ToQuaternion(new Vector3(0, yaw, 0)));
        return true;
    }
}
