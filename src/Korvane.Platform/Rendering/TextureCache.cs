using Raylib_cs;

namespace Korvane.Platform.Rendering;

/// <summary>GPU copies of textures, updated when a texture's version changes. Lives while a window is open.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry { public Raylib_cs.Texture2D tex; public int version; }
    private readonly Dictionary<Texture2D, Entry> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU texture for a texture, uploading it first if needed.</summary>
    public Raylib_cs.Texture2D Get(Texture2D t)
    {
        if (map.TryGetValue(t, out var e))
        {
            if (e.version != t.version)
            {
                fixed (byte* p = t.rawData) Raylib.UpdateTexture(e.tex, p);
                e.version = t.version;
            }
            return e.tex;
        }
        Image img;
        fixed (byte* p = t.rawData)
        {
            img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e = new Entry { tex = Raylib.LoadTextureFromImage(img), version = t.version };
        }
        Raylib.SetTextureFilter(e.tex, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        map[t] = e;
        return e.tex;
    }

    /// <summary>Frees every GPU texture.</summary>
    public void Dispose()
    {
        foreach (var e in map.Values) Raylib.UnloadTexture(e.tex);
        map.Clear();
    }
}
