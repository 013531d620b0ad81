using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public class ColorBytesTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.499f, 127)]
    [InlineData(-0.25f, 0)]
    [InlineData(1.5f, 255)]
    [InlineData(float.PositiveInfinity, 255)]
    public void A_channel_is_rounded_to_a_byte_and_held_to_its_range(float v, byte expected)
    {
        Assert.Equal(expected, Color.ToByte(v));
        // The pixels of an image take the same bytes as what is handed to the window.
        var t = new Texture2D(1, 1);
        t.Fill(new Color(v, 0f, 1f, v));
        Assert.Equal(Color.FromBytes(expected, 0, 255, expected), t.GetPixel(0, 0));
    }
}
