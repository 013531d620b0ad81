using Korvane.Platform.Input;
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Ui;

namespace Korvane.Platform.TouchControls;

/// <summary>The library's on-screen stick: a ring with a knob that a finger pulls within a range; the deflection
/// goes to a stick of the touch device. A finger in the active area moves the stick under it first.</summary>
public class TouchStickControl : TouchControl, ITouchStickArea
{
    /// <summary>Point of the view the offset is measured from.</summary>
    public TouchControlAnchor anchor = TouchControlAnchor.BottomLeft;
    /// <summary>Unit of <see cref="offset"/>.</summary>
    public TouchUnitType offsetUnitType = TouchUnitType.Percent;
    /// <summary>The stick's rest point relative to the anchor (y up).</summary>
    public Vector2 offset = new(20f, 20f);
    /// <summary>Unit of <see cref="activeArea"/>.</summary>
    public TouchUnitType areaUnitType = TouchUnitType.Percent;
    /// <summary>Region (x, y from the bottom left, width, height) where a finger may start the stick off the ring.</summary>
    public Rect activeArea = new(0f, 0f, 50f, 100f);
    /// <summary>The ring's picture and hit area.</summary>
    public TouchSprite ring = new(TouchSpriteShape.Ring, 20f);
    /// <summary>The knob's picture.</summary>
    public TouchSprite knob = new(TouchSpriteShape.Circle, 10f);
    /// <summary>How far the knob may move from the ring's centre, in the knob's size unit.</summary>
    public float knobRange = 7.5f;
    /// <summary>Which stick it sends.</summary>
    public TouchAnalogTarget target = TouchAnalogTarget.LeftStick;
    /// <summary>Lower dead zone of the sent value.</summary>
    public float lowerDeadZone = 0.1f;
    /// <summary>Upper dead zone of the sent value.</summary>
    public float upperDeadZone = 0.9f;
    /// <summary>A finger in the active area moves the stick to itself.</summary>
    public bool snapToInitialTouch = true;
    /// <summary>After release the ring glides back to its rest point.</summary>
    public bool resetWhenDone = true;
    /// <summary>Seconds for that glide.</summary>
    public float resetDuration = 0.1f;

    private bool dirty = true;
    private Vector3 resetPosition, beganPosition;
    private float ringResetSpeed, knobResetSpeed;

    /// <summary>The active area in world units.</summary>
    public Rect worldActiveArea { get; private set; }
    /// <summary>The knob range in world units.</summary>
    public float worldKnobRange { get; private set; }
    /// <summary>The stick value (each axis -1 to 1 before the dead zones).</summary>
    public Vector2 value { get; private set; }
    /// <summary>The finger that holds the stick, or null.</summary>
    public Touch? currentTouch { get; private set; }

    /// <summary>The anchor; a change lays the stick out again next frame.</summary>
    public TouchControlAnchor Anchor { get => anchor; set { if (anchor != value) { anchor = value; dirty = true; } } }

    /// <summary>The offset; a change lays the stick out again next frame.</summary>
    public Vector2 Offset { get => offset; set { if (offset != value) { offset = value; dirty = true; } } }

    /// <summary>The offset's unit; a change lays the stick out again next frame.</summary>
    public TouchUnitType OffsetUnitType { get => offsetUnitType; set { if (offsetUnitType != value) { offsetUnitType = value; dirty = true; } } }

    /// <inheritdoc />
    public override void CreateControl()
    {
        ring.Create("Ring", transform, 1000);
        knob.Create("Knob", transform, 1001);
    }

    /// <inheritdoc />
    public override void DestroyControl()
    {
        ReleaseTouch();
        ring.Delete(); knob.Delete();
    }

    /// <inheritdoc />
    public override void ConfigureControl()
    {
        resetPosition = TouchManager.AnchorPlusOffset(anchor, offset, offsetUnitType);
        transform.position = resetPosition;
        if (currentTouch == null) { ring.Position = resetPosition; knob.Position = resetPosition; }
        ring.Refresh(true); knob.Refresh(true);
        worldActiveArea = TouchManager.ConvertToWorld(activeArea, areaUnitType);
        worldKnobRange = TouchManager.ConvertToWorld(knobRange, knob.sizeUnitType);
    }

    /// <inheritdoc />
    public override void MarkDirty() => dirty = true;

    /// <inheritdoc />
    public override void UpdateControl()
    {
        if (dirty) { ConfigureControl(); dirty = false; }
        else { ring.Refresh(); knob.Refresh(); }
        if (currentTouch == null) GlideBack(ring, knob, resetPosition, resetWhenDone, ringResetSpeed, knobResetSpeed, Time.unscaledDeltaTime);
    }

    /// <summary>One frame of a released stick's glide: the ring towards its rest point (the knob keeping its offset
    /// from it) when asked to, then the knob towards the ring, each by at most its speed times the frame's time.</summary>
    public static void GlideBack(TouchSprite ring, TouchSprite knob, Vector3 rest, bool resetRing, float ringSpeed, float knobSpeed, float dt)
    {
        if (resetRing && knob.Position != rest)
        {
            var keep = knob.Position - ring.Position;
            ring.Position = MoveTowards(ring.Position, rest, ringSpeed * dt);
            knob.Position = ring.Position + keep;
        }
        if (knob.Position != ring.Position)
            knob.Position = MoveTowards(knob.Position, ring.Position, knobSpeed * dt);
    }

    /// <summary>A point moved towards a target by at most a distance.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDistance || len == 0 ? to : from + d / len * maxDistance;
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
        float ringDistance = Vector3.Distance(ring.Position, resetPosition);
        float knobDistance = Vector3.Distance(knob.Position, ring.Position);
        ringResetSpeed = resetDuration > 0 ? ringDistance / resetDuration : ringDistance;
        knobResetSpeed = resetDuration > 0 ? knobDistance / resetDuration : worldKnobRange;
        currentTouch = null;
        ring.State = false; knob.State = false;
    }

    /// <inheritdoc />
    public override bool IsTracking(Touch touch) => IsTracking(touch.fingerId);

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
    public override Rect ScreenRect => ring.ScreenRect;

    /// <inheritdoc />
    public override bool Pressed => currentTouch != null;

    /// <inheritdoc />
    public override Vector2 LayoutOffset => offset;

    /// <inheritdoc />
    public override Vector2 LayoutSize => ring.size;
}
