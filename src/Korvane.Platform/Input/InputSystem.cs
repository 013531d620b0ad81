namespace Korvane.Platform.Input;

/// <summary>Runs the input library once per frame, after the raw devices advanced.</summary>
public static class InputSystem
{
    private static readonly List<PlayerActionSet> sets = new();

    /// <summary>Frame start: devices attach, detach and report input, the active device follows, then every set listens and updates its actions.</summary>
    public static void Update()
    {
        InputManager.Update();
        for (int i = 0; i < sets.Count; i++) sets[i].Update();
    }

    /// <summary>The live action sets, in creation order.</summary>
    public static IReadOnlyList<PlayerActionSet> Sets => sets;

    internal static void Register(PlayerActionSet s) => sets.Add(s);

    internal static void Unregister(PlayerActionSet s) => sets.Remove(s);

    /// <summary>Forgets every set.</summary>
    public static void Reset() => sets.Clear();
}
