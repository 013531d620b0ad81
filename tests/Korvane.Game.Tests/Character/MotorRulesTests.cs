/*
 * Exercises the motor's decisions one method at a time on a bare controller with gravity off and
 * no ground. NewController resets the engine, builds the body, capsule and animator states, and
 * runs Init; each test then writes the flags, input or velocity it needs and calls the method
 * directly. Only the jump push test runs a frame, to fix the frame time its timer counts down by.
 */
using System.Numerics;
using Korvane.Game.Character;
using Korvane.Platform.Hosting;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using static Korvane.Game.Character.ThirdPersonMotor;

namespace Korvane.Game.Tests.Character;

/// <summary>Rules of the motor that need a body but no ground: locomotion types, strafe speeds, the jump and its timer.</summary>
public class MotorRulesTests
{
    private static ThirdPersonController NewController()
    {
        EngineReset.ResetAll();
        var go = new GameObject("Player");
        go.AddComponent<Rigidbody>().useGravity = false;
        go.AddComponent<CapsuleCollider>();
        var a = go.AddComponent<Animator>();
        a.AddState("Locomotion");
        a.AddState("Jump");
        a.AddState("JumpMove");
        var cc = go.AddComponent<ThirdPersonController>();
        // No frame has run at this point, so Init is called by hand, after the components and
        // animation states are in place.
        cc.Init();
        return cc;
    }

    [Theory]
    [InlineData(LocomotionType.FreeWithStrafe, false, true, false)]
    [InlineData(LocomotionType.FreeWithStrafe, true, false, true)]
    [InlineData(LocomotionType.OnlyStrafe, false, false, true)]
    [InlineData(LocomotionType.OnlyFree, true, true, true)]
    public void Locomotion_type_decides_free_movement(LocomotionType type, bool strafing, bool free, bool strafingAfter)
    {
        var cc = NewController();
        cc.locomotionType = type;
        cc.isStrafing = strafing;
        // Reading this property also turns strafing on for OnlyStrafe, so the flag has to be
        // checked after it, not before.
        Assert.Equal(free, cc.freeLocomotionConditions);
        Assert.Equal(strafingAfter, cc.isStrafing);
    }

    [Theory]
    [InlineData(LocomotionType.FreeWithStrafe, true)]
    [InlineData(LocomotionType.OnlyStrafe, true)]
    [InlineData(LocomotionType.OnlyFree, false)]
    public void Strafe_toggle_does_nothing_for_OnlyFree(LocomotionType type, bool toggles)
    {
        var cc = NewController();
        cc.locomotionType = type;
        cc.Strafe();
        Assert.Equal(toggles, cc.isStrafing);
    }

    /// <summary>
    /// Forward input is capped at 1 before the sprint adds 0.5: 0.6 gives 1.1 and 2 gives 1.5. At
    /// exactly 0.5 the sprint flag stays set but adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, true)]     // a float 0.1 is just above the double 0.1
    [InlineData(0.05f, 0.05f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(-0.5f, -0.5f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.6f, 1.1f, true)]
    [InlineData(2f, 1.5f, true)]
    public void Strafe_speed_sprints_above_half_and_stops_sprinting_at_a_tenth(float inputY, float speed, bool sprinting)
    {
        var cc = NewController();
        cc.isSprinting = true;
        cc.input = new Vector2(3f, inputY);
        cc.StrafeMovement();
        Assert.Equal(speed, cc.speed, 5);
        Assert.Equal(1f, cc.direction);
        Assert.Equal(sprinting, cc.isSprinting);
    }

    [Fact]
    public void Free_movement_adds_the_sprint_even_at_rest()
    {
        var cc = NewController();
        cc.isSprinting = true;
        cc.input = new Vector2(-0.4f, 0.3f);
        cc.FreeMovement();
        // The speed is |-0.4| + |0.3| = 0.7, plus 0.5 for the sprint.
        Assert.Equal(1.2f, cc.speed, 5);
        cc.input = Vector2.Zero;
        cc.FreeMovement();
        Assert.Equal(0.5f, cc.speed, 5);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Jump_starts_only_on_the_ground_and_not_during_a_jump(bool grounded, bool jumping, bool starts)
    {
        var cc = NewController();
        cc.isGrounded = grounded;
        cc.isJumping = jumping;
        // A part-used timer shows that a refused jump leaves it at 0.1 instead of starting again
        // from 0.3.
        cc.jumpCounter = jumping ? 0.1f : 0f;
        cc.Jump();
        Assert.Equal(starts || jumping, cc.isJumping);
        Assert.Equal(starts ? 0.3f : jumping ? 0.1f : 0f, cc.jumpCounter, 5);
        Assert.Equal(starts, cc.animator!.IsInState("Jump"));
    }

    /// <summary>
    /// A speed of 0.9 still counts as standing, so the body need not be fully at rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f, "Jump")]
    [InlineData(3f, 0f, "JumpMove")]
    public void Jump_fades_to_the_standing_or_moving_state(float vx, float vy, string state)
    {
        var cc = NewController();
        cc.isGrounded = true;
        cc._rigidbody!.velocity = new Vector3(vx, vy, 0);
        cc.Jump();
        Assert.Equal(state, cc.animator!.nextStateName);
    }

    [Fact]
    public void Jump_push_holds_the_vertical_velocity_until_the_timer_runs_out()
    {
        var cc = NewController();
        cc.isGrounded = true;
        cc.Jump();
        FrameLoop.RunFrame(1f / 60f); // frame time 1/60 from here on
        // 0.3 s divided by 1/60 s is 18 pushes; rounding in the repeated subtraction can leave a
        // sliver that takes a 19th.
        int pushed = 0;
        for (int i = 0; i < 40 && cc.isJumping; i++)
        {
            // Overwritten on every pass so that the 4 has to come from this call, while x and z
            // must pass through unchanged.
            cc._rigidbody!.velocity = new Vector3(1, -3, 2);
            cc.ControlJumpBehaviour();
            Assert.Equal(new Vector3(1, 4, 2), cc._rigidbody.velocity);
            pushed++;
        }
        Assert.False(cc.isJumping);
        Assert.Equal(0f, cc.jumpCounter);
        // 0.3 s of 1/60 s frames, the last one included.
        Assert.InRange(pushed, 18, 19);
    }
}
