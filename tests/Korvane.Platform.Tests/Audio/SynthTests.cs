/*
 * Checks the sound synthesis on generated samples: muffling by comparing peaks, mixing on
 * hand-sized arrays, and a glide's end pitch by counting zero crossings.
 */
using Korvane.Platform.Audio;

namespace Korvane.Platform.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData(100f, 0.9f, 1.01f)]  // a low thud keeps its body
    [InlineData(5000f, 0f, 0.25f)]   // a bright clink loses most of it
    public void The_muffled_clip_keeps_low_tones_and_damps_high_ones(float hz, float min, float max)
    {
        var clip = new AudioClip("t", Synth.SampleRate, Synth.Tone(Synth.Wave.Sine, hz, hz, 0.2f));
        float ratio = clip.Muffled.Peak / clip.Peak;
        Assert.InRange(ratio, min, max);
        Assert.Same(clip.Muffled, clip.Muffled);
        Assert.Equal(clip.samples.Length, clip.Muffled.samples.Length);
    }

    [Fact]
    public void Layers_start_after_their_delay_and_add_up()
    {
        var one = new float[] { 1, 1 };
        // A delay of 1 / SampleRate is one sample, so the layers overlap in the middle: 1, 1 + 1,
        // 1. Scaling the peak of 2 down to 1 then halves the first sample.
        var mixed = Synth.Mix((one, 0), (one, 1f / Synth.SampleRate));
        Assert.Equal(new float[] { 1, 2, 1 }, mixed);
        Assert.Equal(0.5f, Synth.Normalize(mixed, 1f)[0]);
    }

    [Fact]
    public void A_glide_ends_at_its_target_pitch()
    {
        // Count zero crossings in the last 50 ms of a 200 -> 800 Hz glide.
        var s = Synth.Tone(Synth.Wave.Sine, 200, 800, 1f);
        int n = Synth.Length(0.05f), crossings = 0;
        for (int i = s.Length - n + 1; i < s.Length; i++) if (s[i - 1] < 0 != s[i] < 0) crossings++;
        // Each cycle crosses zero twice, so 78 crossings in 0.05 s mean 780 Hz.
        Assert.InRange(crossings / 2f / 0.05f, 740f, 810f);
    }
}
