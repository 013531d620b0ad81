namespace Korvane.Game.Input;

/// <summary>The numbered buttons of the touch device as the game uses them.</summary>
public static class TouchAction
{
    /// <summary>Selects walls.</summary>
    public const int Wall = 1;
    /// <summary>Selects floors.</summary>
    public const int Floor = 2;
    /// <summary>Selects ramps.</summary>
    public const int Ramp = 3;
    /// <summary>Selects roofs.</summary>
    public const int Roof = 4;
    /// <summary>Trap mode.</summary>
    public const int Trap = 5;
    /// <summary>The pickaxe.</summary>
    public const int Pickaxe = 6;
    /// <summary>Switches between building and the pickaxe.</summary>
    public const int ToggleBuilding = 7;
    /// <summary>Opens, confirms or leaves an edit.</summary>
    public const int Edit = 9;
    /// <summary>Places, hits or sweeps tiles.</summary>
    public const int MainAction = 10;
    /// <summary>Jumps.</summary>
    public const int Jump = 11;
    /// <summary>Turns the ramp.</summary>
    public const int Rotate = 12;
}
