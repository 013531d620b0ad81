namespace Korvane.Platform.Rendering;

/// <summary>The surface patterns as one repeating texture made in code: a square of <see cref="Tile"/> world units
/// whose channels hold planks (red; floors read it turned), stone (green), tread plate (blue) and grass (alpha), each
/// a shade 0 to <see cref="MaxShade"/> of the colour. Every pattern repeats within the tile, so it tiles seamlessly;
/// a texture costs one lookup a pixel where working the patterns out in the shader cost many.</summary>
internal static class SurfaceTexture
{
    /// <summary>Edge of the tile in world units.</summary>
    public const float Tile = 5f;
    /// <summary>The shade a channel's full value stands for.</summary>
    public const float MaxShade = 1.2f;

    /// <summary>The texture's RGBA bytes, rows from v = 0.</summary>
    public static byte[] Build(int size)
    {
        var px = new byte[size * size * 4];
        float texel = Tile / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) * texel, v = (y + 0.5f) * texel;
                int i = (y * size + x) * 4;
                px[i] = Encode(Planks(u, v, texel));
                px[i + 1] = Encode(Stone(u, v, texel));
                px[i + 2] = Encode(Metal(u, v, texel));
                px[i + 3] = Encode(Grass(u, v));
            }
        return px;
    }

    /// <summary>Edge of the texture the renderer uploads, in texels.</summary>
    public const int UploadSize = 512;

    private static Task<Prepared>? prepared;

    /// <summary>The texture the renderer uploads: its levels from <see cref="UploadSize"/> down to 1×1 one after another,
    /// and each channel's mean shade.</summary>
    internal sealed record Prepared(byte[] levels, int count, System.Numerics.Vector4 mean);

    /// <summary>Starts working the upload out on a worker thread, so it is ready by the first frame (the window takes
    /// longer to open than this takes); a second call finds it under way.</summary>
    public static void Prepare()
    {
        if (prepared == null) Interlocked.CompareExchange(ref prepared, Task.Run(() => Make(UploadSize)), null);
    }

    /// <summary>The prepared upload, waiting for it when it is still being made.</summary>
    public static Prepared Take()
    {
        Prepare();
        return prepared!.GetAwaiter().GetResult();
    }

    private static Prepared Make(int size)
    {
        var top = Build(size);
        var mean = MeanShades(top);
        var (levels, count) = MipChain(top, size);
        return new Prepared(levels, count, mean);
    }

    /// <summary>The texture and its smaller levels, each the average of four texels of the one above (what the GPU's
    /// own mipmap generation does), laid out one after another down to 1×1.</summary>
    public static (byte[] levels, int count) MipChain(byte[] top, int size)
    {
        int total = 0, count = 0;
        for (int s = size; s >= 1; s /= 2) { total += s * s * 4; count++; }
        var all = new byte[total];
        top.CopyTo(all, 0);
        int from = 0, at = size * size * 4;
        for (int s = size / 2; s >= 1; s /= 2)
        {
            int above = s * 2;
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int a = from + ((2 * y) * above + 2 * x) * 4 + c, b = a + above * 4;
                        all[at + (y * s + x) * 4 + c] = (byte)((all[a] + all[a + 4] + all[b] + all[b + 4] + 2) >> 2);
                    }
            from = at;
            at += s * s * 4;
        }
        return (all, count);
    }

    /// <summary>Each channel's shade averaged over the texture: what a pattern comes to far off.</summary>
    public static System.Numerics.Vector4 MeanShades(byte[] px)
    {
        double r = 0, g = 0, b = 0, a = 0;
        for (int i = 0; i < px.Length; i += 4) { r += px[i]; g += px[i + 1]; b += px[i + 2]; a += px[i + 3]; }
        double n = px.Length / 4 * 255.0 / MaxShade;
        return new System.Numerics.Vector4((float)(r / n), (float)(g / n), (float)(b / n), (float)(a / n));
    }

    /// <summary>The shade a channel byte stands for.</summary>
    public static float Decode(byte b) => b / 255f * MaxShade;

    private static byte Encode(float shade) => (byte)Math.Clamp((int)MathF.Round(shade / MaxShade * 255f), 0, 255);

    // 0 to 1 from whole numbers, the same on every machine.
    private static float Hash(int a, int b = 0)
    {
        uint h = unchecked((uint)a * 0x8DA6B343u ^ (uint)b * 0xD8163841u ^ 0x9E3779B9u);
        h ^= h >> 15; h = unchecked(h * 0x2C1B3C6Du); h ^= h >> 12; h = unchecked(h * 0x297A2D39u); h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    // 1 on a seam every period along x, falling off over a texel at its edges.
    private static float Seam(float x, float period, float width, float texel)
    {
        float d = MathF.Abs(x - MathF.Round(x / period) * period);
        return Math.Clamp((width / 2 + texel / 2 - d) / texel, 0f, 1f);
    }

    private static float Mod(float x, float m) => x - MathF.Floor(x / m) * m;

    // Boards 2.5 long and 0.5 high, each row's joints shifted its own way.
    private static float Planks(float u, float v, float texel)
    {
        int row = (int)MathF.Floor(v / 0.5f);
        float uu = Mod(u + Hash(row, 7) * 2.5f, Tile);
        int board = (int)MathF.Floor(uu / 2.5f);
        float along = uu - board * 2.5f;
        float grain = 0.035f * MathF.Sin(along * 9f + MathF.Sin((v - row * 0.5f) * 29f + board) * 2f);
        float seam = MathF.Max(Seam(v, 0.5f, 0.025f, texel), Seam(uu, 2.5f, 0.025f, texel));
        return (0.9f + 0.14f * Hash(row, board) + grain) * (1f - 0.42f * seam);
    }

    // Stones 1.25 wide in rows 0.625 high, every other row set half a stone over.
    private static float Stone(float u, float v, float texel)
    {
        int row = (int)MathF.Floor(v / 0.625f);
        float uu = Mod(u + (row % 2) * 0.625f, Tile);
        int stone = (int)MathF.Floor(uu / 1.25f);
        float seam = MathF.Max(Seam(v, 0.625f, 0.035f, texel), Seam(uu, 1.25f, 0.035f, texel));
        return (0.86f + 0.16f * Hash(stone, row + 100)) * (1f - 0.5f * seam);
    }

    // Diamond treads every 0.5 in panels of 2.5.
    private static float Metal(float u, float v, float texel)
    {
        float tread = MathF.Max(Seam(u + v, 0.5f, 0.03f, texel), Seam(u - v, 0.5f, 0.03f, texel));
        float panel = MathF.Max(Seam(u, 2.5f, 0.03f, texel), Seam(v, 2.5f, 0.03f, texel));
        int pu = (int)MathF.Floor(u / 2.5f), pv = (int)MathF.Floor(v / 2.5f);
        return (0.95f + 0.08f * Hash(pu + 200, pv)) * (1f - 0.16f * tread) * (1f - 0.45f * panel);
    }

    // Soft patches on a 1.25 lattice that wraps with the tile, with a little fine speckle.
    private static float Grass(float u, float v)
    {
        const int cells = 4;
        float gu = u / 1.25f, gv = v / 1.25f;
        int iu = (int)MathF.Floor(gu), iv = (int)MathF.Floor(gv);
        float fu = gu - iu, fv = gv - iv;
        fu = fu * fu * (3 - 2 * fu); fv = fv * fv * (3 - 2 * fv);
        float L(int a, int b) => Hash(((a % cells) + cells) % cells + 300, ((b % cells) + cells) % cells);
        float n = Lerp(Lerp(L(iu, iv), L(iu + 1, iv), fu), Lerp(L(iu, iv + 1), L(iu + 1, iv + 1), fu), fv);
        float fine = Hash((int)MathF.Floor(u * 3f) + 400, (int)MathF.Floor(v * 3f));
        return 0.9f + 0.13f * n + 0.035f * fine;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
