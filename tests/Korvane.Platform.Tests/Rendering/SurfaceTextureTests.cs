/*
 * Checks the generated surface texture, whose four channels each hold one pattern, and the chain
 * of smaller levels made from a texture. The pattern tests share one texture built once for the
 * class and read it through a helper that wraps coordinates and decodes bytes to shades. The level
 * test uses a small array of its own, so its averages can be worked out by hand.
 */
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public class SurfaceTextureTests
{
    private const int Size = 256;
    private static readonly byte[] Px = SurfaceTexture.Build(Size);

    /// <summary>
    /// Adding Size before the remainder lets a coordinate of -1 wrap to 255, which a plain
    /// remainder would leave negative.
    /// </summary>
    private static float Shade(int x, int y, int channel) => SurfaceTexture.Decode(Px[(((y + Size) % Size) * Size + (x + Size) % Size) * 4 + channel]);

    // Planks, stone, tread plate, grass.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_pattern_repeats_within_the_tile_so_the_texture_tiles_without_a_seam(int channel)
    {
        // Across the tile's edge the shade changes no more than between neighbours anywhere inside it.
        double inside = 0, across = 0;
        for (int i = 0; i < Size; i++)
        {
            // j stops at 254, so the pair 255 to 0, which is the edge itself, stays out of the
            // inside sum.
            for (int j = 1; j < Size - 1; j++) inside += Math.Abs(Shade(j, i, channel) - Shade(j + 1, i, channel)) + Math.Abs(Shade(i, j, channel) - Shade(i, j + 1, channel));
            across += Math.Abs(Shade(Size - 1, i, channel) - Shade(0, i, channel)) + Math.Abs(Shade(i, Size - 1, channel) - Shade(i, 0, channel));
        }
        // Each of the 256 rows and columns gave 254 differences, hence the divisor; the edge gave
        // one per row and column.
        inside /= 2.0 * Size * (Size - 2);
        across /= 2.0 * Size;
        Assert.True(across <= inside * 3 + 0.01, $"{across:0.000} across the edge, {inside:0.000} inside");
        var mean = SurfaceTexture.MeanShades(Px);
        float m = channel switch { 0 => mean.X, 1 => mean.Y, 2 => mean.Z, _ => mean.W };
        Assert.InRange(m, 0.8f, 1.05f);
    }

    [Theory]
    [InlineData(0, 0.5f)]   // planks: rows 0.5 high
    [InlineData(1, 0.625f)] // stone: rows 0.625 high
    public void Rows_are_parted_by_darker_seams(int channel, float rowHeight)
    {
        float texel = SurfaceTexture.Tile / Size;
        // The seam lies on the boundary between two rows of texels, so the darker of the two is
        // taken below.
        int seamRow = (int)MathF.Round(rowHeight / texel), midRow = (int)(rowHeight / 2 / texel);
        double seam = 0, middle = 0;
        for (int x = 0; x < Size; x++) { seam += Math.Min(Shade(x, seamRow, channel), Shade(x, seamRow - 1, channel)); middle += Shade(x, midRow, channel); }
        Assert.True(seam < middle * 0.8, $"seam {seam / Size:0.00} vs middle {middle / Size:0.00}");
    }
    [Fact]
    public void Each_smaller_level_averages_four_texels_of_the_one_above_down_to_one()
    {
        // A 4×4 texture whose channels count up: level 1 is 2×2, level 2 one texel, rounded to nearest.
        var top = new byte[4 * 4 * 4];
        for (int i = 0; i < top.Length; i++) top[i] = (byte)(i * 3 % 251);
        var (levels, count) = SurfaceTexture.MipChain(top, 4);
        // Sides 4, 2 and 1 make three levels, stored one after another: bytes 0 to 63, 64 to 79
        // and 80 to 83.
        Assert.Equal(3, count);
        Assert.Equal((16 + 4 + 1) * 4, levels.Length);
        Assert.Equal(top, levels[..64]);
        int At(int x, int y, int c) => top[(y * 4 + x) * 4 + c];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
                for (int c = 0; c < 4; c++)
                {
                    int sum = At(2 * x, 2 * y, c) + At(2 * x + 1, 2 * y, c) + At(2 * x, 2 * y + 1, c) + At(2 * x + 1, 2 * y + 1, c);
                    // For the first texel's channel 0 the four values are 0, 12, 48 and 60, so 120
                    // gives 30.
                    Assert.Equal((sum + 2) / 4, levels[64 + (y * 2 + x) * 4 + c]);
                }
        for (int c = 0; c < 4; c++)
            Assert.Equal((levels[64 + c] + levels[68 + c] + levels[72 + c] + levels[76 + c] + 2) / 4, levels[80 + c]);
    }
}
