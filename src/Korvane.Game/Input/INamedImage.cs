namespace Korvane.Game.Input;

/// <summary>An image the key-binding screen can show for a binding, found by its name (the binding's printed name).</summary>
public interface INamedImage
{
    /// <summary>The binding name the image shows ("LeftButton", "Cross").</summary>
    string name { get; }
}
