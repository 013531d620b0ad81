namespace Korvane.Platform.Scene;

/// <summary>The 32 numbered layers with their names, and bit masks over them.</summary>
public static class LayerMask
{
    private static readonly string[] names = new string[32];

    static LayerMask() => ResetNames();

    /// <summary>Restores the built-in and game layer names.</summary>
    public static void ResetNames()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        string[] game = { "Wall", "Ramp", "Floor", "Roof", "Building", "Plane", "Ground", "Trap", "BuildingIgnoreRaycast", "ToggleableBuilding" };
        for (int i = 0; i < game.Length; i++) names[8 + i] = game[i];
    }

    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    /// <summary>The default query mask: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>The number of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(names, name);
    }

    /// <summary>The name of a layer number, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    /// <summary>Names a free layer slot; used by tools and tests.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }
}
