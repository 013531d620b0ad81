namespace Korvane.Game.Feedback.Drills;

/// <summary>Box: closed in a cell by four walls, a floor under the feet and a floor or roof above.</summary>
public sealed class BoxRule : Drill
{
    /// <inheritdoc />
    public override string Name => "box";
    /// <inheritdoc />
    public override string Title => "Box";
    /// <inheritdoc />
    public override string Goal => "Close yourself in one cell: four walls, a floor and a roof.";

    /// <inheritdoc />
    public override bool IsDone(DrillContext c) => BoxDrill.IsEnclosed(c.feet, c.pieces, c.sizeX, c.sizeY);
}
