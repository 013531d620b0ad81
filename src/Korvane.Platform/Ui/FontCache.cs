using Korvane.Platform.Core;
using Raylib_cs;

namespace Korvane.Platform.Ui;

/// <summary>The UI font rasterised at each pixel size asked for, so text stays crisp; Raylib's built-in font when the file is missing.</summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>The font file, relative to the program or any folder above it.</summary>
    public const string FontFile = "assets/fonts/DejaVuSans.ttf";

    private readonly Dictionary<int, Font> fonts = new();
    private readonly string? path;
    private readonly int[] codepoints;

    public FontCache()
    {
        path = Find(FontFile);
        if (path == null) Debug.LogWarning($"Font {FontFile} not found; using the built-in font.");
        // Printable ASCII and Latin-1.
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.Add(0x2026); cps.Add(0x2013); cps.Add(0x2014); cps.Add(0x2022);
        cps.Add(0x2190); cps.Add(0x2192); // the arrows of key hints
        codepoints = cps.ToArray();
    }

    /// <summary>True when the TTF was found.</summary>
    public bool HasFile => path != null;

    /// <summary>The font for a pixel size, and the letter spacing to use with it.</summary>
    public (Font font, float spacing) Get(int size)
    {
        size = Math.Clamp(size, 6, 160);
        if (path == null) { var d = Raylib.GetFontDefault(); return (d, Math.Max(1, size / 10f)); }
        if (!fonts.TryGetValue(size, out var f))
        {
            f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (f.Texture.Id == 0 || f.GlyphCount == 0) f = Raylib.GetFontDefault();
            fonts[size] = f;
        }
        return (f, 0f);
    }

    /// <summary>Looks for a file beside the program, then in each folder above it and above the working folder.</summary>
    internal static string? Find(string relative)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, relative);
                if (File.Exists(p)) return p;
            }
        }
        return null;
    }

    public void Dispose()
    {
        var def = Raylib.GetFontDefault();
        foreach (var f in fonts.Values) if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
