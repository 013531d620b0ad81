using System.Numerics;

namespace Korvane.Platform.Input;

/// <summary>The on-screen touch controls as one device: twelve numbered buttons and two sticks. Touch controls and
/// the script write the next frame's state; the frame start makes it current, so edges come out like any device's.</summary>
public sealed class TouchDevice : InputDevice
{
    /// <summary>Number of touch buttons; they are numbered 1 to 12.</summary>
    public const int ButtonCount = 12;

    private readonly bool[] next = new bool[ButtonCount + 1];
    private readonly bool[] held = new bool[ButtonCount + 1];
    private readonly bool[] wasHeld = new bool[ButtonCount + 1];
    private Vector2 nextLeft, nextRight, left, right, prevLeft, prevRight;

    internal TouchDevice() : base("Touch", InputDeviceClass.Unknown, InputDeviceSource.Touch) { }

    /// <summary>The touch device of the library.</summary>
    public static TouchDevice Instance => InputManager.Touch;

    /// <summary>Writes a button held or released for the next frame (1 to 12; others are ignored).</summary>
    public void SetButton(int number, bool down) { if ((uint)(number - 1) < ButtonCount) next[number] = down; }

    /// <summary>Writes the left stick for the next frame (kept until written again).</summary>
    public void SetLeftStick(Vector2 v) => nextLeft = v;

    /// <summary>Writes the right stick for the next frame (kept until written again).</summary>
    public void SetRightStick(Vector2 v) => nextRight = v;

    /// <summary>True while button 1 to 12 is held.</summary>
    public bool GetButton(int number) => (uint)(number - 1) < ButtonCount && held[number];

    /// <summary>True on the frame button 1 to 12 went down.</summary>
    public bool WasButtonPressed(int number) => (uint)(number - 1) < ButtonCount && held[number] && !wasHeld[number];

    /// <summary>True on the frame button 1 to 12 went up.</summary>
    public bool WasButtonReleased(int number) => (uint)(number - 1) < ButtonCount && !held[number] && wasHeld[number];

    /// <summary>This frame's left stick, each axis -1 to 1.</summary>
    public Vector2 LeftStick => left;

    /// <summary>This frame's right stick, each axis -1 to 1.</summary>
    public Vector2 RightStick => right;

    internal override bool Update()
    {
        bool changed = false;
        for (int i = 1; i <= ButtonCount; i++)
        {
            wasHeld[i] = held[i];
            held[i] = next[i];
            changed |= held[i] != wasHeld[i];
        }
        prevLeft = left; prevRight = right;
        left = nextLeft; right = nextRight;
        changed |= left != prevLeft || right != prevRight;
        return changed;
    }

    internal override void OnDetached()
    {
        Array.Clear(next); Array.Clear(held); Array.Clear(wasHeld);
        nextLeft = nextRight = left = right = prevLeft = prevRight = Vector2.Zero;
    }
}
