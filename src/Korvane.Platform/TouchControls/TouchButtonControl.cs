using Korvane.Platform.Input;
using System.Numerics;
using Korvane.Platform.Ui;

namespace Korvane.Platform.TouchControls;

/// <summary>The library's on-screen button: a sprite at an anchor plus offset that holds a numbered button of the
/// touch device while a finger is on it.</summary>
public class TouchButtonControl : TouchControl
{
    /// <summary>Point of the view the offset is measured from.</summary>
    public TouchControlAnchor anchor = TouchControlAnchor.BottomRight;
    /// <summary>Unit of <see cref="offset"/>.</summary>
    public TouchUnitType offsetUnitType = TouchUnitType.Percent;
    /// <summary>The button's centre relative to the anchor (y up).</summary>
    public Vector2 offset = new(-15f, 15f);
    /// <summary>The button's picture and hit area.</summary>
    public TouchSprite button = new(TouchSpriteShape.Circle, 12f);
    /// <summary>Which numbered button it holds.</summary>
    public TouchButtonTarget target = TouchButtonTarget.Action1;
    /// <summary>With no finger held, a finger that slides onto the button presses it.</summary>
    public bool allowSlideToggle = true;
    /// <summary>A held finger that leaves the button releases it.</summary>
    public bool toggleOnLeave;

    private bool dirty = true;
    private bool buttonState;

    /// <summary>The finger that holds the button, or null.</summary>
    public Touch? currentTouch { get; private set; }

    /// <summary>True while the button is down; setting it shows the pressed or idle look.</summary>
    public bool ButtonState
    {
        get => buttonState;
        set { if (buttonState == value) return; buttonState = value; button.State = value; }
    }

    /// <summary>The anchor; a change lays the button out again next frame.</summary>
    public TouchControlAnchor Anchor { get => anchor; set => Relayout(ref anchor, value); }

    /// <summary>The offset; a change lays the button out again next frame.</summary>
    public Vector2 Offset { get => offset; set => Relayout(ref offset, value); }

    /// <summary>The offset's unit; a change lays the button out again next frame.</summary>
    public TouchUnitType OffsetUnitType { get => offsetUnitType; set => Relayout(ref offsetUnitType, value); }

    /// <inheritdoc />
    public override void CreateControl() => button.Create("Button", transform, 1000);

    /// <inheritdoc />
    public override void DestroyControl()
    {
        ReleaseTouch();
        button.Delete();
    }

    /// <inheritdoc />
    public override void ConfigureControl()
    {
        transform.position = TouchManager.AnchorPlusOffset(anchor, offset, offsetUnitType);
        button.Position = transform.position;
        button.Refresh(true);
    }

    /// <inheritdoc />
    public override void MarkDirty() => dirty = true;

    /// <inheritdoc />
    public override void UpdateControl()
    {
        if (dirty) { ConfigureControl(); dirty = false; }
        else button.Refresh();
    }

    /// <inheritdoc />
    public override void TouchBegan(Touch touch)
    {
        if (currentTouch != null || !button.Contains(touch)) return;
        currentTouch = touch;
        ButtonState = true;
    }

    /// <inheritdoc />
    public override void TouchMoved(Touch touch)
    {
        if (!IsTracking(touch)) return;
        if (toggleOnLeave && !button.Contains(touch)) ReleaseTouch();
    }

    /// <inheritdoc />
    public override void TouchEnded(Touch touch)
    {
        if (IsTracking(touch)) ReleaseTouch();
    }

    /// <inheritdoc />
    public override void ReleaseTouch()
    {
        currentTouch = null;
        ButtonState = false;
    }

    /// <inheritdoc />
    public override bool IsTracking(Touch touch) => currentTouch != null && currentTouch.fingerId == touch.fingerId;

    /// <inheritdoc />
    public override void SubmitControlState(int updateTick, float deltaTime)
    {
        if (currentTouch == null && allowSlideToggle) ButtonState = AnyFingerOn(button);
        SubmitButtonState(target, ButtonState);
    }

    /// <summary>True when a finger still down lies on the sprite (a lifted one no longer lies on anything).</summary>
    public static bool FingerOn(Touch touch, TouchSprite sprite) => touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled) && sprite.Contains(touch);

    /// <summary>True when any finger still down lies on the sprite: what slides a free button on.</summary>
    public static bool AnyFingerOn(TouchSprite sprite)
    {
        foreach (var t in TouchManager.Touches) if (FingerOn(t, sprite)) return true;
        return false;
    }

    /// <inheritdoc />
    public override void CommitControlState(int updateTick, float deltaTime) => CommitButton(target);

    /// <inheritdoc />
    public override Rect ScreenRect => button.ScreenRect;

    /// <inheritdoc />
    public override bool Pressed => ButtonState;

    /// <inheritdoc />
    public override Vector2 LayoutOffset => offset;

    /// <inheritdoc />
    public override Vector2 LayoutSize => button.size;
}
