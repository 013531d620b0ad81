namespace Korvane.Game.Pieces;

/// <summary>A piece edited by switching tiles on and off; the pattern picks a shape child from the class's table.</summary>
public abstract class SimpleEditableBuilding : Building
{
    /// <summary>What the current sweep does; none between sweeps.</summary>
    public TogglingState currentTogglingState = TogglingState.NONE;

    /// <summary>Looks a tile mask up in the class's table: true with its child index when it has a shape.</summary>
    public abstract bool TryGetToggledByState(int mask, out int newState);

    /// <summary>The first tile of a sweep decides whether it switches tiles off or on; each tile switches at most once.</summary>
    public override void HandleToggle(ToggleableBuildingPart part)
    {
        bool on = part.IsToggled;
        if (currentTogglingState == TogglingState.NONE
            || (currentTogglingState == TogglingState.ON && !on)
            || (currentTogglingState == TogglingState.OFF && on))
        {
            currentTogglingState = on ? TogglingState.OFF : TogglingState.ON;
            part.Toggle();
        }
    }

    /// <summary>Ends a sweep that switched something and marks the tiles in error when the pattern has no shape.</summary>
    public override void FinishToggling()
    {
        if (currentTogglingState == TogglingState.NONE) return;
        currentTogglingState = TogglingState.NONE;
        CheckEditState();
    }

    /// <summary>The tiles as a mask: tile 0 in the highest used bit, a bit set for each tile that is on.</summary>
    public int ToggledMask()
    {
        int mask = 0;
        for (int i = 0; i < toggleables.Length; i++)
        {
            if (toggleables[i].IsToggled) mask += 1;
            if (i < toggleables.Length - 1) mask <<= 1;
        }
        return mask;
    }

    /// <inheritdoc />
    public override BuildingShapeState? GetStateByToggled()
    {
        if (toggleables.Length == 0) return null;
        return TryGetToggledByState(ToggledMask(), out int child) ? new BuildingShapeState(child) : null;
    }

    /// <summary>Switches every off tile on; the shape shown stays until the edit is confirmed.</summary>
    public override void ResetToggling()
    {
        foreach (var t in toggleables)
            if (!t.IsToggled) t.IsToggled = true;
        currentTogglingState = TogglingState.NONE;
    }

    /// <inheritdoc />
    public override void CancelToggling()
    {
        RestoreLastValidState();
        currentTogglingState = TogglingState.NONE;
    }

    /// <summary>Builds a table from (mask, child) rows in order.</summary>
    protected static Dictionary<int, int> Table(params (int mask, int child)[] rows)
    {
        var d = new Dictionary<int, int>(rows.Length);
        foreach (var (mask, child) in rows) d.Add(mask, child);
        return d;
    }
}
