using System.Runtime.InteropServices;
using Korvane.Platform.Audio;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Platform.Tests.Audio;

/// <summary>The sound output against the machine's sound system, steered to "no card" and to ALSA's null card
/// (a device that takes the mix and throws it away) through the sound system's own settings.</summary>
public class AudioDeviceTests
{
    [DllImport("libc", EntryPoint = "setenv")] private static extern int SetNativeEnv(string name, string value, int overwrite);

    private static readonly AudioClip Tone = new("tone", Synth.SampleRate, Synth.Envelope(Synth.Tone(Synth.Wave.Sine, 440, 440, 0.25f, 0.8f), 0.01f, 1f));

    // Only ALSA is left to find a device: PulseAudio and JACK are pointed at nothing.
    private static void UseAlsaConfig(string text, string dir)
    {
        string path = Path.Combine(dir, $"alsa-{Guid.NewGuid():N}.conf");
        File.WriteAllText(path, text);
        SetNativeEnv("ALSA_CONFIG_PATH", path, 1);
        SetNativeEnv("PULSE_SERVER", "unix:/nonexistent/korvane", 1);
        SetNativeEnv("JACK_NO_START_SERVER", "1", 1);
    }

    // Collects the mix's peaks in 50 ms slices: until a slice is quiet, or (for a sound just started) until its sound
    // came and went again; three seconds at most.
    private static (float left, float right) Listen(bool untilQuiet)
    {
        float l = 0, r = 0;
        bool heard = false;
        for (int i = 0; i < 60; i++)
        {
            Thread.Sleep(50);
            var (a, b) = AudioDevice.TakeMixedPeaks();
            l = MathF.Max(l, a); r = MathF.Max(r, b);
            bool quiet = MathF.Max(a, b) < 0.01f;
            heard |= !quiet;
            if (quiet && (untilQuiet || heard)) break;
        }
        return (l, r);
    }

    [Fact]
    public void Before_it_opens_nothing_is_loaded_and_playing_does_nothing()
    {
        EngineReset.ResetAll();
        AudioDevice.Close();
        Assert.Equal(AudioDevice.None, AudioDevice.State);
        AudioDevice.Play(Tone, 1f, 0f);
        Assert.Equal(0, AudioDevice.Played);
        Assert.Equal((0f, 0f), AudioDevice.TakeMixedPeaks());
        AudioDevice.MasterVolume = 2f;
        Assert.Equal(1f, AudioDevice.MasterVolume);
        AudioDevice.MasterVolume = float.NaN;
        Assert.Equal(1f, AudioDevice.MasterVolume);
    }

    [Fact]
    public void Without_a_card_it_runs_silently_after_one_log_line_and_on_a_null_card_the_mix_follows_the_pan()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("korvane-audio");
        try
        {
            EngineReset.ResetAll();
            UseAlsaConfig("", dir.FullName);
            AudioDevice.Open();
            Assert.Equal(AudioDevice.Silent, AudioDevice.State);
            var lines = Debug.Lines.Where(l => l.text.StartsWith("Audio", StringComparison.Ordinal)).ToList();
            Assert.Equal("Audio: no sound device found; the game runs silently.", Assert.Single(lines).text);
            AudioDevice.Play(Tone, 1f, -1f);
            Assert.Equal(0, AudioDevice.Played);
            AudioDevice.Close();

            UseAlsaConfig("pcm.!default { type null }\n", dir.FullName);
            AudioDevice.Open();
            Assert.Equal(AudioDevice.Ready, AudioDevice.State);
            try
            {
                AudioDevice.MasterVolume = 1f;
                foreach (float pan in new[] { -1f, 1f, -1f })
                {
                    // The device takes the mix at its own pace: let the last sound drain, then measure this one alone.
                    Listen(untilQuiet: true);
                    AudioDevice.Play(Tone, 1f, pan);
                    var (l, r) = Listen(untilQuiet: false);
                    var (near, far) = pan < 0 ? (l, r) : (r, l);
                    Assert.True(near > 0.4f && far < 0.05f, $"pan {pan}: left {l}, right {r}");
                }
                Assert.Equal(3, AudioDevice.Played);
            }
            finally { AudioDevice.Close(); }
            Assert.Equal(AudioDevice.None, AudioDevice.State);
        }
        finally { dir.Delete(true); }
    }
}
