namespace Korvane.Platform.Ui;

/// <summary>A component told when the pointer comes over the object.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called when the pointer comes over the object.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
