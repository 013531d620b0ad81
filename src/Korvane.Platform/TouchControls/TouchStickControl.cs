/*
 * Turns one finger's pull on a ring and knob into a stick value for the touch device. TouchBegan
 * claims a finger and fixes beganPosition, TouchMoved measures the deflection from that point, and
 * ReleaseTouch zeroes the value and sets the speeds that the base class's per-frame glide uses.
 * The inherited currentTouch ties these together: while it is set, other fingers are ignored and
 * the glide stays off.
 */
using Korvane.Platform.Input;
using System.Numerics;

namespace Korvane.Platform.TouchControls;

/// <summary>The library's on-screen stick: a ring with a knob that a finger pulls within a range; the deflection
/// goes to a stick of the touch device. A finger in the active area moves the stick under it first.</summary>
public class TouchStickControl : TouchStickBase, ITouchStickArea
{
    /// <summary>Which stick it sends.</summary>
    public TouchAnalogTarget target = TouchAnalogTarget.LeftStick;

    /// <summary>The stick value (each axis -1 to 1 before the dead zones).</summary>
    public Vector2 value { get; private set; }

    /// <inheritdoc />
    public override void DestroyControl()
    {
        // Runs before the sprites are deleted, because it reads their positions and sets their
        // State.
        ReleaseTouch();
        ring.Delete(); knob.Delete();
    }

    /// <inheritdoc />
    protected override void OnRestPointPlaced()
    {
        // A layout during a touch leaves the ring and knob where the finger has them.
        if (currentTouch == null) { ring.Position = resetPosition; knob.Position = resetPosition; }
    }

    /// <inheritdoc />
    public override void TouchBegan(Touch touch)
    {
        if (currentTouch != null) return;
        var p = TouchManager.ScreenToWorldPoint(touch.position);
        bool inArea = worldActiveArea.Contains(new Vector2(p.X, p.Y));
        if (inArea && snapToInitialTouch)
        {
            beganPosition = p;
            ring.Position = p; knob.Position = p;
        }
        else if (ring.Contains(p)) beganPosition = ring.Position;
        else return;
        // Must be set before TouchMoved, which ignores untracked touches; that call gives an
        // off-centre start on the ring its deflection at once.
        currentTouch = touch;
        ring.State = true; knob.State = true;
        TouchMoved(touch);
    }

    /// <inheritdoc />
    public override void TouchMoved(Touch touch)
    {
        if (!IsTracking(touch)) return;
        var delta = TouchManager.ScreenToWorldPoint(touch.position) - beganPosition;
        float len = delta.Length();
        // Beyond the range the knob stays on the circle's edge in the finger's direction: with
        // range 2, a pull of (3, 4) is cut to (1.2, 1.6), giving the value (0.6, 0.8).
        var moved = len > worldKnobRange && len > 0 ? beganPosition + delta / len * worldKnobRange : beganPosition + delta;
        knob.Position = moved;
        var v = worldKnobRange > 0 ? (moved - beganPosition) / worldKnobRange : Vector3.Zero;
        value = new Vector2(v.X, v.Y);
    }

    /// <inheritdoc />
    public override void TouchEnded(Touch touch)
    {
        if (!IsTracking(touch)) return;
        ReleaseTouch();
    }

    /// <inheritdoc />
    public override void ReleaseTouch()
    {
        value = Vector2.Zero;
        // Speeds come from the distances at release, so 3 units with a resetDuration of 0.1 give
        // 30 units per second.
        float ringDistance = Vector3.Distance(ring.Position, resetPosition);
        float knobDistance = Vector3.Distance(knob.Position, ring.Position);
        ringResetSpeed = resetDuration > 0 ? ringDistance / resetDuration : ringDistance;
        knobResetSpeed = resetDuration > 0 ? knobDistance / resetDuration : worldKnobRange;
        currentTouch = null;
        ring.State = false; knob.State = false;
    }

    /// <inheritdoc />
    public bool IsTracking(int fingerId) => currentTouch != null && currentTouch.fingerId == fingerId;

    /// <inheritdoc />
    public bool RingContainsAtRest(Vector2 point) => ring.ContainsAround(resetPosition, TouchManager.ScreenToWorldPoint(point));

    /// <inheritdoc />
    public bool ActiveAreaContains(Vector2 point)
    {
        var w = TouchManager.ScreenToWorldPoint(point);
        return worldActiveArea.Contains(new Vector2(w.X, w.Y));
    }

    /// <inheritdoc />
    public override void SubmitControlState(int updateTick, float deltaTime) => SubmitAnalogValue(target, value, lowerDeadZone, upperDeadZone);

    /// <inheritdoc />
    public override void CommitControlState(int updateTick, float deltaTime) => CommitAnalog(target);

    /// <inheritdoc />
    public override bool Pressed => currentTouch != null;
}
