using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public class SurfaceTextureTests
{
    private const int Size = 256;
    private static readonly byte[] Px = SurfaceTexture.Build(Size);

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
            for (int j = 1; j < Size - 1; j++) inside += Math.Abs(Shade(j, i, channel) - Shade(j + 1, i, channel)) + Math.Abs(Shade(i, j, channel) - Shade(i, j + 1, channel));
            across += Math.Abs(Shade(Size - 1, i, channel) - Shade(0, i, channel)) + Math.Abs(Shade(i, Size - 1, channel) - Shade(i, 0, channel));
        }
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
        int seamRow = (int)MathF.Round(rowHeight / texel), midRow = (int)(rowHeight / 2 / texel);
        double seam = 0, middle = 0;
        for (int x = 0; x < Size; x++) { seam += Math.Min(Shade(x, seamRow, channel), Shade(x, seamRow - 1, channel)); middle += Shade(x, midRow, channel); }
        Assert.True(seam < middle * 0.8, $"seam {seam / Size:0.00} vs middle {middle / Size:0.00}");
    }
}
