/*
 * Feeds well over a hundred thousand damaged binding texts to one set and checks that reading them
 * throws nothing, stays within a minute and leaves memory nearly level. MakeSet builds two equal
 * sets: the source supplies a valid text to damage, the target does the reading. At the end the
 * target must still accept the undamaged text and write it back unchanged.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Input;

public class BindingTextFuzzTests
{
    /// <summary>
    /// Cycles through four binding kinds, six actions each, so that the valid text holds every
    /// record layout these kinds use. The index arithmetic stays within defined codes: 36 is A, so
    /// the keys run from A to U in steps of four.
    /// </summary>
    private static TestSet MakeSet()
    {
        var names = new[] { "MainAction", "Pause", "LookUp", "LookDown", "LookLeft", "LookRight", "Forward", "Backward", "Left", "Right",
            "Jump", "Place", "NextBuilding", "PreviousBuilding", "ToggleBuilding", "Pickaxe", "Wall", "Floor", "Ramp", "Roof", "Trap", "Edit", "ResetEdit", "Rotate" };
        var set = new TestSet(names);
        for (int i = 0; i < names.Length; i++)
        {
            var a = set[names[i]];
            switch (i % 4)
            {
                case 0: a.AddDefaultBinding((Key)(36 + i)); break;
                case 1: a.AddDefaultBinding((MouseControl)(i % 10)); break;
                case 2: a.AddDefaultBinding((PadControl)(i % 19)); break;
                default: a.AddDefaultBinding(new UnknownDeviceBindingSource(PadControl.Button3, InputRangeType.ZeroToOne)); break;
            }
        }
        return set;
    }

    [Fact]
    public void Random_and_mutated_texts_never_throw_hang_or_grow_memory()
    {
        EngineReset.ResetAll();
        // The fixed seed makes a failing run repeatable.
        var rng = new Random(12345);
        var source = MakeSet();
        byte[] valid = Convert.FromBase64String(source.Save());
        var target = MakeSet();
        const int Count = 120_000;
        int cleanReads = 0;

        string Next(int i)
        {
            switch (i % 5)
            {
                case 0:
                {
                    var b = new byte[rng.Next(0, 64)];
                    rng.NextBytes(b);
                    // About half the buffers that are long enough get a real signature and a
                    // version from 0 to 2; without it random bytes would hardly get past the
                    // signature check.
                    if (b.Length >= 6 && rng.Next(2) == 0) { "BIND"u8.CopyTo(b); b[4] = (byte)rng.Next(0, 3); b[5] = 0; }
                    return Convert.ToBase64String(b);
                }
                case 1:
                {
                    var b = (byte[])valid.Clone();
                    int flips = rng.Next(1, 6);
                    for (int f = 0; f < flips; f++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                    return Convert.ToBase64String(b);
                }
                // The length drawn is below the full one, so at least the last byte is missing.
                case 2: return Convert.ToBase64String(valid, 0, rng.Next(valid.Length));
                case 3:
                {
                    var b = (byte[])valid.Clone();
                    // Absurd counts and lengths in the places the reader trusts.
                    int at = rng.Next(6, b.Length - 4);
                    BitConverter.GetBytes(rng.Next(2) == 0 ? int.MaxValue - rng.Next(1000) : int.MinValue + rng.Next(1000)).CopyTo(b, at);
                    return Convert.ToBase64String(b);
                }
                default:
                {
                    var chars = new char[rng.Next(0, 80)];
                    const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/= \n!";
                    for (int c = 0; c < chars.Length; c++) chars[c] = alphabet[rng.Next(alphabet.Length)];
                    return new string(chars);
                }
            }
        }

        // Warm up, then measure memory across the run.
        for (int i = 0; i < 2000; i++) target.Load(Next(i));
        // Load logs an error for each bad text, so the log is cleared before the baseline is
        // taken.
        Debug.ClearMemory();
        long before = GC.GetTotalMemory(true);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Count; i++)
        {
            // TryLoad returns null for a clean read and otherwise something to report; a changed
            // byte can still give a valid text, so some clean reads are expected.
            if (target.TryLoad(Next(i)) == null) cleanReads++;
            if (i % 1000 == 0) Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "fuzzing took over a minute");
        }
        watch.Stop();
        long after = GC.GetTotalMemory(true);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60));
        Assert.True(after - before < 4 * 1024 * 1024, $"memory grew by {after - before} bytes");
        // The set stays usable and writable after all that.
        Assert.Equal(24, target.Actions.Count);
        Assert.Null(target.TryLoad(source.Save()));
        Assert.Equal(source.Save(), target.Save());
        // Both outcomes must occur, or the texts would have exercised only one side of the reader.
        Assert.InRange(cleanReads, 1, Count - 1);
    }
}
