using Korvane.Platform.Rendering;

namespace Korvane.Game.Feedback;

/// <summary>The colours that carry meaning, for one colour-vision mode.</summary>
public sealed record ColourPalette(
    Color previewValid, Color previewInvalid, Color placed, Color hit, Color trapPossible,
    Color tileOn, Color tileOff, Color tileError, Color hudSelected, Color hudUnselected, Color invalidMark)
{
    /// <summary>The pairs a player must tell apart, by name, with whether they show over the HUD bar rather than the world.</summary>
    public IEnumerable<(string name, Color a, Color b, bool overHud)> Pairs()
    {
        yield return ("preview valid / invalid", previewValid, previewInvalid, false);
        yield return ("placed / hit", placed, hit, false);
        yield return ("trap possible / placed", trapPossible, placed, false);
        yield return ("tile on / off", tileOn, tileOff, false);
        yield return ("tile on / error", tileOn, tileError, false);
        yield return ("tile off / error", tileOff, tileError, false);
        yield return ("HUD selected / unselected", hudSelected, hudUnselected, true);
    }
}
