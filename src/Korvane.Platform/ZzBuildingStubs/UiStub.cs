/*
 * Defines the UI components as plain data and a factory that builds objects carrying them.
 * CreateRect is the common step: it makes the object, parents it and sets its layout, and the
 * panel, image and text methods add their component to the result. A canvas is created without a
 * parent, and its transform can then be passed as the parent of the rest.
 */
using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
namespace Korvane.Platform.Ui;
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public sealed class Canvas : Behaviour { public int sortingOrder; }
public sealed class RectTransform : Component { public Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), anchoredPosition, sizeDelta = new(100); }
public sealed class Image : Behaviour { public Color color = Color.white; public Texture2D? texture; public bool raycastTarget = true; }
/// <summary>
/// Null is stored as an empty string, so readers of text needn't check for it.
/// </summary>
public sealed class Text : Behaviour { string content = ""; public string text { get => content; set => content = value ?? ""; } public int fontSize = 14; public Color color = Color.white; public TextAnchor alignment; }
public static class UiFactory
{
    public static Canvas CreateCanvas(string name, int sortingOrder = 0) { var go = new GameObject(name); go.AddComponent<RectTransform>(); var c = go.AddComponent<Canvas>(); c.sortingOrder = sortingOrder; return c; }
    /// <summary>
    /// An omitted pivot becomes (0.5, 0.5), the centre of the rectangle.
    /// </summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    { var go = new GameObject(name); go.transform.SetParent(parent, false); var r = go.AddComponent<RectTransform>(); r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.anchoredPosition = anchoredPosition; r.sizeDelta = sizeDelta; r.pivot = pivot ?? new Vector2(0.5f); return r; }
    /// <summary>
    /// Anchors from 0 to 1 with zero offset and size make the panel cover its whole parent.
    /// </summary>
    public static Image CreatePanel(Transform parent, string name, Color color) { var r = CreateRect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero); var i = r.gameObject.AddComponent<Image>(); i.color = color; return i; }
    /// <summary>
    /// The anchor doubles as the pivot, so anchor (1, 1) places the image by its own matching
    /// corner and not by its centre.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Color color, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Texture2D? texture = null)
    { var r = CreateRect(parent, name, anchor, anchor, anchoredPosition, size, anchor); var i = r.gameObject.AddComponent<Image>(); i.color = color; i.texture = texture; return i; }
    /// <summary>
    /// Uses the anchor as the pivot, as CreateImage does; alignment is separate and is only stored
    /// on the text.
    /// </summary>
    public static Text CreateText(Transform parent, string name, string text, int fontSize, Color color, TextAnchor alignment, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    { var r = CreateRect(parent, name, anchor, anchor, anchoredPosition, size, anchor); var t = r.gameObject.AddComponent<Text>(); t.text = text; t.fontSize = fontSize; t.color = color; t.alignment = alignment; return t; }
}
