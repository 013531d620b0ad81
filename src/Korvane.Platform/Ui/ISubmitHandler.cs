namespace Korvane.Platform.Ui;

/// <summary>A component told when the controller's confirm button is pressed while its object has the focus.</summary>
public interface ISubmitHandler
{
    /// <summary>Called on the confirm button.</summary>
    void OnSubmit();
}
