namespace Korvane.Platform.Ui;

/// <summary>A component told when a pointer that went down on the object goes up.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when a pointer that went down on the object goes up.</summary>
    void OnPointerUp(PointerEventData eventData);
}
