namespace Korvane.Platform.Ui;

/// <summary>A component told when a pointer goes down and up on the object.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when a pointer goes down and up on the object.</summary>
    void OnPointerClick(PointerEventData eventData);
}
