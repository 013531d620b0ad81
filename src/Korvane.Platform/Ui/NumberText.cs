using System.Globalization;

namespace Korvane.Platform.Ui;

/// <summary>Reads numbers the player typed: with the player's own decimal separator or with a point, whatever the
/// language of the system, and never with group separators (so "0.5" cannot turn into 5 where the point groups digits).</summary>
public static class NumberText
{
    /// <summary>Reads a number; false when the text is not one (or not finite).</summary>
    public static bool TryParse(string text, out double value)
    {
        text = text.Trim();
        bool ok = double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value)
            || double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        return ok && double.IsFinite(value);
    }

    /// <summary>Reads a single-precision number; false when the text is not one.</summary>
    public static bool TryParse(string text, out float value)
    {
        bool ok = TryParse(text, out double d) && Math.Abs(d) <= float.MaxValue;
        value = ok ? (float)d : 0f;
        return ok;
    }
}
