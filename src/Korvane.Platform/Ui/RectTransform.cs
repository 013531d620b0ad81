using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>A rectangle laid out inside its parent's rectangle (the screen for the top one). Pixels, origin at the
/// top left, y downwards: anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right corner.</summary>
public sealed class RectTransform : Component
{
    /// <summary>The parent point (0..1) the rectangle's top-left anchor is tied to.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>The parent point (0..1) the rectangle's bottom-right anchor is tied to.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The rectangle's own reference point (0..1 of its size) that the anchored position places.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset in pixels of the pivot from the anchor point (x right, y down).</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size in pixels added to the distance between the anchors (the full size when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle on the screen in pixels, origin top left.</summary>
    public Rect rect => Layout(ParentRect());

    /// <summary>The nearest rectangle above this one, or null for the top.</summary>
    public RectTransform? parentRect
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<RectTransform>() is { } r) return r;
            return null;
        }
    }

    /// <summary>The rectangle this one lays out in: the parent's rectangle, or the screen.</summary>
    public Rect ParentRect() => parentRect?.rect ?? ScreenRect;

    /// <summary>The whole screen as a rectangle.</summary>
    public static Rect ScreenRect => new(0, 0, Screen.width, Screen.height);

    /// <summary>Lays this rectangle out inside a given parent rectangle, its offsets and size in layout pixels scaled by
    /// <see cref="Canvas.scaleFactor"/>.</summary>
    public Rect Layout(Rect parent)
    {
        float s = Canvas.scaleFactor;
        return Layout(parent, anchorMin, anchorMax, pivot, anchoredPosition * s, sizeDelta * s);
    }

    /// <summary>The layout rule: anchors pick points of the parent, the size adds to their distance, the pivot sits at the anchor point plus the anchored position.</summary>
    public static Rect Layout(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var a0 = parent.position + anchorMin * parent.size;
        var a1 = parent.position + anchorMax * parent.size;
        var size = a1 - a0 + sizeDelta;
        var pivotPoint = a0 + (a1 - a0) * pivot + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero; sizeDelta = Vector2.Zero;
    }

    /// <summary>Sets a fixed-size rectangle tied to one anchor point of the parent, its pivot there too.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position; sizeDelta = size;
    }

    /// <summary>True when a screen point (pixels, origin top left) lies inside a rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint) => rt.rect.Contains(screenPoint);

    /// <summary>A screen point (origin top left) relative to the rectangle's pivot, in pixels.</summary>
    public static Vector2 ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint)
    {
        var r = rt.rect;
        return screenPoint - (r.position + rt.pivot * r.size);
    }
}
