using Korvane.Platform.Scene;

namespace Korvane.Game.Input;

/// <summary>Holds the controller players' choice of the builder or the combat scheme and shows that scheme's key-binding panel.</summary>
public sealed class ChangeBuildingMode : Behaviour
{
    /// <summary>The first scheme switch of the scene.</summary>
    public static ChangeBuildingMode? Instance;
    /// <summary>True for the builder scheme, false for the combat scheme.</summary>
    public bool builderMode = true;
    internal GameObject? builderProKeybinds;
    internal GameObject? combatProKeybinds;
    internal IPressable? builderProButton;
    internal IPressable? combatProButton;
    internal IKeybindPage? resetKeybinds;

    // Listed for the engine reset before any of this class-level state can change.
    static ChangeBuildingMode() => Korvane.Platform.Core.ResetRegistry.Register(ResetInstance);

    /// <summary>Forgets the singleton.</summary>
    public static void ResetInstance() => Instance = null;

    private void Claim()
    {
        if (!Instance.Exists()) Instance = this;
    }

    /// <inheritdoc />
    public override void Awake() => Claim();

    /// <inheritdoc />
    public override void OnEnable() => Claim();

    /// <inheritdoc />
    public override void Start()
    {
        Claim();
        SetButtonsInteractable(builderMode);
        SetEnabledKeybindsScheme(builderMode);
    }

    /// <summary>Switches to the other scheme; the scene's two buttons call it.</summary>
    public void ToggleMode()
    {
        builderMode = !builderMode;
        SetButtonsInteractable(builderMode);
        SetEnabledKeybindsScheme(builderMode);
    }

    private void SetButtonsInteractable(bool builder)
    {
        if (builderProButton != null) builderProButton.interactable = !builder;
        if (combatProButton != null) combatProButton.interactable = builder;
    }

    private void SetEnabledKeybindsScheme(bool builder)
    {
        builderProKeybinds?.SetActive(builder);
        combatProKeybinds?.SetActive(!builder);
        resetKeybinds?.RefreshKeybinds();
    }
}
