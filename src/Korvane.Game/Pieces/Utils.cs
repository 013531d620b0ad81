using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>Colouring of piece objects.</summary>
public static class Utils
{
    /// <summary>Colours an object: its own renderer if it has one, else every renderer of its active subtree off the trap layer.</summary>
    public static void SetColor(GameObject obj, Color color)
    {
        var own = obj.GetComponent<MeshRenderer>();
        if (own != null)
        {
            own.material.color = color;
            return;
        }
        // The object itself may be inactive (the preview is coloured while hidden); only inactive objects below it are skipped,
        // so the shapes not in use and hidden trap parts keep their colours.
        ColorBelow(obj.transform, color);
    }

    private static void ColorBelow(Transform t, Color color)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf || !go.IsAlive) continue;
            if (go.layer != Layer.Trap)
            {
                var r = go.GetComponent<MeshRenderer>();
                if (r != null) r.material.color = color;
            }
            ColorBelow(go.transform, color);
        }
    }
}
