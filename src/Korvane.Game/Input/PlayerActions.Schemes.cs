/*
 * Builds and holds the four binding sets the game uses, one for keyboard and mouse and three for
 * controllers. The first use of any set property, or the first after a reset, creates all four
 * together and keeps them in static fields until ResetSets drops them. A factory names the set's
 * store key, adds default bindings, loads stored text for that key and attaches the options used
 * while listening for a new binding. The builder and combat factories start from a fresh plain
 * controller set, then give it a new store key and their own defaults, so those sets also begin
 * with whatever was stored for the plain one.
 */
using Korvane.Platform.Core;
using Korvane.Platform.Input;

namespace Korvane.Game.Input;

// The four class-level sets, their factories and default bindings.
public sealed partial class PlayerActions
{
    /// <summary>
    /// These are either all null or all set, which is why testing keyboard alone is enough to tell
    /// whether the sets exist.
    /// </summary>
    private static PlayerActions? keyboard, controller, builder, combat;

    /// <summary>The keyboard-and-mouse set, stored as "KeyboardKeybinds".</summary>
    public static PlayerActions keyboardBindings { get { EnsureCreated(); return keyboard!; } }
    /// <summary>The plain controller set, stored as "ControllerKeybinds".</summary>
    public static PlayerActions controllerBindings { get { EnsureCreated(); return controller!; } }
    /// <summary>The builders' controller scheme, stored as "BuilderControllerKeybinds".</summary>
    public static PlayerActions builderProScheme { get { EnsureCreated(); return builder!; } }
    /// <summary>The fighters' controller scheme, stored as "CombatControllerKeybinds".</summary>
    public static PlayerActions combatProScheme { get { EnsureCreated(); return combat!; } }

    /// <summary>True once the four sets exist (they are made the first time any of them is used).</summary>
    public static bool SetsCreated => keyboard != null;

    /// <summary>
    /// Reads the store for all four sets at once, whichever property was asked for. A later direct
    /// change to the store is not seen until ResetSets is called, so code that clears the store has
    /// to run before the first use.
    /// </summary>
    private static void EnsureCreated()
    {
        if (keyboard != null) return;
        // The sets are built into locals and published together below. If a factory throws, the
        // fields stay null and the next use starts over instead of finding only some of the sets.
        var k = CreateWithKeyboardBindings();
        var c = CreateWithControllerBindings();
        var b = CreateWithBuilderControllerBindings();
        var f = CreateWithCombatControllerBindings();
        keyboard = k; controller = c; builder = b; combat = f;
    }

    // Listed for the engine reset before any of this class-level state can change.
    static PlayerActions() => ResetRegistry.Register(ResetSets);

    /// <summary>Drops the four sets; the next use creates them again from the store.</summary>
    public static void ResetSets()
    {
        // Code that kept a reference still holds the old set, and saving that one writes to the
        // same store key as its replacement.
        keyboard = controller = builder = combat = null;
    }

    /// <summary>The keyboard-and-mouse set with its defaults, read from the store.</summary>
    public static PlayerActions CreateWithKeyboardBindings()
    {
        var s = new PlayerActions { saveName = "KeyboardKeybinds" };
        s.mainAction.AddDefaultBinding(MouseControl.LeftButton);
        s.pause.AddDefaultBinding(Key.Escape);
        s.lookUp.AddDefaultBinding(MouseControl.PositiveY);
        s.lookDown.AddDefaultBinding(MouseControl.NegativeY);
        s.lookLeft.AddDefaultBinding(MouseControl.NegativeX);
        s.lookRight.AddDefaultBinding(MouseControl.PositiveX);
        s.forward.AddDefaultBinding(Key.W);
        s.backward.AddDefaultBinding(Key.S);
        s.left.AddDefaultBinding(Key.A);
        s.right.AddDefaultBinding(Key.D);
        s.jump.AddDefaultBinding(Key.Space);
        s.nextBuilding.AddDefaultBinding(MouseControl.PositiveScrollWheel);
        s.previousBuilding.AddDefaultBinding(MouseControl.NegativeScrollWheel);
        s.toggleBuilding.AddDefaultBinding(Key.None);
        s.resetEdit.AddDefaultBinding(MouseControl.RightButton);
        s.rotate.AddDefaultBinding(Key.R);
        s.pickaxe.AddDefaultBinding(Key.F);
        s.wall.AddDefaultBinding(Key.Z);
        s.floor.AddDefaultBinding(Key.X);
        s.ramp.AddDefaultBinding(Key.C);
        s.roof.AddDefaultBinding(Key.V);
        s.trap.AddDefaultBinding(Key.Y);
        s.edit.AddDefaultBinding(Key.G);
        // Needs saveName set already, since that is the key it reads. With nothing stored under
        // it, the defaults above stay in force.
        s.LoadBindings();
        s.ListenOptions = KeyboardListenOptions(s);
        s.ListenOptions.OnBindingAdded += OnBindingAdded;
        s.ListenOptions.OnBindingRejected += OnBindingRejected;
        return s;
    }

    /// <summary>The plain controller set with its defaults, read from the store; it never keeps bindings for the six scheme actions.</summary>
    public static PlayerActions CreateWithControllerBindings()
    {
        var s = new PlayerActions { saveName = "ControllerKeybinds" };
        // The place action gets no default in this set; the two scheme factories add one.
        s.mainAction.AddDefaultBinding(PadControl.RightTrigger);
        s.pause.AddDefaultBinding(PadControl.Command);
        s.lookUp.AddDefaultBinding(PadControl.RightStickUp);
        s.lookDown.AddDefaultBinding(PadControl.RightStickDown);
        s.lookLeft.AddDefaultBinding(PadControl.RightStickLeft);
        s.lookRight.AddDefaultBinding(PadControl.RightStickRight);
        s.forward.AddDefaultBinding(PadControl.LeftStickUp);
        s.backward.AddDefaultBinding(PadControl.LeftStickDown);
        s.left.AddDefaultBinding(PadControl.LeftStickLeft);
        s.right.AddDefaultBinding(PadControl.LeftStickRight);
        s.jump.AddDefaultBinding(PadControl.Action1);
        s.toggleBuilding.AddDefaultBinding(PadControl.Action2);
        // Shares the right stick button with rotate below, as toggleBuilding and edit share
        // Action2, so one press answers for both actions of a pair.
        s.resetEdit.AddDefaultBinding(PadControl.RightStickButton);
        s.rotate.AddDefaultBinding(PadControl.RightStickButton);
        s.pickaxe.AddDefaultBinding(PadControl.Action4);
        s.trap.AddDefaultBinding(PadControl.Action3);
        s.edit.AddDefaultBinding(PadControl.Action2);
        s.ListenOptions = ControllerListenOptions(s);
        s.LoadBindings();
        // Clearing comes after the load so that bindings stored for these six actions are dropped
        // as well. The scheme factories then add their own defaults to actions that are already
        // empty.
        s.wall.ClearBindings();
        s.floor.ClearBindings();
        s.ramp.ClearBindings();
        s.roof.ClearBindings();
        s.nextBuilding.ClearBindings();
        s.previousBuilding.ClearBindings();
        s.ListenOptions.OnBindingAdded += OnBindingAdded;
        s.ListenOptions.OnBindingRejected += OnBindingRejected;
        return s;
    }

    /// <summary>The builders' scheme: the controller set, then the scheme's defaults, then its own stored text.</summary>
    public static PlayerActions CreateWithBuilderControllerBindings()
    {
        // A fresh object, not the shared controller set, so the changes below do not touch that
        // one. It has already loaded "ControllerKeybinds": a jump rebound there is the starting
        // point here too.
        var s = CreateWithControllerBindings();
        // Must change before LoadBindings below. Saving also reads the name at call time, so a
        // rebinding made on this set goes to its own key although the listen options were made
        // earlier.
        s.saveName = "BuilderControllerKeybinds";
        s.place.AddDefaultBinding(PadControl.None);
        s.nextBuilding.AddDefaultBinding(PadControl.None);
        s.previousBuilding.AddDefaultBinding(PadControl.None);
        // mainAction keeps the right trigger from the controller set, so by default that trigger
        // drives both actions.
        s.wall.AddDefaultBinding(PadControl.RightTrigger);
        s.floor.AddDefaultBinding(PadControl.RightBumper);
        s.ramp.AddDefaultBinding(PadControl.LeftTrigger);
        s.roof.AddDefaultBinding(PadControl.LeftBumper);
        s.LoadBindings();
        return s;
    }

    /// <summary>The fighters' scheme: the controller set, then the scheme's defaults, then its own stored text.</summary>
    public static PlayerActions CreateWithCombatControllerBindings()
    {
        var s = CreateWithControllerBindings();
        // Renamed before the load for the same reason as in the builder scheme: both loading and
        // saving follow the current name.
        s.saveName = "CombatControllerKeybinds";
        s.place.AddDefaultBinding(PadControl.RightTrigger);
        s.nextBuilding.AddDefaultBinding(PadControl.RightBumper);
        s.previousBuilding.AddDefaultBinding(PadControl.LeftBumper);
        s.wall.AddDefaultBinding(PadControl.None);
        s.floor.AddDefaultBinding(PadControl.None);
        s.ramp.AddDefaultBinding(PadControl.None);
        s.roof.AddDefaultBinding(PadControl.None);
        s.LoadBindings();
        return s;
    }

    /// <summary>
    /// The callback is bound to the set passed in, so a found binding is checked, installed and
    /// saved by that set. It replaces the action's first binding, in line with the limit of one
    /// binding per action.
    /// </summary>
    private static BindingListenOptions KeyboardListenOptions(PlayerActions s) => new()
    {
        IncludeControllers = false,
        IncludeUnknownControllers = false,
        IncludeNonStandardControls = true,
        IncludeMouseButtons = true,
        IncludeMouseScrollWheel = true,
        IncludeKeys = true,
        IncludeModifiersAsFirstClassKeys = true,
        MaxAllowedBindings = 1,
        MaxAllowedBindingsPerType = 0,
        AllowDuplicateBindingsPerSet = false,
        UnsetDuplicateBindingsOnSet = true,
        RejectRedundantBindings = false,
        OnBindingFound = s.OnBindingFound,
    };

    /// <summary>
    /// Takes controller input only, the reverse of the keyboard options; limits and duplicate
    /// handling are the same. The builder and combat sets use these options too, through the
    /// controller factory.
    /// </summary>
    private static BindingListenOptions ControllerListenOptions(PlayerActions s) => new()
    {
        IncludeControllers = true,
        IncludeUnknownControllers = true,
        IncludeNonStandardControls = true,
        IncludeMouseButtons = false,
        IncludeMouseScrollWheel = false,
        IncludeKeys = false,
        IncludeModifiersAsFirstClassKeys = false,
        MaxAllowedBindings = 1,
        MaxAllowedBindingsPerType = 0,
        AllowDuplicateBindingsPerSet = false,
        UnsetDuplicateBindingsOnSet = true,
        RejectRedundantBindings = false,
        OnBindingFound = s.OnBindingFound,
    };
}
