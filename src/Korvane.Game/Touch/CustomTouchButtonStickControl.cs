using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Touch;

using Touch = Korvane.Platform.Input.Touch;

/// <summary>An on-screen control that is a button and a stick at once: a finger that lands on the knob holds the
/// button, and the same finger, moving, deflects the knob inside the ring and sends a stick value.</summary>
public sealed class CustomTouchButtonStickControl : TouchStickBase
{
    /// <summary>Which numbered button the button part sends.</summary>
    public TouchButtonTarget buttonTarget = TouchButtonTarget.Action1;
    /// <summary>With no finger held, a finger that slides onto the knob presses the button.</summary>
    public bool allowSlideToggle = true;
    /// <summary>A held finger that leaves the knob releases the control.</summary>
    public bool toggleOnLeave;
    /// <summary>Sends the finger's pressure as the button value instead of on/off.</summary>
    public bool pressureSensitive;
    /// <summary>Which stick the stick part sends.</summary>
    public TouchAnalogTarget analogTarget = TouchAnalogTarget.LeftStick;
    /// <summary>Snaps the stick to this many directions.</summary>
    public TouchSnapAngles snapAngles = TouchSnapAngles.None;
    /// <summary>The axis the value is held to.</summary>
    public LockAxis lockToAxis = LockAxis.None;
    /// <summary>Maps the size of each stick axis.</summary>
    public ResponseCurve inputCurve = ResponseCurve.Linear();
    /// <summary>A finger pulled beyond the knob range drags the whole ring along.</summary>
    public bool allowDragging;
    /// <summary>Along which axes the ring may be dragged.</summary>
    public DragAxis allowDraggingAxis = DragAxis.Both;
    /// <summary>Whether the button part is down.</summary>
    public bool buttonState;
    /// <summary>The knob position.</summary>
    public Vector3 movedPosition;
    /// <summary>The stick value in x and y.</summary>
    public Vector3 value;

    /// <summary>The ring's position, or the control's while the ring is not ready.</summary>
    public Vector3 RingPosition
    {
        get => ring.Ready ? ring.Position : transform.position;
        set { if (ring.Ready) ring.Position = value; }
    }

    /// <summary>The knob's position, or the control's while the knob is not ready.</summary>
    public Vector3 KnobPosition
    {
        get => knob.Ready ? knob.Position : transform.position;
        set { if (knob.Ready) knob.Position = value; }
    }

    /// <summary>Whether the button part is down; a change shows the knob pressed or idle.</summary>
    public bool ButtonState
    {
        get => buttonState;
        set { if (buttonState == value) return; buttonState = value; knob.State = value; }
    }

    /// <summary>True while a touch is held.</summary>
    public bool IsActive => currentTouch != null;
    /// <summary>True while no touch is held.</summary>
    public bool IsNotActive => currentTouch == null;

    /// <inheritdoc />
    public override void DestroyControl()
    {
        ring.Delete(); knob.Delete();
        if (currentTouch != null) TouchEnded(currentTouch);
        currentTouch = null;
    }

    /// <inheritdoc />
    public override void TouchBegan(Touch touch)
    {
        if (currentTouch != null) return;
        // The button part answers to where the knob was when the finger landed, before the stick moved it.
        var knobBefore = KnobPosition;
        beganPosition = TouchManager.ScreenToWorldPoint(touch.position);
        var finger = beganPosition;
        bool inArea = worldActiveArea.Contains(new Vector2(finger.X, finger.Y));
        bool onRing = ring.Contains(finger);
        if ((inArea || onRing) && snapToInitialTouch)
        {
            RingPosition = finger; KnobPosition = finger;
            currentTouch = touch;
        }
        else if (onRing)
        {
            KnobPosition = finger;
            beganPosition = RingPosition;
            currentTouch = touch;
        }
        if (knob.Ready && knob.ContainsAround(knobBefore, finger))
        {
            ButtonState = true;
            currentTouch = touch;
        }
        else if (currentTouch == null) return;
        TouchMoved(touch);
        ring.State = true; knob.State = true;
    }

    /// <inheritdoc />
    public override void TouchMoved(Touch touch)
    {
        if (!IsTracking(touch)) return;
        movedPosition = TouchManager.ScreenToWorldPoint(touch.position);
        if (lockToAxis == LockAxis.Vertical && allowDraggingAxis == DragAxis.Vertical) movedPosition.X = beganPosition.X;
        else if (lockToAxis == LockAxis.Horizontal && allowDraggingAxis == DragAxis.Horizontal) movedPosition.Y = beganPosition.Y;

        var delta = movedPosition - beganPosition;
        float length = delta.Length();
        var direction = length > 0 ? delta / length : Vector3.Zero;
        if (allowDragging)
        {
            var shift = Math.Max(length - worldKnobRange, 0f) * direction;
            if (allowDraggingAxis == DragAxis.Vertical) shift.X = 0;
            if (allowDraggingAxis == DragAxis.Horizontal) shift.Y = 0;
            beganPosition += shift;
            RingPosition = beganPosition;
        }
        movedPosition = beganPosition + Math.Clamp(length, 0f, worldKnobRange) * direction;
        if (lockToAxis == LockAxis.Vertical) movedPosition.X = beganPosition.X;
        else if (lockToAxis == LockAxis.Horizontal) movedPosition.Y = beganPosition.Y;
        if (snapAngles != TouchSnapAngles.None)
        {
            var s = TouchManager.SnapTo(new Vector2(movedPosition.X - beganPosition.X, movedPosition.Y - beganPosition.Y), snapAngles);
            movedPosition = beganPosition + new Vector3(s.X, s.Y, 0f);
        }
        RingPosition = beganPosition;
        KnobPosition = movedPosition;

        value = worldKnobRange > 0 ? (movedPosition - beganPosition) / worldKnobRange : Vector3.Zero;
        value.X = inputCurve.Evaluate(MathF.Abs(value.X)) * Sign(value.X);
        value.Y = inputCurve.Evaluate(MathF.Abs(value.Y)) * Sign(value.Y);

        if (toggleOnLeave && !knob.Contains(touch))
        {
            ButtonState = false;
            value = Vector3.Zero;
            currentTouch = null;
            // Without glide speeds the knob would stay where the finger left it, off the button's place.
            SetResetSpeeds();
            ring.State = false; knob.State = false;
        }
    }

    private static float Sign(float v) => v >= 0 ? 1f : -1f;

    /// <inheritdoc />
    public override void TouchEnded(Touch touch)
    {
        if (!IsTracking(touch)) return;
        value = Vector3.Zero;
        SetResetSpeeds();
        ButtonState = false;
        currentTouch = null;
        ring.State = false; knob.State = false;
    }

    private void SetResetSpeeds()
    {
        float ringDistance = Vector3.Distance(RingPosition, resetPosition);
        ringResetSpeed = resetDuration != 0 ? ringDistance / resetDuration : ringDistance;
        float knobDistance = Vector3.Distance(KnobPosition, RingPosition);
        knobResetSpeed = resetDuration != 0 ? knobDistance / resetDuration : knobRange;
    }

    /// <inheritdoc />
    public override void ReleaseTouch()
    {
        if (currentTouch != null) TouchEnded(currentTouch);
    }

    /// <inheritdoc />
    public override void SubmitControlState(int updateTick, float deltaTime)
    {
        SubmitAnalogValue(analogTarget, new Vector2(value.X, value.Y), lowerDeadZone, upperDeadZone);
        if (pressureSensitive)
        {
            float p = 0f;
            if (currentTouch != null) p = currentTouch.normalizedPressure;
            else if (allowSlideToggle)
                foreach (var t in TouchManager.Touches)
                    if (TouchButtonControl.FingerOn(t, knob)) p = Math.Max(p, t.normalizedPressure);
            ButtonState = p > 0f;
            SubmitButtonValue(buttonTarget, p);
            return;
        }
        if (currentTouch == null && allowSlideToggle) ButtonState = TouchButtonControl.AnyFingerOn(knob);
        SubmitButtonState(buttonTarget, ButtonState);
    }

    /// <inheritdoc />
    public override void CommitControlState(int updateTick, float deltaTime)
    {
        CommitAnalog(analogTarget);
        CommitButton(buttonTarget);
    }

    /// <inheritdoc />
    public override void DrawGizmos()
    {
        float until = Time.time;
        var yellow = new Color(1f, 0.92f, 0.016f, 1f);
        Cross(RingPosition, yellow, until);
        Cross(KnobPosition, yellow, until);
        const int n = 32;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n, b = MathF.Tau * (i + 1) / n;
            DebugLines.Add(RingPosition + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * worldKnobRange,
                RingPosition + new Vector3(MathF.Cos(b), MathF.Sin(b), 0) * worldKnobRange, Color.red, until);
        }
        var r = worldActiveArea;
        var c0 = new Vector3(r.x, r.y, 0); var c1 = new Vector3(r.xMax, r.y, 0);
        var c2 = new Vector3(r.xMax, r.yMax, 0); var c3 = new Vector3(r.x, r.yMax, 0);
        DebugLines.Add(c0, c1, Color.green, until); DebugLines.Add(c1, c2, Color.green, until);
        DebugLines.Add(c2, c3, Color.green, until); DebugLines.Add(c3, c0, Color.green, until);
    }

    private static void Cross(Vector3 p, Color c, float until)
    {
        const float s = 0.1f;
        DebugLines.Add(p - new Vector3(s, 0, 0), p + new Vector3(s, 0, 0), c, until);
        DebugLines.Add(p - new Vector3(0, s, 0), p + new Vector3(0, s, 0), c, until);
    }

    /// <inheritdoc />
    public override bool Pressed => ButtonState;
}
