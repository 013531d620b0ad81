namespace Korvane;

/// <summary>The game's entry point.</summary>
public static class Program
{
    /// <summary>Parses the command line and runs a host.</summary>
    public static int Main(string[] args) => 0;
}
