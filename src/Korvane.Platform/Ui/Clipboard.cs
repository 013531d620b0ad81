namespace Korvane.Platform.Ui;

/// <summary>The system clipboard's text; the window host connects it to the real clipboard, headless runs keep it in memory.</summary>
public static class Clipboard
{
    private static string memory = "";

    /// <summary>Reads the real clipboard; null: the in-memory one.</summary>
    public static Func<string>? Reader { get; set; }
    /// <summary>Writes the real clipboard; null: the in-memory one.</summary>
    public static Action<string>? Writer { get; set; }

    /// <summary>What a read goes through, given the plain read: the session's replay, which records the text a frame read
    /// and hands it back in playback instead of the viewer's own clipboard. Null: read directly.</summary>
    public static Func<Func<string>, string>? ReadThrough { get; set; }

    /// <summary>The clipboard's text ("" when it holds none).</summary>
    public static string text
    {
        get => ReadThrough != null ? ReadThrough(Read) ?? "" : Read();
        set { if (Writer != null) Writer(value ?? ""); else memory = value ?? ""; }
    }

    private static string Read() => Reader != null ? Reader() ?? "" : memory;

    /// <summary>Empties the in-memory clipboard and forgets what reads go through.</summary>
    public static void Reset() { memory = ""; ReadThrough = null; }
}
