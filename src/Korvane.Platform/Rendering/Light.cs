using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>A light; the first enabled directional one lights the world along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> live = new();

    /// <summary>What kind of light this is.</summary>
    public LightType type = LightType.Directional;
    /// <summary>The light's colour.</summary>
    public Color color = new(1f, 0.96f, 0.9f, 1f);
    /// <summary>Brightness multiplier.</summary>
    public float intensity = 1f;

    /// <summary>The light that lights the world: the first enabled directional light, or null.</summary>
    public static Light? sun
    {
        get
        {
            for (int i = 0; i < live.Count; i++) if (live[i].type == LightType.Directional) return live[i];
            return null;
        }
    }

    /// <inheritdoc />
    public override void OnEnable() { if (!live.Contains(this)) live.Add(this); }

    /// <inheritdoc />
    public override void OnDisable() => live.Remove(this);

    /// <inheritdoc />
    public override void OnDestroy() => live.Remove(this);

    /// <summary>Forgets every light; scenes are rebuilt after this.</summary>
    public static void ResetAll() => live.Clear();
}
