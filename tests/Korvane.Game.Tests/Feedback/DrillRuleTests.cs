using System.Numerics;
using Korvane.Game.Feedback.Drills;
using Korvane.Game.Pieces;
using Korvane.Game.Tests.Builder;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Feedback;

/// <summary>Each drill's rule against placed pieces and the player's state, done and not done.</summary>
public class DrillRuleTests
{
    private static readonly Vector3 O = new(100, 0, 100);

    private static DrillContext Context(BuildWorld w, Vector3 feet, bool grounded = true)
    {
        var c = new DrillContext { origin = O, feet = feet, previousFeet = feet, grounded = grounded, sizeX = 5, sizeY = 3.5f };
        c.place = (type, at, yaw) => w.PlaceAt(type, at, yaw);
        return c;
    }

    private static void Refresh(DrillContext c) => c.pieces = DrillRunner.PlacedPieces();

    // Storey k of a column at the origin's cell: four walls, a ramp and the floor above.
    private static IEnumerable<(BuildingType, Vector3, float)> Storey(int k, bool walls = true, bool ramp = true, bool floor = true)
    {
        float y = k * 3.5f;
        if (walls)
        {
            yield return (BuildingType.Wall, O + new Vector3(0, y + 1.75f, 2.5f), 0);
            yield return (BuildingType.Wall, O + new Vector3(0, y + 1.75f, -2.5f), 0);
            yield return (BuildingType.Wall, O + new Vector3(2.5f, y + 1.75f, 0), 90);
            yield return (BuildingType.Wall, O + new Vector3(-2.5f, y + 1.75f, 0), 90);
        }
        if (ramp) yield return (BuildingType.Ramp, O + new Vector3(0, y + 1.75f, 0), 0);
        if (floor) yield return (BuildingType.Floor, O + new Vector3(0, y + 3.5f, 0), 0);
    }

    [Theory]
    [InlineData(5, 4, 15.2f, true, 0, true)]     // on the fifth storey's ramp
    [InlineData(5, 4, 14.0f, true, 0, true)]     // at its foot
    [InlineData(5, 3, 11.7f, true, 0, false)]    // the fourth storey's ramp is not high enough
    [InlineData(5, 4, 15.2f, false, 0, false)]   // in the air over it
    [InlineData(5, 4, 15.2f, true, 5, false)]    // beside it, one cell over
    [InlineData(10, 9, 33.0f, true, 0, true)]    // the long version
    [InlineData(10, 4, 15.2f, true, 0, false)]
    public void Ramp_rush_is_done_standing_on_a_ramp_of_its_storey(int storeys, int rampStorey, float feetY, bool grounded, float offsetX, bool done)
    {
        var w = new BuildWorld();
        w.PlaceAt(BuildingType.Ramp, O + new Vector3(0, rampStorey * 3.5f + 1.75f, 0));
        var c = Context(w, O + new Vector3(offsetX + 0.4f, feetY, -0.8f), grounded);
        Refresh(c);
        Assert.Equal(done, new RampRushRule(storeys).IsDone(c));
    }

    [Theory]
    [InlineData(-1, "", 14.05f, true)]
    [InlineData(-1, "", 10.55f, false)]   // standing only three storeys up
    [InlineData(2, "walls", 14.05f, false)]
    [InlineData(0, "ramp", 14.05f, false)]
    [InlineData(3, "floor", 14.05f, false)] // nothing to stand on up there
    [InlineData(1, "floor", 14.05f, false)]
    public void Turning_climb_needs_every_storey_walled_with_a_ramp_and_a_floor_over_it(int missingStorey, string missing, float feetY, bool done)
    {
        var w = new BuildWorld();
        for (int k = 0; k < TurningClimbRule.Storeys; k++)
        {
            bool gap = k == missingStorey;
            foreach (var (type, at, yaw) in Storey(k, walls: !(gap && missing == "walls"), ramp: !(gap && missing == "ramp"), floor: !(gap && missing == "floor")))
                w.PlaceAt(type, at, yaw);
        }
        var c = Context(w, O + new Vector3(0.5f, feetY, 0.5f));
        Refresh(c);
        Assert.Equal(done, new TurningClimbRule().IsDone(c));
    }

    // Cuts a door in a wall: the middle and bottom middle tiles off, confirmed.
    private static void Door(Building wall)
    {
        wall.SetEditing();
        wall.HandleToggle(wall.Toggleables[4]);
        wall.HandleToggle(wall.Toggleables[7]);
        wall.FinishToggling();
        wall.ConfirmEdit();
    }

    [Theory]
    [InlineData(-1, -1, true)]
    [InlineData(2, -1, false)]  // the third wall was walked around, not through
    [InlineData(-1, 4, false)]  // the last wall has no door
    [InlineData(0, -1, false)]
    public void Door_course_needs_a_door_in_each_wall_and_a_walk_through_each(int notCrossed, int notEdited, bool done)
    {
        var w = new BuildWorld();
        var rule = new DoorCourseRule();
        var c = Context(w, O);
        rule.Setup(c);
        w.Frame(); // the walls start and collect their tiles
        for (int i = 0; i < DoorCourseRule.Walls; i++)
        {
            Assert.Equal(DoorCourseRule.WallSlot(c, i), rule.Row[i]!.transform.position);
            if (i != notEdited) Door(rule.Row[i]!);
        }
        // Walk forward along the row in small steps; past a wall that is not crossed the walk goes round it (off to the side).
        for (float z = O.Z; z <= O.Z + 25; z += 0.5f)
        {
            int wallAhead = (int)MathF.Floor((z - O.Z - 2.5f) / 5f + 1);
            float x = wallAhead == notCrossed + 1 && notCrossed >= 0 && z - 0.5f < DoorCourseRule.WallSlot(c, notCrossed).Z ? O.X + 3f : O.X;
            c.previousFeet = c.feet;
            c.feet = new Vector3(x, 0.1f, z);
            Refresh(c);
            rule.Observe(c);
        }
        Assert.Equal(done, rule.IsDone(c));
        if (notCrossed >= 0) Assert.False(rule.Crossed[notCrossed]);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Retake_counts_a_broken_wall_replaced_by_the_players_own(int rounds, bool done)
    {
        var w = new BuildWorld();
        var rule = new RetakeRule();
        var c = Context(w, O);
        rule.Setup(c);
        var slot = RetakeRule.Slot(c);
        for (int r = 0; r < rounds; r++)
        {
            Refresh(c);
            rule.Observe(c);
            var target = c.At(BuildingType.Wall, slot).Single();
            // Not broken yet: nothing counts.
            Assert.Equal(r, rule.done);
            EngineObject.Destroy(target.gameObject);
            Refresh(c);
            rule.Observe(c);
            Assert.Equal(r, rule.done);
            w.PlaceAt(BuildingType.Wall, slot);
            Refresh(c);
            rule.Observe(c);
            Assert.Equal(r + 1, rule.done);
        }
        Assert.Equal(done, rule.IsDone(c));
        // Until the drill is done a fresh wall stands in the slot to break again.
        Refresh(c);
        Assert.Single(c.At(BuildingType.Wall, slot));
    }

    [Theory]
    [InlineData("box", 10f, Medal.Bronze)]
    [InlineData("box", 10.01f, Medal.None)]
    [InlineData("box", 6f, Medal.Silver)]
    [InlineData("box", 3.5f, Medal.Gold)]
    [InlineData("box", 1.5f, Medal.Gold)]   // the author's own time is only beaten by going under it
    [InlineData("box", 1.49f, Medal.Author)]
    [InlineData("box", 0f, Medal.None)]
    [InlineData("box", float.NaN, Medal.None)]
    [InlineData("box", float.PositiveInfinity, Medal.None)]
    [InlineData("retake", 8f, Medal.Gold)]
    [InlineData("ramp-rush-10", 19f, Medal.Silver)]
    public void Medals_follow_the_table(string drill, float seconds, Medal medal) =>
        Assert.Equal(medal, DrillTable.Find(drill)!.MedalFor(seconds));

    [Fact]
    public void Every_row_has_a_unique_name_and_medal_times_that_fall_from_bronze_to_author()
    {
        Assert.Equal(DrillTable.Rows.Length, DrillTable.Rows.Select(r => r.Name).Distinct().Count());
        foreach (var r in DrillTable.Rows) Assert.True(r.bronze > r.silver && r.silver > r.gold && r.gold > r.author && r.author > 0, r.Name);
        Assert.Equal(new[] { "box", "ramp-rush", "ramp-rush-10", "door-course", "turning-climb", "retake" }, DrillTable.Rows.Select(r => r.Name));
    }
}
