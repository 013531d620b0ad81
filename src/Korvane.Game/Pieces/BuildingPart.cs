using Korvane.Game.Builder;
using Korvane.Platform.Core;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using System.Numerics;

namespace Korvane.Game.Pieces;

/// <summary>A collider object of a piece shape that stays passable after placing until the player is clear of it or stands on it.</summary>
public sealed class BuildingPart : Behaviour
{
    /// <summary>The colliders are solid.</summary>
    public bool isColliderActive;
    /// <summary>The piece was placed.</summary>
    public bool isPlaced;
    /// <summary>Seconds since the player's body last touched this part.</summary>
    public float timeNoTouching;
    /// <summary>The type of the owning piece.</summary>
    public BuildingType buildingType;

    /// <summary>Time the player must be clear of a new floor, ramp or roof part before it turns solid.</summary>
    public const float ClearTime = 0.05f;

    /// <summary>Marks the part placed: its mesh colliders become convex triggers the player passes through.</summary>
    public void Place(BuildingType type)
    {
        buildingType = type;
        isColliderActive = false;
        isPlaced = true;
        timeNoTouching = 0;
        waitingForClear = false;
        SolidityBudget.Leave(this);
        foreach (var c in GetComponents<MeshCollider>())
        {
            c.convex = true;
            c.isTrigger = true;
        }
        // The clock only runs for floors, ramps and roofs; walls turn solid by contact alone (or, found round the body,
        // once it is clear of them).
        if (type == BuildingType.Wall) Sleep(FrameHook.Update); else Wake(FrameHook.Update);
    }

    /// <summary>Makes the part solid with its exact mesh.</summary>
    public void activateCollider()
    {
        isColliderActive = true;
        SolidityBudget.Leave(this);
        // A solid part has nothing left to do each frame.
        Sleep(FrameHook.Update);
        foreach (var c in GetComponents<MeshCollider>())
        {
            c.isTrigger = false;
            c.convex = false;
        }
    }

    /// <inheritdoc />
    public override void OnTriggerEnter(Collider other)
    {
        if (IsPlayerBody(other)) timeNoTouching = 0;
    }

    /// <inheritdoc />
    public override void OnTriggerStay(Collider other)
    {
        if (!isColliderActive && other.CompareTag("LegsCollider"))
        {
            var pb = PieceHost.Live;
            if (pb != null)
            {
                float d = pb.CheckDistanceToStandOn(1 << gameObject.layer);
                float lift = 0;
                // Feet brushing a part with no top under the body (the side of a new wall) would throw the player up by
                // the no-surface value; the part just turns solid and the physics keeps the body out of it.
                if (d < PlayerBuilding.NoSurfaceBelow)
                {
                    // Lifted into a solid piece above (a ramp built in a closed box), the player would be wedged with
                    // no way out: the part stays passable instead, and turns solid once the player is clear of it.
                    if (!BodyFits(pb, d)) { if (IsPlayerBody(other)) timeNoTouching = 0; return; }
                    lift = d;
                }
                // Never solid round the body (a wall placed or filled in through the player): the part stays passable
                // and turns solid once the player has been clear of it for a moment, like a new floor.
                if (BodyInside(pb, lift))
                {
                    waitingForClear = true;
                    timeNoTouching = 0;
                    Wake(FrameHook.Update);
                    return;
                }
                if (lift != 0) pb.PlayerTransform.position += new Vector3(0, lift, 0);
            }
            activateCollider();
        }
        if (IsPlayerBody(other)) timeNoTouching = 0;
    }

    // A wall's part waits for the player to be clear of it once its feet found the body inside it.
    private bool waitingForClear;

    // True when the player's body, lifted by a height, overlaps this part.
    private bool BodyInside(IPieceHost pb, float lift)
    {
        var body = pb.BodyCollider;
        var mine = gameObject;
        return BodyProbe.Overlaps(pb.PlayerTransform.position + new Vector3(0, lift, 0), body?.height ?? 2f, body?.radius ?? 0.4f,
            1 << mine.layer, QueryTriggerInteraction.Collide, c => ReferenceEquals(c.gameObject, mine));
    }

    private static readonly int solidLayers = Layer.Mask(Layer.Ground, Layer.Wall, Layer.Floor, Layer.Ramp, Layer.Roof);

    /// <summary>True when the player's body, lifted by a height, overlaps no solid piece or ground. The box leaves out the
    /// lowest 0.3 of the body, so the slope it is lifted onto (35° on a ramp) does not count.</summary>
    private static bool BodyFits(IPieceHost pb, float lift)
    {
        var body = pb.BodyCollider;
        float h = body?.height ?? 2f, r = body?.radius ?? 0.4f;
        const float skipBelow = 0.3f, skipAbove = 0.05f;
        var feet = pb.PlayerTransform.position + new Vector3(0, lift, 0);
        var centre = feet + new Vector3(0, (skipBelow + h - skipAbove) / 2, 0);
        var half = new Vector3(r * 0.8f, (h - skipAbove - skipBelow) / 2, r * 0.8f);
        return Physics.OverlapBox(centre, half, Quaternion.Identity, solidLayers, QueryTriggerInteraction.Ignore).Length == 0;
    }

    private static bool IsPlayerBody(Collider other)
    {
        var pb = PieceHost.Live;
        return pb != null && ReferenceEquals(other, pb.BodyCollider);
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (!isPlaced || isColliderActive || (buildingType == BuildingType.Wall && !waitingForClear))
        {
            // Templates, previews, walls not waiting for the body and solid parts: off the frame's list until placed again.
            Sleep(FrameHook.Update);
            return;
        }
        SolidityBudget.Enter(this);
        // Clear long enough; after a big load the parts far from the player may wait a few frames more.
        if (timeNoTouching > ClearTime && SolidityBudget.Allows(this)) activateCollider();
        timeNoTouching += Time.deltaTime;
    }

    /// <inheritdoc />
    public override void OnDisable() => SolidityBudget.Leave(this);

    /// <inheritdoc />
    public override void OnDestroy() => SolidityBudget.Leave(this);
}
