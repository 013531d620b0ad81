using Korvane.Platform.Core;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>Switches full-screen mode when the pointer presses the button (or the controller confirms on it).</summary>
public sealed class FullScreenButton : Behaviour, IPointerDownHandler, ISubmitHandler
{
    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => Screen.fullScreen = !Screen.fullScreen;

    /// <inheritdoc />
    public void OnSubmit() => Screen.fullScreen = !Screen.fullScreen;
}
