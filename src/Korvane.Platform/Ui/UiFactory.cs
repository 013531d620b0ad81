using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>Helpers that build canvases, panels, images and labels with their rectangles.</summary>
public static class UiFactory
{
    /// <summary>A screen-space canvas object covering the screen, on the "UI" layer.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name) { layer = 5 };
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty rectangle object under a parent, tied to anchors.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = anchoredPosition; rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A panel: an image filling its parent, of a colour.</summary>
    public static Image CreatePanel(Transform parent, string name, Color color)
    {
        var rt = CreateRect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>An image of a colour (and optional texture), fixed size, tied to one anchor point with its pivot there too.</summary>
    public static Image CreateImage(Transform parent, string name, Color color, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Texture2D? texture = null)
    {
        var rt = CreateRect(parent, name, anchor, anchor, anchoredPosition, size, anchor);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color; img.texture = texture;
        return img;
    }

    /// <summary>A label, fixed size, tied to one anchor point with its pivot there too.</summary>
    public static Text CreateText(Transform parent, string name, string text, int fontSize, Color color, TextAnchor alignment, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = CreateRect(parent, name, anchor, anchor, anchoredPosition, size, anchor);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.color = color; t.alignment = alignment;
        return t;
    }
}
