namespace Korvane.Platform.Rendering;

/// <summary>An image in memory: width, height and RGBA pixels; the GPU copy follows <see cref="Apply"/>.</summary>
public sealed class Texture2D
{
    private readonly byte[] rgba;

    /// <summary>A transparent image of a size.</summary>
    public Texture2D(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        this.width = width; this.height = height;
        rgba = new byte[width * height * 4];
    }

    /// <summary>A name for logs and tools.</summary>
    public string name { get; set; } = "Texture";
    /// <summary>Width in pixels.</summary>
    public int width { get; }
    /// <summary>Height in pixels.</summary>
    public int height { get; }
    /// <summary>Bumped by <see cref="Apply"/>, so the GPU copy knows to update.</summary>
    public int version { get; private set; }
    /// <summary>Smooth (bilinear) or blocky (nearest) scaling.</summary>
    public bool smooth { get; set; } = true;

    /// <summary>The pixel bytes, RGBA, rows from the top.</summary>
    public byte[] rawData => rgba;

    /// <summary>Sets one pixel; row 0 is the top.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int o = (y * width + x) * 4;
        rgba[o] = Color.ToByte(c.r); rgba[o + 1] = Color.ToByte(c.g); rgba[o + 2] = Color.ToByte(c.b); rgba[o + 3] = Color.ToByte(c.a);
    }

    /// <summary>Reads one pixel; row 0 is the top. Outside the image: clear.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        int o = (y * width + x) * 4;
        return Color.FromBytes(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    /// <summary>Fills the whole image with one colour.</summary>
    public void Fill(Color c)
    {
        byte r = Color.ToByte(c.r), g = Color.ToByte(c.g), b = Color.ToByte(c.b), a = Color.ToByte(c.a);
        for (int o = 0; o < rgba.Length; o += 4) { rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b; rgba[o + 3] = a; }
    }

    /// <summary>Marks the pixels changed so the next frame uploads them.</summary>
    public void Apply() => version++;
}
