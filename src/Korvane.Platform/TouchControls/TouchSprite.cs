using Korvane.Platform.Input;
using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Platform.TouchControls;

/// <summary>A picture of an on-screen control: its own child object placed on the touch layer's world plane, a
/// size in its own unit, a hit area and an idle and a pressed look. The object's <see cref="SpriteRenderer"/>
/// holds the tint that game code may change (it never draws in the 3D pass); the layer draws the sprite in
/// screen space through an image.</summary>
public sealed class TouchSprite
{
    private bool state;

    /// <summary>A sprite of a shape and size (in percent unless set otherwise).</summary>
    public TouchSprite(TouchSpriteShape shape, float size)
    {
        this.shape = shape;
        this.size = new Vector2(size, size);
    }

    /// <summary>Outline and hit area.</summary>
    public TouchSpriteShape shape;
    /// <summary>Width and height in <see cref="sizeUnitType"/>.</summary>
    public Vector2 size;
    /// <summary>Unit of <see cref="size"/>.</summary>
    public TouchUnitType sizeUnitType = TouchUnitType.Percent;
    /// <summary>Colour while not pressed (multiplied by the renderer's tint).</summary>
    public Color idleColor = new(1f, 1f, 1f, 0.55f);
    /// <summary>Colour while pressed (multiplied by the renderer's tint).</summary>
    public Color busyColor = new(1f, 1f, 1f, 0.85f);
    /// <summary>A text drawn over the sprite, or empty.</summary>
    public string label = "";

    /// <summary>The sprite's object, once created.</summary>
    public GameObject? spriteObject { get; private set; }
    /// <summary>The tint holder of the sprite.</summary>
    public SpriteRenderer? spriteRenderer { get; private set; }
    private Image? image;
    private RectTransform? rect;
    private Text? text;

    /// <summary>True once created and not deleted.</summary>
    public bool Ready => spriteObject.Exists();

    /// <summary>Shows the pressed look when true, the idle look when false.</summary>
    public bool State
    {
        get => state;
        set { if (state == value) return; state = value; Refresh(true); }
    }

    /// <summary>Where the sprite's centre is on the layer's world plane.</summary>
    public Vector3 Position
    {
        get => Ready ? spriteObject!.transform.position : Vector3.Zero;
        set { if (Ready) spriteObject!.transform.position = value; }
    }

    /// <summary>Width and height in world units.</summary>
    public Vector2 WorldSize => TouchManager.ConvertToWorld(size, sizeUnitType);

    /// <summary>The sprite's rectangle on the screen in pixels, origin top left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var c = TouchManager.WorldToScreenPoint(Position);
            var s = WorldSize * TouchManager.PixelsPerUnit;
            return new Rect(c.X - s.X * 0.5f, c.Y - s.Y * 0.5f, s.X, s.Y);
        }
    }

    /// <summary>Creates the sprite's object under a parent; a higher drawing order draws later among its siblings.</summary>
    public void Create(string name, Transform parent, int drawingOrder)
    {
        if (Ready) return;
        var go = new GameObject(name) { layer = 5 };
        go.transform.SetParent(parent, false);
        int index = 0;
        for (int i = 0; i < parent.childCount; i++)
        {
            var other = parent.GetChild(i);
            if (other == go.transform) continue;
            if (other.gameObject.GetComponent<TouchSpriteOrder>() is { } o && o.order <= drawingOrder) index = i + 1;
        }
        go.transform.SetSiblingIndex(index);
        go.AddComponent<TouchSpriteOrder>().order = drawingOrder;
        spriteRenderer = go.AddComponent<SpriteRenderer>();
        // The tint holder never draws in the 3D pass.
        spriteRenderer.enabled = false;
        rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        image = go.AddComponent<Image>();
        image.texture = TouchTextures.For(shape);
        image.raycastTarget = false;
        spriteObject = go;
        Refresh(true);
    }

    private void CreateLabel()
    {
        var lt = new GameObject("Label") { layer = 5 };
        lt.transform.SetParent(spriteObject!.transform, false);
        lt.AddComponent<RectTransform>().Stretch();
        text = lt.AddComponent<Text>();
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 1f, 1f, 0.95f);
    }

    /// <summary>Destroys the sprite's object.</summary>
    public void Delete()
    {
        if (spriteObject.Exists()) EngineObject.Destroy(spriteObject);
        spriteObject = null; spriteRenderer = null; image = null; rect = null; text = null;
    }

    /// <summary>Brings the drawn rectangle and colour up to date with the position, size, look and the layer's switch.</summary>
    public void Refresh(bool forced = false)
    {
        if (!Ready || image == null || rect == null) return;
        var px = WorldSize * TouchManager.PixelsPerUnit;
        // The sprite follows the touch plane in screen pixels, whatever the canvases' scale.
        float ui = Canvas.scaleFactor;
        rect.anchoredPosition = TouchManager.WorldToScreenPoint(Position) / ui;
        rect.sizeDelta = px / ui;
        image.texture = TouchTextures.For(shape);
        if (text == null && label.Length > 0) CreateLabel();
        if (text != null) text.text = label;
        var tint = spriteRenderer?.color ?? Color.white;
        var look = state ? busyColor : idleColor;
        image.color = new Color(tint.r * look.r, tint.g * look.g, tint.b * look.b, tint.a * look.a);
        bool shown = TouchManager.ControlsEnabled;
        image.enabled = shown;
        if (text != null)
        {
            text.enabled = shown;
            text.fontSize = Math.Clamp((int)MathF.Round(Math.Min(px.X, px.Y) * 0.26f / Canvas.scaleFactor), 10, 40);
        }
    }

    /// <summary>True when a world point lies on the sprite's hit area.</summary>
    public bool Contains(Vector3 worldPoint) => Ready && ContainsAround(Position, worldPoint);

    /// <summary>True when a world point lies on the hit area the sprite would have with its centre elsewhere.</summary>
    public bool ContainsAround(Vector3 centre, Vector3 worldPoint)
    {
        var c = centre;
        var s = WorldSize;
        float dx = worldPoint.X - c.X, dy = worldPoint.Y - c.Y;
        if (shape == TouchSpriteShape.Square) return MathF.Abs(dx) <= s.X * 0.5f && MathF.Abs(dy) <= s.Y * 0.5f;
        float r = Math.Min(s.X, s.Y) * 0.5f;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>True when a finger lies on the sprite's hit area.</summary>
    public bool Contains(Touch touch) => Contains(TouchManager.ScreenToWorldPoint(touch.position));
}
