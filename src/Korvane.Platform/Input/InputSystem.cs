namespace Korvane.Platform.Input;

/// <summary>Runs the input library once per frame, after the raw devices advanced. (Filled in by the input library.)</summary>
public static class InputSystem
{
    /// <summary>Frame start: compute action edges and device events from <see cref="RawInput"/>.</summary>
    public static void Update() { }
}
