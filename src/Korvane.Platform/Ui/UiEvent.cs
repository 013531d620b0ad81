namespace Korvane.Platform.Ui;

/// <summary>A list of callbacks a widget calls, in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    /// <summary>Adds a callback.</summary>
    public void AddListener(Action a) => listeners.Add(a);
    /// <summary>Removes a callback.</summary>
    public void RemoveListener(Action a) => listeners.Remove(a);
    /// <summary>Removes every callback.</summary>
    public void RemoveAllListeners() => listeners.Clear();
    /// <summary>Number of callbacks.</summary>
    public int Count => listeners.Count;
    /// <summary>Calls every callback (a copy of the list, so callbacks may change it).</summary>
    public void Invoke() { foreach (var a in listeners.ToArray()) a(); }
}
