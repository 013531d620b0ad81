using RlColor = Raylib_cs.Color;

namespace Korvane.Platform.Rendering;

/// <summary>Conversions from the engine's types to Raylib's, for every folder that draws. Vectors need none: Raylib-cs
/// takes the System.Numerics types as they are.</summary>
internal static class RlConv
{
    public static RlColor ToRl(Color c) => new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));
}
