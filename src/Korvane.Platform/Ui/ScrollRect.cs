using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>A vertical scroll view: put on the viewport object, whose children are clipped to it. The content (a child
/// tied to the viewport's top edge, its height in <c>sizeDelta.y</c>) moves up and down with the wheel over the view
/// and follows the controller's focus.</summary>
public sealed class ScrollRect : Behaviour
{
    private float offset;

    /// <summary>The moving child that holds the rows.</summary>
    public RectTransform? content;
    /// <summary>Pixels moved per wheel step.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>How far the content is scrolled, in pixels from its top (0 to <see cref="MaxOffset"/>).</summary>
    public float verticalOffset
    {
        get => offset;
        set { offset = Math.Clamp(value, 0f, MaxOffset); Apply(); }
    }

    /// <summary>The largest offset: the content's height beyond the view's.</summary>
    public float MaxOffset
    {
        get
        {
            var view = gameObject.GetComponent<RectTransform>();
            if (content == null || view == null) return 0f;
            return Math.Max(0f, content.rect.height - view.rect.height);
        }
    }

    /// <summary>The view's rectangle on the screen.</summary>
    public Rect ViewRect => gameObject.GetComponent<RectTransform>()?.rect ?? default;

    private void Apply()
    {
        // The offset is in screen pixels; the content's position is in layout pixels.
        if (content != null) content.anchoredPosition = new Vector2(content.anchoredPosition.X, -offset / Canvas.scaleFactor);
    }

    /// <summary>Scrolls by wheel steps (positive: towards the top).</summary>
    public void Scroll(float steps) => verticalOffset = offset - steps * scrollSensitivity;

    /// <summary>Scrolls just enough that a rectangle inside the content is wholly in view.</summary>
    public void EnsureVisible(Rect r)
    {
        var view = ViewRect;
        if (r.yMin < view.yMin) verticalOffset = offset - (view.yMin - r.yMin);
        else if (r.yMax > view.yMax) verticalOffset = offset + (r.yMax - view.yMax);
    }

    /// <inheritdoc />
    public override void OnEnable() => verticalOffset = offset;
}
