using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;

namespace Korvane.Game.Saves;

/// <summary>The build file: JSON with a version first and one entry per piece. Reading checks the whole file before
/// anything is returned, so a bad file is refused as a whole. The layout is documented in docs/build-format.md.</summary>
public static class BuildFile
{
    /// <summary>The version this game writes and the newest it reads.</summary>
    public const int Version = 1;
    /// <summary>Most pieces a build file may hold.</summary>
    public const int MaxPieces = 100_000;
    /// <summary>Largest distance from the origin, on any axis, that a piece may stand at.</summary>
    public const float MaxCoordinate = 100_000f;
    /// <summary>Largest angle, in degrees, that any Euler angle may have.</summary>
    public const float MaxAngle = 3600f;
    /// <summary>Largest shape scale factor.</summary>
    public const float MaxScale = 100f;
    /// <summary>Largest file read, in bytes (a full build is far smaller).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private static readonly string[] TypeNames = Enum.GetNames<BuildingType>();

    /// <summary>The stored names of the tile directions, by number.</summary>
    public static readonly string[] DirectionNames = { "NONE", "EMPTY", "LEFT", "RIGHT", "UP", "DOWN" };

    /// <summary>Writes a build as UTF-8 JSON.</summary>
    public static void Write(Stream stream, SavedBuild build)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false });
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteString("saved", build.saved.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        // Before the pieces, so a listing learns it from the file's first bytes.
        w.WriteNumber("count", build.pieces.Count);
        w.WriteStartArray("pieces");
        foreach (var p in build.pieces)
        {
            // One piece a line keeps big files diffable without the cost of full indenting.
            w.Flush();
            stream.WriteByte((byte)'\n');
            w.WriteStartObject();
            w.WriteString("type", p.type.ToString());
            Vec(w, "position", p.position);
            Vec(w, "euler", p.euler);
            w.WriteNumber("shape", p.shape);
            if (p.shapeRotation is Vector3 r) Vec(w, "shapeRotation", r);
            if (p.shapeScale is Vector3 s) Vec(w, "shapeScale", s);
            if (p.tiles.Length > 0)
            {
                w.WriteStartArray("tiles");
                foreach (var t in p.tiles) w.WriteBooleanValue(t);
                w.WriteEndArray();
                w.WriteStartArray("directions");
                foreach (var d in p.directions) w.WriteStringValue(DirectionNames[d]);
                w.WriteEndArray();
            }
            w.WriteNumber("health", p.health);
            if (p.hitColour) w.WriteBoolean("hitColour", true);
            if (p.trapPositive || p.trapNegative)
            {
                w.WriteStartObject("traps");
                w.WriteBoolean("positive", p.trapPositive);
                w.WriteBoolean("negative", p.trapNegative);
                w.WriteEndObject();
            }
            if (p.decorated) w.WriteBoolean("decorated", true);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        stream.WriteByte((byte)'\n');
    }

    /// <summary>The build as JSON text.</summary>
    public static string ToText(SavedBuild build)
    {
        using var ms = new MemoryStream();
        Write(ms, build);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        // Components go out in X, Y, Z order, which Vector relies on when reading. The writer
        // throws on NaN or infinity, as JSON has no such numbers.
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    /// <summary>Reads and checks a build file; throws <see cref="BuildFileException"/> naming the file and the problem.</summary>
    public static SavedBuild Read(string path) => Parse(ReadBytes(path), path);

    /// <summary>The bytes of a build file: a regular file of at most <see cref="MaxFileBytes"/>; throws
    /// <see cref="BuildFileException"/> naming the file and the problem (a device or a pipe is never opened).</summary>
    public static byte[] ReadBytes(string path)
    {
        try
        {
            if (!File.Exists(path)) throw new BuildFileException($"{path}: build file not found");
            return BoundedFile.ReadBytes(path, MaxFileBytes) ?? throw new BuildFileException($"{path}: file is too large for a build (more than {MaxFileBytes} bytes)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BuildFileException($"{path}: cannot read the build file: {e.Message}");
        }
    }

    /// <summary>Parses and checks build text; the name goes into error messages.</summary>
    public static SavedBuild Parse(ReadOnlySpan<byte> utf8, string name)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(BoundedFile.SkipBom(utf8).ToArray()); }
        catch (JsonException e) { throw new BuildFileException($"{name}: not valid JSON (cut off or damaged?): {e.Message}"); }
        using (doc)
        {
            try { return FromJson(doc.RootElement); }
            catch (FormatException e) { throw new BuildFileException($"{name}: {e.Message}"); }
        }
    }

    /// <summary>Bytes a listing reads from the start of a file.</summary>
    public const int HeadBytes = 4096;

    /// <summary>What the first bytes of a build file say, for a listing that must not read whole files: the time of the
    /// save and the piece count when the file gives them before its pieces (this game writes both there), or the
    /// problem when they are not the start of a build. A file no longer than <see cref="HeadBytes"/> is checked whole.</summary>
    public static (DateTime? saved, int? count, string? problem) ReadHead(string path)
    {
        byte[] head;
        bool whole;
        try
        {
            if (FileKind.IsSpecial(path)) return (null, null, $"{path}: cannot read the build file: not a regular file (a folder, a device or a pipe)");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            head = new byte[HeadBytes + 1];
            int n = 0, got;
            while (n < head.Length && (got = fs.Read(head, n, head.Length - n)) > 0) n += got;
            whole = n <= HeadBytes;
            Array.Resize(ref head, Math.Min(n, HeadBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null, $"{path}: cannot read the build file: {e.Message}");
        }
        if (whole)
        {
            try
            {
                var build = Parse(head, path);
                return (build.saved == default ? null : build.saved, build.pieces.Count, null);
            }
            catch (BuildFileException e) { return (null, null, e.Message); }
        }
        return HeadFields(head, path);
    }

    // The top-level fields before "pieces" in the first bytes of a long file.
    private static (DateTime? saved, int? count, string? problem) HeadFields(byte[] head, string path)
    {
        var r = new Utf8JsonReader(BoundedFile.SkipBom(head), isFinalBlock: false, default);
        DateTime? saved = null;
        int? count = null;
        try
        {
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return (null, null, $"{path}: not a build file (the top level is not an object)");
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string name = r.GetString() ?? "";
                if (name == "pieces") break;
                if (!r.Read()) break;
                if (name == "version" && r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v) && v > Version)
                    return (null, null, $"{path}: made by a newer version of the game (build format {v}; this game reads up to {Version})");
                if (name == "count" && r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int c) && c >= 0 && c <= MaxPieces) count = c;
                if (name == "saved" && r.TokenType == JsonTokenType.String && DateTime.TryParse(r.GetString(), CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)) saved = t;
                if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && !r.TrySkip()) break;
            }
        }
        catch (JsonException e) { return (null, null, $"{path}: not valid JSON (cut off or damaged?): {e.Message}"); }
        return (saved, count, null);
    }

    /// <summary>Parses and checks build text given as a string.</summary>
    public static SavedBuild Parse(string text, string name) => Parse(Encoding.UTF8.GetBytes(BoundedFile.SkipBom(text)), name);

    private static SavedBuild FromJson(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a build file (the top level is not an object)");
        if (!root.TryGetProperty("version", out var ver)) throw new FormatException("not a build file (no \"version\" field)");
        if (ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out int version) || version < 1)
            throw new FormatException("not a build file (\"version\" is not a whole number of 1 or more)");
        // Tested before any other field, so a file in a later layout gets this message and not a
        // complaint about a field that changed.
        if (version > Version) throw new FormatException($"made by a newer version of the game (build format {version}; this game reads up to {Version})");

        var build = new SavedBuild();
        // The time is optional, but a value that is present must parse. Text without an offset is
        // taken as UTC, and text with one is converted to UTC.
        if (root.TryGetProperty("saved", out var saved))
        {
            if (saved.ValueKind != JsonValueKind.String || !DateTime.TryParse(saved.GetString(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out build.saved))
                throw new FormatException("\"saved\" is not a date and time");
        }
        if (!root.TryGetProperty("pieces", out var pieces) || pieces.ValueKind != JsonValueKind.Array)
            throw new FormatException("not a build file (no \"pieces\" list)");
        int count = pieces.GetArrayLength();
        if (count > MaxPieces) throw new FormatException($"{count} pieces is more than a build may hold ({MaxPieces})");
        // Reserved only after the count has passed the limit, so a huge list cannot force a huge
        // allocation.
        build.pieces.Capacity = count;
        int i = 0;
        foreach (var e in pieces.EnumerateArray())
        {
            // Adds the position in the list, counted from 0, giving for example: piece 3: no
            // "type".
            try { build.pieces.Add(PieceFromJson(e)); }
            catch (FormatException ex) { throw new FormatException($"piece {i}: {ex.Message}"); }
            i++;
        }
        return build;
    }

    private static SavedPiece PieceFromJson(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        var p = new SavedPiece();
        var typeName = Required(e, "type");
        // Only the exact names: the enum's own parser also takes numbers, padding and comma lists ("Floor, Ramp" is a roof).
        var typeText = typeName.ValueKind == JsonValueKind.String ? typeName.GetString() : null;
        if (typeText == null || Array.IndexOf(TypeNames, typeText) < 0) throw new FormatException($"unknown piece type {typeName.GetRawText()}");
        p.type = Enum.Parse<BuildingType>(typeText);
        p.position = Vector(Required(e, "position"), "position", MaxCoordinate);
        p.euler = Vector(Required(e, "euler"), "euler", MaxAngle);
        if (e.TryGetProperty("shape", out var shape))
        {
            p.shape = Int(shape, "shape", 0, 1000);
        }
        if (e.TryGetProperty("shapeRotation", out var sr) && sr.ValueKind != JsonValueKind.Null) p.shapeRotation = Vector(sr, "shapeRotation", MaxAngle);
        if (e.TryGetProperty("shapeScale", out var ss) && ss.ValueKind != JsonValueKind.Null)
        {
            var s = Vector(ss, "shapeScale", MaxScale);
            if (s.X == 0 || s.Y == 0 || s.Z == 0) throw new FormatException("shapeScale has a zero factor");
            p.shapeScale = s;
        }
        if ((p.shapeRotation == null) != (p.shapeScale == null)) throw new FormatException("\"shapeRotation\" and \"shapeScale\" come together");
        bool hasTiles = e.TryGetProperty("tiles", out var tiles);
        bool hasDirs = e.TryGetProperty("directions", out var dirs);
        if (hasTiles != hasDirs) throw new FormatException("\"tiles\" and \"directions\" come together");
        if (hasTiles)
        {
            if (tiles.ValueKind != JsonValueKind.Array || dirs.ValueKind != JsonValueKind.Array)
                throw new FormatException("\"tiles\" and \"directions\" must be lists");
            int n = tiles.GetArrayLength();
            if (n > 64) throw new FormatException($"{n} tiles is more than any piece has");
            if (dirs.GetArrayLength() != n) throw new FormatException($"{n} tiles but {dirs.GetArrayLength()} directions");
            p.tiles = new bool[n];
            p.directions = new int[n];
            int k = 0;
            foreach (var t in tiles.EnumerateArray())
            {
                if (t.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException($"tiles[{k}] is not true or false");
                p.tiles[k++] = t.GetBoolean();
            }
            k = 0;
            foreach (var d in dirs.EnumerateArray())
            {
                int idx = d.ValueKind == JsonValueKind.String ? Array.IndexOf(DirectionNames, d.GetString()) : -1;
                if (idx < 0) throw new FormatException($"directions[{k}] is not one of {string.Join(", ", DirectionNames)}");
                p.directions[k++] = idx;
            }
        }
        if (e.TryGetProperty("health", out var health)) p.health = Int(health, "health", 1, 100);
        if (e.TryGetProperty("hitColour", out var hit)) p.hitColour = Bool(hit, "hitColour");
        if (e.TryGetProperty("traps", out var traps))
        {
            if (traps.ValueKind != JsonValueKind.Object) throw new FormatException("\"traps\" is not an object");
            if (traps.TryGetProperty("positive", out var pos)) p.trapPositive = Bool(pos, "traps.positive");
            if (traps.TryGetProperty("negative", out var neg)) p.trapNegative = Bool(neg, "traps.negative");
        }
        if (e.TryGetProperty("decorated", out var dec)) p.decorated = Bool(dec, "decorated");
        return p;
    }

    private static JsonElement Required(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v : throw new FormatException($"no \"{name}\"");

    /// <summary>
    /// Reads exactly three numbers, each from -limit to limit inclusive.
    /// </summary>
    private static Vector3 Vector(JsonElement v, string name, float limit)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new FormatException($"\"{name}\" is not a list of three numbers");
        Span<float> xyz = stackalloc float[3];
        int i = 0;
        foreach (var c in v.EnumerateArray())
        {
            // Read as a float directly: a decimal taken through a double first may round to a neighbouring float.
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetDouble(out double d) || !double.IsFinite(d))
                throw new FormatException($"{name}[{i}] is not a finite number");
            // Checked on the double, before the narrowing to float, so a number such as 1e300 is
            // reported as out of range.
            if (Math.Abs(d) > limit) throw new FormatException($"{name}[{i}] = {d.ToString(CultureInfo.InvariantCulture)} is out of range (at most {limit.ToString(CultureInfo.InvariantCulture)})");
            xyz[i++] = c.GetSingle();
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    /// <summary>
    /// Fractions such as 1.5 and numbers too big for an int fail the first test; both ends of the
    /// range are allowed.
    /// </summary>
    private static int Int(JsonElement v, string name, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw new FormatException($"\"{name}\" is not a whole number");
        if (n < min || n > max) throw new FormatException($"\"{name}\" = {n} is out of range ({min} to {max})");
        return n;
    }

    /// <summary>
    /// Strict: 1, "true" and null are refused, not converted.
    /// </summary>
    private static bool Bool(JsonElement v, string name) =>
        v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw new FormatException($"\"{name}\" is not true or false") };
}
