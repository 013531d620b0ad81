using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>A small build beside the start menu, so the game opens on a made place rather than an empty plane: a
/// roofed hut on the left and a ramp up onto a floor on the right of the view, where the menu panel leaves the world
/// showing. Drawn only (no scene object, collider or snapshot entry), until the game first runs.</summary>
public sealed class StartBackdrop : Behaviour
{
    /// <summary>The piece templates the backdrop copies the look of.</summary>
    public IReadOnlyDictionary<BuildingType, GameObject>? templates;

    private bool done;

    // Pieces as (type, offset from the start position in cells and storeys, turned a quarter): walls on cell edges at
    // mid-storey, floors and roofs on storey levels, ramps at mid-storey.
    private static readonly (BuildingType type, Vector3 at, bool turned)[] Layout =
    {
        (BuildingType.Floor, new(-2, 0, 3), false),
        (BuildingType.Wall, new(-2, 0.5f, 3.5f), false),
        (BuildingType.Wall, new(-2.5f, 0.5f, 3), true),
        (BuildingType.Wall, new(-1.5f, 0.5f, 3), true),
        (BuildingType.Roof, new(-2, 1, 3), false),
        (BuildingType.Wall, new(-3, 0.5f, 2.5f), false),
        (BuildingType.Floor, new(3, 1, 4), false),
        (BuildingType.Wall, new(3, 0.5f, 4.5f), false),
        (BuildingType.Wall, new(3.5f, 0.5f, 4), true),
        (BuildingType.Wall, new(2.5f, 0.5f, 4), true),
        (BuildingType.Ramp, new(3, 0.5f, 3), false),
        (BuildingType.Wall, new(4, 0.5f, 2.5f), false),
    };

    /// <inheritdoc />
    public override void LateUpdate()
    {
        if (done) return;
        var items = VisualItems.For("startBackdrop");
        items.Clear();
        var pb = PlayerBuilding.instance;
        if (templates == null || !pb.Exists()) return;
        if (!pb!.isPaused) { done = true; return; }
        var origin = pb.transform.position;
        foreach (var (type, at, turned) in Layout)
        {
            if (!templates.TryGetValue(type, out var template)) continue;
            var place = Matrix4x4.CreateRotationY(turned ? MathF.PI / 2 : 0) * Matrix4x4.CreateTranslation(origin + new Vector3(at.X * PieceTemplates.Cell, at.Y * PieceTemplates.Storey, at.Z * PieceTemplates.Cell));
            Matrix4x4.Invert(template.transform.localToWorldMatrix, out var toTemplate);
            var shape = template.transform.Find("Shape0");
            if (shape == null) continue;
            foreach (var r in shape.GetComponentsInChildren<MeshRenderer>(true))
            {
                var mesh = r.drawnMesh;
                if (mesh != null) items.Add(new VisualItem(mesh, r.transform.localToWorldMatrix * toTemplate * place, r.color, r.material.surface));
            }
        }
    }
}
