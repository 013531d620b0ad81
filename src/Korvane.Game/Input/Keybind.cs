using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Input;

/// <summary>One row of a key-binding page: shows the current binding of one named action (a picture when one fits,
/// else a short text) and listens for a new binding when its button is pressed.</summary>
public sealed class Keybind : Behaviour
{
    private static readonly KeyBindingSource noKey = new(Key.None);

    /// <summary>The active device type is a controller.</summary>
    public static bool isUsingController;
    /// <summary>The builder scheme is chosen.</summary>
    public static bool isBuildingMode = true;
    /// <summary>The action that listens for a new binding, or null.</summary>
    public static PlayerAction? currentRebindingAction;
    /// <summary>The row that listens, or null.</summary>
    public static Keybind? currentlyRebindingButton;
    /// <summary>The frame in which a row last stopped listening, by a found binding or a cancel: that frame's press
    /// belonged to the row, so the menu leaves it alone.</summary>
    public static int settledFrame = -1;

    /// <summary>True while a row listens and in the frame it stopped: the menu does not act on keys then.</summary>
    public static bool RowOwnsInput => currentlyRebindingButton != null || settledFrame == Time.frameCount;

    /// <summary>The name of the action the row shows.</summary>
    internal string keybindName = "";
    /// <summary>The row uses the builder scheme where the controller set does not have the action.</summary>
    public bool isBuilderScheme = true;
    /// <summary>The reverse of <see cref="isBuilderScheme"/>.</summary>
    public bool isCombatScheme;
    private string previousText = "";
    private bool previousImageState;
    /// <summary>The row's button; found among the children when not set.</summary>
    internal Button? rebindButton;
    /// <summary>The binding's text; found among the children when not set.</summary>
    internal Text? keybindText;
    /// <summary>The binding's picture; found in the text label when not set.</summary>
    internal Image? keybindImage;
    private bool isKeyboard = true;
    /// <summary>The line that names the other row with the same binding; hidden while none has it.</summary>
    internal Text? sharedText;
    /// <summary>The mark on the binding's button while another row has the same binding.</summary>
    internal GameObject? sharedMark;

    /// <summary>The words of the other row of the same set that has this row's binding, or null.</summary>
    public string? SharedWith { get; private set; }

    /// <summary>What the row's binding button shows now: its text, or "" while it shows a picture.</summary>
    public string ShownText => keybindText != null && keybindText.enabled ? keybindText.text : "";

    /// <summary>The name of the picture the row shows, or null while it shows text.</summary>
    public string? ShownGlyph => keybindImage != null && keybindImage.enabled ? shownGlyph : null;
    private string? shownGlyph;

    /// <summary>Shows or hides the mark and the "Also used by" line.</summary>
    public void ShowShared(string? otherRow)
    {
        SharedWith = otherRow;
        if (sharedMark.Exists() && sharedMark!.activeSelf != (otherRow != null)) sharedMark.SetActive(otherRow != null);
        if (sharedText == null) return;
        sharedText.enabled = otherRow != null;
        sharedText.text = otherRow != null ? "Also used by " + otherRow : "";
    }

    static Keybind() => ResetRegistry.Register(ResetStatics);

    /// <summary>Forgets the listening row and the shared device and scheme flags.</summary>
    public static void ResetStatics()
    {
        isUsingController = false; isBuildingMode = true;
        currentRebindingAction = null; currentlyRebindingButton = null;
        settledFrame = -1;
    }

    /// <summary>The action name the row shows.</summary>
    public string KeybindName => keybindName;

    /// <summary>True while this row listens for a new binding.</summary>
    public bool IsListening => ReferenceEquals(currentlyRebindingButton, this);

    /// <summary>The set the row shows and rebinds: the keyboard set, or the controller set when it has the action, else the chosen scheme.</summary>
    public PlayerActions RowSet()
    {
        if (!isUsingController) return PlayerActions.keyboardBindings;
        var a = PlayerActions.controllerBindings.GetPlayerActionByName(keybindName);
        if (a != null && a.Bindings.Count > 0) return PlayerActions.controllerBindings;
        return isBuilderScheme ? PlayerActions.builderProScheme : PlayerActions.combatProScheme;
    }

    /// <summary>The row's action in the row's set, or null when the set has no action of that name.</summary>
    public PlayerAction? RowAction() => RowSet().GetPlayerActionByName(keybindName);

    /// <inheritdoc />
    public override void Awake()
    {
        PlayerActions.RefreshRebindingRow = OnBindingInstalled;
        PlayerActions.RefuseBinding = ClickMeantForAnotherWidget;
        GetKeybindReferences();
        if (keybindImage != null) keybindImage.enabled = false;
    }

    /// <inheritdoc />
    public override void Start()
    {
        GetKeybindReferences();
        rebindButton?.onClick.AddListener(OnRebindPressed);
        RefreshKeybindTextAndImage();
    }

    private static bool ControllerQuiet()
    {
        var m = InputDeviceManager.Instance;
        return m.Exists() && !m!.ControllerGaveInput;
    }

    private static void ReadScheme()
    {
        var cbm = ChangeBuildingMode.Instance;
        if (cbm.Exists()) isBuildingMode = cbm!.builderMode;
    }

    /// <summary>Takes the device kind and the scheme as they are now. Rows take them every frame while shown; the reset
    /// control takes them before it refreshes rows that may be hidden (the layout detection runs with the menu closed).</summary>
    public void SyncFlags()
    {
        isUsingController = InputDeviceManager.ActiveDeviceType() == DeviceType.Controller;
        ReadScheme();
        isBuilderScheme = isBuildingMode;
        isCombatScheme = !isBuildingMode;
    }

    /// <inheritdoc />
    public override void Update()
    {
        // Escape, or a controller's menu button, leaves listening with the binding as it was; neither can be bound.
        if (IsListening && CancelPressed()) { StopListening(); return; }
        SyncFlags();
        if (isKeyboard == !isUsingController) return;
        if (isUsingController && ControllerQuiet()) return;
        currentlyRebindingButton?.CancelRebinding();
        isKeyboard = !isKeyboard;
        RefreshKeybindTextAndImage();
    }

    /// <inheritdoc />
    public override void OnEnable()
    {
        ReadScheme();
        isBuilderScheme = isBuildingMode;
        isCombatScheme = !isBuildingMode;
        if (isKeyboard != !isUsingController && isUsingController && ControllerQuiet()) return;
        currentlyRebindingButton?.CancelRebinding();
        RefreshKeybindTextAndImage();
    }

    /// <inheritdoc />
    public override void OnDisable()
    {
        // A hidden row must not keep listening: the next key pressed in the game would be bound without the player seeing it.
        if (IsListening) { CancelRebinding(); currentlyRebindingButton = null; }
    }

    /// <summary>Starts listening for a new binding of the row's action; a row that listens already stops first.</summary>
    public void OnRebindPressed()
    {
        currentlyRebindingButton?.CancelRebinding();
        var action = RowAction();
        if (action == null) return;
        GetKeybindReferences();
        currentlyRebindingButton = this;
        previousText = keybindText?.text ?? "";
        previousImageState = keybindImage != null && keybindImage.enabled;
        if (keybindImage != null) keybindImage.enabled = false;
        if (keybindText != null) { keybindText.enabled = true; keybindText.text = "..."; }
        currentRebindingAction = action;
        action.ListenForBinding();
    }

    private static bool CancelPressed()
    {
        if (RawInput.Current.Key(Key.Escape) && !RawInput.Previous.Key(Key.Escape)) return true;
        var now = RawInput.Current.pads;
        var before = RawInput.Previous.pads;
        for (int p = 0; p < now.Length; p++)
        {
            if (!now[p].connected) continue;
            for (var c = PadControl.Back; c <= PadControl.Minus; c++)
                if (now[p].buttons[(int)c] && !before[p].buttons[(int)c]) return true;
        }
        return false;
    }

    /// <summary>Ends this row's listening without a new binding: the row shows its binding again and no row listens.</summary>
    public void StopListening()
    {
        if (!IsListening) return;
        CancelRebinding();
        currentlyRebindingButton = null;
        settledFrame = Time.frameCount;
    }

    // A primary click while a row listens is a binding only on the listening row itself or on no widget at all: a click
    // on "Back", another row or a page button is meant for that widget, so listening stops and the click goes on to it.
    private static bool ClickMeantForAnotherWidget(BindingSource binding)
    {
        var row = currentlyRebindingButton;
        if (!row.Exists() || binding is not MouseBindingSource { Control: MouseControl.LeftButton }) return false;
        var hit = UiTree.Raycast(RawInput.Current.mousePosition);
        var widget = hit?.GetComponentInParent<Selectable>();
        if (widget == null || ReferenceEquals(widget, row!.rebindButton)) return false;
        row.StopListening();
        return true;
    }

    /// <summary>Stops listening and shows what the row showed before.</summary>
    public void CancelRebinding()
    {
        currentRebindingAction?.StopListeningForBinding();
        currentRebindingAction = null;
        if (keybindImage != null) keybindImage.enabled = previousImageState;
        if (keybindText != null) { keybindText.enabled = !previousImageState; keybindText.text = previousText; }
    }

    // The binding-found handler of the sets calls this once it installed a binding.
    private static void OnBindingInstalled()
    {
        // The press that made the binding must not also press the widget under the pointer or the controller's focus.
        EventSystem.current?.ConsumeUntilReleased();
        settledFrame = Time.frameCount;
        currentRebindingAction = null;
        currentlyRebindingButton?.RefreshKeybindTextAndImage();
    }

    /// <summary>Shows the row's current binding; true when a picture is shown.</summary>
    public bool RefreshKeybindTextAndImage()
    {
        var action = RowAction();
        if (action == null) return false;
        var listed = action.Bindings;
        var binding = listed.Count > 0 ? listed[0] : noKey;
        if (InputDeviceManager.Instance?.GetSpriteForBinding(binding) is { } picture)
        {
            UpdateKeybindImage(picture);
            return true;
        }
        UpdateKeybindName(RowWords(binding));
        return false;
    }

    /// <summary>What an unbound row shows.</summary>
    public const string Unbound = "\u2014";

    /// <summary>A binding as a player names it: "—" when there is none, mouse movement and the wheel in words
    /// ("Mouse up", "Wheel down"); anything else by its printed name.</summary>
    public static string RowWords(BindingSource binding)
    {
        var name = binding.Name;
        if (name == "None") return Unbound;
        if (binding is not MouseBindingSource m) return name;
        return m.Control switch
        {
            MouseControl.PositiveY => "Mouse up",
            MouseControl.NegativeY => "Mouse down",
            MouseControl.NegativeX => "Mouse left",
            MouseControl.PositiveX => "Mouse right",
            MouseControl.PositiveScrollWheel => "Wheel up",
            MouseControl.NegativeScrollWheel => "Wheel down",
            _ => name,
        };
    }

    /// <summary>Shows a text (in its short form) instead of the picture.</summary>
    public void UpdateKeybindName(string name)
    {
        if (keybindText == null) GetKeybindReferences();
        if (keybindText != null) { keybindText.enabled = true; keybindText.text = CheckNameValidity(name); }
        if (keybindImage != null) keybindImage.enabled = false;
        currentlyRebindingButton = null;
    }

    /// <summary>Shows a picture instead of the text.</summary>
    public void UpdateKeybindImage(INamedImage image)
    {
        if (keybindText == null) GetKeybindReferences();
        if (keybindText != null) keybindText.enabled = false;
        if (keybindImage != null)
        {
            keybindImage.enabled = true;
            if (image is Glyph g) keybindImage.texture = g.texture;
            shownGlyph = image.name;
        }
        currentlyRebindingButton = null;
    }

    /// <summary>Finds the button, the text and the picture among the row's children where the scene left them unset.</summary>
    public void GetKeybindReferences()
    {
        rebindButton ??= gameObject.GetComponentInChildren<Button>(true);
        keybindText ??= gameObject.GetComponentInChildren<Text>(true);
        if (keybindImage == null && keybindText != null) keybindImage = keybindText.gameObject.GetComponentInChildren<Image>(true);
    }

    /// <summary>The short form of a binding name: keyboard digits lose "Num ", controller names of several words become their initials ("Right Trigger" is "RT").</summary>
    public static string CheckNameValidity(string name)
    {
        if (!isUsingController) return name.StartsWith("Num ", StringComparison.Ordinal) ? name[4..] : name;
        return ShortControllerName(name);
    }

    /// <summary>A controller name of several words as their initials ("Left Stick Button" is "LSB"); one word stays.</summary>
    public static string ShortControllerName(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length <= 1) return name;
        var initials = new char[words.Length];
        for (int i = 0; i < words.Length; i++) initials[i] = words[i][0];
        return new string(initials);
    }
}
