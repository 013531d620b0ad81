namespace Korvane.Platform.Scene;

/// <summary>The tags objects may carry; the game adds its own at start.</summary>
public static class Tags
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";
    /// <summary>The tag of the camera the scene is drawn from.</summary>
    public const string MainCamera = "MainCamera";
    /// <summary>The tag of the player's character.</summary>
    public const string Player = "Player";

    private static readonly List<string> defined = new() { Untagged, "Respawn", "Finish", "EditorOnly", MainCamera, Player, "GameController" };

    /// <summary>The defined tags, at most 32.</summary>
    public static IReadOnlyList<string> All => defined;

    /// <summary>Defines a tag if it is new; there are at most 32.</summary>
    public static void Define(string tag)
    {
        if (defined.Contains(tag)) return;
        if (defined.Count >= 32) throw new InvalidOperationException("At most 32 tags can be defined.");
        defined.Add(tag);
    }

    /// <summary>True when the tag was defined.</summary>
    public static bool IsDefined(string tag) => defined.Contains(tag);
}
