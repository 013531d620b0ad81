using Korvane.Platform.Input;
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Ui;

namespace Korvane.Platform.TouchControls;

/// <summary>What the library's controls drawn as a ring with a knob share: placing at an anchor plus offset, the
/// active area where a finger may start them, laying out again after a change, the per-frame redraw and the glide
/// back to the rest point once the finger is gone. What a finger does to the knob is each control's own.</summary>
public abstract class TouchStickBase : TouchControl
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
    /// <summary>The ring's centre for the current touch.</summary>
    protected Vector3 beganPosition;

    /// <summary>The rest point in world units.</summary>
    public Vector3 resetPosition { get; private set; }
    /// <summary>The active area in world units.</summary>
    public Rect worldActiveArea { get; private set; }
    /// <summary>The knob range in world units.</summary>
    public float worldKnobRange { get; private set; }
    /// <summary>World units per second of the ring's glide back.</summary>
    public float ringResetSpeed { get; protected set; }
    /// <summary>World units per second of the knob's glide back to the ring.</summary>
    public float knobResetSpeed { get; protected set; }
    /// <summary>The finger that holds the stick, or null.</summary>
    public Touch? currentTouch { get; protected set; }

    /// <summary>The anchor; a change lays the stick out again next frame.</summary>
    public TouchControlAnchor Anchor { get => anchor; set => Relayout(ref anchor, value); }
    /// <summary>The offset; a change lays the stick out again next frame.</summary>
    public Vector2 Offset { get => offset; set => Relayout(ref offset, value); }
    /// <summary>The offset's unit; a change lays the stick out again next frame.</summary>
    public TouchUnitType OffsetUnitType { get => offsetUnitType; set => Relayout(ref offsetUnitType, value); }
    /// <summary>The active area; a change lays the stick out again next frame.</summary>
    public Rect ActiveArea { get => activeArea; set => Relayout(ref activeArea, value); }
    /// <summary>The active area's unit; a change lays the stick out again next frame.</summary>
    public TouchUnitType AreaUnitType { get => areaUnitType; set => Relayout(ref areaUnitType, value); }

    /// <inheritdoc />
    public override void CreateControl()
    {
        ring.Create("Ring", transform, 1000);
        knob.Create("Knob", transform, 1001);
    }

    /// <inheritdoc />
    public override void ConfigureControl()
    {
        resetPosition = TouchManager.AnchorPlusOffset(anchor, offset, offsetUnitType);
        transform.position = resetPosition;
        OnRestPointPlaced();
        ring.Refresh(true); knob.Refresh(true);
        worldActiveArea = TouchManager.ConvertToWorld(activeArea, areaUnitType);
        worldKnobRange = TouchManager.ConvertToWorld(knobRange, knob.sizeUnitType);
    }

    /// <summary>Runs in the layout once the control stands at its new rest point, before the sprites are redrawn.</summary>
    protected virtual void OnRestPointPlaced() { }

    /// <inheritdoc />
    public override void MarkDirty() => dirty = true;

    /// <inheritdoc />
    public override void UpdateControl()
    {
        if (dirty) { ConfigureControl(); dirty = false; }
        else { ring.Refresh(); knob.Refresh(); }
        if (currentTouch != null || !ring.Ready || !knob.Ready) return;
        GlideBack(ring, knob, resetPosition, resetWhenDone, ringResetSpeed, knobResetSpeed, Time.unscaledDeltaTime);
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
    public override bool IsTracking(Touch touch) => currentTouch != null && currentTouch.fingerId == touch.fingerId;

    /// <inheritdoc />
    public override Rect ScreenRect => ring.ScreenRect;

    /// <inheritdoc />
    public override Vector2 LayoutOffset => offset;

    /// <inheritdoc />
    public override Vector2 LayoutSize => ring.size;
}
