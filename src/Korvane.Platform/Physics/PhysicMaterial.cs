namespace Korvane.Platform.Physics;

/// <summary>Surface values of a collider: friction, bounciness and how they combine with the other surface.</summary>
public sealed class PhysicMaterial
{
    /// <summary>The material used by colliders without one.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    /// <summary>A name for logs and tools.</summary>
    public string name { get; set; }
    /// <summary>Friction that holds a resting body.</summary>
    public float staticFriction { get; set; } = 0.6f;
    /// <summary>Friction while sliding.</summary>
    public float dynamicFriction { get; set; } = 0.6f;
    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float bounciness { get; set; }
    /// <summary>How friction combines with the other surface.</summary>
    public PhysicMaterialCombine frictionCombine { get; set; } = PhysicMaterialCombine.Average;
    /// <summary>How bounciness combines with the other surface.</summary>
    public PhysicMaterialCombine bounceCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>Makes a material with the default values.</summary>
    public PhysicMaterial() : this("New PhysicMaterial") { }

    /// <summary>Makes a named material with the default values.</summary>
    public PhysicMaterial(string name) => this.name = name ?? "";

    /// <summary>A copy with the same values.</summary>
    internal PhysicMaterial Clone() => (PhysicMaterial)MemberwiseClone();

    /// <summary>Combines two values by the stronger of the two modes (average &lt; minimum &lt; multiply &lt; maximum).</summary>
    internal static float Combine(float a, PhysicMaterialCombine ma, float b, PhysicMaterialCombine mb)
    {
        var mode = Rank(ma) >= Rank(mb) ? ma : mb;
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    private static int Rank(PhysicMaterialCombine m) => m switch
    {
        PhysicMaterialCombine.Average => 0,
        PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2,
        _ => 3,
    };
}
