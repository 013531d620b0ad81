using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>A mesh drawn for one frame without a scene object behind it: effects and backdrops that must not show in
/// the scene, its physics or its snapshot.</summary>
public readonly record struct VisualItem(Mesh mesh, Matrix4x4 world, Color color, Surface surface = Surface.Plain);
