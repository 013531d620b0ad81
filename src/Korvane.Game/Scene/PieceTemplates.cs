using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The four piece templates, built in code as inactive objects: a root with the piece component, shape children
/// by index (child 0 the unedited shape), and collider parts tagged with the type name on the "Building" layer.</summary>
public static class PieceTemplates
{
    /// <summary>Horizontal size of a grid cell.</summary>
    public const float Cell = 5f;
    /// <summary>Height of a storey.</summary>
    public const float Storey = 3.5f;
    /// <summary>Thickness of walls and floors.</summary>
    public const float Thickness = 0.2f;
    /// <summary>Height of a roof's apex above its base.</summary>
    public const float RoofHeight = 2f;
    /// <summary>Thickness of the slab under a roof's base plane.</summary>
    public const float RoofSlab = 0.15f;

    private const float H = Cell / 2f;

    /// <summary>The unedited wall: one cell edge wide, one storey high, centred on its pivot.</summary>
    public static Mesh WallMesh() => ShapeMesh.BoxMesh("Wall", new Vector3(-H, -Storey / 2, -Thickness / 2), new Vector3(H, Storey / 2, Thickness / 2));

    /// <summary>The unedited floor: one cell, its top a tenth above its pivot.</summary>
    public static Mesh FloorMesh() => ShapeMesh.BoxMesh("Floor", new Vector3(-H, -Thickness / 2, -H), new Vector3(H, Thickness / 2, H));

    /// <summary>The unedited ramp's look: the solid wedge under a walking surface that rises one storey across the cell
    /// along local +z, its base at the storey level below the pivot.</summary>
    public static Mesh RampMesh() => RampSolid("Ramp", -H, H, -Storey / 2, Storey / 2);

    /// <summary>The part of a ramp's solid between two heights (pivot coordinates): everything under the walking
    /// surface, which rises from the base (-storey / 2) at the low edge (-z) to +storey / 2 at the high edge, across
    /// x from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    /// <remarks>A ramp is solid down to its base so that a player standing anywhere in its cell has their legs inside
    /// it when it is placed over them, and is lifted onto it. The lift measures from the top of the 2 m body down, and
    /// a ray that starts inside a part does not see it, so the solid is cut at the pivot's level: where the surface is
    /// out of the ray's reach the player is first lifted onto the lower part's flat top, then onto the surface.</remarks>
    public static Mesh RampSolid(string name, float x0, float x1, float below, float above)
    {
        const float lo = -Storey / 2, hi = Storey / 2;
        // The walking surface's height at z, and the z at which it reaches a height.
        static float ZAt(float y) => -H + (y - lo) / (hi - lo) * Cell;
        float zBelow = ZAt(below), zAbove = ZAt(above);
        // The cross-section in (z, y), counter-clockwise: along the bottom, up the high end, back down the surface.
        var section = new List<Vector2> { new(zBelow, below), new(H, below), new(H, above) };
        if (zAbove < H) section.Add(new Vector2(zAbove, above));
        var inside = Vector2.Zero;
        foreach (var p in section) inside += p;
        inside /= section.Count;
        var m = new ShapeMesh(new Vector3((x0 + x1) / 2, inside.Y, inside.X));
        Vector3 At(float x, Vector2 p) => new(x, p.Y, p.X);
        m.Face(section.Select(p => At(x0, p)).ToArray());
        m.Face(section.Select(p => At(x1, p)).ToArray());
        for (int i = 0; i < section.Count; i++)
        {
            var a = section[i];
            var b = section[(i + 1) % section.Count];
            m.Face(At(x0, a), At(x1, a), At(x1, b), At(x0, b));
        }
        return m.Finish(name);
    }

    /// <summary>The unedited roof: a pyramid over the cell whose base plane passes through the pivot, on a thin slab.</summary>
    public static Mesh RoofMesh()
    {
        var m = new ShapeMesh(new Vector3(0, 0.3f, 0));
        m.Box(new Vector3(-H, -RoofSlab, -H), new Vector3(H, 0, H));
        m.Pyramid(Vector3.Zero, new Vector3(H, 0, 0), new Vector3(0, 0, H), new Vector3(0, RoofHeight, 0));
        return m.Finish("Roof");
    }

    /// <summary>Builds the four templates under a holder object, each with every edited shape and its edit layout
    /// (walls also with their decoration); returns them by type.</summary>
    public static Dictionary<BuildingType, GameObject> CreateAll(Transform holder, Color placedColor)
    {
        var wall = Create<WallBuilding>(holder, BuildingType.Wall, WallMesh(), placedColor);
        AddTableShapes(wall, WallBuilding.toggled_to_state, placedColor, EditShapes.WallPieces);
        var floor = Create<FloorBuilding>(holder, BuildingType.Floor, FloorMesh(), placedColor);
        AddTableShapes(floor, FloorBuilding.toggled_to_state, placedColor, EditShapes.FloorPieces);
        var roof = Create<RoofBuilding>(holder, BuildingType.Roof, RoofMesh(), placedColor);
        AddTableShapes(roof, RoofBuilding.toggled_to_state, placedColor, EditShapes.RoofPieces);
        var ramp = CreateRamp(holder, placedColor);
        for (int edges = 1; edges <= 3; edges++) AddTracedRamp(ramp, $"Shape{edges}", placedColor, RampShapes.Build(edges));
        EditLayouts.Add(wall, BuildingType.Wall);
        EditLayouts.Add(floor, BuildingType.Floor);
        EditLayouts.Add(roof, BuildingType.Roof);
        EditLayouts.Add(ramp, BuildingType.Ramp);
        WallAd.Add(wall);
        return new Dictionary<BuildingType, GameObject>
        {
            [BuildingType.Wall] = wall,
            [BuildingType.Floor] = floor,
            [BuildingType.Ramp] = ramp,
            [BuildingType.Roof] = roof,
        };
    }

    // Adds shape children 1, 2, ... in child order, each made from the tile pattern its table row gives.
    private static void AddTableShapes(GameObject root, IReadOnlyDictionary<int, int> table, Color color, Func<int, Mesh[]> pieces)
    {
        var maskOf = table.Where(r => r.Value != 0).ToDictionary(r => r.Value, r => r.Key);
        for (int child = 1; child <= maskOf.Count; child++) AddEditShape(root, $"Shape{child}", color, pieces(maskOf[child]));
    }

    /// <summary>Adds an edited shape child: one part drawn as the merged pieces, with one mesh collider per convex piece;
    /// returns its child index.</summary>
    public static int AddEditShape(GameObject root, string name, Color color, Mesh[] pieces)
    {
        string tag = root.tag;
        var shape = HiddenShape(root, name);
        var part = AddPart(shape, $"{tag}Part0", tag, ShapeMesh.Merge($"{tag}{name}", pieces), color);
        SetColliders(part, pieces);
        return root.transform.childCount - 1;
    }

    /// <summary>Adds a traced ramp shape child: the first part shows the ramp and collides as its lower cut, a second part
    /// (no renderer) is the upper cut; returns its child index.</summary>
    public static int AddTracedRamp(GameObject root, string name, Color color, RampShapes.TracedRamp ramp)
    {
        string tag = root.tag;
        var shape = HiddenShape(root, name);
        var lower = AddPart(shape, $"{tag}Part0", tag, ramp.look, color);
        SetColliders(lower, ramp.lower);
        var upper = new GameObject($"{tag}Part1") { tag = tag, layer = Layer.Building };
        upper.transform.SetParent(shape.transform, false);
        upper.AddComponent<MeshCollider>();
        SetColliders(upper, ramp.upper);
        upper.AddComponent<BuildingPart>();
        return root.transform.childCount - 1;
    }

    // A hidden shape child; a placed piece holds a stand-in for it until the shape is shown.
    private static GameObject HiddenShape(GameObject root, string name)
    {
        var shape = new GameObject(name) { layer = Layer.Building, copyOnDemand = true };
        shape.transform.SetParent(root.transform, false);
        shape.SetActive(false);
        return shape;
    }

    // One disabled mesh collider per convex piece on a part (the part's first collider takes the first piece).
    private static void SetColliders(GameObject part, Mesh[] pieces)
    {
        var first = part.GetComponent<MeshCollider>()!;
        first.sharedMesh = pieces[0];
        first.enabled = false;
        for (int i = 1; i < pieces.Length; i++)
        {
            var col = part.AddComponent<MeshCollider>();
            col.sharedMesh = pieces[i];
            col.enabled = false;
        }
    }

    /// <summary>The ramp template: child 0 is the full-width ramp, its look on the first part and its colliders the
    /// wedge cut at the pivot's level (the first part's collider the lower cut, a second part the upper one).</summary>
    public static GameObject CreateRamp(Transform? holder, Color color)
    {
        var root = Create<RampBuilding>(holder, BuildingType.Ramp, RampMesh(), color);
        var shape = root.transform.GetChild(0).gameObject;
        var first = shape.transform.GetChild(0).gameObject;
        // The look stays one mesh on the first part: its bounds are the whole piece's, which the validity tests read.
        SetColliders(first, new[] { RampSolid("RampLower", -H, H, -Storey / 2, 0) });
        var upper = new GameObject($"{root.tag}Part1") { tag = root.tag, layer = Layer.Building };
        upper.transform.SetParent(shape.transform, false);
        upper.AddComponent<MeshCollider>();
        SetColliders(upper, new[] { RampSolid("RampUpper", -H, H, 0, Storey / 2) });
        upper.AddComponent<BuildingPart>();
        return root;
    }

    /// <summary>A template root with its piece component and the unedited shape as child 0. More shapes are added with
    /// <see cref="AddShape"/> in child order; an "EditLayout" child goes after the last shape.</summary>
    public static GameObject Create<T>(Transform? holder, BuildingType type, Mesh unedited, Color color) where T : Building, new()
    {
        string tag = type.ToString();
        var root = new GameObject(tag) { tag = tag, layer = Layer.Building };
        root.SetActive(false);
        if (holder != null) root.transform.SetParent(holder, false);
        var piece = root.AddComponent<T>();
        piece.buildingType = type;
        AddShape(root, "Shape0", color, unedited);
        return root;
    }

    /// <summary>Adds a shape child made of collider parts, one per mesh, all at the piece's pivot; returns its child index.</summary>
    public static int AddShape(GameObject root, string name, Color color, params Mesh[] parts)
    {
        string tag = root.tag;
        var shape = new GameObject(name) { layer = Layer.Building };
        shape.transform.SetParent(root.transform, false);
        // Only the shape in use is active; the unedited one is child 0. Placed pieces make the others when shown.
        if (root.transform.childCount > 1) { shape.SetActive(false); shape.copyOnDemand = true; }
        for (int i = 0; i < parts.Length; i++) AddPart(shape, $"{tag}Part{i}", tag, parts[i], color);
        return root.transform.childCount - 1;
    }

    /// <summary>A collider part: mesh, renderer, a mesh collider that stays off until the piece is placed, and its <see cref="BuildingPart"/>.</summary>
    public static GameObject AddPart(GameObject shape, string name, string tag, Mesh mesh, Color color)
    {
        var part = new GameObject(name) { tag = tag, layer = Layer.Building };
        part.transform.SetParent(shape.transform, false);
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        part.AddComponent<MeshRenderer>().material = new Material(color);
        var col = part.AddComponent<MeshCollider>();
        col.sharedMesh = mesh;
        col.enabled = false;
        part.AddComponent<BuildingPart>();
        return part;
    }
}
