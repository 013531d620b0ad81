/*
 * Checks the short visual effects around building: growing pieces, hit flash, pickaxe swing, break
 * fragments, springing spikes and landing dust. Every test builds a BuildWorld, causes one event
 * by a direct call or a raised GameEvent, then steps frames of 1/32 s and reads the MotionEffects
 * counters and the items it draws under "motion". The counters show when an effect starts and
 * ends, while the renderers' visualTransform and flash show what is seen. The tests also hold that
 * effects change drawing alone, not colliders or the shared random source.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Game.Pieces;
using Korvane.Game.Tests.Builder;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Feedback;

public class MotionEffectsTests
{
    /// <summary>
    /// Looked up on every call, so a world has to be built first; a missing component shows up as a
    /// null failure in the test that asked.
    /// </summary>
    private static MotionEffects Motion() => EngineObject.FindObjectOfType<MotionEffects>()!;
    private static List<VisualItem> Drawn() => VisualItems.For("motion");

    [Fact]
    public void A_placed_piece_grows_in_for_its_drawing_only_and_then_joins_the_batches()
    {
        var w = new BuildWorld();
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        // Fixed as an array now, so the checks after the growth look at the same renderers.
        var shown = wall.GetComponentsInChildren<MeshRenderer>().Where(r => r.isVisibleCandidate).ToArray();
        w.Frame();
        Assert.Equal(1, Motion().growingCount);
        var grow = shown[0].visualTransform!.Value;
        // M11 is the x scale of a matrix that does not rotate. The wide range proves that growth
        // has begun and not finished, without tying the test to a curve.
        float scale = grow.M11;
        Assert.InRange(scale, 0.5f, 0.99f);
        // The drawn pose shrinks about the piece's pivot; the object, its colliders and queries keep the full size.
        BuildWorld.Near(wall.transform.position, Vector3.Transform(wall.transform.position, grow));
        Assert.Equal(Vector3.One, wall.transform.localScale);
        // The ray passes 2.3 beside and 1.55 above the wall's centre, close to the corner, where a
        // collider shrunk along with the drawing would be missed.
        Assert.True(Physics.Raycast(new Vector3(2.3f, 3.3f, 0), Vector3.UnitZ, out var hit, 10f, 1 << Layer.Wall), "the wall's far corner is not there to rays");
        Assert.True(hit.collider.transform.IsChildOf(wall.transform));
        Assert.Equal(1, (int)Snapshot.Build()["effects"]!["growing"]!);

        w.Frame(3); // 4 frames of 1/32 s: past 0.08 s
        Assert.Equal(0, Motion().growingCount);
        Assert.All(shown, r => Assert.Null(r.visualTransform));
        Assert.All(shown, r => Assert.True(r.isStatic));
    }

    [Fact]
    public void A_hit_flashes_the_piece_and_swings_the_pickaxe_and_a_break_bursts_into_fragments_that_fall_and_fade()
    {
        var w = new BuildWorld();
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        // Four frames are 0.125 s, enough for the growth to end, so the effects seen next come
        // from the hit.
        w.Frame(4);
        // Half of what breaks the wall: the piece survives this hit and can flash, and the second
        // hit of 50 breaks it.
        wall.TakeHit(50);
        w.Frame();
        var r = wall.GetComponentsInChildren<MeshRenderer>().First(x => x.isVisibleCandidate);
        Assert.InRange(r.flash, 0.01f, 0.6f);
        Assert.InRange(Motion().swingProgress, 0.01f, 0.99f);
        w.Frame(8);
        Assert.Equal(0f, r.flash);
        // Progress is -1 when no swing runs, which keeps "idle" apart from a swing at its very
        // start, 0.
        Assert.Equal(-1f, Motion().swingProgress);

        wall.TakeHit(50);
        w.Frame();
        Assert.Equal(Motion().fragmentsPerPiece, Motion().fragmentCount);
        Assert.Equal(Motion().fragmentsPerPiece, Drawn().Count);
        // Highest fragment one frame after the break. The later check allows 2 units above it,
        // since fragments may first fly upwards.
        float y0 = Drawn().Max(i => i.world.Translation.Y);
        w.Frame(12);
        Assert.True(Drawn().Min(i => i.world.Translation.Y) >= 0f, "a fragment fell through the ground");
        Assert.True(Drawn().Max(i => i.world.Translation.Y) < y0 + 2f);
        w.Frame(24); // about 1.2 s after the break: fading
        Assert.Contains(Drawn(), i => i.color.a < 1f);
        // By now 1 + 12 + 24 + 30 = 67 frames, about 2.1 s, have passed since the break.
        w.Frame(30);
        Assert.Equal(0, Motion().fragmentCount);
        Assert.Empty(Drawn());
    }

    [Fact]
    public void Fragments_come_from_the_runs_seed_and_leave_the_shared_random_source_alone()
    {
        // Plays one whole break in a fresh engine and returns the fragments' poses after five
        // frames, with the next number the shared source would hand out.
        List<Matrix4x4> Burst(int seed, out int nextShared)
        {
            EngineReset.ResetAll();
            RandomSource.Reset(seed);
            var w = new BuildWorld();
            var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
            w.Frame(4);
            // Seeded again just before the break, so numbers drawn while the world was built or
            // the wall grew do not matter. Whatever the shared source gives afterwards depends on
            // the break alone.
            RandomSource.Reset(seed);
            wall.TakeHit(100);
            w.Frame(5);
            nextShared = RandomSource.Shared.Next();
            return Drawn().Select(i => i.world).ToList();
        }
        var a = Burst(5, out int sharedA);
        var b = Burst(5, out _);
        var c = Burst(6, out _);
        RandomSource.Reset(5);
        // The first number of a fresh seed 5 equals the one taken after the burst, so the
        // fragments drew nothing from the shared source.
        Assert.Equal(RandomSource.Shared.Next(), sharedA);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        RandomSource.Reset();
    }

    [Fact]
    public void Sprung_spikes_shoot_out_from_the_plate_and_a_landing_puffs_dust()
    {
        var w = new BuildWorld();
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        wall.PlaceWallTrap(w.pb.wallTrapTemplate!);
        var trigger = wall.GetComponentInChildren<TrapTriggerScript>()!;
        // Called directly with the player's capsule, which springs the trap without walking the
        // player into it.
        trigger.OnTriggerEnter(w.player.GetComponent<CapsuleCollider>()!);
        w.Frame();
        Assert.Equal(1, Motion().springingCount);
        var spikes = trigger.activatedTrap!.GetComponent<MeshRenderer>()!;
        var lb = spikes.localBounds;
        // System.Numerics applies the left matrix first: local to world, then the visual pose,
        // which therefore works in world space.
        var drawn = Bounds.Transformed(lb, spikes.transform.localToWorldMatrix * spikes.visualTransform!.Value);
        var full = spikes.bounds;
        // Shorter along the spikes (the box's thinnest axis), as wide across them, and standing on the same plate.
        float[] F(Vector3 v) => new[] { v.X, v.Y, v.Z };
        var fe = F(full.extents); var de = F(drawn.extents);
        // The thin axis depends on how the trap is turned, so it is found from the full box
        // instead of being assumed.
        int axis = Array.IndexOf(fe, fe.Min());
        Assert.True(de[axis] < fe[axis] * 0.95f, $"{drawn.extents} vs {full.extents}");
        for (int k = 0; k < 3; k++) if (k != axis) Assert.Equal(fe[k], de[k], 3);
        float middle = F(wall.transform.position)[axis];
        // Takes the face of the box nearer the wall's middle. With the middle at 2.5 and a box
        // from 2.6 to 3.0 that is 2.6; it must agree for both boxes, so the spikes lengthen away
        // from a face that stays put.
        float Plate(Bounds b) => MathF.Abs(F(b.min)[axis] - middle) < MathF.Abs(F(b.max)[axis] - middle) ? F(b.min)[axis] : F(b.max)[axis];
        Assert.Equal(Plate(full), Plate(drawn), 3);
        w.Frame(4);
        Assert.Equal(0, Motion().springingCount);
        Assert.Null(spikes.visualTransform);

        GameEvents.Raise(GameEvent.Land, new Vector3(3, 0, 3));
        w.Frame();
        Assert.Equal(6, Motion().dustCount);
        // The wall is unbroken, so the drawn items are dust alone and all of them must lie near
        // the landing point.
        Assert.All(Drawn(), i => Assert.True(Vector3.Distance(i.world.Translation, new Vector3(3, 0, 3)) < 1f));
        w.Frame(20);
        Assert.Equal(0, Motion().dustCount);
    }
}
