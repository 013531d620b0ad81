/*
 * Tests the build file from both sides: BuildFile.ToText and Parse must carry a build over
 * unchanged, and SavedBuilds.Load must turn a bad file down without touching the running game. The
 * bad files are made from one valid wall by replacing a piece of its text, so each row differs
 * from a good file in the fault it names. Refusals through Load come back as a message and a log
 * line, while Parse throws a BuildFileException.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Saves;
using Korvane.Game.Tests.Play;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Saves;

/// <summary>The build file: what it keeps of a build, and the files it refuses as a whole.</summary>
public class BuildFileTests : TempFolder
{
    /// <summary>
    /// The base class only picks the path, so the folder must be made before a test writes into it.
    /// </summary>
    public BuildFileTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// The smallest piece that is accepted: type, position and euler. The table depends on "Wall",
    /// "2.5" and "}" each standing here once, so that a Replace changes one spot; replacing "}"
    /// adds a field at the end, as in ...,"shape":28}.
    /// </summary>
    private const string Wall = "{\"type\":\"Wall\",\"position\":[2.5,1.75,5],\"euler\":[0,90,0]}";

    /// <summary>
    /// Each row holds the file's text and a part of the expected message. The two large numbers
    /// fail for different reasons: 1e39 is beyond what a float can hold, while 5e7 fits a float but
    /// lies outside the range allowed for positions.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "", "not valid JSON" },
        { "{\"version\":1,\"pieces\":[" + Wall, "not valid JSON" },                     // cut off
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("2.5", "NaN") + "]}", "not valid JSON" },
        { "[1,2,3]", "not a build file" },
        { "{\"pieces\":[]}", "no \"version\"" },
        { "{\"version\":\"1\",\"pieces\":[]}", "not a build file" },
        { "{\"version\":2,\"pieces\":[]}", "newer version" },
        { "{\"version\":1}", "no \"pieces\"" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("Wall", "Tower") + "]}", "piece 0: unknown piece type" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("Wall", "7") + "]}", "piece 0: unknown piece type" },
        // Only the exact names: the enum's parser would take these (a comma list is the flags' sum, a roof).
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("Wall", "Floor, Ramp") + "]}", "piece 0: unknown piece type" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("Wall", "Wall,Floor") + "]}", "piece 0: unknown piece type" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("Wall", " Wall") + "]}", "piece 0: unknown piece type" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("[2.5,1.75,5]", "[2.5,1e39,5]") + "]}", "position[1]" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("[2.5,1.75,5]", "[2.5,1.75,5e7]") + "]}", "out of range" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("[0,90,0]", "[0,90]") + "]}", "\"euler\" is not a list of three numbers" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("}", ",\"shape\":28}") + "]}", "piece 0: shape 28 does not exist" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("}", ",\"shape\":-1}") + "]}", "\"shape\" = -1 is out of range" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("}", ",\"health\":0}") + "]}", "\"health\" = 0" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("}", ",\"health\":2.5}") + "]}", "\"health\" is not a whole number" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("}", ",\"tiles\":[true],\"directions\":[\"NONE\"]}") + "]}", "edit tiles, the file gives 1" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("}", ",\"tiles\":[true]}") + "]}", "come together" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("}", ",\"shapeRotation\":[0,90,0]}") + "]}", "come together" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("Wall", "Roof").Replace("}", ",\"traps\":{\"positive\":true}}") + "]}", "cannot carry a trap" },
        { "{\"version\":1,\"pieces\":[" + Wall.Replace("}", ",\"hitColour\":true}") + "]}", "hit colour" },
        { "{\"version\":1,\"pieces\":[" + Wall + "," + Wall.Replace("\"type\":\"Wall\",", "") + "]}", "piece 1: no \"type\"" },
    };

    /// <summary>
    /// Goes through Load and not Parse, since the rule under test is that a refused file leaves the
    /// placed pieces as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_build_file_is_refused_as_a_whole_with_one_message_and_nothing_changes(string text, string problem)
    {
        var r = new PlayRig();
        Click();
        var before = Snapshot.Build()["pieces"]!.ToJsonString();
        // Makes sure the click placed a piece; with an empty world the comparison at the end would
        // prove little.
        Assert.Single(Placed());
        var path = Path.Combine(dir, "bad.json");
        File.WriteAllText(path, text);

        // Load returns null on success and the message on refusal, so a bad file must not throw
        // here.
        string? message = SavedBuilds.Load(path, r.pb);

        Assert.NotNull(message);
        Assert.Contains(path, message);
        Assert.Contains(problem, message);
        // Two more frames run before the second snapshot, so a change that takes effect only in a
        // later frame is caught as well.
        Frames(2);
        Assert.Equal(before, Snapshot.Build()["pieces"]!.ToJsonString());
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.text.Contains(problem));
    }

    [Fact]
    public void More_than_the_piece_limit_is_refused_before_any_piece_is_read()
    {
        // The entries are bare zeros, not pieces. If they were read before being counted, the
        // error would be about piece 0 and not about the limit.
        var text = "{\"version\":1,\"pieces\":[" + string.Join(",", Enumerable.Repeat("0", BuildFile.MaxPieces + 1)) + "]}";
        var e = Assert.Throws<BuildFileException>(() => BuildFile.Parse(text, "many.json"));
        Assert.Contains("more than a build may hold", e.Message);
    }

    [Fact]
    public void Written_pieces_read_back_bit_for_bit()
    {
        var rnd = new Random(5);
        // From -1000 up to 1000 with many digits, so that a number written too short reads back as
        // another float.
        float F() => (float)(rnd.NextDouble() * 2000 - 1000);
        var build = new SavedBuild { saved = new DateTime(2026, 12, 24, 9, 30, 5, DateTimeKind.Utc) };
        // The remainders 2, 3, 4, 5, 7 and 11 mix the optional fields in many combinations. Shape
        // rotation and scale share the condition i % 2 == 0 because they must come together, and
        // the health of 1 + i % 100 stays within 1 to 100.
        for (int i = 0; i < 200; i++)
            build.pieces.Add(new SavedPiece
            {
                type = (BuildingType)(i % 4), position = new Vector3(F(), F(), F()), euler = new Vector3(F() / 3, F() / 3, F() / 3),
                shape = i % 3, shapeRotation = i % 2 == 0 ? new Vector3(0, 270, 0) : null, shapeScale = i % 2 == 0 ? new Vector3(-1, 1, 1) : null,
                tiles = new[] { true, false, i % 5 == 0 }, directions = new[] { 0, 1, 5 },
                health = 1 + i % 100, hitColour = i % 7 == 0, trapPositive = i % 2 == 0, trapNegative = i % 3 == 0, decorated = i % 11 == 0,
            });
        var back = BuildFile.Parse(BuildFile.ToText(build), "x.json");
        // The time has whole seconds and is given in UTC; DateTime equality compares the ticks,
        // not the kind.
        Assert.Equal(build.saved, back.saved);
        Assert.Equal(build.pieces.Count, back.pieces.Count);
        for (int i = 0; i < build.pieces.Count; i++)
        {
            var a = build.pieces[i]; var b = back.pieces[i];
            Assert.Equal((a.type, a.position, a.euler, a.shape, a.shapeRotation, a.shapeScale), (b.type, b.position, b.euler, b.shape, b.shapeRotation, b.shapeScale));
            // The lists are compared on their own because a tuple compares arrays by reference,
            // and the arrays read back are new ones.
            Assert.Equal(a.tiles, b.tiles);
            Assert.Equal(a.directions, b.directions);
            Assert.Equal((a.health, a.hitColour, a.trapPositive, a.trapNegative, a.decorated), (b.health, b.hitColour, b.trapPositive, b.trapNegative, b.decorated));
        }
    }

    /// <summary>
    /// The list of saved builds looks only at the start of a long file, so the fields at the front
    /// matter.
    /// </summary>
    [Fact]
    public void The_version_is_the_first_field_of_the_file()
    {
        var text = BuildFile.ToText(new SavedBuild());
        Assert.StartsWith("{\"version\":1,", text);
    }
}
