using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

/// <summary>The player's character and the camera that follows it, with their snapshot sections and script hooks.</summary>
public static class CharacterScene
{
    /// <summary>Height of the character's capsule; its feet are at the object's origin.</summary>
    public const float Height = 2f;
    /// <summary>Radius of the character's capsule.</summary>
    public const float Radius = 0.4f;
    /// <summary>How far the feet trigger reaches beyond the capsule's side.</summary>
    public const float FeetReach = 0.15f;

    private static readonly Color Shirt = new(0.16f, 0.45f, 0.85f, 1f);
    private static readonly Color Trousers = new(0.18f, 0.2f, 0.28f, 1f);
    private static readonly Color Skin = new(0.96f, 0.78f, 0.62f, 1f);
    private static readonly Color Visor = new(0.1f, 0.1f, 0.12f, 1f);
    private static readonly Color Handle = new(0.5f, 0.33f, 0.18f, 1f);
    private static readonly Color PickHead = new(0.72f, 0.75f, 0.8f, 1f);

    // Framing: the figure takes well under half the screen's height (about 43 % at rest), left of the crosshair, with
    // its head below it; the wider view shows more of the build in front.
    /// <summary>Sideways shift of the camera direction set in the scene: the camera looks over the right shoulder.</summary>
    public const float ShoulderOffset = 0.6f;
    /// <summary>Height of the camera's pivot above the character's feet: a little above the head.</summary>
    public const float CameraHeight = 2.2f;
    /// <summary>Vertical field of view of the game's camera, in degrees.</summary>
    public const float FieldOfView = 70f;

    /// <summary>The layers the character stands on: the ground and every piece layer.</summary>
    public static int GroundMask => LayerMask.GetMask("Ground", "Wall", "Floor", "Ramp", "Roof", "BuildingIgnoreRaycast");

    /// <summary>The layers that pull the camera in: the ground and the four piece layers.</summary>
    public static int CameraMask => LayerMask.GetMask("Ground", "Wall", "Floor", "Ramp", "Roof");

    /// <summary>Builds the "Player" object: capsule, rigid body with frozen rotation, the feet trigger, the animated figure and the character components.</summary>
    public static GameObject CreatePlayer(Vector3 position)
    {
        Tags.Define("LegsCollider");
        var player = new GameObject("Player") { tag = Tags.Player };
        player.transform.position = position;

        var body = player.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.useGravity = true;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.height = Height;
        capsule.radius = Radius;
        capsule.center = new Vector3(0, Height / 2f, 0);
        capsule.direction = 1;

        var legs = new GameObject("LegsCollider") { tag = "LegsCollider" };
        legs.transform.SetParent(player.transform, false);
        var legsTrigger = legs.AddComponent<BoxCollider>();
        legsTrigger.isTrigger = true;
        // Wider than the body by more than a physics step of a run (4 m/s × 0.02 s), so the feet meet a new wall, which
        // their contact makes solid, before the body reaches it.
        legsTrigger.size = new Vector3(2 * (Radius + FeetReach), 0.3f, 2 * (Radius + FeetReach));
        legsTrigger.center = new Vector3(0, 0.1f, 0);

        var animator = player.AddComponent<Animator>();
        AddAnimatorVocabulary(animator);
        BuildFigure(player, animator);

        var cc = player.AddComponent<ThirdPersonController>();
        cc.locomotionType = ThirdPersonMotor.LocomotionType.OnlyStrafe;
        cc.colliderHeight = Height;
        cc.groundLayer = GroundMask;
        player.AddComponent<ThirdPersonInput>();
        player.AddComponent<BodyPushOut>();
        return player;
    }

    /// <summary>Builds the "Main Camera" object with the orbiting camera bound to the player.</summary>
    public static GameObject CreateCamera(GameObject player)
    {
        var go = new GameObject("Main Camera") { tag = Tags.MainCamera };
        go.transform.SetPositionAndRotation(player.transform.position + new Vector3(0, 1.4f, -2.5f), player.transform.rotation);
        go.AddComponent<Camera>().fieldOfView = FieldOfView;
        var cam = go.AddComponent<ThirdPersonCamera>();
        cam.height = CameraHeight;
        cam.target = player.transform;
        cam.cullingLayer = CameraMask;
        // Over the right shoulder, so the crosshair and the aim are not hidden behind the character.
        cam.rightOffset = ShoulderOffset;
        var figure = player.transform.Find("Figure");
        if (figure != null) figure.gameObject.AddComponent<FigureFade>().watched = cam;
        return go;
    }

    /// <summary>Adds the `player` and `camera` snapshot sections; returns the script's teleport and look commands for them.</summary>
    public static ScriptHooks RegisterHooks(GameObject player, GameObject camera)
    {
        var cc = player.GetComponent<ThirdPersonController>();
        var body = player.GetComponent<Rigidbody>();
        var cam = camera.GetComponent<ThirdPersonCamera>();

        Snapshot.SetSection("player", () =>
        {
            if (!player.Exists()) return null;
            var t = player.transform;
            return new JsonObject
            {
                ["position"] = Snapshot.Vec(t.position),
                ["velocity"] = Snapshot.Vec(body.Exists() ? body!.velocity : Vector3.Zero),
                ["yaw"] = Snapshot.Round(t.eulerAngles.Y),
                ["grounded"] = cc?.isGrounded ?? false,
                ["jumping"] = cc?.isJumping ?? false,
                ["input"] = Snapshot.Vec(cc?.input ?? Vector2.Zero),
            };
        });
        Snapshot.SetSection("camera", () =>
        {
            if (!camera.Exists()) return null;
            var t = camera.transform;
            return new JsonObject
            {
                ["position"] = Snapshot.Vec(t.position),
                ["euler"] = Snapshot.Vec(t.eulerAngles),
                ["mouseX"] = Snapshot.Round(cam?.mouseX ?? 0),
                ["mouseY"] = Snapshot.Round(cam?.mouseY ?? 0),
                ["distance"] = Snapshot.Round(cam?.distance ?? 0),
                ["fieldOfView"] = Snapshot.Round(camera.GetComponent<Camera>()?.fieldOfView ?? 0),
                ["rightOffset"] = Snapshot.Round(cam?.rightOffset ?? 0),
                ["defaultDistance"] = Snapshot.Round(cam?.defaultDistance ?? 0),
            };
        });

        var hooks = new ScriptHooks();
        hooks.Teleport = (pos, yaw) =>
        {
            if (!player.Exists()) return;
            player.transform.position = pos;
            if (body.Exists())
            {
                body!.position = pos;
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
            if (yaw is float y)
            {
                var rot = Euler.ToQuaternion(0, y, 0);
                player.transform.rotation = rot;
                if (body.Exists()) body!.rotation = rot;
                // A strafing character takes the camera's yaw every frame, so the camera turns with it.
                if (cam.Exists()) SetLook(cam!, cam!.mouseY, y);
            }
        };
        hooks.Look = (pitch, yaw) =>
        {
            if (cam.Exists()) SetLook(cam!, pitch, yaw);
        };
        return hooks;
    }

    /// <summary>Sets the camera's look angles (within its limits) and turns the pivot there at once.</summary>
    private static void SetLook(ThirdPersonCamera cam, float pitch, float yaw)
    {
        cam.mouseY = CharacterExtensions.ClampAngle(pitch, cam.yMinLimit, cam.yMaxLimit);
        cam.mouseX = CharacterExtensions.ClampAngle(yaw, cam.xMinLimit, cam.xMaxLimit);
        if (cam.targetLookAt != null) cam.targetLookAt.rotation = Euler.ToQuaternion(cam.mouseY, cam.mouseX, 0);
    }

    /// <summary>The parameters and states the character's motor and figure use.</summary>
    private static void AddAnimatorVocabulary(Animator a)
    {
        a.AddParameter("IsStrafing", AnimatorControllerParameterType.Bool);
        a.AddParameter("IsGrounded", AnimatorControllerParameterType.Bool);
        a.AddParameter("GroundDistance", AnimatorControllerParameterType.Float);
        a.AddParameter("VerticalVelocity", AnimatorControllerParameterType.Float);
        a.AddParameter("InputHorizontal", AnimatorControllerParameterType.Float);
        a.AddParameter("InputVertical", AnimatorControllerParameterType.Float);
        a.SetBool("IsGrounded", true);
        a.AddState("Locomotion");
        foreach (var name in new[] { "Jump", "JumpMove" })
        {
            var s = a.AddState(name);
            s.length = 0.6f;
            s.exitState = "Locomotion";
            s.exitDuration = 0.2f;
        }
    }

    /// <summary>A blocky figure: legs and arms on pivots at the hips and shoulders so they can swing, a visor showing the front.</summary>
    private static void BuildFigure(GameObject player, Animator animator)
    {
        var figure = new GameObject("Figure");
        figure.transform.SetParent(player.transform, false);

        Part(figure.transform, "Torso", new Vector3(0, 1.3f, 0), new Vector3(0.56f, 0.7f, 0.3f), Shirt);
        Part(figure.transform, "Head", new Vector3(0, 1.8f, 0), new Vector3(0.36f, 0.36f, 0.36f), Skin);
        Part(figure.transform, "Visor", new Vector3(0, 1.84f, 0.18f), new Vector3(0.28f, 0.09f, 0.04f), Visor);

        var leftLeg = Pivot(figure.transform, "LeftLeg", new Vector3(-0.14f, 0.95f, 0));
        Part(leftLeg, "Mesh", new Vector3(0, -0.475f, 0), new Vector3(0.22f, 0.95f, 0.24f), Trousers);
        var rightLeg = Pivot(figure.transform, "RightLeg", new Vector3(0.14f, 0.95f, 0));
        Part(rightLeg, "Mesh", new Vector3(0, -0.475f, 0), new Vector3(0.22f, 0.95f, 0.24f), Trousers);
        var leftArm = Pivot(figure.transform, "LeftArm", new Vector3(-0.37f, 1.6f, 0));
        Part(leftArm, "Mesh", new Vector3(0, -0.33f, 0), new Vector3(0.16f, 0.7f, 0.16f), Shirt);
        var rightArm = Pivot(figure.transform, "RightArm", new Vector3(0.37f, 1.6f, 0));
        Part(rightArm, "Mesh", new Vector3(0, -0.33f, 0), new Vector3(0.16f, 0.7f, 0.16f), Shirt);

        // The pickaxe in the right hand: a handle pointing forward from the fist and a head across its far end.
        var pick = Pivot(rightArm, "Pickaxe", new Vector3(0, -0.66f, 0.04f));
        Part(pick, "Handle", new Vector3(0, 0, 0.3f), new Vector3(0.06f, 0.06f, 0.7f), Handle);
        Part(pick, "Head", new Vector3(0, 0, 0.62f), new Vector3(0.08f, 0.5f, 0.09f), PickHead);
        Part(pick, "Point", new Vector3(0, 0.27f, 0.58f), new Vector3(0.06f, 0.1f, 0.06f), PickHead);
        pick.gameObject.SetActive(false);

        var pose = figure.AddComponent<CharacterFigure>();
        pose.animator = animator;
        pose.pickaxe = pick.gameObject;
        pose.leftLeg = leftLeg;
        pose.rightLeg = rightLeg;
        pose.leftArm = leftArm;
        pose.rightArm = rightArm;
    }

    private static Transform Pivot(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    private static void Part(Transform parent, string name, Vector3 localPosition, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box(size);
        go.AddComponent<MeshRenderer>().color = color;
    }
}
