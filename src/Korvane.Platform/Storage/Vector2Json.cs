using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Korvane.Platform.Storage;

/// <summary>The JSON text of a 2D vector: an object with the number members "x" and "y".</summary>
public static class Vector2Json
{
    /// <summary>The vector as JSON text, numbers in invariant culture with enough digits to read back exactly.</summary>
    public static string Write(Vector2 v) =>
        "{\"x\":" + Number(v.X) + ",\"y\":" + Number(v.Y) + "}";

    // Whole numbers keep a ".0", as the engine's own JSON writes them.
    private static string Number(float f)
    {
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }

    /// <summary>Reads the JSON text of a 2D vector; false (with a short reason) for anything else, including NaN and infinities.</summary>
    public static bool TryRead(string? text, out Vector2 v, out string reason)
    {
        v = default;
        if (string.IsNullOrWhiteSpace(text)) { reason = "empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = "not a JSON object"; return false; }
            if (!Member(root, "x", out float x) || !Member(root, "y", out float y)) { reason = "no number members x and y"; return false; }
            if (!float.IsFinite(x) || !float.IsFinite(y)) { reason = "not finite"; return false; }
            v = new Vector2(x, y);
            reason = "";
            return true;
        }
        catch (JsonException) { reason = "not JSON text"; return false; }
    }

    private static bool Member(JsonElement o, string name, out float f)
    {
        f = 0;
        if (!o.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Number) return false;
        if (!e.TryGetDouble(out var d)) return false;
        f = (float)d;
        return true;
    }
}
