/*
 * Feeds SettingsStore.DataFolderFor its system name and base folders as arguments, so each
 * platform's rule is tested on whatever machine runs the tests.
 */
using Korvane.Platform.Storage;

namespace Korvane.Platform.Tests.Storage;

/// <summary>Settings, log, builds and replays go to each platform's usual per-user place.</summary>
public class DataFolderTests
{
    /// <summary>
    /// On Linux only an absolute xdg value counts: null, empty and relative ones fall back to
    /// .config under the home folder.
    /// </summary>
    [Theory]
    [InlineData("linux", "/home/p/.cfg", "/home/p/.cfg/korvane")]
    [InlineData("linux", null, "/home/p/.config/korvane")]
    [InlineData("linux", "", "/home/p/.config/korvane")]
    [InlineData("linux", "relative/cfg", "/home/p/.config/korvane")]
    [InlineData("macos", "/home/p/.cfg", "/home/p/Library/Application Support/Korvane")]
    [InlineData("windows", null, "/appdata/Roaming/Korvane")]
    public void Each_platform_has_its_own_place(string os, string? xdg, string expected)
        => Assert.Equal(expected, SettingsStore.DataFolderFor(os, xdg, "/home/p", "/appdata/Roaming").Replace('\\', '/'));
}
