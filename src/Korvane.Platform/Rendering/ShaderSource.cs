using System.Reflection;

namespace Korvane.Platform.Rendering;

/// <summary>The GLSL programs, kept as files beside the renderer and built into the assembly; a line
/// <c>#include "name"</c> is replaced by that file's text.</summary>
internal static class ShaderSource
{
    private const string Prefix = "Korvane.Platform.Rendering.Shaders.";

    /// <summary>The text of one shader file, its includes expanded, with each of <paramref name="defines"/> defined
    /// after the version line.</summary>
    public static string Load(string name, params string[] defines)
    {
        var text = Expand(name);
        if (defines.Length == 0) return text;
        int end = text.IndexOf('\n');
        return text[..(end + 1)] + string.Concat(defines.Select(d => "#define " + d + "\n")) + text[(end + 1)..];
    }

    private static string Expand(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(Prefix + name)
            ?? throw new InvalidOperationException($"Shader '{name}' is not built into the engine.");
        using var reader = new StreamReader(stream);
        var lines = reader.ReadToEnd().Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i].Trim();
            if (l.StartsWith("#include \"", StringComparison.Ordinal) && l.EndsWith('"'))
                lines[i] = Expand(l["#include \"".Length..^1]);
        }
        return string.Join('\n', lines);
    }
}
