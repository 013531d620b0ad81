using Korvane.Platform.Input;
using System.Numerics;
using Korvane.Platform.Ui;

namespace Korvane.Platform.TouchControls;

/// <summary>The library's look area: an invisible region in which a finger's movement each frame goes to a stick of
/// the touch device, scaled per pixel (so a swipe turns the view as the mouse does).</summary>
public class TouchTrackControl : TouchControl
{
    /// <summary>Unit of <see cref="area"/>.</summary>
    public TouchUnitType areaUnitType = TouchUnitType.Percent;
    /// <summary>Region (x, y from the bottom left, width, height) where a finger starts tracking.</summary>
    public Rect area = new(50f, 0f, 50f, 100f);
    /// <summary>Which stick it sends.</summary>
    public TouchAnalogTarget target = TouchAnalogTarget.RightStick;
    /// <summary>Stick value per pixel of finger movement, x and y.</summary>
    public Vector2 scale = new(0.04f, 0.04f);

    private Vector2 moved;

    /// <summary>The area in world units.</summary>
    public Rect worldArea => TouchManager.ConvertToWorld(area, areaUnitType);
    /// <summary>The finger that tracks, or null.</summary>
    public Touch? currentTouch { get; private set; }

    /// <inheritdoc />
    public override void TouchBegan(Touch touch)
    {
        if (currentTouch != null) return;
        var p = TouchManager.ScreenToWorldPoint(touch.position);
        if (worldArea.Contains(new Vector2(p.X, p.Y))) currentTouch = touch;
    }

    /// <inheritdoc />
    public override void TouchMoved(Touch touch)
    {
        // Screen y grows downwards; a finger moving up looks up.
        if (IsTracking(touch)) moved += new Vector2(touch.deltaPosition.X, -touch.deltaPosition.Y);
    }

    /// <inheritdoc />
    public override void TouchEnded(Touch touch)
    {
        if (IsTracking(touch)) ReleaseTouch();
    }

    /// <inheritdoc />
    public override void ReleaseTouch() { currentTouch = null; moved = Vector2.Zero; }

    /// <inheritdoc />
    public override bool IsTracking(Touch touch) => currentTouch != null && currentTouch.fingerId == touch.fingerId;

    /// <inheritdoc />
    public override void SubmitControlState(int updateTick, float deltaTime)
    {
        SubmitRawAnalogValue(target, moved * scale);
        moved = Vector2.Zero;
    }

    /// <inheritdoc />
    public override void CommitControlState(int updateTick, float deltaTime) => CommitAnalog(target);

    /// <inheritdoc />
    public override Rect ScreenRect
    {
        get
        {
            var w = worldArea;
            var a = TouchManager.WorldToScreenPoint(new Vector3(w.x, w.y + w.height, 0));
            float ppu = TouchManager.PixelsPerUnit;
            return new Rect(a.X, a.Y, w.width * ppu, w.height * ppu);
        }
    }

    /// <inheritdoc />
    public override bool Pressed => currentTouch != null;

    /// <inheritdoc />
    public override Vector2 LayoutSize => new(area.width, area.height);
}
