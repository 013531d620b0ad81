/*
 * Creates a fixed set of objects in one call: the ground, a light, a camera, three boxes and a HUD
 * canvas with a title. The ground and the boxes go through one helper that gives each a mesh, a
 * colour and a collider.
 */
using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scene;

/// <summary>A small stand-in scene: ground, a few coloured boxes, a light and a camera.</summary>
public static class DemoScene
{
    /// <summary>Builds the demo scene.</summary>
    public static void Build()
    {
        // Centred at -0.05 with a height of 0.1, the ground has its top at y = 0; the boxes below
        // are centred at half their height, so they rest on it.
        var ground = Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(400, 0.1f, 400), new Color(0.36f, 0.55f, 0.3f));
        ground.GetComponent<MeshRenderer>()!.isStatic = true;

        var sun = new GameObject("Directional Light");
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.transform.position = new Vector3(0, 3, -8);
        // Pitched 15 degrees down from height 3, the view line is near y = 0.3 at z = 2, where the
        // red and blue boxes stand.
        cam.transform.eulerAngles = new Vector3(15, 0, 0);
        cam.AddComponent<Camera>();

        Box("Red", new Vector3(-3, 0.5f, 2), Vector3.One, new Color(0.85f, 0.2f, 0.2f));
        Box("Green", new Vector3(0, 0.75f, 3), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.2f, 0.75f, 0.3f));
        Box("Blue", new Vector3(3, 0.5f, 2), Vector3.One, new Color(0.25f, 0.4f, 0.9f));

        var canvas = UiFactory.CreateCanvas("HUD");
        UiFactory.CreateText(canvas.transform, "Title", "Korvane", 32, Color.white, TextAnchor.UpperLeft, new Vector2(0, 0), new Vector2(16, 12), new Vector2(400, 48));
    }

    private static GameObject Box(string name, Vector3 pos, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        // The size goes into both mesh and collider and the transform's scale is left alone, so
        // the two must be changed together.
        go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box(size);
        go.AddComponent<MeshRenderer>().color = color;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }
}
