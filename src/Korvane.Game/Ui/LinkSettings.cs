using Korvane.Platform.Core;

namespace Korvane.Game.Ui;

/// <summary>The addresses the menu's link buttons and the store box open. These are settings of the build: the values
/// here are placeholders that a packager replaces; a button whose address is empty is not shown.</summary>
public static class LinkSettings
{
    /// <summary>Root page "/" of the legacy-version website.</summary>
    public static string LegacyVersion { get; set; } = "";
    /// <summary>Page "/feedback" of the legacy-version website.</summary>
    public static string Feedback { get; set; } = "";
    /// <summary>Page "/mouse" of the legacy-version website: help on binding mouse buttons.</summary>
    public static string BindMouseButtons { get; set; } = "";
    /// <summary>Home page of the game's current website.</summary>
    public static string Updates { get; set; } = "";
    /// <summary>The desktop installer on a file host.</summary>
    public static string Download { get; set; } = "";
    /// <summary>The community page, path "/r/Korvane/".</summary>
    public static string Reddit { get; set; } = "";
    /// <summary>The website of the maker's game Marrowfen.</summary>
    public static string Marrowfen { get; set; } = "";
    /// <summary>The website of the maker's game Tarnwick.</summary>
    public static string Tarnwick { get; set; } = "";
    /// <summary>The game's page in Apple's app store.</summary>
    public static string AppStore { get; set; } = "";
    /// <summary>The game's page in the Google Play store.</summary>
    public static string GooglePlay { get; set; } = "";

    static LinkSettings()
    {
        Defaults();
        ResetRegistry.Register(Defaults);
    }

    /// <summary>Back to the build's addresses.</summary>
    public static void Defaults()
    {
        const string site = "https://korvane.example/";
        LegacyVersion = site + "legacy/";
        Feedback = site + "legacy/feedback";
        BindMouseButtons = site + "legacy/mouse";
        Updates = site;
        Download = site + "download/KorvaneSetup.exe";
        Reddit = site + "community/r/Korvane/";
        Marrowfen = site + "marrowfen/";
        Tarnwick = site + "tarnwick/";
        AppStore = site + "appstore/";
        GooglePlay = site + "googleplay/";
    }
}
