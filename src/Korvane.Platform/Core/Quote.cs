using System.Text;

namespace Korvane.Platform.Core;

/// <summary>Outside input as it may appear in a message: at most 80 characters, control characters escaped, so a huge
/// line or a terminal escape code in a script or store never reaches the terminal as it is.</summary>
public static class Quote
{
    /// <summary>Longest piece of outside input a message repeats.</summary>
    public const int MaxLength = 80;

    /// <summary>The text shortened to <paramref name="max"/> characters ("..." marks a cut) with control characters
    /// written as \n, \t, \e or \uXXXX.</summary>
    public static string Text(string? s, int max = MaxLength)
    {
        if (s == null) return "";
        var b = new StringBuilder(Math.Min(s.Length, max) + 8);
        int n = 0;
        foreach (var ch in s)
        {
            if (n == max) { b.Append("..."); break; }
            n++;
            switch (ch)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\\': b.Append("\\\\"); break;
                case '\u001b': b.Append("\\e"); break;
                default:
                    // Controls, the line and paragraph separators and lone surrogate halves never print as they are.
                    if (char.IsControl(ch) || ch is '\u2028' or '\u2029' || char.IsSurrogate(ch)) b.Append("\\u").Append(((int)ch).ToString("x4"));
                    else b.Append(ch);
                    break;
            }
        }
        return b.ToString();
    }

    /// <summary>A path of outside origin in a message: control characters escaped, long paths kept whole up to 4,096.</summary>
    public static string Path(string? s) => Text(s, 4096);
}
