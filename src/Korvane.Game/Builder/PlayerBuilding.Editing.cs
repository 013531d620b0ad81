namespace Korvane.Game.Builder;

public sealed partial class PlayerBuilding
{
    /// <summary>The edit mode's frame step; editing is not part of the game yet, so it has nothing to do.</summary>
    public void UpdateEditing()
    {
    }

    // Hides the edit canvas when an edit ends; there is no edit canvas until the edit mode exists.
    private static void HideEditCanvas()
    {
    }
}
