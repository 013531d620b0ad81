namespace Korvane.Platform.Ui;

/// <summary>A list of callbacks a widget calls with its new value, in the order they were added.</summary>
public sealed class ValueEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    /// <summary>Adds a callback.</summary>
    public void AddListener(Action<T> a) => listeners.Add(a);
    /// <summary>Removes a callback.</summary>
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    /// <summary>Removes every callback.</summary>
    public void RemoveAllListeners() => listeners.Clear();
    /// <summary>Number of callbacks.</summary>
    public int Count => listeners.Count;
    /// <summary>Calls every callback with the value.</summary>
    public void Invoke(T value) { foreach (var a in listeners.ToArray()) a(value); }
}
