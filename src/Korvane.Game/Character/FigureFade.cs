using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

/// <summary>Fades the character's figure out as the camera comes close to its pivot (the back to a wall), so the
/// figure never fills the screen and the player still sees what they aim at.</summary>
public class FigureFade : Behaviour
{
    /// <summary>The camera whose distance to its pivot is watched.</summary>
    public ThirdPersonCamera? watched;
    /// <summary>At this camera distance and above the figure is fully opaque.</summary>
    public float opaqueDistance = 1.1f;
    /// <summary>At this camera distance and below the figure is hidden.</summary>
    public float hiddenDistance = 0.6f;

    private MeshRenderer[] renderers = System.Array.Empty<MeshRenderer>();
    private Color[] colours = System.Array.Empty<Color>();

    /// <summary>How opaque the figure is now, 0 (hidden) to 1.</summary>
    public float opacity { get; private set; } = 1f;

    /// <inheritdoc />
    public override void Start()
    {
        renderers = GetComponentsInChildren<MeshRenderer>(true);
        colours = new Color[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) colours[i] = renderers[i].color;
    }

    /// <summary>After the camera has placed itself for the frame, sets the figure's opacity from its distance.</summary>
    public override void LateUpdate()
    {
        if (!watched.Exists()) return;
        float a = Mathf.Clamp01((watched!.distance - hiddenDistance) / (opaqueDistance - hiddenDistance));
        if (a == opacity) return;
        opacity = a;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.Exists()) continue;
            r.enabled = a > 0f;
            var c = colours[i];
            r.color = new Color(c.r, c.g, c.b, c.a * a);
        }
    }
}
