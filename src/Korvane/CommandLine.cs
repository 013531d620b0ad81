using System.Globalization;
using Korvane.Platform.Core;

namespace Korvane;

/// <summary>The game's options, parsed from the command line.</summary>
public sealed class CommandLine
{
    /// <summary>Run without a window.</summary>
    public bool Headless { get; private set; }
    /// <summary>Script file to drive the game with, or null.</summary>
    public string? Script { get; private set; }
    /// <summary>Stop after this many frames, or null.</summary>
    public int? Frames { get; private set; }
    /// <summary>Settings file to use instead of the user's, or null.</summary>
    public string? Store { get; private set; }
    /// <summary>True when the game should believe it runs on a phone.</summary>
    public bool Mobile { get; private set; }
    /// <summary>Turns the local analytics file off.</summary>
    public bool NoAnalytics { get; private set; }
    /// <summary>Show informational log lines on standard error too, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }
    /// <summary>A saved build to start the game with, or null.</summary>
    public string? LoadBuild { get; private set; }
    /// <summary>A replay to play back instead of playing, or null.</summary>
    public string? Replay { get; private set; }
    /// <summary>Start the game running, as if the start prompt had been clicked.</summary>
    public bool Play { get; private set; }
    /// <summary>Print the usage and stop.</summary>
    public bool Help { get; private set; }
    /// <summary>Print the version and stop.</summary>
    public bool Version { get; private set; }
    /// <summary>Seed of the run's random source, or null for the default (fixed headless, the clock in the window).</summary>
    public int? Seed { get; private set; }

    /// <summary>The usage text that --help prints.</summary>
    public const string Usage = """
        usage: korvane [options]

          --headless                 run without a window: virtual 1280x720 screen, fixed 1/60 s frames
          --script FILE              drive the game frame by frame from a script file
          --frames N                 stop after N frames
          --store PATH               use this settings file (also: KORVANE_STORE); logs go beside it
          --platform desktop|mobile  believe the game runs on a desktop (default) or on a phone
          --no-analytics             do not write the local analytics file
          --seed N                   seed of the random source (default: fixed headless, the clock in the window)
          --load-build FILE          start with the pieces of a saved build (F5 saves one into builds/ beside the settings)
          --replay FILE              play a recorded session back (every session is recorded into replays/ beside the
                                     settings); in the window Space pauses, Left/Right step, 1-4 set the speed,
                                     Escape leaves
          --play                     start the game running (without it the game starts paused behind its prompt)
          --verbose                  show every log line on standard error (else warnings and errors only)
          --version                  print the version and stop
          --help                     show this text

        Script commands, one per line (# starts a comment):
          frames N | press CONTROL | release CONTROL | tap CONTROL | mouse DX DY | scroll N
          pad connect [xbox|playstation] | pad disconnect | pad stick left|right X Y
          touch down ID X Y | touch move ID X Y | touch up ID | player X Y Z [YAW] | look PITCH YAW
          resize W H | dump FILE | screenshot FILE | quit
          with --replay a script may only use frames, dump, screenshot and quit
          pointer X Y | click TEXT (the label of a shown widget) | type TEXT
          copycode [FILE] (the build's code to the clipboard and FILE) | pastecode TEXT (place a build code)
          CONTROL is key.NAME (key.W, key.Space, key.LeftShift, key.Num1), mouse.left|right|middle or pad.NAME (pad.Action1)
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message naming the problem.</summary>
    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"option {Quote.Text(a)} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--script": o.Script = PathValue(a, Value()); break;
                case "--frames":
                    var f = Value();
                    if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                        throw new ArgumentException($"--frames needs a whole number of 0 or more, got '{Quote.Text(f)}'");
                    o.Frames = n;
                    break;
                case "--store": o.Store = PathValue(a, Value()); break;
                case "--seed":
                    var sd = Value();
                    if (!int.TryParse(sd, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        throw new ArgumentException($"--seed needs a whole number, got '{Quote.Text(sd)}'");
                    o.Seed = seed;
                    break;
                case "--platform":
                    var p = Value();
                    o.Mobile = p switch { "desktop" => false, "mobile" => true, _ => throw new ArgumentException($"--platform must be desktop or mobile, got '{Quote.Text(p)}'") };
                    break;
                case "--no-analytics": o.NoAnalytics = true; break;
                case "--load-build": o.LoadBuild = PathValue(a, Value()); break;
                case "--replay": o.Replay = PathValue(a, Value()); break;
                case "--play": o.Play = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                default: throw new ArgumentException($"unknown option '{Quote.Text(a)}' (see --help)");
            }
        }
        if (o.Replay != null && o.LoadBuild != null)
            throw new ArgumentException("--load-build cannot be combined with --replay: a replay starts with the build it recorded");
        if (o.Replay != null && o.Seed != null)
            throw new ArgumentException("--seed cannot be combined with --replay: a replay runs on the seed it recorded");
        return o;
    }

    /// <summary>A file path from the command line: not empty and without NUL bytes, which no file system takes.</summary>
    private static string PathValue(string option, string value)
    {
        if (value.Length == 0) throw new ArgumentException($"{option} needs a file path, got an empty one");
        if (value.Contains('\0')) throw new ArgumentException($"{option} path contains a NUL byte: '{Quote.Path(value)}'");
        return value;
    }
}
