using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>On the start prompt beside <see cref="ClickToPlay"/>: a finger's tap on the prompt resumes at once (both
/// halves), which the prompt itself leaves to the scene, since it answers only the primary mouse button.</summary>
public sealed class TapToPlay : Behaviour, IPointerClickHandler
{
    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (e.pointerId >= 0 && PauseMenu.instance.Exists() && !PauseMenu.instance!.gameActive) PauseMenu.instance.ResumeNow();
    }
}
