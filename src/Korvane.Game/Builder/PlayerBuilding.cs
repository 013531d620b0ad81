using Korvane.Game.Input;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Builder;

/// <summary>The player's building controller: the selected piece type and its preview, the per-frame targeting on the
/// grid, placing on the main action, the building, pickaxe and trap modes, the HUD highlight and the frame counter.</summary>
// The controller's frame runs before the character's, which reads what it left (pause, device type).
[ExecutionOrder(-100)]
public sealed partial class PlayerBuilding : Behaviour
{
    /// <summary>The states of the controller.</summary>
    public enum PlayerState
    {
        /// <summary>Nothing selected; also briefly during placement and mode changes.</summary>
        NONE = 0,
        /// <summary>A piece type is selected and its preview follows the aim.</summary>
        BUILDING = 1,
        /// <summary>A placed piece is being edited.</summary>
        EDITING = 2,
        /// <summary>The pickaxe is out.</summary>
        PICKAXE = 3,
        /// <summary>Traps are being placed.</summary>
        TRAP = 4,
    }

    // --- class-level values ---

    /// <summary>The first controller created; the other subsystems reach the controller through it.</summary>
    public static PlayerBuilding? instance;
    /// <summary>Invert the vertical look; read by the character input.</summary>
    public static bool InvertMouseY;
    /// <summary>Show the frame counter.</summary>
    public static bool ShowFPS;
    /// <summary>Horizontal look sensitivity; read by the character input.</summary>
    public static float SensitivityX = 0.28f;
    /// <summary>Vertical look sensitivity; read by the character input.</summary>
    public static float SensitivityY = 0.28f;
    private static int fpsLimit = 60;

    /// <summary>The frame-rate limit setting; the controller only holds it.</summary>
    public static int FpsLimit { get => fpsLimit; set => fpsLimit = value; }

    // Listed for the engine reset before any of this class-level state can change.
    static PlayerBuilding() => ResetRegistry.Register(ResetStatics);

    /// <summary>Forgets the singleton and puts the settings back to their defaults, for a new scene.</summary>
    public static void ResetStatics()
    {
        instance = null;
        InvertMouseY = false;
        ShowFPS = false;
        SensitivityX = SensitivityY = 0.28f;
        fpsLimit = 60;
    }

    // --- grid and timing ---

    /// <summary>Horizontal size of a grid cell, in x and z.</summary>
    public float sizeX = 5f;
    /// <summary>Height of one storey.</summary>
    public float sizeY = 3.5f;
    /// <summary>The unit of every reach limit: the mean of the cell size and the storey height.</summary>
    public float sizeXY;
    /// <summary>Shortest time between two placements, in seconds.</summary>
    public float timeBetweenBuilds = 0.1f;
    /// <summary>Seconds since the last placement; grows every unpaused frame.</summary>
    public float timeFromLastBuild;
    /// <summary>Delay between edit steps on a controller; used by the edit mode.</summary>
    public float controllerEditDelay = 0.15f;
    /// <summary>A controller starts an edit on a press even where its edit button serves other things (the player's
    /// choice; off: the hold rule).</summary>
    public bool controllerEditOnPress;
    /// <summary>Time left of the controller edit delay; used by the edit mode.</summary>
    public float currentControllerEditDelay;
    /// <summary>Extra yaw in degrees given to ramps.</summary>
    public int rotationModifier;

    // --- reach ---

    /// <summary>Length of every aiming, editing and trapping ray.</summary>
    public float rayCastMaxDistance = 100f;
    /// <summary>Nearness limit of walls, in units of <see cref="sizeXY"/>.</summary>
    public float wallMaxDistance = 1.3f;
    /// <summary>Nearness limit of floors, in units of <see cref="sizeXY"/>.</summary>
    public float floorMaxDistance = 1.75f;
    /// <summary>Nearness limit of ramps, in units of <see cref="sizeXY"/>.</summary>
    public float rampMaxDistance = 2.1f;
    /// <summary>Nearness limit of roofs, in units of <see cref="sizeXY"/>.</summary>
    public float roofMaxDistance = 2.5f;

    // --- templates and colours ---

    /// <summary>Template of wall previews.</summary>
    public GameObject? wallTemplate;
    /// <summary>Template of ramp previews.</summary>
    public GameObject? rampTemplate;
    /// <summary>Template of floor previews.</summary>
    public GameObject? floorTemplate;
    /// <summary>Template of roof previews.</summary>
    public GameObject? roofTemplate;
    /// <summary>Template of floor traps.</summary>
    public GameObject? floorTrapTemplate;
    /// <summary>Template of wall traps.</summary>
    public GameObject? wallTrapTemplate;
    /// <summary>Colour of placed pieces unless the scene sets another; the templates are made in it.</summary>
    public static readonly Color DefaultPlacedColor = new(0.6f, 0.66f, 0.75f, 1f);
    /// <summary>Colour of placed pieces.</summary>
    public Color buildingPlacedColor = DefaultPlacedColor;
    /// <summary>Colour of a preview that can be placed.</summary>
    public Color buildingRightColor = new(0.2f, 0.45f, 1f, 0.45f);
    /// <summary>Colour of a preview that cannot be placed.</summary>
    public Color buildingWrongColor = new(1f, 0.15f, 0.1f, 0.45f);
    /// <summary>Colour of a piece being edited.</summary>
    public Color buildingEditingColor = new(0.7f, 0.85f, 1f, 0.35f);
    /// <summary>Colour of a placed piece a trap may go on.</summary>
    public Color buildingTrapPossibleColor = new(0.2f, 0.9f, 0.3f, 0.5f);
    /// <summary>Colour of a damaged piece.</summary>
    public Color buildingHitColor = new(1f, 0.55f, 0.1f, 1f);
    /// <summary>Colour of the highlighted HUD slot.</summary>
    public Color UISelected = new(1f, 0.8f, 0.2f, 0.95f);
    /// <summary>Colour of the other HUD slots.</summary>
    public Color UIUnselected = new(0.1f, 0.12f, 0.16f, 0.6f);
    /// <summary>Colour of the highlighted touch HUD button.</summary>
    public Color mobileUISelected = new(1f, 0.8f, 0.2f, 1f);
    /// <summary>Colour of the other touch HUD buttons.</summary>
    public Color mobileUIUnselected = new(1f, 1f, 1f, 0.6f);

    // --- scene references ---

    /// <summary>The scene's main camera; taken before the first frame.</summary>
    public Camera? mainCam;
    /// <summary>The first projection plane.</summary>
    public GameObject? plane1;
    /// <summary>The second projection plane.</summary>
    public GameObject? plane2;
    /// <summary>HUD slots of the four piece types, indexed by type.</summary>
    public GameObject[] uiBuildings = Array.Empty<GameObject>();
    /// <summary>HUD slot of the pickaxe.</summary>
    public GameObject? uiPickAxe;
    /// <summary>HUD slot of traps.</summary>
    public GameObject? uiTrap;
    /// <summary>Touch HUD buttons of the four piece types, indexed by type.</summary>
    public GameObject[] mobileHUDBuildings = Array.Empty<GameObject>();
    /// <summary>Touch HUD button of the pickaxe.</summary>
    public GameObject? mobileUIPickaxe;
    /// <summary>Touch HUD button of traps.</summary>
    public GameObject? mobileUITrap;
    /// <summary>Touch HUD button of rotate.</summary>
    public GameObject? mobileUIRotate;
    /// <summary>Touch HUD button of edit.</summary>
    public GameObject? mobileUIEdit;
    /// <summary>The touch look area; used by the edit mode.</summary>
    public Behaviour? lookingTouchControl;
    /// <summary>The touch movement stick; used by the edit mode.</summary>
    public Behaviour? movementTouchControl;
    /// <summary>The frame counter.</summary>
    public Text? fpsText;
    /// <summary>A one-line diagnostic text.</summary>
    public Text? debugText;

    // --- flags, masks and state ---

    /// <summary>Set by the pause menu and the touch layout editor; while true the controller is idle.</summary>
    public bool isPaused;
    /// <summary>Copy of <see cref="isPaused"/> taken at the start of every frame; read by the character input.</summary>
    public bool wasPaused;
    /// <summary>The active device is a controller.</summary>
    public bool isUsingController;
    /// <summary>The game runs on a phone or tablet.</summary>
    public bool isMobileActive;
    /// <summary>The current state; written only by <see cref="UpdatePlayerState"/>.</summary>
    public PlayerState state = PlayerState.NONE;
    /// <summary>The state before the last change.</summary>
    public PlayerState previousState = PlayerState.NONE;
    /// <summary>Layers the aim ray hits.</summary>
    public int rayCastLayerMask;
    /// <summary>Layers the edit and pickaxe ray hits.</summary>
    public int rayCastEditingLayerMask;
    /// <summary>Layers the trap ray hits.</summary>
    public int rayCastTrapingLayerMask;
    /// <summary>Layers of solid things the player stands on.</summary>
    public int physicalLayerMask;
    /// <summary>The current target is invalid: the preview shows the wrong colour and cannot be placed.</summary>
    public bool isRed;
    /// <summary>Used by the edit mode.</summary>
    public bool canEdit = true;
    /// <summary>Used by the edit mode.</summary>
    public bool holdToggling;
    /// <summary>The selected piece type.</summary>
    public BuildingType currentBuildingType = BuildingType.Wall;
    /// <summary>The preview piece; owned by the controller until it is placed.</summary>
    public GameObject? currentBuildingObject;
    /// <summary>The piece being edited.</summary>
    public Building? currentEditingObject;
    /// <summary>The piece the trap aim coloured in the last frame.</summary>
    public Building? currentTrapingObject;
    /// <summary>Templates by piece type.</summary>
    public readonly Dictionary<BuildingType, GameObject?> templateFromType = new();
    /// <summary>The scroll position: 0 to 3 the piece types, 4 traps.</summary>
    public int buildingTypeIndex;
    /// <summary>Action names of the direct selection keys, in order, to their piece type.</summary>
    public readonly Dictionary<string, BuildingType> buildingTypeFromPlayerAction = new()
    {
        [PieceTag.Wall] = BuildingType.Wall,
        [PieceTag.Floor] = BuildingType.Floor,
        [PieceTag.Ramp] = BuildingType.Ramp,
        [PieceTag.Roof] = BuildingType.Roof,
    };

    // The preview's component and the parts the validity tests read, cached per preview object.
    private GameObject? cachedPreview;
    private Building? previewBuilding;
    private MeshRenderer? previewRenderer;
    private MeshFilter? previewFilter;
    private CapsuleCollider? bodyCollider;
    private int shownFps = -1;

    /// <summary>The player's body: the capsule collider on the controller's object.</summary>
    public CapsuleCollider? BodyCollider => bodyCollider.Exists() ? bodyCollider : bodyCollider = GetComponent<CapsuleCollider>();

    /// <summary>The preview's piece component, or none.</summary>
    public Building? CurrentBuilding { get { RefreshPreviewCache(); return previewBuilding; } }

    // --- lifecycle ---

    /// <inheritdoc />
    public override void Awake()
    {
        if (instance == null) instance = this;
        isMobileActive = Application.isMobilePlatform;
        sizeXY = (sizeX + sizeY) * 0.5f;
        templateFromType[BuildingType.Wall] = wallTemplate;
        templateFromType[BuildingType.Ramp] = rampTemplate;
        templateFromType[BuildingType.Floor] = floorTemplate;
        templateFromType[BuildingType.Roof] = roofTemplate;
        rayCastLayerMask = Layer.Mask(Layer.Ramp, Layer.Plane, Layer.Floor, Layer.Wall, Layer.Roof);
        rayCastEditingLayerMask = Layer.Mask(Layer.Wall, Layer.Ramp, Layer.Floor, Layer.Roof);
        rayCastTrapingLayerMask = Layer.Mask(Layer.Wall, Layer.Floor);
        physicalLayerMask = Layer.Mask(Layer.Floor, Layer.Ground, Layer.Wall, Layer.Ramp, Layer.Roof, Layer.BuildingIgnoreRaycast);
    }

    /// <inheritdoc />
    public override void Start()
    {
        mainCam = Camera.main;
        UISelectBuilding(BuildingType.Wall);
        SelectBuilding(BuildingType.Wall);
    }

    /// <inheritdoc />
    public override void Update()
    {
        wasPaused = isPaused;
        var device = InputDeviceManager.ActiveDeviceType();
        isUsingController = device == DeviceType.Controller;
        if (isPaused)
        {
            if (currentBuildingObject.Exists()) currentBuildingObject!.SetActive(false);
            return;
        }
        timeFromLastBuild += Time.deltaTime;
        switch (state)
        {
            case PlayerState.TRAP:
                UpdateTrapping();
                break;
            case PlayerState.PICKAXE:
                UpdatePickaxe();
                break;
            case PlayerState.BUILDING:
                UpdateBuilding();
                RotateBuilding();
                PlaceRule(device);
                break;
        }
        CheckTrappingInitiated();
        CheckToggleBuildingMode();
        CheckPickaxeInitiated();
        UpdateEditing();
        CheckBuildingChange();
        UpdateFPS();
    }

    // --- input helpers ---

    private static bool IsTouch => InputDeviceManager.ActiveDeviceType() == DeviceType.Touch;
    private static TouchDevice Touch => InputManager.Touch;
    private static PlayerActions Keyboard => PlayerActions.keyboardBindings;
    private static PlayerActions Controller => PlayerActions.controllerBindings;
    private static bool BuilderMode => ChangeBuildingMode.Instance is not { } m || !m.Exists() || m.builderMode;

    /// <summary>The touch button of a piece type: 1 wall, 2 floor, 3 ramp, 4 roof.</summary>
    public static int TouchButtonOf(BuildingType type) => TouchAction.Wall + (int)type;

    private void PlaceRule(DeviceType device)
    {
        // A red preview, or none at all, refuses the press with a sound, once per press.
        bool shown = currentBuildingObject.Exists() && currentBuildingObject!.activeSelf;
        if ((isRed || !shown) && PlacePressed(device))
            GameEvents.Raise(GameEvent.PlaceRefused, shown ? currentBuildingObject!.transform.position : transform.position, currentBuildingType);
        if (device == DeviceType.Touch)
        {
            if (Touch.GetButton(TouchAction.MainAction))
            {
                if (debugText != null) debugText.text = "Touch: Placed building";
                PlaceBuilding();
            }
            else if (Touch.WasButtonPressed(TouchButtonOf(currentBuildingType)))
            {
                PlaceBuilding();
            }
            return;
        }
        var combatPlace = PlayerActions.combatProScheme.place;
        var main = Keyboard.mainAction;
        if (!BuilderMode && (combatPlace.WasPressed || combatPlace.IsPressed)) PlaceBuilding();
        else if (main.WasPressed || main.IsPressed) PlaceBuilding();
        else if (Controller.mainAction.WasReleased || main.WasReleased) timeFromLastBuild = 100;
    }

    // A fresh press of a place input this frame (holding it repeats placing, but refusal is told once per press).
    private bool PlacePressed(DeviceType device) => device == DeviceType.Touch
        ? Touch.WasButtonPressed(TouchAction.MainAction) || Touch.WasButtonPressed(TouchButtonOf(currentBuildingType))
        : Keyboard.mainAction.WasPressed || (!BuilderMode && PlayerActions.combatProScheme.place.WasPressed);

    // --- state machine ---

    /// <summary>The only writer of the state: runs the exit actions of the old state, then switches.</summary>
    public void UpdatePlayerState(PlayerState newState, bool isInterrupted)
    {
        if (newState == state) return;
        switch (state)
        {
            case PlayerState.BUILDING:
                if (isInterrupted && currentBuildingObject.Exists()) Destroy(currentBuildingObject);
                break;
            case PlayerState.EDITING:
                if (isInterrupted && currentEditingObject.Exists()) currentEditingObject!.CancelEdit();
                HideEditCanvas();
                if (isMobileActive) SetActive(mobileUIRotate, true);
                break;
            case PlayerState.PICKAXE:
                if (isMobileActive)
                {
                    SetActive(mobileUIRotate, true);
                    SetActive(mobileUIEdit, true);
                    SetActive(mobileUITrap, true);
                    SetSprite(mobileUIPickaxe, mobileUIUnselected);
                    foreach (var b in mobileHUDBuildings) SetActive(b, true);
                }
                break;
            case PlayerState.TRAP:
                if (currentTrapingObject.Exists()) currentTrapingObject!.SetPlacedColor();
                break;
        }
        previousState = state;
        state = newState;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.Exists()) go!.SetActive(active);
    }

    /// <summary>Selects a piece type and creates its preview, unless it is already being built.</summary>
    public void SelectBuilding(BuildingType buildingType)
    {
        if (state == PlayerState.BUILDING && buildingType == currentBuildingType) return;
        UpdatePlayerState(PlayerState.NONE, true);
        UpdatePlayerState(PlayerState.BUILDING, true);
        currentBuildingType = buildingType;
        CreatePreview();
    }

    private void CreatePreview()
    {
        if (!templateFromType.TryGetValue(currentBuildingType, out var template) || template == null) return;
        currentBuildingObject = Instantiate(template, transform.position, template.transform.rotation);
        RefreshPreviewCache();
    }

    private void RefreshPreviewCache()
    {
        if (ReferenceEquals(cachedPreview, currentBuildingObject) && (cachedPreview == null || cachedPreview.IsAlive)) return;
        cachedPreview = currentBuildingObject;
        previewBuilding = null; previewRenderer = null; previewFilter = null;
        if (!currentBuildingObject.Exists()) return;
        previewBuilding = currentBuildingObject!.GetComponent<Building>();
        previewRenderer = FirstInLiveSubtree<MeshRenderer>(currentBuildingObject.transform);
        previewFilter = FirstInLiveSubtree<MeshFilter>(currentBuildingObject.transform);
    }

    // First component in the subtree, skipping inactive objects below the root (the root itself may be hidden).
    private static T? FirstInLiveSubtree<T>(Transform root) where T : Component
    {
        var own = root.gameObject.GetComponent<T>();
        if (own != null) return own;
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].gameObject.activeSelf) continue;
            var found = FirstInLiveSubtree<T>(children[i]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Refreshes the preview for this frame: creates it if needed, hides it, colours it right, targets it by type.</summary>
    public void UpdateBuilding()
    {
        if (!currentBuildingObject.Exists()) CreatePreview();
        isRed = false;
        SetActive(plane1, false);
        SetActive(plane2, false);
        RefreshPreviewCache();
        var preview = currentBuildingObject;
        if (preview.Exists())
        {
            preview!.SetActive(false);
            previewBuilding?.SetBuildingPossibleColor();
        }
        switch (currentBuildingType)
        {
            case BuildingType.Wall when preview.Exists(): CalculateWall(); break;
            case BuildingType.Floor when preview.Exists(): CalculateFloor(); break;
            case BuildingType.Ramp when preview.Exists(): CalculateRamp(); break;
            case BuildingType.Roof when preview.Exists(): CalculateRoof(); break;
            case BuildingType.Wall or BuildingType.Floor or BuildingType.Ramp or BuildingType.Roof: break;
            default: Debug.LogWarning("Building type switch. Unknown building type!"); break;
        }
        if (isRed) previewBuilding?.SetBuildingImpossibleColor();
        SetActive(plane1, false);
        SetActive(plane2, false);
    }

    /// <summary>Places the preview when the state, the target and the timer allow, then selects and targets a new one.</summary>
    public void PlaceBuilding()
    {
        if (state != PlayerState.BUILDING || !currentBuildingObject.Exists() || !currentBuildingObject!.activeSelf || isRed
            || timeFromLastBuild < timeBetweenBuilds)
            return;
        RefreshPreviewCache();
        var placed = previewBuilding;
        timeFromLastBuild = 0;
        UpdatePlayerState(PlayerState.NONE, false);
        placed?.PlaceBuilding();
        SelectBuilding(currentBuildingType);
        UpdateBuilding();
    }

    /// <summary>Rotates ramps by a quarter turn when the rotate input is released.</summary>
    public void RotateBuilding()
    {
        bool released = IsTouch ? Touch.WasButtonReleased(TouchAction.Rotate) : Keyboard.rotate.WasReleased || Controller.rotate.WasReleased;
        if (released) Rotate();
    }

    /// <summary>The rotation step: a quarter turn more, kept in (0, 360].</summary>
    public void Rotate()
    {
        rotationModifier += 90;
        if (rotationModifier > 360) rotationModifier -= 360;
        else if (rotationModifier < 0) rotationModifier += 360;
    }

    /// <summary>Shows or hides the frame counter and writes the smoothed frame rate into it.</summary>
    public void UpdateFPS()
    {
        if (fpsText == null) return;
        if (!ShowFPS)
        {
            fpsText.gameObject.SetActive(false);
            return;
        }
        fpsText.gameObject.SetActive(true);
        float smooth = Time.smoothDeltaTime;
        int fps = smooth > 0 ? (int)Math.Round(1f / smooth, MidpointRounding.AwayFromZero) : 0;
        // The text is only rebuilt when the shown number changes.
        if (fps != shownFps || fpsText.text.Length == 0)
        {
            shownFps = fps;
            fpsText.text = (1f / smooth).ToString("#,##0 FPS", System.Globalization.CultureInfo.CurrentCulture);
        }
    }

    /// <summary>Asks the engine to quit.</summary>
    public void ExitGame() => Application.Quit();
}
