using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>The user interface as it is drawn: canvases by sorting order, each tree depth first, with the clipping of
/// scroll views. Pointer hits, controller focus and the snapshot all walk it in this order, so what is drawn on top is
/// what the pointer reaches.</summary>
public static class UiTree
{
    private static readonly List<Canvas> order = new();

    /// <summary>The shown root canvases, lowest sorting order first (equal orders keep the order they were enabled in).</summary>
    public static List<Canvas> RootCanvases()
    {
        order.Clear();
        foreach (var c in Canvas.Live) if (c.isActiveAndEnabled && c.isRootCanvas) order.Add(c);
        for (int i = 1; i < order.Count; i++)
        {
            var x = order[i]; int j = i - 1;
            while (j >= 0 && order[j].sortingOrder > x.sortingOrder) { order[j + 1] = order[j]; j--; }
            order[j + 1] = x;
        }
        return order;
    }

    /// <summary>Visits every shown object in drawing order with its rectangle and the clip rectangle it is drawn in.</summary>
    public static void Walk(Action<GameObject, Rect, Rect> visit)
    {
        var screen = RectTransform.ScreenRect;
        foreach (var c in RootCanvases().ToArray()) Walk(c.transform, screen, screen, visit);
    }

    private static void Walk(Transform t, Rect parent, Rect clip, Action<GameObject, Rect, Rect> visit)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        var r = rt != null ? rt.Layout(parent) : parent;
        visit(go, r, clip);
        var inner = go.GetComponent<ScrollRect>() is { } sr && sr.isActiveAndEnabled ? Intersect(clip, r) : clip;
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], r, inner, visit);
    }

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return x1 > x0 && y1 > y0 ? Rect.MinMaxRect(x0, y0, x1, y1) : new Rect(x0, y0, 0, 0);
    }

    /// <summary>The topmost shown object under a point that stops pointer hits (an image or label marked as a hit target), or null.</summary>
    public static GameObject? Raycast(Vector2 point)
    {
        // Walked without closures or copies: the pointer asks every frame the cursor is free and each finger asks too.
        GameObject? hit = null;
        var screen = RectTransform.ScreenRect;
        var roots = RootCanvases();
        for (int i = 0; i < roots.Count; i++) Hit(roots[i].transform, screen, screen, point, ref hit);
        return hit;
    }

    private static void Hit(Transform t, Rect parent, Rect clip, Vector2 point, ref GameObject? hit)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        Rect r = parent;
        Image? img = null; Text? txt = null; ScrollRect? scroll = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt: r = rt.Layout(parent); break;
                case Image im: img ??= im; break;
                case Text tx: txt ??= tx; break;
                case ScrollRect sr when sr.isActiveAndEnabled: scroll ??= sr; break;
            }
        }
        if (r.Contains(point) && clip.Contains(point) && ((img != null && img.enabled && img.raycastTarget) || (txt != null && txt.enabled && txt.raycastTarget))) hit = go;
        var inner = scroll != null ? Intersect(clip, r) : clip;
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Hit(kids[i], r, inner, point, ref hit);
    }

    /// <summary>True when a hit object is the target or lies below it.</summary>
    public static bool Reaches(GameObject? hit, GameObject target)
    {
        for (var t = hit?.transform; t != null; t = t.parent) if (ReferenceEquals(t.gameObject, target)) return true;
        return false;
    }

    /// <summary>Every shown, usable widget not covered at the middle of its part in view, in drawing order, with the part of it in view.</summary>
    public static List<(Selectable widget, Rect visible)> UsableWidgets()
    {
        var list = new List<(Selectable, Rect)>();
        Walk((go, r, clip) =>
        {
            var s = go.GetComponent<Selectable>();
            if (s == null || !s.IsUsable || r.width <= 0 || r.height <= 0) return;
            var v = Intersect(r, clip);
            if (v.width <= 0 || v.height <= 0) return;
            list.Add((s, v));
        });
        // Widgets covered by something drawn over them (another page, a dialog) are not reachable.
        list.RemoveAll(e => !Reaches(Raycast(e.Item2.center), e.Item1.gameObject));
        return list;
    }

    /// <summary>The usable widgets the controller can move to: those of <see cref="UsableWidgets"/> and those scrolled out
    /// of a reachable scroll view (moving to them scrolls them in), with their whole rectangles.</summary>
    public static List<(Selectable widget, Rect rect)> NavigableWidgets()
    {
        var list = new List<(Selectable, Rect)>();
        foreach (var (w, _) in UsableWidgets()) list.Add((w, w.ScreenRect));
        var views = new List<ScrollRect>();
        Walk((go, r, clip) => { if (go.GetComponent<ScrollRect>() is { } sr && sr.isActiveAndEnabled && Reaches(Raycast(Intersect(r, clip).center), go)) views.Add(sr); });
        foreach (var sr in views)
            foreach (var w in sr.gameObject.GetComponentsInChildren<Selectable>())
                if (w.IsUsable && !list.Exists(e => ReferenceEquals(e.Item1, w))) list.Add((w, w.ScreenRect));
        return list;
    }
}
