using Korvane.Platform.Audio;
using Korvane.Platform.Core;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Game.Builder;

namespace Korvane.Game.Feedback;

/// <summary>Answers game events with their effects, heard from the main camera. Without a sound device it still
/// chooses the effect (the snapshot shows it) and plays nothing.</summary>
public sealed class GameSound : Behaviour
{
    static GameSound() => ResetRegistry.Register(ResetVolume);

    /// <summary>The stored key of the loudness setting.</summary>
    public const string VolumeKey = "soundVolume";
    /// <summary>The loudness setting's default.</summary>
    public const float DefaultVolume = 0.7f;

    private static float volume = DefaultVolume;
    private static bool muted;

    /// <summary>Loudness of the game's effects under the master volume, 0 to 1.</summary>
    public static float EffectsVolume = 1f;
    /// <summary>Loudness of the menus' sounds under the master volume, 0 to 1.</summary>
    public static float InterfaceVolume = 1f;

    /// <summary>True while everything is silenced (the window is not focused and the player asked for that).</summary>
    public static bool Muted => muted;

    /// <summary>Silences everything or lets it sound at the master volume again.</summary>
    public static void SetMuted(bool on)
    {
        if (on == muted) return;
        muted = on;
        AudioDevice.MasterVolume = muted ? 0f : volume;
    }

    /// <summary>The loudness an event's effect plays at before distance: the effects' or the interface's share.</summary>
    public static float ShareFor(GameEvent kind) => kind == GameEvent.MenuClick ? InterfaceVolume : EffectsVolume;

    /// <summary>The loudness setting, 0 to 1.</summary>
    public static float Volume => volume;

    /// <summary>Reads "soundVolume" from the store (default 0.7) and applies it.</summary>
    public static void LoadVolume() => Apply(SettingsStore.GetFloat(VolumeKey, DefaultVolume));

    /// <summary>Sets and stores the loudness setting, kept in 0..1.</summary>
    public static void SetVolume(float value)
    {
        Apply(value);
        SettingsStore.SetFloat(VolumeKey, volume);
    }

    private static void Apply(float value)
    {
        volume = Math.Clamp(float.IsFinite(value) ? value : DefaultVolume, 0f, 1f);
        AudioDevice.MasterVolume = muted ? 0f : volume;
    }

    /// <summary>Back to the default loudness, unmuted, for a new scene.</summary>
    public static void ResetVolume()
    {
        volume = DefaultVolume;
        muted = false;
        EffectsVolume = InterfaceVolume = 1f;
    }

    private int steps;

    /// <summary>The name of the last effect chosen, or "" before the first.</summary>
    public string lastPlayed = "";

    /// <summary>The effects' or interface share the last effect was given (1 before the first).</summary>
    public float lastShare = 1f;

    /// <summary>Effects chosen since the scene started.</summary>
    public int chosen;

    /// <inheritdoc />
    public override void Awake() => LoadVolume();

    /// <inheritdoc />
    public override void Start()
    {
        // The window host opens the device after the scene is built, so the clips go up before the first frame.
        if (!AudioDevice.IsReady) return;
        foreach (var name in SoundEffects.All) AudioDevice.Preload(SoundBank.Clip(name));
    }

    /// <inheritdoc />
    public override void OnEnable() => GameEvents.Raised += OnEvent;

    /// <inheritdoc />
    public override void OnDisable() => GameEvents.Raised -= OnEvent;

    private void OnEvent(GameEventInfo e)
    {
        var name = SoundEffects.For(e);
        if (name == null) return;
        lastPlayed = name;
        chosen++;
        lastShare = ShareFor(e.kind);
        if (!AudioDevice.IsReady) return;
        var mix = SoundMix.Centre;
        var cam = Camera.main;
        if (e.position is { } at && cam != null)
        {
            var t = cam.transform;
            mix = SoundMix.At(t.position, t.forward, t.right, at);
        }
        var clip = SoundBank.Clip(name);
        // Steps alternate a little in pitch so a run does not sound like one sample on repeat.
        float pitch = e.kind == GameEvent.Footstep ? StepPitch[steps++ % StepPitch.Length] : 1f;
        AudioDevice.Play(mix.behind ? clip.Muffled : clip, mix.volume * lastShare, mix.pan, pitch);
    }

    private static readonly float[] StepPitch = { 1f, 0.93f, 1.05f, 0.97f };
}
