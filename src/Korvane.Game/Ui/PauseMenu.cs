using Korvane.Game.Character;
using Korvane.Game.Input;
using Korvane.Game.Touch;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Ui;

/// <summary>Pauses and resumes the game: shows or hides the menu and the HUD, frees or captures the cursor, locks or
/// unlocks the camera and the character and sets the building controller's pause flag. The game starts paused.
/// It also carries the handlers of the menu's link buttons and of the exit button.</summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>The first pause menu of the scene.</summary>
    public static PauseMenu? instance;

    /// <summary>The menu screen.</summary>
    public GameObject? pauseMenu;
    /// <summary>The in-game HUD, hidden while paused.</summary>
    public GameObject? HUDCanvas;
    /// <summary>The character's controller, found at start.</summary>
    public ThirdPersonController? personController;
    /// <summary>True while the game runs or is being resumed; false while paused.</summary>
    public bool gameActive;
    /// <summary>Resume at once after the start pause, as if the prompt had been clicked (the command line's --play).</summary>
    public bool startRunning;

    static PauseMenu() => ResetRegistry.Register(ResetInstance);

    /// <summary>Forgets the singleton.</summary>
    public static void ResetInstance() => instance = null;

    /// <inheritdoc />
    public override void Awake()
    {
        if (!instance.Exists()) instance = this;
    }

    /// <inheritdoc />
    public override void Start()
    {
        personController = GameObject.FindWithTag(Tags.Player)?.GetComponent<ThirdPersonController>();
        gameActive = true;
        PauseGame();
        CustomHUD.SyncButtonsInfo(CustomHUD.SyncMode.Load, CustomHUD.SyncInfo.Position);
        CustomHUD.SyncButtonsInfo(CustomHUD.SyncMode.Load, CustomHUD.SyncInfo.Size);
        if (startRunning)
        {
            BeginUnpauseGame();
            ContinueGame();
        }
    }

    /// <inheritdoc />
    public override void Update()
    {
        // Switching to another window pauses, as the pause action does.
        // Escape pauses whatever the keyboard set binds to Pause: it is the keyboard's fixed way back to the menu.
        if (!Application.isFocused || PlayerActions.keyboardBindings.pause.IsPressed || PlayerActions.controllerBindings.pause.IsPressed
            || EscapePressed) PauseGame();
        if (gameActive && !RawInput.Current.mouseButtons[0] && RawInput.Previous.mouseButtons[0]) ContinueGame();
    }

    /// <summary>True in the frame Escape went down.</summary>
    public static bool EscapePressed => RawInput.Current.Key(Key.Escape) && !RawInput.Previous.Key(Key.Escape);

    /// <summary>Pauses: frees the cursor, shows the menu, locks camera and character, hides the HUD.</summary>
    public void PauseGame()
    {
        if (!gameActive) return;
        gameActive = false;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        if (pauseMenu.Exists()) pauseMenu!.SetActive(true);
        GamePause.Hold(true, personController);
        if (HUDCanvas.Exists()) HUDCanvas!.SetActive(false);
    }

    /// <summary>First half of resuming: captures the cursor (not on touch devices).</summary>
    public void BeginUnpauseGame()
    {
        if (gameActive) return;
        gameActive = true;
        if (InputDeviceManager.ActiveDeviceType() != DeviceType.Touch)
        {
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
        }
    }

    /// <summary>Second half of resuming: hides the menu, unlocks camera and character, shows the HUD.</summary>
    public void ContinueGame()
    {
        if (pauseMenu.Exists()) pauseMenu!.SetActive(false);
        GamePause.Hold(false, personController);
        if (HUDCanvas.Exists()) HUDCanvas!.SetActive(true);
    }

    /// <summary>Both halves at once, for the menu's play button (touch devices and controllers).</summary>
    public void ResumeNow()
    {
        BeginUnpauseGame();
        ContinueGame();
    }

    private static void Open(string url)
    {
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
    }

    /// <summary>Opens the legacy-version website.</summary>
    public void LegacyVersionButton() => Open(LinkSettings.LegacyVersion);
    /// <summary>Opens the feedback page.</summary>
    public void FeedbackButton() => Open(LinkSettings.Feedback);
    /// <summary>Opens the help on binding mouse buttons.</summary>
    public void BindMouseButtons() => Open(LinkSettings.BindMouseButtons);
    /// <summary>Opens the game's current website.</summary>
    public void UpdatesLink() => Open(LinkSettings.Updates);
    /// <summary>Opens the desktop installer's download.</summary>
    public void DownloadButton() => Open(LinkSettings.Download);
    /// <summary>Opens the community page.</summary>
    public void RedditButton() => Open(LinkSettings.Reddit);
    /// <summary>Opens the website of Marrowfen.</summary>
    public void MarrowfenButton() => Open(LinkSettings.Marrowfen);
    /// <summary>Opens the website of Tarnwick.</summary>
    public void TarnwickButton() => Open(LinkSettings.Tarnwick);
    /// <summary>Opens the game's page in Apple's app store.</summary>
    public void AppStoreButton() => Open(LinkSettings.AppStore);
    /// <summary>Opens the game's page in the Google Play store.</summary>
    public void GooglePlayButton() => Open(LinkSettings.GooglePlay);
    /// <summary>Opens an address given by the scene.</summary>
    public void OpenLink(string url) => Open(url);
    /// <summary>Quits the application.</summary>
    public void ExitButton() => Application.Quit();
}
