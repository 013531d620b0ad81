namespace Korvane.Platform.Ui;

/// <summary>A component told when a pointer goes down on the object.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when a pointer goes down on the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
