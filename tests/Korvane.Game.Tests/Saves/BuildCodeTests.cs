/*
 * Checks BuildCode by encoding builds made here and decoding the result, with the build-file text
 * of both sides as the measure of equality. Realistic and Piece make the builds. The refusal tests
 * start from a valid code, damage it and expect a BuildFileException. A code has three parts split
 * by dots, version, body and checksum, and Reseal renews the last one so that damage in the body
 * gets past the checksum and reaches the later checks.
 */
using System.Numerics;
using System.Text;
using Korvane.Game.Pieces;
using Korvane.Game.Saves;
using Korvane.Game.Tests.Builder;

namespace Korvane.Game.Tests.Saves;

/// <summary>Build codes: a build as one line of text, read back exactly, and anything cut, changed or newer refused.</summary>
public class BuildCodeTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    public BuildCodeTests(Xunit.Abstractions.ITestOutputHelper output) { this.output = output; }

    private static SavedPiece Piece(BuildingType type, Vector3 at, float yaw = 0) => new() { type = type, position = at, euler = new Vector3(0, yaw, 0) };

    // A build of the given size laid out as players build: pieces on grid slots, turned by quarters, a tenth of
    // them edited and a few damaged or trapped.
    private static SavedBuild Realistic(int count, int seed = 7)
    {
        // The seed is fixed, so calls with the same count and seed give equal builds; the length
        // test relies on this when it makes its build three times.
        var rnd = new Random(seed);
        var b = new SavedBuild { saved = new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc) };
        for (int i = 0; i < count; i++)
        {
            // The type cycles with i % 4, so the walls meet one value of i % 8 below 4 and one
            // above it, and alternate between a quarter turn shifted along x and no turn shifted
            // along z.
            var type = (BuildingType)(i % 4);
            float x = 200 + 5 * rnd.Next(-8, 9), z = 200 + 5 * rnd.Next(-8, 9), level = 3.5f * rnd.Next(0, 6);
            var p = type switch
            {
                BuildingType.Wall => Piece(type, new Vector3(x + (i % 8 < 4 ? 2.5f : 0), level + 1.75f, z + (i % 8 < 4 ? 0 : 2.5f)), i % 8 < 4 ? 90 : 0),
                BuildingType.Ramp => Piece(type, new Vector3(x, level + 1.75f, z), 90 * rnd.Next(4)),
                _ => Piece(type, new Vector3(x, level + (type == BuildingType.Roof ? 3.5f : 0), z)),
            };
            if (i % 10 == 3)
            {
                p.shape = 1;
                p.tiles = Enumerable.Range(0, 9).Select(k => k != 4 && k != 7).ToArray();
                p.directions = new int[9];
            }
            if (i % 17 == 5) p.health = 50;
            // The "or" is part of the pattern, so all three conditions hold for walls and floors
            // alike. Edited pieces are passed over: piece 163 meets i % 23 == 2 but also i % 10 ==
            // 3, so it gets no trap.
            if (i % 23 == 2 && p.shape == 0 && type is BuildingType.Wall or BuildingType.Floor) p.trapPositive = true;
            b.pieces.Add(p);
        }
        return b;
    }

    [Fact]
    public void Every_piece_kind_and_every_shape_of_the_templates_reads_back_exactly()
    {
        var w = new BuildWorld();
        var build = new SavedBuild { saved = new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc) };
        foreach (var (type, template) in w.pb.templateFromType)
        {
            int shapes = BuildLoader.ShapeCount(template!);
            // With a single shape the loop below would test only the unedited piece and still
            // pass.
            Assert.True(shapes > 1, $"{type} has edit shapes");
            for (int s = 0; s < shapes; s++)
            {
                var p = Piece(type, new Vector3(200 + 5 * s, 1.75f, 200 + 5 * (int)type), 90 * (s % 4));
                p.shape = s;
                // Rotation and scale of a shape are set as a pair, as the build file refuses one
                // without the other.
                if (type == BuildingType.Ramp && s > 0) { p.shapeRotation = new Vector3(0, 90 * (s % 4), 0); p.shapeScale = new Vector3(s % 2 == 0 ? 1 : -1, 1, 1); }
                // Gives 1 to 100, as the product is taken before the remainder: shape 15 gives 105
                // % 100 + 1 = 6. A health of 0 would be refused.
                p.health = 1 + s * 7 % 100;
                p.hitColour = p.health <= 50 && s % 2 == 1;
                build.pieces.Add(p);
            }
        }
        // Values off the grid: 0.1 has no exact binary form, 1e-7 is tiny and 359.99 is no quarter
        // turn, so an encoder that rounds to slots or quarters fails here.
        build.pieces.Add(new SavedPiece { type = BuildingType.Wall, position = new(0.1f, 1.75f, 1e-7f), euler = new(0, 359.99f, 0), trapPositive = true, trapNegative = true, decorated = true });
        build.pieces.Add(new SavedPiece { type = BuildingType.Floor, position = new(5, 0, 5), euler = default, shape = 3, tiles = new[] { true, false, true, true }, directions = new[] { 0, 1, 2, 3 } });
        var code = BuildCode.Encode(build);
        Assert.StartsWith("KVB1.", code);
        Assert.DoesNotContain('\n', code);
        // Only characters that need no escaping in a web address; the padding sign "=" is not
        // among them.
        Assert.All(code, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.', $"'{c}' in a code"));
        Assert.Equal(BuildFile.ToText(build), BuildFile.ToText(BuildCode.Decode(code)));
    }

    [Fact]
    public void A_build_of_300_pieces_fits_in_4000_characters()
    {
        // The limit leaves about 13 characters a piece (4000 / 300), version and checksum
        // included.
        var code = BuildCode.Encode(Realistic(300));
        output.WriteLine($"300 pieces: {code.Length} characters ({BuildFile.ToText(Realistic(300)).Length} bytes of build file)");
        Assert.True(code.Length <= 4000, $"{code.Length} characters");
        Assert.Equal(BuildFile.ToText(Realistic(300)), BuildFile.ToText(BuildCode.Decode(code)));
    }

    public static TheoryData<string, string> Refused()
    {
        var good = BuildCode.Encode(Realistic(20));
        int last = good.LastIndexOf('.');
        // Puts an A at the place, or a B where an A already stands, so the code is sure to change.
        string Flip(int at) => good[..at] + (good[at] == 'A' ? 'B' : 'A') + good[(at + 1)..];
        // Keeps the body and, in the table, the old checksum, which no longer fits the changed
        // head. The expected message is still the one about the version, so the version must be
        // judged before the checksum.
        var newer = "KVB2" + good[4..last];
        return new()
        {
            { good[..(good.Length / 2)], "cut" },
            { good[..^1], "cut short" },
            { good[..last], "cut short" },
            { Flip(10), "checksum does not match" },
            { Flip(last - 1), "checksum does not match" },
            { Flip(good.Length - 1), "checksum does not match" },
            { newer + "." + good[(last + 1)..], "newer version" },
            { "KVB9.x.y", "newer version" },
            { "", "not a build code" },
            { "hello", "not a build code" },
            { "KVB.abc.def", "no version" },
            { "KVB1", "no version" },
            { good.Replace('-', '+'), "" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_code_that_is_cut_changed_or_newer_is_refused_with_one_message(string code, string says)
    {
        // Throws wants this exact exception type; a derived one fails too.
        var e = Assert.Throws<BuildFileException>(() => BuildCode.Decode(code));
        // The row with an empty text fits any message, so there only the exception type counts.
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_thousand_fuzzed_codes_are_refused_and_none_throws_anything_else()
    {
        var rnd = new Random(25);
        var good = BuildCode.Encode(Realistic(40));
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.+/= \u00e9";
        int refused = 0, resealedRead = 0;
        for (int i = 0; i < 1000; i++)
        {
            var sb = new StringBuilder(good);
            int edits = 1 + rnd.Next(4);
            for (int k = 0; k < edits; k++)
            {
                int at = rnd.Next(sb.Length);
                switch (rnd.Next(4))
                {
                    case 0: sb.Length = at; break;
                    case 1: sb[at] = alphabet[rnd.Next(alphabet.Length)]; break;
                    case 2: sb.Insert(at, alphabet[rnd.Next(alphabet.Length)]); break;
                    default: if (sb.Length > 0) sb.Remove(at, 1); break;
                }
                // Leaves the loop over the edits, not the switch: a cut at 0 empties the text, and
                // the next edit would then index into nothing.
                if (sb.Length == 0) break;
            }
            var code = sb.ToString();
            // Edits can undo each other or put the same character back; the code is then valid and
            // is not counted.
            if (code == good) continue;
            // Every fourth code gets a checksum that fits, so the unpacking and the build checks see damaged data too.
            bool resealed = i % 4 == 0 && code.Count(c => c == '.') >= 2;
            if (resealed) code = Reseal(code);
            try
            {
                BuildCode.Decode(code);
                // A resealed code may decode to some other valid build, so reading it is no
                // failure. For the rest, a successful read fails the test, and so does an
                // exception of another type, which the catch lets through.
                if (resealed) resealedRead++;
                else Assert.Fail($"fuzzed code {i} was read: {code}");
            }
            catch (BuildFileException) { refused++; }
        }
        // At most 750 refusals can come from the codes with i % 4 != 0, so at least 150 must come
        // from the fourth meant for resealing.
        Assert.True(refused >= 900, $"{refused} refused, {resealedRead} resealed codes still read");
    }

    // The checksum of the code's head, as the encoder computes it.
    private static string Reseal(string code)
    {
        // The head runs up to the last dot without it and includes the version. Six bytes of the
        // hash make exactly eight base64 characters.
        int last = code.LastIndexOf('.');
        string head = code[..last];
        var sum = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(head)).AsSpan(0, 6).ToArray();
        return head + "." + BuildCode.Base64Url(sum);
    }
}
