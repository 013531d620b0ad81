using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

/// <summary>The orbiting camera: look input turns a pivot above the character, the camera sits behind it at the follow
/// distance and is pulled in when pieces or ground come between the pivot and its near plane.</summary>
public class ThirdPersonCamera : Behaviour
{
    private static ThirdPersonCamera? _instance;

    /// <summary>The scene's camera, looked up by type the first time (or after it was destroyed).</summary>
    public static ThirdPersonCamera? instance
    {
        get
        {
            if (!_instance.Exists()) _instance = FindObjectOfType<ThirdPersonCamera>();
            return _instance;
        }
    }

    // Listed for the engine reset before any of this class-level state can change.
    static ThirdPersonCamera() => ResetRegistry.Register(ResetInstance);

    /// <summary>Forgets the stored camera of the previous scene.</summary>
    public static void ResetInstance() => _instance = null;

    /// <summary>The character to follow.</summary>
    public Transform? target;
    /// <summary>Rate factor with which the pivot turns toward the look angles.</summary>
    public float smoothCameraRotation = 12f;
    /// <summary>Layers that block the camera.</summary>
    public int cullingLayer = 1;
    /// <summary>While true, look input is ignored; the camera still follows.</summary>
    public bool lockCamera;
    /// <summary>Sideways shift of the camera direction (positive: camera to the right).</summary>
    public float rightOffset;
    /// <summary>Follow distance from the pivot.</summary>
    public float defaultDistance = 2.5f;
    /// <summary>Pivot height above the target point.</summary>
    public float height = 1.4f;
    /// <summary>Rate factor with which the distance returns to <see cref="defaultDistance"/>.</summary>
    public float smoothFollow = 10f;
    /// <summary>Yaw degrees per unit of look input.</summary>
    public float xMouseSensitivity = 3f;
    /// <summary>Pitch degrees per unit of look input.</summary>
    public float yMouseSensitivity = 3f;
    /// <summary>Lowest pitch.</summary>
    public float yMinLimit = -40f;
    /// <summary>Highest pitch.</summary>
    public float yMaxLimit = 80f;
    /// <summary>Vertical shift of the target point above the character's origin.</summary>
    public float offSetPlayerPivot;

    /// <summary>The transform followed; normally <see cref="target"/>.</summary>
    public Transform? currentTarget;
    /// <summary>The last look input (x, -y); cleared at the end of each camera update.</summary>
    public Vector2 movementSpeed;
    /// <summary>The pivot: an invisible object at the camera pivot, turned to the look angles.</summary>
    public Transform? targetLookAt;
    /// <summary>The target point: the followed position raised by <see cref="offSetPlayerPivot"/>.</summary>
    public Vector3 currentTargetPos;
    /// <summary>The pivot position.</summary>
    public Vector3 current_cPos;
    /// <summary>The camera component on this object.</summary>
    public Camera? _camera;
    /// <summary>Current follow distance.</summary>
    public float distance = 5f;
    /// <summary>Pitch the pivot turns to (positive looks down).</summary>
    public float mouseY;
    /// <summary>Yaw the pivot turns to.</summary>
    public float mouseX;
    /// <summary>Pivot height in use.</summary>
    public float currentHeight;
    /// <summary>Distance to the nearest obstacle of the culling rays, eased toward <see cref="distance"/>.</summary>
    public float cullingDistance;
    /// <summary>Relative enlargement of the near-plane rectangle for the culling rays.</summary>
    public float clipPlaneMargin;
    /// <summary>Factor on the pivot's forward in the camera direction (-1: behind the pivot).</summary>
    public float forward = -1f;
    /// <summary>Lowest yaw.</summary>
    public float xMinLimit = -360f;
    /// <summary>Highest yaw.</summary>
    public float xMaxLimit = 360f;

    /// <summary>Initialises from the target, if one is set.</summary>
    public override void Start() => Init();

    /// <summary>Creates the pivot and resets the angles, distance and height from the target.</summary>
    public void Init()
    {
        if (target == null) return;
        _camera = GetComponent<Camera>();
        currentTarget = target;
        currentTargetPos = currentTarget.position + new Vector3(0, offSetPlayerPivot, 0);
        targetLookAt = new GameObject("targetLookAt").transform;
        targetLookAt.SetPositionAndRotation(currentTarget.position, currentTarget.rotation);
        var e = currentTarget.eulerAngles;
        mouseY = e.X;
        mouseX = e.Y;
        distance = defaultDistance;
        currentHeight = height;
    }

    /// <summary>Places the camera each frame while it has a target and a pivot.</summary>
    public override void Update()
    {
        // A destroyed character or pivot counts as missing: the camera stays where it is.
        if (!target.Exists() || !targetLookAt.Exists()) return;
        CameraMovement();
    }

    /// <summary>Follows a new character: takes its pitch and yaw, then initialises.</summary>
    public void SetMainTarget(Transform newTarget)
    {
        target = newTarget;
        currentTarget = newTarget;
        var e = newTarget.eulerAngles;
        mouseY = e.X;
        mouseX = e.Y;
        Init();
    }

    /// <summary>Follows another transform, or the main target when none is given.</summary>
    public void SetTarget(Transform? newTarget) => currentTarget = newTarget != null ? newTarget : target;

    /// <summary>The ray of this object's camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 point) => GetComponent<Camera>()!.ScreenPointToRay(point);

    /// <summary>Applies one frame's look input (ignored while <see cref="lockCamera"/> is set).</summary>
    public void RotateCamera(float x, float y)
    {
        if (lockCamera) return;
        movementSpeed = new Vector2(x, -y);
        // An input or sensitivity out of all measure must not leave the view angle infinite or not a number.
        float newY = CharacterExtensions.ClampAngle(mouseY - yMouseSensitivity * y, yMinLimit, yMaxLimit);
        float newX = CharacterExtensions.ClampAngle(mouseX + xMouseSensitivity * x, xMinLimit, xMaxLimit);
        if (float.IsFinite(newY)) mouseY = newY;
        if (float.IsFinite(newX)) mouseX = newX;
    }

    /// <summary>Places and turns the camera: follow distance, obstacle pull-in, pivot turn and look point.</summary>
    public void CameraMovement()
    {
        if (!currentTarget.Exists() || !targetLookAt.Exists()) return;
        var followed = currentTarget!;
        var pivot = targetLookAt!;
        float dt = Time.deltaTime;
        distance = Mathf.Lerp(distance, defaultDistance, smoothFollow * dt);
        cullingDistance = Mathf.Lerp(cullingDistance, distance, dt);
        var pivotForward = pivot.forward;
        var pivotRight = pivot.right;
        var camDir = Mathf.Normalized(forward * pivotForward + rightOffset * pivotRight);

        currentTargetPos = followed.position + new Vector3(0, offSetPlayerPivot, 0);
        current_cPos = currentTargetPos + new Vector3(0, currentHeight, 0);
        var planePoints = _camera!.NearClipPlanePoints(current_cPos + camDir * distance, clipPlaneMargin);
        currentHeight = height;

        if (CullingRayCast(current_cPos, planePoints, out _, distance, cullingLayer))
            distance = Math.Clamp(cullingDistance, 0f, defaultDistance);

        var lookPoint = current_cPos + pivotForward * 2f;
        lookPoint += pivotRight * Vector3.Dot(camDir * distance, pivotRight);
        pivot.position = current_cPos;
        var newRot = Euler.ToQuaternion(mouseY, mouseX, 0);
        pivot.rotation = Quaternion.Slerp(pivot.rotation, newRot, Mathf.Clamp01(smoothCameraRotation * dt));
        transform.position = current_cPos + camDir * distance;
        transform.rotation = Euler.LookRotation(lookPoint - transform.position, Vector3.UnitY);
        movementSpeed = Vector2.Zero;
    }

    /// <summary>Four rays from the pivot to the near-plane corners; the nearest hit becomes the culling distance.
    /// Pieces the player may still pass through (see <see cref="IsPassable"/>) are not obstacles.</summary>
    public bool CullingRayCast(Vector3 from, ClipPlanePoints _to, out RaycastHit hitInfo, float distance, int cullingLayer)
    {
        bool value = false;
        if (Obstacle(from, _to.LowerLeft - from, out hitInfo, distance, cullingLayer))
        {
            value = true;
            cullingDistance = hitInfo.distance;
        }
        if (Obstacle(from, _to.LowerRight - from, out hitInfo, distance, cullingLayer))
        {
            value = true;
            if (cullingDistance > hitInfo.distance) cullingDistance = hitInfo.distance;
        }
        if (Obstacle(from, _to.UpperLeft - from, out hitInfo, distance, cullingLayer))
        {
            value = true;
            if (cullingDistance > hitInfo.distance) cullingDistance = hitInfo.distance;
        }
        if (Obstacle(from, _to.UpperRight - from, out hitInfo, distance, cullingLayer))
        {
            value = true;
            if (cullingDistance > hitInfo.distance) cullingDistance = hitInfo.distance;
        }
        return value;
    }

    private static readonly RaycastHit[] rayHits = new RaycastHit[16];

    /// <summary>The nearest hit along a ray that is not a passable piece.</summary>
    private static bool Obstacle(Vector3 from, Vector3 direction, out RaycastHit hit, float distance, int mask)
    {
        int n = Physics.RaycastNonAlloc(from, direction, rayHits, distance, mask);
        for (int i = 0; i < n; i++)
        {
            if (IsPassable(rayHits[i].collider)) continue;
            hit = rayHits[i];
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>True for a collider the player passes through: a new floor, ramp or roof part still waiting for the
    /// player to be clear of it. A new wall stays an obstacle: the feet trigger reaches beyond the body, so its contact
    /// makes the wall solid before the body gets there, and a camera behind it would see only the wall.</summary>
    public static bool IsPassable(Collider? c) => c != null && c.isTrigger && c.GetComponent<BuildingPart>() is { } part
        && part.isPlaced && !part.isColliderActive && part.buildingType != BuildingType.Wall;
}
