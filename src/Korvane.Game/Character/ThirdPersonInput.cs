using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Input;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

/// <summary>Turns the player's devices into character movement and camera look: the only caller of the motor and the only source of look input.
/// The motor runs in the frame update with the input gathered in the previous frame's late update.</summary>
public class ThirdPersonInput : Behaviour
{
    /// <summary>Touch action that jumps.</summary>

    /// <summary>The camera this character drives.</summary>
    public ThirdPersonCamera? tpCamera;
    /// <summary>The character's controller on the same object.</summary>
    public ThirdPersonController? cc;
    /// <summary>The building controller on the same object (its pause copy gates movement and jump).</summary>
    public PlayerBuilding? playerBuilding;
    /// <summary>When true the camera does not update the motor's target direction.</summary>
    public bool keepDirection;

    /// <summary>Binds the references and the camera.</summary>
    public override void Start() => CharacterInit();

    /// <summary>Binds the building controller, the character controller (and initialises it) and the scene's camera.</summary>
    public virtual void CharacterInit()
    {
        playerBuilding = GetComponent<PlayerBuilding>();
        cc = GetComponent<ThirdPersonController>();
        cc?.Init();
        tpCamera = FindObjectOfType<ThirdPersonCamera>();
        if (tpCamera != null) tpCamera.SetMainTarget(transform);
    }

    /// <summary>After all frame updates: the next frame's input, then a late camera binding.</summary>
    public override void LateUpdate()
    {
        if (cc == null) return;
        InputHandle();
        UpdateCameraStates();
    }

    /// <summary>Each physics step: the motor's air control.</summary>
    public override void FixedUpdate() => cc?.AirControl();

    /// <summary>Each frame: the motor, then the animator.</summary>
    public override void Update()
    {
        if (cc == null) return;
        cc.UpdateMotor();
        cc.UpdateAnimator();
    }

    /// <summary>The per-frame input pass: look always, movement, sprint and jump only while movement is free.</summary>
    public virtual void InputHandle()
    {
        if (cc == null) return;
        CameraInput();
        if (cc.lockMovement)
        {
            cc.input = Vector2.Zero;
            return;
        }
        MoveCharacter();
        SprintInput();
        JumpInput();
    }

    private bool WasPaused => playerBuilding != null && playerBuilding.wasPaused;

    private static Vector2 TouchLeftStick => TouchDevice.Instance.LeftStick;
    private static Vector2 TouchRightStick => TouchDevice.Instance.RightStick;
    private static bool TouchPressed(int action) => TouchDevice.Instance.WasButtonPressed(action);

    private static DeviceType ActiveDevice => InputDeviceManager.Instance?.activeDeviceType ?? DeviceType.Unknown;

    /// <summary>Movement input: the touch stick on touch devices, else the controller set with the keyboard set as fallback.</summary>
    public virtual void MoveCharacter()
    {
        if (cc == null || WasPaused) return;
        if (ActiveDevice == DeviceType.Touch)
        {
            cc.input = TouchLeftStick;
            return;
        }
        var pad = PlayerActions.controllerBindings.Movement.Value;
        cc.input = pad.LengthSquared() < 1e-10f ? PlayerActions.keyboardBindings.Movement.Value : pad;
    }

    /// <summary>There is no sprint key: the character always moves at the sprint settings.</summary>
    public virtual void SprintInput() => cc?.Sprint(true);

    /// <summary>Jumps when the active device's jump control was pressed this frame.</summary>
    public virtual void JumpInput()
    {
        if (cc == null || WasPaused) return;
        bool pressed = ActiveDevice switch
        {
            DeviceType.Controller => PlayerActions.controllerBindings.jump.WasPressed,
            DeviceType.Touch => TouchPressed(TouchAction.Jump),
            _ => PlayerActions.keyboardBindings.jump.WasPressed,
        };
        if (pressed) cc.Jump();
    }

    /// <summary>Look input: scaled by the player's sensitivities and fed to the camera; then the movement reference and the strafe turn.</summary>
    public virtual void CameraInput()
    {
        if (!tpCamera.Exists() || cc == null) return;
        float stick = StickLookScale(Time.unscaledDeltaTime);
        var look = ActiveDevice == DeviceType.Touch
            ? TouchRightStick * stick
            : CombineLook(PlayerActions.controllerBindings.Looking.Value, PlayerActions.keyboardBindings.Looking.Value, stick);
        var scaled = ScaleLook(look, PlayerBuilding.SensitivityX, PlayerBuilding.SensitivityY, PlayerBuilding.InvertMouseY);
        tpCamera!.RotateCamera(scaled.X, scaled.Y);
        if (!keepDirection) cc.UpdateTargetDirection(tpCamera.transform);
        RotateWithCamera(tpCamera.transform);
    }

    /// <summary>Controller look wins per axis; the keyboard set fills an axis only where the controller's is exactly 0. Controller pitch is halved.</summary>
    public static Vector2 CombineLook(Vector2 controller, Vector2 keyboard) => CombineLook(controller, keyboard, 1f);

    /// <summary>As <see cref="CombineLook(Vector2, Vector2)"/>, with the controller's values (a stick held, not a movement)
    /// multiplied by a frame-time factor; the fallback still looks at the controller's raw value, and the mouse stays per pixel.</summary>
    public static Vector2 CombineLook(Vector2 controller, Vector2 keyboard, float stickScale)
    {
        float y = controller.Y * 0.5f;
        y = y == 0 ? keyboard.Y : y * stickScale;
        float x = controller.X;
        x = x == 0 ? keyboard.X : x * stickScale;
        return new Vector2(x, y);
    }

    /// <summary>The frame rate at which a held stick turns one look unit per frame; the stick look is scaled to it.</summary>
    public const float StickLookFrameRate = 60f;

    /// <summary>Longest frame a held stick turns for, so one stalled frame does not spin the view.</summary>
    public const float StickLookMaxFrame = 0.1f;

    /// <summary>Factor on a held stick's look for a frame of this many seconds: 1 at 60 frames a second.</summary>
    public static float StickLookScale(float frameSeconds) => Math.Clamp(frameSeconds, 0f, StickLookMaxFrame) * StickLookFrameRate;

    /// <summary>Raw look values in degrees-to-be: sensitivity times the common modifier; invert flips the pitch only.</summary>
    public static Vector2 ScaleLook(Vector2 look, float sensitivityX, float sensitivityY, bool invertY)
    {
        float x = Bounded(look.X * sensitivityX * InputConstants.MOUSE_SENSITIVITY_MODIFIER);
        float y = Bounded(look.Y * sensitivityY * InputConstants.MOUSE_SENSITIVITY_MODIFIER);
        if (invertY) y = -y;
        return new Vector2(x, y);
    }

    /// <summary>Largest look step: a stored sensitivity of any size gives an absurd turn, never an infinite one.</summary>
    public const float MaxLookStep = 1e30f;

    private static float Bounded(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -MaxLookStep, MaxLookStep);

    /// <summary>Binds the scene's camera if none is bound yet.</summary>
    public virtual void UpdateCameraStates()
    {
        if (tpCamera.Exists()) return;
        tpCamera = FindObjectOfType<ThirdPersonCamera>();
        if (tpCamera == null) return;
        tpCamera.SetMainTarget(transform);
        tpCamera.Init();
    }

    /// <summary>A strafing, unlocked character takes the camera's yaw at once.</summary>
    public virtual void RotateWithCamera(Transform cameraTransform)
    {
        if (cc == null) return;
        if (cc.isStrafing && !cc.lockMovement) cc.RotateWithAnotherTransform(cameraTransform);
    }
}
