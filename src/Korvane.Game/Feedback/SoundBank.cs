using Korvane.Platform.Audio;
using static Korvane.Platform.Audio.Synth;

namespace Korvane.Game.Feedback;

/// <summary>The game's effects, each made in code from tones and noise the first time it is asked for.</summary>
public static class SoundBank
{
    private static readonly Dictionary<string, AudioClip> clips = new();

    /// <summary>The clip of an effect named in <see cref="SoundEffects.All"/>; throws for an unknown name.</summary>
    public static AudioClip Clip(string name)
    {
        if (clips.TryGetValue(name, out var c)) return c;
        c = new AudioClip(name, SampleRate, Make(name));
        clips[name] = c;
        return c;
    }

    private static float[] Thud(float fromHz, float toHz, float seconds, float noiseCutoff, uint seed) => Mix(
        (Envelope(Tone(Wave.Sine, fromHz, toHz, seconds), 0.003f, 6f), 0),
        (Envelope(LowPass(Noise(seconds * 0.6f, seed, 0.8f), SampleRate, noiseCutoff), 0.001f, 9f), 0));

    private static float[] Blip(Wave wave, float fromHz, float toHz, float seconds, float decay = 5f) =>
        Envelope(Tone(wave, fromHz, toHz, seconds), 0.004f, decay);

    private static float[] Click(float seconds, uint seed, float cutoff) =>
        Envelope(HighPass(Noise(seconds, seed), SampleRate, cutoff), 0.0005f, 10f);

    private static float[] Make(string name) => name switch
    {
        // Placing: a knock whose weight says the piece: walls solid, floors deep and flat, ramps rising, roofs two-step.
        "placeWall" => Normalize(Thud(150, 95, 0.13f, 900, 11), 0.8f),
        "placeFloor" => Normalize(Thud(105, 65, 0.15f, 500, 12), 0.8f),
        "placeRamp" => Normalize(Mix((Blip(Wave.Triangle, 170, 330, 0.15f), 0), (Thud(120, 90, 0.1f, 700, 13), 0)), 0.75f),
        "placeRoof" => Normalize(Mix((Blip(Wave.Triangle, 230, 230, 0.07f), 0), (Blip(Wave.Triangle, 345, 345, 0.08f), 0.065f),
            (Thud(130, 90, 0.08f, 800, 14), 0)), 0.75f),
        // A short double buzz: no.
        "refused" => Normalize(Mix((Blip(Wave.Square, 165, 150, 0.06f, 2f), 0), (Blip(Wave.Square, 150, 135, 0.07f, 2f), 0.09f)), 0.45f),
        // Metal on material: a bright clink over a click.
        "pickaxeHit" => Normalize(Mix((Blip(Wave.Sine, 1850, 1800, 0.12f, 7f), 0), (Blip(Wave.Sine, 2730, 2700, 0.09f, 8f), 0),
            (Click(0.03f, 21, 2500), 0)), 0.7f),
        // A crumbling crash with a low body.
        "pieceBreak" => Normalize(Mix((Envelope(LowPass(Noise(0.4f, 22), SampleRate, 1600), 0.002f, 4f), 0),
            (Blip(Wave.Sine, 90, 40, 0.3f, 4f), 0), (Click(0.05f, 23, 3000), 0.06f), (Click(0.05f, 24, 3000), 0.14f)), 0.85f),
        // A mechanism: two clicks and a blip.
        "trapFitted" => Normalize(Mix((Click(0.03f, 31, 1800), 0), (Blip(Wave.Square, 620, 600, 0.05f, 6f), 0.03f),
            (Click(0.03f, 32, 1800), 0.09f)), 0.6f),
        // A spring snapping shut.
        "trapTriggered" => Normalize(Mix((Click(0.04f, 33, 1200), 0), (Blip(Wave.Saw, 420, 90, 0.22f, 4f), 0.01f)), 0.8f),
        // Edits: soft, tonal, small.
        "editOpen" => Normalize(Blip(Wave.Sine, 520, 820, 0.09f), 0.5f),
        "tileSwitch" => Normalize(Blip(Wave.Sine, 1250, 1250, 0.035f, 7f), 0.35f),
        "editConfirm" => Normalize(Mix((Blip(Wave.Sine, 660, 660, 0.08f), 0), (Blip(Wave.Sine, 990, 990, 0.11f), 0.07f)), 0.55f),
        "editReset" => Normalize(Blip(Wave.Sine, 820, 410, 0.13f, 3f), 0.5f),
        // The body: an airy push up, a thud down, soft steps.
        "jump" => Normalize(Mix((Envelope(HighPass(LowPass(Noise(0.16f, 41), SampleRate, 2200), SampleRate, 350), 0.05f, 3f), 0),
            (Blip(Wave.Sine, 280, 460, 0.12f, 4f), 0)), 0.45f),
        "land" => Normalize(Thud(95, 50, 0.12f, 450, 42), 0.6f),
        "footstep" => Normalize(Envelope(LowPass(Noise(0.055f, 43), SampleRate, 750), 0.002f, 7f), 0.3f),
        "menuClick" => Normalize(Blip(Wave.Square, 1000, 980, 0.025f, 6f), 0.35f),
        _ => throw new ArgumentException($"no sound effect named '{name}'", nameof(name)),
    };
}
