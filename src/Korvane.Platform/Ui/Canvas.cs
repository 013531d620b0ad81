using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>Root of a screen-space user interface: its object and the objects below it are laid out over the whole screen.</summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> live = new();

    /// <summary>Canvases draw in rising order; later ones cover earlier ones.</summary>
    public int sortingOrder;

    /// <summary>How many screen pixels one layout pixel takes, for every canvas: offsets, sizes and letters grow with it,
    /// anchors stay where they are on the screen. 1 is the layout as written.</summary>
    public static float scaleFactor { get; set; } = 1f;

    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    internal static List<Canvas> Live => live;

    /// <summary>True when no canvas sits above this one (nested canvases draw with their root).</summary>
    internal bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.isActiveAndEnabled) return false;
            return true;
        }
    }

    /// <inheritdoc />
    public override void OnEnable() { if (!live.Contains(this)) live.Add(this); }

    /// <inheritdoc />
    public override void OnDisable() => live.Remove(this);

    /// <inheritdoc />
    public override void OnDestroy() => live.Remove(this);

    /// <summary>Forgets every canvas; scenes are rebuilt after this.</summary>
    public static void ResetAll() { live.Clear(); scaleFactor = 1f; }
}
