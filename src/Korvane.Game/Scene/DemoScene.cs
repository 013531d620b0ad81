using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>A small stand-in scene: ground, a few boxes, a light and a camera.</summary>
public static class DemoScene
{
    /// <summary>Builds the demo scene.</summary>
    public static void Build()
    {
        var ground = new GameObject("Ground") { tag = "Untagged" };
        ground.transform.position = Vector3.Zero;
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.transform.position = new Vector3(0, 3, -8);
        cam.transform.eulerAngles = new Vector3(15, 0, 0);
        for (int i = 0; i < 3; i++)
        {
            var box = new GameObject($"Box{i}");
            box.transform.position = new Vector3(-3 + 3 * i, 0.5f, 2);
        }
    }
}
