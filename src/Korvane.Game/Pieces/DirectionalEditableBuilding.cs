namespace Korvane.Game.Pieces;

/// <summary>A piece edited by tracing a path along the edges of a 3 × 3 tile grid without its centre; the traced
/// edges and their directions pick the shape, its rotation and its mirroring.</summary>
public abstract class DirectionalEditableBuilding : Building
{
    /// <summary>Rows of the tile grid.</summary>
    public static readonly int lineCount = 3;
    /// <summary>Columns of the tile grid.</summary>
    public static readonly int columnCount = 3;
    /// <summary>Bits per arrow tile in the arrow mask.</summary>
    public static readonly int directionMaskLength = 3;

    /// <summary>The first tile of the current sweep.</summary>
    public ToggleableBuildingPart? toggledFirst;
    /// <summary>The last tile added to the current sweep.</summary>
    public ToggleableBuildingPart? toggledLast;
    /// <summary>Tiles added in the current sweep; 0 between sweeps.</summary>
    public int toggledCount;
    /// <summary>The arrow tiles along which the current path may continue.</summary>
    public ToggleableBuildingPart?[] availableArrows = new ToggleableBuildingPart?[2];
    /// <summary>How many slots of <see cref="availableArrows"/> are in use.</summary>
    public int availCount;
    private readonly TileStates lastValidAttempt = new();

    private static readonly ToggleDirection[] Directions = { ToggleDirection.LEFT, ToggleDirection.RIGHT, ToggleDirection.UP, ToggleDirection.DOWN };

    /// <summary>The shape record of an arrow mask, or none.</summary>
    public abstract BuildingShapeState? TryGetToggledByState(int mask);

    /// <inheritdoc />
    protected override void OnTilesCollected() => UpdateAttemptState();

    // --- grid helpers ---

    private int Half => toggleables.Length / 2;

    private int GetToggleablePartIndex(ToggleableBuildingPart part)
    {
        int i = Array.IndexOf(toggleables, part);
        return i >= Half ? i + 1 : i;
    }

    private ToggleableBuildingPart? GetToggleableByIndex(int row, int col)
    {
        int g = col + row * columnCount;
        if (g == Half) return null;
        return g > Half ? toggleables[g - 1] : toggleables[g];
    }

    private ToggleableBuildingPart? GetByAdd(ToggleableBuildingPart part, int lineAdd, int colAdd)
    {
        int g = GetToggleablePartIndex(part);
        int row = g / columnCount + lineAdd, col = g % columnCount + colAdd;
        if (row < 0 || row > lineCount - 1 || col < 0 || col > columnCount - 1) return null;
        return GetToggleableByIndex(row, col);
    }

    private static (int line, int col) Offset(ToggleDirection d) => d switch
    {
        ToggleDirection.LEFT => (0, -1),
        ToggleDirection.RIGHT => (0, 1),
        ToggleDirection.UP => (-1, 0),
        ToggleDirection.DOWN => (1, 0),
        _ => (0, 0),
    };

    private ToggleableBuildingPart? GetArrow(ToggleableBuildingPart part, ToggleDirection d1, ToggleDirection d2)
    {
        var (l1, c1) = Offset(d1);
        var (l2, c2) = Offset(d2);
        return GetByAdd(part, l1 + l2, c1 + c2);
    }

    private ToggleableBuildingPart? GetNonArrow(ToggleableBuildingPart part, ToggleDirection direction)
    {
        var (l, c) = Offset(direction);
        int k = part.IsArrow ? 1 : 2;
        return GetByAdd(part, l * k, c * k);
    }

    private void TryAddAvailableArrow(ToggleableBuildingPart part, ToggleDirection direction)
    {
        var arrow = GetArrow(part, direction, ToggleDirection.NONE);
        if (arrow == null || arrow.IsToggled) return;
        var far = GetNonArrow(arrow, direction);
        if (far == null || far.IsToggled) return;
        availableArrows[availCount++] = arrow;
        arrow.Direction = direction;
    }

    private void UpdateAvailableArrows(ToggleableBuildingPart part)
    {
        availCount = 0;
        foreach (var d in Directions) TryAddAvailableArrow(part, d);
    }

    /// <summary>Records every tile's state and direction as the last completed sweep's.</summary>
    protected void UpdateAttemptState() => lastValidAttempt.Record(toggleables);

    /// <summary>Writes the last completed sweep's tiles back through the tile setters.</summary>
    protected void RestoreAttemptState() => lastValidAttempt.Restore(toggleables);

    // --- the edit steps ---

    /// <summary>Traces the path: a sweep from a corner lights edges corner by corner; one from an edge middle makes a full piece.</summary>
    public override void HandleToggle(ToggleableBuildingPart part)
    {
        if (toggledCount == 0)
        {
            foreach (var t in toggleables)
            {
                t.IsToggled = false;
                if (t.IsArrow) t.Direction = ToggleDirection.EMPTY;
            }
            part.Toggle();
            toggledFirst = toggledLast = part;
            toggledCount = 1;
            if (part.IsArrow)
            {
                var l = GetArrow(part, ToggleDirection.LEFT, ToggleDirection.NONE);
                var r = GetArrow(part, ToggleDirection.RIGHT, ToggleDirection.NONE);
                if (l != null && r != null) { l.Toggle(); r.Toggle(); }
                else
                {
                    GetArrow(part, ToggleDirection.UP, ToggleDirection.NONE)?.Toggle();
                    GetArrow(part, ToggleDirection.DOWN, ToggleDirection.NONE)?.Toggle();
                }
                var a = GetByAdd(part, 1, -1);
                var b = GetByAdd(part, -1, -1);
                var c = GetByAdd(part, 1, 1);
                var e = GetByAdd(part, -1, 1);
                if (a != null && b != null) { a.Direction = ToggleDirection.LEFT; b.Direction = ToggleDirection.LEFT; }
                else if (c != null && e != null) { c.Direction = ToggleDirection.RIGHT; e.Direction = ToggleDirection.RIGHT; }
                else if (b != null && e != null) { b.Direction = ToggleDirection.UP; e.Direction = ToggleDirection.UP; }
                else if (a != null && c != null) { a.Direction = ToggleDirection.DOWN; c.Direction = ToggleDirection.DOWN; }
                return;
            }
            UpdateAvailableArrows(part);
            return;
        }

        if (part.IsToggled) return;
        if (toggledFirst!.IsArrow)
        {
            toggledLast = part;
            toggledCount++;
            foreach (var t in toggleables) t.IsToggled = true;
            return;
        }

        foreach (var d in Directions)
        {
            if (!ReferenceEquals(GetNonArrow(toggledLast!, d), part)) continue;
            var between = GetArrow(toggledLast!, d, ToggleDirection.NONE);
            if (between == null) return;
            part.Toggle();
            toggledLast = part;
            toggledCount++;
            between.Toggle();
            for (int i = 0; i < availCount; i++)
                if (!ReferenceEquals(availableArrows[i], between)) availableArrows[i]!.Direction = ToggleDirection.EMPTY;
            UpdateAvailableArrows(part);
            return;
        }
    }

    /// <summary>Ends the sweep: keeps a path of two or more tiles, else puts back the tiles of the last completed sweep.</summary>
    public override void FinishToggling()
    {
        if (toggledCount >= 2)
        {
            for (int i = 0; i < availCount; i++) availableArrows[i]!.Direction = ToggleDirection.EMPTY;
            UpdateAttemptState();
        }
        else RestoreAttemptState();
        availCount = 0;
        toggledCount = 0;
    }

    /// <summary>The arrow mask: three bits per arrow tile in tile order, the first highest; 0 off, else its direction code.</summary>
    public int ArrowMask()
    {
        int mask = 0;
        foreach (var t in toggleables)
        {
            if (!t.IsArrow) continue;
            mask <<= directionMaskLength;
            if (t.IsToggled) mask += DirectionCode(t.Direction);
        }
        return mask;
    }

    private static int DirectionCode(ToggleDirection d) => d switch
    {
        ToggleDirection.LEFT => 1,
        ToggleDirection.RIGHT => 2,
        ToggleDirection.UP => 3,
        ToggleDirection.DOWN => 4,
        _ => 0,
    };

    /// <inheritdoc />
    public override BuildingShapeState? GetStateByToggled() => toggleables.Length == 0 ? null : TryGetToggledByState(ArrowMask());

    /// <summary>The full piece in the orientation of the shape now shown.</summary>
    public override void ResetToggling()
    {
        foreach (var t in toggleables)
        {
            t.IsToggled = true;
            if (t.IsArrow) t.Direction = ToggleDirection.EMPTY;
        }
        float y = originalShapeState.Rotation?.Y ?? 0f;
        int mid = lineCount / 2;
        if (y == 0f) SetPair(mid, 0, mid, columnCount - 1, ToggleDirection.UP);
        else if (y == 90f) SetPair(0, mid, columnCount - 1, mid, ToggleDirection.RIGHT);
        else if (y == 180f) SetPair(mid, 0, mid, columnCount - 1, ToggleDirection.DOWN);
        else if (y == 270f) SetPair(0, mid, columnCount - 1, mid, ToggleDirection.LEFT);
        UpdateAttemptState();
    }

    private void SetPair(int r1, int c1, int r2, int c2, ToggleDirection d)
    {
        var a = GetToggleableByIndex(r1, c1);
        var b = GetToggleableByIndex(r2, c2);
        if (a != null) a.Direction = d;
        if (b != null) b.Direction = d;
    }

    /// <inheritdoc />
    public override void CancelToggling()
    {
        RestoreLastValidState();
        UpdateAttemptState();
        availCount = 0;
        toggledCount = 0;
    }
}
