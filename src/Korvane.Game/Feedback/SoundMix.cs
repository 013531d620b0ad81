using System.Numerics;

namespace Korvane.Game.Feedback;

/// <summary>How a sound at a place is heard from the listener (the camera): quieter with distance, panned to its side,
/// and muffled when it is behind.</summary>
public readonly record struct SoundMix(float volume, float pan, bool behind)
{
    /// <summary>Within this distance a sound plays at full loudness.</summary>
    public const float NearDistance = 3f;
    /// <summary>The loudness halves over this much distance past <see cref="NearDistance"/>.</summary>
    public const float HalfDistance = 12f;

    /// <summary>A sound with no place (menus): full loudness, centred.</summary>
    public static readonly SoundMix Centre = new(1f, 0f, false);

    /// <summary>The mix of a sound at <paramref name="source"/> for a listener at a place looking along <paramref name="forward"/>
    /// with <paramref name="right"/> on its right.</summary>
    public static SoundMix At(Vector3 listener, Vector3 forward, Vector3 right, Vector3 source)
    {
        var d = source - listener;
        float dist = d.Length();
        if (dist < 1e-4f) return Centre;
        var dir = d / dist;
        float volume = 1f / (1f + MathF.Max(0f, dist - NearDistance) / HalfDistance);
        // Never quite hard left or right: a sound beside the player is still heard a little in the other ear.
        float pan = 0.8f * Math.Clamp(Vector3.Dot(dir, right), -1f, 1f);
        bool behind = Vector3.Dot(dir, forward) < -0.2f;
        if (behind) volume *= 0.8f;
        return new SoundMix(volume, pan, behind);
    }
}
