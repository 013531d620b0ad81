namespace Korvane.Platform.Rendering;

/// <summary>The meshes drawn besides the scene, in named lists that their owners refill as they like; drawn like single
/// renderers (alpha below 1 blends), casting shadows when opaque.</summary>
public static class VisualItems
{
    private static readonly Dictionary<string, List<VisualItem>> lists = new();
    private static readonly List<List<VisualItem>> all = new();

    /// <summary>The list of an owner, created empty on first use.</summary>
    public static List<VisualItem> For(string owner)
    {
        if (lists.TryGetValue(owner, out var l)) return l;
        l = new List<VisualItem>();
        lists[owner] = l;
        all.Add(l);
        return l;
    }

    internal static List<List<VisualItem>> All => all;

    /// <summary>Drops every list.</summary>
    public static void Reset() { lists.Clear(); all.Clear(); }
}
