using System.Reflection;
using System.Runtime.InteropServices;

namespace Korvane.Platform.Core;

/// <summary>What this build of the game is: its version and the platform it runs on.</summary>
public static class BuildInfo
{
    /// <summary>The game's version, as the project file sets it (for example "0.1.0").</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The operating system and processor this process runs on, as a runtime identifier ("linux-x64").</summary>
    public static string Platform => RuntimeInformation.RuntimeIdentifier;

    /// <summary>One line naming the game, its version, the platform and the runtime.</summary>
    public static string Describe() => $"Korvane {Version} ({Platform}, .NET {Environment.Version})";

    private static string ReadVersion()
    {
        var v = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString() ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
