using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;

namespace Korvane.Game.Input;

/// <summary>The game's action set: 24 named actions and two two-axis actions, stored under <see cref="saveName"/>.
/// Four sets live for the whole run, one per binding scheme.</summary>
public sealed partial class PlayerActions : PlayerActionSet
{
    /// <summary>Store key of this set's bindings; each factory replaces it.</summary>
    public string saveName = "Bindings";

    /// <summary>Places and builds (mouse left by default).</summary>
    public readonly PlayerAction mainAction;
    /// <summary>Opens and closes the pause menu.</summary>
    public readonly PlayerAction pause;
    /// <summary>Look up.</summary>
    public readonly PlayerAction lookUp;
    /// <summary>Look down.</summary>
    public readonly PlayerAction lookDown;
    /// <summary>Look left.</summary>
    public readonly PlayerAction lookLeft;
    /// <summary>Look right.</summary>
    public readonly PlayerAction lookRight;
    /// <summary>Look direction: x right minus left, y up minus down.</summary>
    public readonly PlayerTwoAxisAction Looking;
    /// <summary>Move forward.</summary>
    public readonly PlayerAction forward;
    /// <summary>Move backward.</summary>
    public readonly PlayerAction backward;
    /// <summary>Move left.</summary>
    public readonly PlayerAction left;
    /// <summary>Move right.</summary>
    public readonly PlayerAction right;
    /// <summary>Jump.</summary>
    public readonly PlayerAction jump;
    /// <summary>Movement: x right minus left, y forward minus backward.</summary>
    public readonly PlayerTwoAxisAction Movement;
    /// <summary>Places the preview (controller schemes).</summary>
    public readonly PlayerAction place;
    /// <summary>Selects the next piece type.</summary>
    public readonly PlayerAction nextBuilding;
    /// <summary>Selects the previous piece type.</summary>
    public readonly PlayerAction previousBuilding;
    /// <summary>Switches between building and pickaxe.</summary>
    public readonly PlayerAction toggleBuilding;
    /// <summary>Takes the pickaxe.</summary>
    public readonly PlayerAction pickaxe;
    /// <summary>Selects the wall.</summary>
    public readonly PlayerAction wall;
    /// <summary>Selects the floor.</summary>
    public readonly PlayerAction floor;
    /// <summary>Selects the ramp.</summary>
    public readonly PlayerAction ramp;
    /// <summary>Selects the roof.</summary>
    public readonly PlayerAction roof;
    /// <summary>Enters trap mode.</summary>
    public readonly PlayerAction trap;
    /// <summary>Edits the aimed piece.</summary>
    public readonly PlayerAction edit;
    /// <summary>Resets an edit.</summary>
    public readonly PlayerAction resetEdit;
    /// <summary>Rotates the preview.</summary>
    public readonly PlayerAction rotate;

    /// <summary>Builds the actions in their stored order, with no bindings.</summary>
    public PlayerActions()
    {
        mainAction = CreatePlayerAction("MainAction");
        pause = CreatePlayerAction("Pause");
        lookUp = CreatePlayerAction("LookUp");
        lookDown = CreatePlayerAction("LookDown");
        lookLeft = CreatePlayerAction("LookLeft");
        lookRight = CreatePlayerAction("LookRight");
        Looking = CreateTwoAxisPlayerAction(lookLeft, lookRight, lookDown, lookUp);
        forward = CreatePlayerAction("Forward");
        backward = CreatePlayerAction("Backward");
        left = CreatePlayerAction("Left");
        right = CreatePlayerAction("Right");
        jump = CreatePlayerAction("Jump");
        Movement = CreateTwoAxisPlayerAction(left, right, backward, forward);
        place = CreatePlayerAction("Place");
        nextBuilding = CreatePlayerAction("NextBuilding");
        previousBuilding = CreatePlayerAction("PreviousBuilding");
        toggleBuilding = CreatePlayerAction("ToggleBuilding");
        pickaxe = CreatePlayerAction("Pickaxe");
        wall = CreatePlayerAction("Wall");
        floor = CreatePlayerAction("Floor");
        ramp = CreatePlayerAction("Ramp");
        roof = CreatePlayerAction("Roof");
        trap = CreatePlayerAction("Trap");
        edit = CreatePlayerAction("Edit");
        resetEdit = CreatePlayerAction("ResetEdit");
        rotate = CreatePlayerAction("Rotate");
    }

    /// <summary>Called when a binding was found for the key-binding row that listens; the key-binding screen sets it to refresh that row.</summary>
    public static Action? RefreshRebindingRow { get; set; }

    /// <summary>Reads the stored text under <see cref="saveName"/> into the set, if the store has one.</summary>
    public void LoadBindings()
    {
        if (SettingsStore.HasKey(saveName)) Load(SettingsStore.GetString(saveName));
    }

    /// <summary>Writes the set's text to the store under <see cref="saveName"/>.</summary>
    public void SaveBindings() => SettingsStore.SetString(saveName, Save());

    /// <summary>Asked before a found binding is installed; true refuses it (the key-binding screen refuses a click
    /// meant for another widget, and the listening row then stops).</summary>
    public static Func<BindingSource, bool>? RefuseBinding { get; set; }

    /// <summary>True for the controller's menu-type buttons: back, start, select, system, options, pause, menu, share,
    /// home, view, power, capture, plus, minus, and the command control they all press.</summary>
    public static bool IsMenuButton(PadControl c) => c is >= PadControl.Back and <= PadControl.Minus or PadControl.Command;

    /// <summary>True for the inputs that open the pause menu (Escape and every menu-type controller button), and the
    /// touchpad's press, which sits among them on the controller: none of them can ever be bound to an action.</summary>
    public static bool IsPauseControl(BindingSource binding) => binding switch
    {
        KeyBindingSource k => k.Equals(escape),
        DeviceBindingSource d => IsMenuButton(d.Control) || d.Control is PadControl.TouchPadButton or PadControl.TouchPadTap,
        _ => false,
    };

    private static readonly KeyBindingSource escape = new(Key.Escape);

    private bool OnBindingFound(PlayerAction action, BindingSource binding)
    {
        // Escape and the controller's menu buttons open the pause menu; they can never be bound.
        if (IsPauseControl(binding) || RefuseBinding?.Invoke(binding) == true) return false;
        var listed = action.Bindings;
        if (listed.Count > 0) action.ReplaceBinding(listed[0], binding);
        else action.AddBinding(binding);
        RefreshRebindingRow?.Invoke();
        SaveBindings();
        return true;
    }

    private static void OnBindingAdded(PlayerAction action, BindingSource binding) =>
        Debug.Log("Binding added... " + binding.DeviceName + ": " + binding.Name);

    private static void OnBindingRejected(PlayerAction action, BindingSource binding, BindingSourceRejectionType reason) =>
        Debug.Log("Binding rejected... " + reason);
}
