namespace Korvane.Platform.Audio;

/// <summary>A short mono sound held as float samples in -1..1; made in code, played by <see cref="AudioDevice"/>.</summary>
public sealed class AudioClip
{
    private AudioClip? muffled;

    /// <summary>Makes a clip from samples (the array is kept, not copied).</summary>
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        this.sampleRate = sampleRate;
        this.samples = samples;
    }

    /// <summary>The clip's name, as the snapshot reports it.</summary>
    public readonly string name;
    /// <summary>Samples per second.</summary>
    public readonly int sampleRate;
    /// <summary>The mono samples.</summary>
    public readonly float[] samples;

    /// <summary>Length in seconds.</summary>
    public float Seconds => samples.Length / (float)sampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            float p = 0;
            foreach (var s in samples) p = MathF.Max(p, MathF.Abs(s));
            return p;
        }
    }

    /// <summary>The same clip through a low-pass filter, as a sound heard from behind the listener; made once.</summary>
    public AudioClip Muffled => muffled ??= new AudioClip(name + ".muffled", sampleRate, Synth.LowPass(samples, sampleRate, 900f));
}
