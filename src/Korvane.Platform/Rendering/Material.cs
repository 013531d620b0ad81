namespace Korvane.Platform.Rendering;

/// <summary>How a renderer's surface looks: its colour (alpha below 1 blends).</summary>
public sealed class Material
{
    private Color col = Color.white;
    private List<MeshRenderer>? users;

    /// <summary>A white material.</summary>
    public Material() { }

    /// <summary>A material of a colour.</summary>
    public Material(Color color) { col = color; }

    /// <summary>A name for logs and tools.</summary>
    public string name { get; set; } = "Material";

    /// <summary>The surface colour; alpha below 1 draws the renderer blended, after the opaque ones.</summary>
    public Color color
    {
        get => col;
        set
        {
            if (col == value) return;
            col = value;
            if (users == null) return;
            for (int i = 0; i < users.Count; i++) RenderRegistry.Refresh(users[i]);
        }
    }

    private Surface surf;

    /// <summary>The pattern the finished look lays over the colour.</summary>
    public Surface surface
    {
        get => surf;
        set
        {
            if (surf == value) return;
            surf = value;
            if (users == null) return;
            for (int i = 0; i < users.Count; i++) RenderRegistry.Refresh(users[i]);
        }
    }

    /// <summary>A copy with the same values and no renderers attached.</summary>
    public Material Clone() => new(col) { name = name, surf = surf };

    internal void AddUser(MeshRenderer r) => (users ??= new List<MeshRenderer>(1)).Add(r);

    internal void RemoveUser(MeshRenderer r) => users?.Remove(r);
}
