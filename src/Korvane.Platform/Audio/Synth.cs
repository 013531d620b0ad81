namespace Korvane.Platform.Audio;

/// <summary>Building blocks for sound effects made in code: tones with pitch sweeps, noise, envelopes, filters and mixing.</summary>
public static class Synth
{
    /// <summary>The sample rate every effect is made at.</summary>
    public const int SampleRate = 22050;

    /// <summary>Oscillator shapes.</summary>
    public enum Wave
    {
        /// <summary>A pure tone.</summary>
        Sine,
        /// <summary>A hollow, buzzy tone.</summary>
        Square,
        /// <summary>A bright, rough tone.</summary>
        Saw,
        /// <summary>A soft tone between sine and square.</summary>
        Triangle,
    }

    /// <summary>Number of samples in a duration.</summary>
    public static int Length(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    /// <summary>A tone whose frequency glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static float[] Tone(Wave wave, float fromHz, float toHz, float seconds, float amplitude = 1f)
    {
        int n = Length(seconds);
        var s = new float[n];
        double phase = 0;
        double ratio = fromHz > 0 && toHz > 0 ? Math.Log(toHz / fromHz) : 0;
        for (int i = 0; i < n; i++)
        {
            double t = n > 1 ? i / (double)(n - 1) : 0;
            double f = fromHz * Math.Exp(ratio * t);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            s[i] = amplitude * Osc(wave, phase);
        }
        return s;
    }

    private static float Osc(Wave wave, double phase) => wave switch
    {
        Wave.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Wave.Square => phase < 0.5 ? 1f : -1f,
        Wave.Saw => (float)(2 * phase - 1),
        _ => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
    };

    /// <summary>White noise from a fixed integer hash of the sample index and a seed: the same effect sounds the same
    /// every run and draws nothing from the run's random source.</summary>
    public static float[] Noise(float seconds, uint seed, float amplitude = 1f)
    {
        int n = Length(seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = amplitude * (Hash((uint)i, seed) / (float)uint.MaxValue * 2f - 1f);
        return s;
    }

    private static uint Hash(uint x, uint seed)
    {
        x ^= seed * 0x9E3779B9u;
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    /// <summary>A one-pole low-pass filter (softens noise into thuds and rumbles), in a new array.</summary>
    public static float[] LowPass(float[] input, int sampleRate, float cutoffHz)
    {
        var o = new float[input.Length];
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        float y = 0;
        for (int i = 0; i < input.Length; i++) o[i] = y += a * (input[i] - y);
        return o;
    }

    /// <summary>A one-pole high-pass filter (keeps the click of noise, drops its body), in a new array.</summary>
    public static float[] HighPass(float[] input, int sampleRate, float cutoffHz)
    {
        var low = LowPass(input, sampleRate, cutoffHz);
        var o = new float[input.Length];
        for (int i = 0; i < o.Length; i++) o[i] = input[i] - low[i];
        return o;
    }

    /// <summary>Shapes the loudness in place: a linear attack, then an exponential decay to silence at the end.</summary>
    public static float[] Envelope(float[] s, float attackSeconds, float decay = 5f)
    {
        int attack = Math.Min(s.Length, (int)(attackSeconds * SampleRate));
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float g = i < attack ? i / (float)attack : MathF.Exp(-decay * (i - attack) / (float)Math.Max(1, s.Length - attack));
            // A short fade at the very end so the clip never stops on a click.
            g *= MathF.Min(1f, (1f - t) * 40f);
            s[i] *= g;
        }
        return s;
    }

    /// <summary>Adds layers into one array as long as the longest, each starting after its delay in seconds.</summary>
    public static float[] Mix(params (float[] samples, float delaySeconds)[] layers)
    {
        int n = 0;
        foreach (var (s, d) in layers) n = Math.Max(n, Length(d) + s.Length);
        var o = new float[n];
        foreach (var (s, d) in layers)
        {
            int off = d > 0 ? Length(d) : 0;
            for (int i = 0; i < s.Length; i++) o[off + i] += s[i];
        }
        return o;
    }

    /// <summary>Scales in place so the largest absolute sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak)
    {
        float m = 0;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m <= 0) return s;
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
