namespace Korvane.Platform.Ui;

/// <summary>The system clipboard's text; the window host connects it to the real clipboard, headless runs keep it in memory.</summary>
public static class Clipboard
{
    private static string memory = "";

    /// <summary>Reads the real clipboard; null: the in-memory one.</summary>
    public static Func<string>? Reader { get; set; }
    /// <summary>Writes the real clipboard; null: the in-memory one.</summary>
    public static Action<string>? Writer { get; set; }

    /// <summary>The clipboard's text ("" when it holds none).</summary>
    public static string text
    {
        get => Reader != null ? Reader() ?? "" : memory;
        set { if (Writer != null) Writer(value ?? ""); else memory = value ?? ""; }
    }

    /// <summary>Empties the in-memory clipboard.</summary>
    public static void Reset() { memory = ""; }
}
