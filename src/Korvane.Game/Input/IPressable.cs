namespace Korvane.Game.Input;

/// <summary>A scene button whose pressability the device tracker switches.</summary>
public interface IPressable
{
    /// <summary>True while the button can be pressed.</summary>
    bool interactable { get; set; }
}
