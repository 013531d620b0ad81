using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The wall's decoration: a small poster on the face towards the builder (-z) with the game's emblem, a gold tower on a dark teal
/// field, drawn as flat panels standing a centimetre apart off the face. Its parts sit on the "Trap" layer, whose renderers piece colouring leaves alone, so it keeps its colours.</summary>
public static class WallAd
{
    private static readonly Color Field = new(0.06f, 0.3f, 0.34f, 1f);
    private static readonly Color Frame = new(0.93f, 0.9f, 0.8f, 1f);
    private static readonly Color Emblem = new(0.98f, 0.74f, 0.16f, 1f);

    /// <summary>Adds the hidden decoration to a wall template and hands it to the wall.</summary>
    public static GameObject Add(GameObject root)
    {
        // Made on the walls that show it.
        var ad = new GameObject("Ad") { layer = Layer.Trap, copyOnDemand = true };
        ad.transform.SetParent(root.transform, false);
        ad.SetActive(false);
        // A little above the wall's middle, standing just off the face; one mesh per colour keeps it to three renderers.
        // One face only: walls are many in a large build, and a poster hangs on one side.
        const float face = PieceTemplates.Thickness / 2f;
        var frame = new List<Mesh>(); var field = new List<Mesh>(); var emblem = new List<Mesh>();
        const float side = -1f, z = side * (face + 0.005f);
        frame.Add(Box(0, 0.35f, z, 1.5f, 1.1f, side, 0.01f));
        field.Add(Box(0, 0.35f, z, 1.36f, 0.96f, side, 0.02f));
        // The emblem: a tower of three stacked blocks under a pointed roof.
        emblem.Add(Box(0, 0.05f, z, 0.5f, 0.14f, side, 0.03f));
        emblem.Add(Box(0, 0.3f, z, 0.3f, 0.36f, side, 0.03f));
        emblem.Add(Box(0, 0.54f, z, 0.42f, 0.12f, side, 0.03f));
        emblem.Add(Spire(0, 0.6f, z, side));
        Part(ad, "Frame", Frame, ShapeMesh.Merge("AdFrame", frame));
        Part(ad, "Field", Field, ShapeMesh.Merge("AdField", field));
        Part(ad, "Emblem", Emblem, ShapeMesh.Merge("AdEmblem", emblem));
        root.GetComponent<WallBuilding>()!.ad = ad;
        return ad;
    }

    // A flat panel standing off the face at z by a depth on the given side, facing away from the wall.
    private static Mesh Box(float x, float y, float z, float w, float h, float side, float depth)
    {
        float d = z + side * depth;
        var m = new ShapeMesh(new Vector3(x, y, z));
        m.Face(new Vector3(x - w / 2, y - h / 2, d), new Vector3(x + w / 2, y - h / 2, d), new Vector3(x + w / 2, y + h / 2, d), new Vector3(x - w / 2, y + h / 2, d));
        return m.Finish("AdPanel");
    }

    private static Mesh Spire(float x, float y, float z, float side)
    {
        float d = z + side * 0.03f;
        var m = new ShapeMesh(new Vector3(x, y + 0.1f, z));
        m.Face(new Vector3(x - 0.21f, y, d), new Vector3(x + 0.21f, y, d), new Vector3(x, y + 0.3f, d));
        return m.Finish("AdSpire");
    }

    private static void Part(GameObject ad, string name, Color color, Mesh mesh)
    {
        var go = new GameObject(name) { layer = Layer.Trap };
        go.transform.SetParent(ad.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().material = new Material(color);
    }
}
