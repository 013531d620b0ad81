using Korvane.Game.Builder;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>The pieces standing in the scene, as the snapshot lists them and a save captures them.</summary>
public static class PlacedPieces
{
    /// <summary>The placed pieces (not the preview, not on the template layer), in the order the "pieces" section lists them.</summary>
    public static List<Building> InScene(PlayerBuilding pb)
    {
        var list = new List<Building>();
        foreach (var b in EngineObject.FindObjectsOfType<Building>())
        {
            var go = b.gameObject;
            if (go.layer == Layer.Building || ReferenceEquals(go, pb.currentBuildingObject)) continue;
            list.Add(b);
        }
        return list;
    }

    /// <summary>The colour of a piece: that of the first renderer of its shown shape.</summary>
    public static Color ColorOf(GameObject root)
    {
        var t = root.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var r = child.GetComponentInChildren<MeshRenderer>(true);
            if (r != null) return r.color;
        }
        return Color.clear;
    }
}
