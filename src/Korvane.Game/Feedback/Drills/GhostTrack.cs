using System.Globalization;
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Replay;

namespace Korvane.Game.Feedback.Drills;

/// <summary>The poses of one drill run, frame by frame from "GO", and the pieces placed in it. The run is kept as a
/// replay file: each frame holds the input of the frame and, as texts read from outside, the pose ("ghost.pose") and
/// the pieces that appeared ("ghost.piece").</summary>
public sealed class GhostTrack
{
    /// <summary>Key of a frame's pose: "x y z yaw".</summary>
    public const string PoseKey = "ghost.pose";
    /// <summary>Key of a piece that appeared: "frame type x y z ex ey ez".</summary>
    public const string PieceKey = "ghost.piece";
    /// <summary>Header key naming the drill.</summary>
    public const string DrillKey = "drill";

    /// <summary>A piece that appeared in the run.</summary>
    public readonly record struct Piece(int frame, BuildingType type, Vector3 position, Vector3 euler);

    /// <summary>The drill run.</summary>
    public string drill = "";
    /// <summary>The player's feet and yaw at the end of each frame of the run.</summary>
    public List<(Vector3 position, float yaw)> poses = new();
    /// <summary>The pieces placed, in order.</summary>
    public List<Piece> pieces = new();

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The text of a pose.</summary>
    public static string PoseText(Vector3 p, float yaw) => string.Join(' ', F(p.X), F(p.Y), F(p.Z), F(yaw));

    /// <summary>The text of a piece.</summary>
    public static string PieceText(Piece p) =>
        string.Join(' ', p.frame.ToString(C), p.type.ToString(), F(p.position.X), F(p.position.Y), F(p.position.Z), F(p.euler.X), F(p.euler.Y), F(p.euler.Z));

    // Shortest text that reads back to the same float, so a ghost walks exactly where the run went.
    private static string F(float v) => v.ToString("R", C);

    /// <summary>Reads the ghost of a replay file; null (with a warning) when the file is not a ghost of that drill.</summary>
    public static GhostTrack? Load(string path, string drill)
    {
        try
        {
            var file = ReplayFile.Load(path);
            if (!file.Header.attachments.TryGetValue(DrillKey, out var d) || d != drill)
                throw new FormatException($"it is not a run of the drill \"{drill}\"");
            var t = new GhostTrack { drill = drill };
            foreach (var (key, value) in file.Externals)
            {
                var v = (value ?? "").Split(' ');
                if (key == PoseKey)
                {
                    if (v.Length != 4) throw new FormatException($"pose {t.poses.Count} is not four numbers");
                    t.poses.Add((new Vector3(Num(v[0]), Num(v[1]), Num(v[2])), Num(v[3])));
                }
                else if (key == PieceKey)
                {
                    if (v.Length != 8 || !int.TryParse(v[0], NumberStyles.Integer, C, out int frame) || frame < 0
                        || !Enum.TryParse<BuildingType>(v[1], false, out var type) || !Enum.IsDefined(type) || int.TryParse(v[1], out _))
                        throw new FormatException($"piece {t.pieces.Count} is not a frame, a type and six numbers");
                    t.pieces.Add(new Piece(frame, type, new(Num(v[2]), Num(v[3]), Num(v[4])), new(Num(v[5]), Num(v[6]), Num(v[7]))));
                }
            }
            return t;
        }
        catch (Exception e) when (e is ReplayFormatException or FormatException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{Quote.Path(path)}: the best run's ghost cannot be shown: {Quote.Text(e.Message)}");
            return null;
        }
    }

    private static float Num(string s) =>
        float.TryParse(s, NumberStyles.Float, C, out var f) && float.IsFinite(f) && MathF.Abs(f) <= 1e6f ? f : throw new FormatException($"'{Quote.Text(s)}' is not a number");
}
