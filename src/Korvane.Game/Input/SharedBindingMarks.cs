using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Input;

/// <summary>Marks the rows of a key-binding page whose binding another row of the same set also has: a binding may be
/// shared, and both actions then answer to it, so the player is shown it ("Also used by Jump") rather than stopped.</summary>
public sealed class SharedBindingMarks : Behaviour
{
    /// <summary>The page's rows, with the words each row's name shows.</summary>
    public List<(Keybind row, string label)> rows = new();

    /// <summary>The colour of the mark and of the line.</summary>
    public static readonly Korvane.Platform.Rendering.Color MarkColor = new(1f, 0.66f, 0.2f, 1f);

    private readonly List<BindingSource?> firsts = new();
    private readonly List<PlayerActions?> sets = new();

    /// <inheritdoc />
    public override void LateUpdate() => Refresh();

    /// <summary>Works out the marks of the rows shown now.</summary>
    public void Refresh()
    {
        firsts.Clear(); sets.Clear();
        foreach (var (row, _) in rows)
        {
            bool shown = row.Exists() && row.gameObject.activeInHierarchy && !row.IsListening;
            var action = shown ? row.RowAction() : null;
            var listed = action?.Bindings;
            var first = listed is { Count: > 0 } ? listed[0] : null;
            firsts.Add(first != null && first.Name != "None" ? first : null);
            sets.Add(shown ? row.RowSet() : null);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            string? with = null;
            if (firsts[i] != null)
                for (int j = 0; j < rows.Count; j++)
                    if (j != i && ReferenceEquals(sets[i], sets[j]) && firsts[i]!.Equals(firsts[j]))
                    {
                        with = rows[j].label;
                        break;
                    }
            rows[i].row.ShowShared(with);
        }
    }
}
