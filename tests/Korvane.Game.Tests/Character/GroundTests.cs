/*
 * Tests how the motor reads and reacts to the ground, either by calling one motor method on state
 * set by hand or by running whole frames against slopes and blocks. Extra gravity is measured by
 * letting the character and a free control body fall through the same physics step and
 * subtracting. That needs an order: clear any pull already queued, zero the character's vertical
 * speed, call the motor, then call ExtraFall once.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Character;

/// <summary>Ground distance, the contact band, sliding and step climbing against real colliders.</summary>
public class GroundTests
{
    [Fact]
    public void Nothing_below_means_distance_ten_airborne_and_extra_gravity_every_frame()
    {
        var rig = new CharacterRig(new Vector3(0, 30, 0), ground: false);
        CharacterRig.Frames(1);
        var cc = rig.cc;
        Assert.Equal(10f, cc.groundDistance);
        Assert.False(cc.isGrounded);

        var control = FreeBody(new Vector3(50, 30, 0));
        PhysicsWorld.Current.Step(Time.fixedDeltaTime); // applies the pull the frame's motor update queued
        // ExtraFall resets only the control body, so the fall the character has already gathered
        // has to be cleared here.
        rig.body.velocity = Vector3.Zero;
        cc.UpdateMotor();
        Assert.Equal(10f, cc.groundDistance);
        // A pull of 10 over one frame of 1/60 s is a velocity change of about -0.167.
        Assert.Equal(-10f * CharacterRig.Frame, ExtraFall(rig.body, control), 4);
    }

    /// <summary>A falling body beside the character, to tell the motor's extra pull from plain gravity.</summary>
    private static Rigidbody FreeBody(Vector3 at)
    {
        var go = new GameObject("Control");
        go.transform.position = at;
        go.AddComponent<SphereCollider>();
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>Runs one physics step from rest and returns how much more the character fell than the control body.</summary>
    private static float ExtraFall(Rigidbody character, Rigidbody control)
    {
        control.velocity = Vector3.Zero;
        PhysicsWorld.Current.Step(Time.fixedDeltaTime);
        // Plain gravity acts on both bodies in the same step and cancels out, so a negative result
        // means the character was pulled down harder. This holds only if the character entered the
        // step with no vertical velocity.
        return character.velocity.Y - control.velocity.Y;
    }

    [Theory]
    [InlineData(0.25f, false, -10f)]   // exactly 0.25: the narrow band, 0.3 up counts as airborne
    [InlineData(0.2549f, false, -10f)] // rounds to 0.25
    [InlineData(0.26f, true, -20f)]    // the wide band: between contact and band, the flag stays, double pull
    public void Horizontal_speed_above_a_quarter_widens_the_contact_band(float horizontal, bool grounded, float gravityFactor)
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(1);
        var cc = rig.cc;
        rig.player.transform.position = new Vector3(0, 0.3f, 0);
        // Set beforehand so the rows tell two outcomes apart: false afterwards means CheckGround
        // cleared the flag, true means it left the flag alone at this height of 0.3.
        cc.isGrounded = true;
        cc.input = Vector2.Zero;
        rig.body.velocity = new Vector3(horizontal, 0, 0);

        var control = FreeBody(new Vector3(50, 30, 0));
        cc.CheckGround();
        Assert.Equal(0.3f, cc.groundDistance, 3);
        Assert.Equal(grounded, cc.isGrounded);
        Assert.Equal(gravityFactor * CharacterRig.Frame, ExtraFall(rig.body, control), 4);
    }

    /// <summary>
    /// The sliding rows fit twice the angle above 45, capped at 10: 47 gives 4, 50 gives 10, and 60
    /// stays at 10.
    /// </summary>
    [Theory]
    [InlineData(40f, false, 0f)]
    [InlineData(46f, false, 0f)]
    [InlineData(47f, true, 4f)]
    [InlineData(50f, true, 10f)]
    [InlineData(60f, true, 10f)]
    [InlineData(84f, true, 10f)]
    [InlineData(86f, false, 0f)]
    [InlineData(89f, false, 0f)]
    public void Slides_only_between_the_limit_plus_one_and_eighty_five_degrees(float degrees, bool slides, float speed)
    {
        var rig = new CharacterRig(ground: false);
        CharacterRig.Frames(1);
        var normal = CharacterRig.Slope(degrees);
        var cc = rig.cc;
        // Feet just above the slope surface, both probes looking at it.
        rig.player.transform.position = new Vector3(0, 0.01f, 0);
        cc.groundDistance = 0f;
        cc.groundHit.normal = normal;
        cc.isGrounded = true;
        rig.body.velocity = new Vector3(0.5f, 0, 0.5f);

        cc.Sliding();
        Assert.Equal(slides, cc.isSliding);
        Assert.Equal(!slides, cc.isGrounded);
        Assert.Equal(slides ? -speed : 0f, rig.body.velocity.Y, 4);
        Assert.Equal(0.5f, rig.body.velocity.X);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(30f, false)]
    public void On_a_steep_slope_the_character_slides_down_at_ten_units_a_second(float degrees, bool slides)
    {
        var rig = new CharacterRig(ground: false);
        var normal = CharacterRig.Slope(degrees);
        // A sphere resting on a slope has its centre radius / cos(angle) straight above the
        // surface, and the capsule's bottom is one radius lower. With a radius of 0.4, that lifts
        // the feet about 0.22 at 50 degrees and 0.06 at 30.
        float lift = CharacterScene_Radius / MathF.Cos(degrees * Mathf.Deg2Rad) - CharacterScene_Radius;
        rig.player.transform.position = new Vector3(0, lift + 0.01f, 0);
        rig.body.position = rig.player.transform.position;
        bool sawSlide = false;
        for (int i = 0; i < 20; i++)
        {
            CharacterRig.Frames(1);
            if (rig.cc.isSliding)
            {
                sawSlide = true;
                Assert.Equal(-10f, rig.body.velocity.Y, 3);
            }
        }
        Assert.Equal(slides, sawSlide);
        if (slides) Assert.True(rig.position.Y < -0.5f, $"slid to {rig.position}");
        else Assert.True(Math.Abs(rig.position.Y - lift) < 0.05f, $"stood at {rig.position}");
    }

    private const float CharacterScene_Radius = Korvane.Game.Character.CharacterScene.Radius;

    [Theory]
    [InlineData(0.3f, false, 1f, true)]
    [InlineData(0.5f, false, 1f, false)]
    [InlineData(0.3f, true, 1f, false)]    // a trigger is never a step
    [InlineData(0.3f, false, 0.3f, false)] // too little input
    public void Step_probe_climbs_edges_up_to_the_step_height(float height, bool trigger, float inputY, bool climbs)
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(1);
        // A centre at half the height puts the block's bottom on the ground at 0, and its front
        // face is at z = 1.3 - 2/2 = 0.3, just ahead of the character's origin.
        CharacterRig.Block("Step", new Vector3(0, height / 2f, 1.3f), new Vector3(3, height, 2f), "Floor", trigger: trigger);
        var cc = rig.cc;
        cc.isGrounded = true;
        cc.isStrafing = true;
        cc.input = new Vector2(0, inputY);
        rig.body.velocity = Vector3.Zero;
        // Empties the log so the message looked for below can only come from this StepOffset call.
        Debug.ClearMemory();

        Assert.Equal(climbs, cc.StepOffset());
        // Divided by 4, the expected velocity gives a hit point 0.3 up, the step's own height, and
        // 0.45 ahead.
        if (climbs)
        {
            // Strafing: toward the hit point, not normalised, × stepSmooth 4.
            Assert.True(Vector3.Distance(new Vector3(0, 1.2f, 1.8f), rig.body.velocity) < 1e-3f, rig.body.velocity.ToString());
            Assert.True(Debug.Contains("vel:(0.00, 1.20, 1.80)"));
        }
        else Assert.Equal(Vector3.Zero, rig.body.velocity);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void Walking_into_an_edge_climbs_a_low_step_but_not_a_high_block(float height, bool onTop)
    {
        var rig = new CharacterRig();
        // The front face stands at z = 2.5 - 2/2 = 1.5, so ending past 1.6 at step height means on
        // top, and ending short of 1.5 near the ground means blocked.
        CharacterRig.Block("Step", new Vector3(0, height / 2f, 2.5f), new Vector3(3, height, 2f), "Floor");
        CharacterRig.Frames(10);
        CharacterRig.Hold(Korvane.Platform.Input.Key.W, true);
        CharacterRig.Frames(60);
        CharacterRig.Hold(Korvane.Platform.Input.Key.W, false);
        if (onTop) Assert.True(rig.position.Y > height - 0.05f && rig.position.Z > 1.6f, $"at {rig.position}");
        else Assert.True(rig.position.Y < 0.1f && rig.position.Z < 1.5f, $"at {rig.position}");
    }
}
