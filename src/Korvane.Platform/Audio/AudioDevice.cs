using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Platform.Core;
using Raylib_cs;

namespace Korvane.Platform.Audio;

/// <summary>The sound output, over Raylib's audio. The window host opens it; headless runs never do, so they load no
/// audio. Without a playback device the game runs silently after one log line; playing is then a no-op.</summary>
public static unsafe class AudioDevice
{
    /// <summary><see cref="State"/> when no audio was loaded (headless runs, tests).</summary>
    public const string None = "none";
    /// <summary><see cref="State"/> when the window run found no playback device.</summary>
    public const string Silent = "silent";
    /// <summary><see cref="State"/> while a playback device is open.</summary>
    public const string Ready = "ready";

    // Voices per clip, so a clip that repeats quickly (footsteps, held placing) does not cut itself off.
    private const int VoicesPerClip = 4;

    private sealed class Voices
    {
        public readonly Sound[] sounds = new Sound[VoicesPerClip];
        public int next;
    }

    private static readonly Dictionary<AudioClip, Voices> loaded = new(ReferenceEqualityComparer.Instance);
    private static float masterVolume = 1f;
    private static float meterLeft, meterRight;

    /// <summary>"none", "silent" or "ready".</summary>
    public static string State { get; private set; } = None;

    /// <summary>True while sounds reach a playback device.</summary>
    public static bool IsReady => State == Ready;

    /// <summary>Clips uploaded to the device.</summary>
    public static int LoadedCount => loaded.Count;

    /// <summary>Sounds handed to the device since it opened.</summary>
    public static int Played { get; private set; }

    /// <summary>Loudness of everything, 0 to 1; kept while no device is open and applied when one opens.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (IsReady) Raylib.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Opens the default playback device; the window host calls it once its window is up.</summary>
    public static void Open()
    {
        if (State == Ready) return;
        bool ready;
        try
        {
            // Raylib's own warning and the sound system's complaints about a missing card would be many lines.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using (QuietNativeErrors.Begin()) Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }
        if (!ready)
        {
            State = Silent;
            Debug.Log("Audio: no sound device found; the game runs silently.");
            return;
        }
        State = Ready;
        Played = 0;
        Raylib.SetMasterVolume(masterVolume);
        Raylib.AttachAudioMixedProcessor(&Meter);
    }

    /// <summary>Frees every loaded sound and closes the device.</summary>
    public static void Close()
    {
        if (State == Ready)
        {
            Raylib.DetachAudioMixedProcessor(&Meter);
            foreach (var v in loaded.Values)
            {
                for (int i = VoicesPerClip - 1; i > 0; i--) Raylib.UnloadSoundAlias(v.sounds[i]);
                Raylib.UnloadSound(v.sounds[0]);
            }
            Raylib.CloseAudioDevice();
        }
        loaded.Clear();
        State = None;
    }

    /// <summary>Uploads a clip now, so its first play does not wait for it.</summary>
    public static void Preload(AudioClip clip)
    {
        if (IsReady) VoicesOf(clip);
    }

    /// <summary>Plays a clip at a loudness (0 to 1), a pan (-1 left, 0 centre, 1 right) and a pitch factor;
    /// nothing without a device.</summary>
    public static void Play(AudioClip clip, float volume, float pan, float pitch = 1f)
    {
        if (!IsReady) return;
        var v = VoicesOf(clip);
        var s = v.sounds[v.next];
        v.next = (v.next + 1) % VoicesPerClip;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPan(s, RaylibPan(pan));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(s);
        Played++;
    }

    /// <summary>Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right), measured on its mixed output.</summary>
    internal static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    /// <summary>The loudest mixed output sample of each channel since the last call (0 without a device); shows that
    /// sound reached the device and which side it was on.</summary>
    public static (float left, float right) TakeMixedPeaks()
    {
        var p = (Volatile.Read(ref meterLeft), Volatile.Read(ref meterRight));
        Volatile.Write(ref meterLeft, 0f);
        Volatile.Write(ref meterRight, 0f);
        return p;
    }

    private static Voices VoicesOf(AudioClip clip)
    {
        if (loaded.TryGetValue(clip, out var v)) return v;
        v = new Voices();
        int n = clip.samples.Length;
        var data = (short*)NativeMemory.Alloc((nuint)(n * sizeof(short)));
        try
        {
            for (int i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = data };
            // The sound keeps its own converted copy of the samples.
            v.sounds[0] = Raylib.LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(data); }
        for (int i = 1; i < VoicesPerClip; i++) v.sounds[i] = Raylib.LoadSoundAlias(v.sounds[0]);
        loaded[clip] = v;
        return v;
    }

    // Runs on the audio thread with the mixed stereo float frames.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Meter(void* buffer, uint frames)
    {
        var f = (float*)buffer;
        float l = Volatile.Read(ref meterLeft), r = Volatile.Read(ref meterRight);
        for (uint i = 0; i < frames; i++)
        {
            l = MathF.Max(l, MathF.Abs(f[2 * i]));
            r = MathF.Max(r, MathF.Abs(f[2 * i + 1]));
        }
        Volatile.Write(ref meterLeft, l);
        Volatile.Write(ref meterRight, r);
    }
}
