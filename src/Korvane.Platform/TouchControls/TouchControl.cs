using Korvane.Platform.Input;
using System.Numerics;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Platform.TouchControls;

/// <summary>Base of the on-screen controls of the touch layer. The layer calls the hooks, in this slot order:
/// create, destroy, configure, submit, commit, the three touch hooks and the editor drawing aid; each frame it
/// runs the touch hooks for the frame's fingers, then <see cref="UpdateControl"/>, submit and commit.</summary>
public abstract class TouchControl : Behaviour
{
    private bool created;

    /// <summary>Creates the control's sprites.</summary>
    public virtual void CreateControl() { }
    /// <summary>Deletes the control's sprites and lets go of its finger.</summary>
    public virtual void DestroyControl() { }
    /// <summary>Lays the control out on the layer's world plane.</summary>
    public virtual void ConfigureControl() { }
    /// <summary>Sends the control's values to the layer.</summary>
    public virtual void SubmitControlState(int updateTick, float deltaTime) { }
    /// <summary>Makes the sent values the touch device's.</summary>
    public virtual void CommitControlState(int updateTick, float deltaTime) { }
    /// <summary>A finger went down this frame.</summary>
    public virtual void TouchBegan(Touch touch) { }
    /// <summary>A finger moved this frame.</summary>
    public virtual void TouchMoved(Touch touch) { }
    /// <summary>A finger went up (or was taken away) this frame.</summary>
    public virtual void TouchEnded(Touch touch) { }
    /// <summary>Editor drawing aid: outlines of the control.</summary>
    public virtual void DrawGizmos() { }

    /// <summary>The control's own per-frame work (layout, glides), run by the layer after the touch hooks.</summary>
    public virtual void UpdateControl() { }

    /// <summary>Asks for the layout to be done again next frame (the screen changed).</summary>
    public virtual void MarkDirty() { }

    /// <summary>Lets go of a held finger as if it had been lifted (the control was switched off).</summary>
    public virtual void ReleaseTouch() { }

    /// <summary>True when the control follows this finger.</summary>
    public virtual bool IsTracking(Touch touch) => false;

    /// <summary>Where the control's main sprite is on the screen in pixels, origin top left.</summary>
    public virtual Rect ScreenRect => default;

    /// <summary>True while a finger holds the control or its button is down.</summary>
    public virtual bool Pressed => false;

    /// <summary>The control's offset from its anchor in its offset unit, zero for controls without one.</summary>
    public virtual Vector2 LayoutOffset => Vector2.Zero;

    /// <summary>The size of the control's main sprite in its own unit.</summary>
    public virtual Vector2 LayoutSize => Vector2.Zero;

    /// <summary>Sets a layout field; a change lays the control out again next frame.</summary>
    protected void Relayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDirty();
    }

    /// <summary>Sends a stick value, after a radial dead zone between the two bounds.</summary>
    protected static void SubmitAnalogValue(TouchAnalogTarget target, Vector2 value, float lowerDeadZone, float upperDeadZone) =>
        TouchManager.SubmitStick(target, TouchManager.ApplyDeadZones(value, lowerDeadZone, upperDeadZone));

    /// <summary>Sends a stick value as it is (look areas, whose values are movements rather than deflections).</summary>
    protected static void SubmitRawAnalogValue(TouchAnalogTarget target, Vector2 value) => TouchManager.SubmitStick(target, value);

    /// <summary>Sends a button held or not.</summary>
    protected static void SubmitButtonState(TouchButtonTarget target, bool state) => TouchManager.SubmitButton(target, state ? 1f : 0f);

    /// <summary>Sends a button value from 0 to 1; above 0 the button counts as held.</summary>
    protected static void SubmitButtonValue(TouchButtonTarget target, float value) => TouchManager.SubmitButton(target, value);

    /// <summary>Makes the sent stick value the touch device's.</summary>
    protected static void CommitAnalog(TouchAnalogTarget target) => TouchManager.CommitStick(target);

    /// <summary>Makes the sent button state the touch device's.</summary>
    protected static void CommitButton(TouchButtonTarget target) => TouchManager.CommitButton(target);

    /// <inheritdoc />
    public override void Awake()
    {
        TouchManager.Register(this);
        if (!created) { created = true; CreateControl(); }
    }

    /// <inheritdoc />
    public override void OnDisable() => ReleaseTouch();

    /// <inheritdoc />
    public override void OnDestroy()
    {
        if (created) { created = false; DestroyControl(); }
        TouchManager.Unregister(this);
    }
}
