using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>Draws a picture on the object's local XY plane, centred on it, facing its -z side (both sides show).</summary>
public sealed class SpriteRenderer : Component
{
    private static readonly List<SpriteRenderer> all = new();
    internal int slot = -1;

    /// <summary>The picture; none draws a plain rectangle of the colour.</summary>
    public Texture2D? sprite;
    /// <summary>Tint (multiplies the picture); alpha blends.</summary>
    public Color color = Color.white;
    /// <summary>Pixels of the picture per world unit.</summary>
    public float pixelsPerUnit = 100f;
    /// <summary>Whether the sprite draws.</summary>
    public bool enabled = true;

    /// <summary>Size in world units before the object's scale: the picture's size over pixels per unit, or 1 × 1.</summary>
    public System.Numerics.Vector2 size => sprite == null ? System.Numerics.Vector2.One
        : new System.Numerics.Vector2(sprite.width / pixelsPerUnit, sprite.height / pixelsPerUnit);

    internal static List<SpriteRenderer> All => all;

    internal override void OnAttached()
    {
        if (slot >= 0) return;
        slot = all.Count; all.Add(this);
    }

    internal override void OnMarkedDestroyed()
    {
        if (slot < 0) return;
        int last = all.Count - 1;
        all[slot] = all[last]; all[slot].slot = slot;
        all.RemoveAt(last);
        slot = -1;
    }

    internal override void OnCopied(Component original) => slot = -1;

    /// <summary>Forgets every sprite; scenes are rebuilt after this.</summary>
    public static void ResetAll() { foreach (var s in all) s.slot = -1; all.Clear(); }
}
