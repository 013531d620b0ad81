using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Touch;

/// <summary>Plain stand-ins for the touch HUD buttons that the building controller colours, hides and shows; the touch controls replace them.</summary>
public static class TouchPlaceholders
{
    /// <summary>The placeholder buttons.</summary>
    public sealed class Buttons
    {
        /// <summary>Wall, floor, ramp and roof, by piece type.</summary>
        public GameObject[] buildings = Array.Empty<GameObject>();
        /// <summary>Traps.</summary>
        public GameObject trap = null!;
        /// <summary>The pickaxe.</summary>
        public GameObject pickaxe = null!;
        /// <summary>Rotate.</summary>
        public GameObject rotate = null!;
        /// <summary>Edit.</summary>
        public GameObject edit = null!;
    }

    /// <summary>Builds the placeholders under a "TouchHUD" object, shown only on a phone.</summary>
    public static Buttons Build()
    {
        var root = new GameObject("TouchHUD");
        var b = new Buttons
        {
            buildings = new[] { Button(root, "TouchWall"), Button(root, "TouchFloor"), Button(root, "TouchRamp"), Button(root, "TouchRoof") },
            trap = Button(root, "TouchTrap"),
            pickaxe = Button(root, "TouchPickaxe"),
            rotate = Button(root, "TouchRotate"),
            edit = Button(root, "TouchEdit"),
        };
        root.SetActive(Application.isMobilePlatform);
        return b;
    }

    private static GameObject Button(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var icon = new GameObject("Icon");
        icon.transform.SetParent(go.transform, false);
        icon.AddComponent<SpriteRenderer>();
        return go;
    }
}
