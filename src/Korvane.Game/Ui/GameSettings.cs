using System.Globalization;
using Korvane.Game.Builder;
using Korvane.Game.Character;
using Korvane.Game.Feedback;
using Korvane.Game.Input;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>The settings beyond the five of the settings panel: view, video, sound, fixed keys and accessibility. Each
/// has its own stored key, is read as hardened as every stored value (a wrong type or a value that is not finite gives
/// the default, a number out of bounds is clamped, an unknown name gives the default), takes effect when it is set, and
/// defaults to the game's behaviour without it.</summary>
public static class GameSettings
{
    /// <summary>Vertical field of view in degrees.</summary>
    public const string FieldOfView = "fieldOfView";
    /// <summary>Which shoulder the camera looks over: "right" or "left".</summary>
    public const string CameraSide = "cameraSide";
    /// <summary>The camera's follow distance.</summary>
    public const string CameraDistance = "cameraDistance";
    /// <summary>How a controller starts an edit: "hold" (held a moment where the edit button serves other things too) or "press".</summary>
    public const string ControllerEdit = "controllerEdit";
    /// <summary>"windowed", "borderless" or "fullScreen".</summary>
    public const string WindowModeKey = "windowMode";
    /// <summary>The windowed size "WxH", or "" for the window as it opens.</summary>
    public const string Resolution = "resolution";
    /// <summary>Vertical sync, 1 or 0.</summary>
    public const string Vsync = "vsync";
    /// <summary>"off", "2x", "4x" or "auto" (the host's samples, held off while frames are slow).</summary>
    public const string AntiAliasing = "antiAliasing";
    /// <summary>Dark lines along the pieces' edges, 1 or 0.</summary>
    public const string Outlines = "outlines";
    /// <summary>The ground's cell lines, 1 or 0.</summary>
    public const string Grid = "grid";
    /// <summary>Shadows from the sun through the shadow map, 1 or 0 (0: the cheaper blob under the player).</summary>
    public const string Shadows = "shadows";
    /// <summary>Loudness of the game's effects, 0 to 1, under the master volume.</summary>
    public const string EffectsVolume = "effectsVolume";
    /// <summary>Loudness of the menus' sounds, 0 to 1, under the master volume.</summary>
    public const string InterfaceVolume = "interfaceVolume";
    /// <summary>Silence while the window is not focused, 1 or 0.</summary>
    public const string MuteUnfocused = "muteUnfocused";
    /// <summary>"normal", "redGreen", "blueYellow" or "highContrast".</summary>
    public const string ColourMode = "colourMode";
    /// <summary>Interface scale, 0.75 to 2 (shown as a percentage).</summary>
    public const string UiScale = "uiScale";
    /// <summary>"cross", "dot" or "circle".</summary>
    public const string CrosshairStyle = "crosshairStyle";
    /// <summary>Crosshair size in interface pixels.</summary>
    public const string CrosshairSize = "crosshairSize";
    /// <summary>Crosshair colour by name.</summary>
    public const string CrosshairColour = "crosshairColour";
    /// <summary>A dark edge round the crosshair, 1 or 0.</summary>
    public const string CrosshairOutline = "crosshairOutline";
    /// <summary>No camera shake, bob or flashing notices, 1 or 0.</summary>
    public const string ReducedMotion = "reducedMotion";
    /// <summary>Text size of notices and hints, 0.75 to 2 (shown as a percentage).</summary>
    public const string TextScale = "textScale";

    /// <summary>The practice panel's fixed key.</summary>
    public const string PracticePanelKey = PracticeStats.PanelKey;
    /// <summary>The build save's fixed key.</summary>
    public const string SaveBuildKey = Saves.BuildSaveKey.KeyName;
    /// <summary>The box drill's fixed key.</summary>
    public const string BoxDrillKey = PracticeStats.DrillKey;

    /// <summary>The crosshair colours by stored name.</summary>
    public static readonly (string name, Color color)[] CrosshairColours =
    {
        ("white", Color.white), ("yellow", new Color(1f, 0.9f, 0.1f, 1f)), ("green", new Color(0.2f, 1f, 0.3f, 1f)),
        ("cyan", new Color(0.1f, 0.95f, 1f, 1f)), ("magenta", new Color(1f, 0.25f, 0.9f, 1f)),
    };

    /// <summary>The camera's sideways shift over the right shoulder; the left shoulder mirrors it.</summary>
    public const float ShoulderOffset = CharacterScene.ShoulderOffset;
    /// <summary>The smallest screen the interface is laid out for; a scale that would not fit it is lowered.</summary>
    public const float LayoutWidth = 800f, LayoutHeight = 600f;

    private static readonly Dictionary<string, float> numbers = new();
    private static readonly Dictionary<string, string> texts = new();
    private static ColourPalette applied = ColourModes.Normal;
    private static float sceneOutline = -1f;

    static GameSettings()
    {
        ResetRegistry.Register(ResetValues);
        PracticeStats.DefineKeys();
        FixedKeys.Define(SaveBuildKey, Saves.BuildSaveKey.SaveKey);
        All = Build();
        ResetValues();
    }

    /// <summary>Every setting, by page order: game, video, sound, fixed keys, accessibility.</summary>
    public static readonly SettingDef[] All;

    private static SettingDef[] Build()
    {
        var list = new List<SettingDef>
        {
            new(FieldOfView, SettingKind.Number, CharacterScene.FieldOfView, 60, 110),
            new(CameraSide, SettingKind.Choice, defaultText: "right", choices: new[] { "right", "left" }),
            new(CameraDistance, SettingKind.Number, 2.5f, 1.5f, 4f),
            new(ControllerEdit, SettingKind.Choice, defaultText: "hold", choices: new[] { "hold", "press" }),
            new(WindowModeKey, SettingKind.Choice, defaultText: "windowed", choices: new[] { "windowed", "borderless", "fullScreen" }),
            new(Resolution, SettingKind.Size),
            new(Vsync, SettingKind.Flag, 1),
            new(AntiAliasing, SettingKind.Choice, defaultText: "auto", choices: new[] { "auto", "off", "2x", "4x" }),
            new(Outlines, SettingKind.Flag, 1),
            new(Grid, SettingKind.Flag, 1),
            new(Shadows, SettingKind.Flag, 1),
            new(EffectsVolume, SettingKind.Number, 1, 0, 1),
            new(InterfaceVolume, SettingKind.Number, 1, 0, 1),
            new(MuteUnfocused, SettingKind.Flag, 0),
        };
        foreach (var (name, key) in FixedKeys.All)
            list.Add(new(name + "Key", SettingKind.Key, defaultText: KeyNames.Printed(key).Replace(" ", ""), fixedKey: name));
        list.AddRange(new SettingDef[]
        {
            new(ColourMode, SettingKind.Choice, defaultText: "normal", choices: ColourModes.Names),
            new(UiScale, SettingKind.Number, 1, 0.75f, 2),
            new(TextScale, SettingKind.Number, 1, 0.75f, 2),
            new(CrosshairStyle, SettingKind.Choice, defaultText: "cross", choices: new[] { "cross", "dot", "circle" }),
            new(CrosshairSize, SettingKind.Number, 22, 8, 64),
            new(CrosshairColour, SettingKind.Choice, defaultText: "white", choices: Array.ConvertAll(CrosshairColours, c => c.name)),
            new(CrosshairOutline, SettingKind.Flag, 1),
            new(ReducedMotion, SettingKind.Flag, 0),
        });
        return list.ToArray();
    }

    /// <summary>Rises with every change, so views of the settings know when to refresh.</summary>
    public static int Version { get; private set; }

    /// <summary>The definition of a stored key; throws for a key that is not a setting (a programming error).</summary>
    public static SettingDef Def(string key) => Array.Find(All, d => d.key == key) ?? throw new ArgumentException($"no setting {key}");

    /// <summary>A number setting's value.</summary>
    public static float Number(string key) => numbers[key];
    /// <summary>A flag setting's value.</summary>
    public static bool Flag(string key) => numbers[key] != 0;
    /// <summary>A choice, size or key setting's stored text.</summary>
    public static string Text(string key) => texts[key];

    /// <summary>The stored key of a fixed key's setting.</summary>
    public static string KeySetting(string fixedKey) => fixedKey + "Key";

    /// <summary>Every value back to its default without touching the store (a new scene loads them again).</summary>
    public static void ResetValues()
    {
        foreach (var d in All)
        {
            if (d.kind is SettingKind.Number or SettingKind.Flag) numbers[d.key] = d.defaultNumber;
            else texts[d.key] = d.defaultText;
        }
        applied = ColourModes.Normal;
        sceneOutline = -1f;
        Version++;
    }

    /// <summary>Reads every setting from the store, hardened.</summary>
    public static void Load()
    {
        foreach (var d in All) Read(d);
        Version++;
    }

    private static void Read(SettingDef d)
    {
        switch (d.kind)
        {
            case SettingKind.Number:
                float f = SettingsStore.GetFloat(d.key, d.defaultNumber);
                numbers[d.key] = float.IsFinite(f) ? Math.Clamp(f, d.min, d.max) : d.defaultNumber;
                break;
            case SettingKind.Flag:
                numbers[d.key] = SettingsStore.GetInt(d.key, (int)d.defaultNumber) != 0 ? 1 : 0;
                break;
            case SettingKind.Choice:
                var c = SettingsStore.GetString(d.key, d.defaultText);
                texts[d.key] = Array.IndexOf(d.choices!, c) >= 0 ? c : d.defaultText;
                break;
            case SettingKind.Key:
                var k = SettingsStore.GetString(d.key, d.defaultText);
                texts[d.key] = ParseKey(k) is { } key && Bindable(key) ? k : d.defaultText;
                break;
            case SettingKind.Size:
                var s = SettingsStore.GetString(d.key, "");
                texts[d.key] = s.Length == 0 || ParseSize(s) != null ? s : "";
                break;
        }
    }

    /// <summary>Sets a number setting if it lies within its bounds, stores and applies it; otherwise nothing changes.</summary>
    public static bool TrySetNumber(string key, float value)
    {
        var d = Def(key);
        if (d.kind != SettingKind.Number || !float.IsFinite(value) || value < d.min || value > d.max) return false;
        numbers[key] = value;
        SettingsStore.SetFloat(key, value);
        Changed(key);
        return true;
    }

    /// <summary>Sets, stores and applies a flag setting.</summary>
    public static void SetFlag(string key, bool value)
    {
        if (Def(key).kind != SettingKind.Flag) throw new ArgumentException($"{key} is not a flag");
        numbers[key] = value ? 1 : 0;
        SettingsStore.SetInt(key, value ? 1 : 0);
        Changed(key);
    }

    /// <summary>Sets a choice setting to one of its choices, stores and applies it; anything else changes nothing.</summary>
    public static bool SetChoice(string key, string value)
    {
        var d = Def(key);
        if (d.kind != SettingKind.Choice || Array.IndexOf(d.choices!, value) < 0) return false;
        texts[key] = value;
        SettingsStore.SetString(key, value);
        Changed(key);
        return true;
    }

    /// <summary>The next choice after the current one, wrapping round.</summary>
    public static void NextChoice(string key)
    {
        var d = Def(key);
        int i = Array.IndexOf(d.choices!, texts[key]);
        SetChoice(key, d.choices![(i + 1) % d.choices.Length]);
    }

    /// <summary>Sets the windowed size to one of the offered sizes, or "" for the size the window opened with.</summary>
    public static bool SetResolution(string value)
    {
        if (value.Length > 0 && (ParseSize(value) is not { } size || !Display.Resolutions().Contains(size))) return false;
        texts[Resolution] = value;
        SettingsStore.SetString(Resolution, value);
        Changed(Resolution);
        return true;
    }

    /// <summary>Why a key cannot be bound to a fixed key, or null when it can: Escape is the menu's, and one key serves
    /// one fixed key only and, while playing, no keyboard action besides (it would do both at once; the replay viewer's
    /// keys act only while the game's own input is off).</summary>
    public static string? Refusal(string fixedKey, Key key)
    {
        if (!Bindable(key)) return $"{KeyNames.Printed(key)} cannot be bound";
        var other = FixedKeys.UsedBy(key, fixedKey);
        if (other != null) return $"Already used by {LabelOf(other)}";
        if (fixedKey.StartsWith("replay", StringComparison.Ordinal)) return null;
        var action = KeyboardActionOn(key);
        return action != null ? $"Already used by the action {action}" : null;
    }

    // The keyboard action a key is bound to alone, or null.
    private static string? KeyboardActionOn(Key key)
    {
        foreach (var a in PlayerActions.keyboardBindings.Actions)
            foreach (var b in a.Bindings)
                if (b is KeyBindingSource { Control: { IncludeCount: 1, ExcludeCount: 0 } c } && c.GetInclude(0) == key) return a.Name;
        return null;
    }

    /// <summary>Binds a fixed key, stores and applies it; a refused key changes nothing.</summary>
    public static bool SetKey(string fixedKey, Key key)
    {
        if (Refusal(fixedKey, key) != null) return false;
        var stored = KeySetting(fixedKey);
        Def(stored);
        texts[stored] = KeyNames.Printed(key).Replace(" ", "");
        SettingsStore.SetString(stored, texts[stored]);
        Changed(stored);
        return true;
    }

    /// <summary>Every fixed key back to its default, stored so.</summary>
    public static void ResetKeys()
    {
        foreach (var d in All)
        {
            if (d.fixedKey == null) continue;
            texts[d.key] = d.defaultText;
            SettingsStore.SetString(d.key, d.defaultText);
            FixedKeys.Set(d.fixedKey, FixedKeys.Default(d.fixedKey));
        }
        Version++;
    }

    /// <summary>What the Controls page calls a fixed key.</summary>
    public static string LabelOf(string fixedKey) => fixedKey switch
    {
        FixedKeys.DebugView => "Debug view",
        PracticePanelKey => "Practice panel",
        SaveBuildKey => "Save build",
        BoxDrillKey => "Box drill",
        FixedKeys.ReplayPause => "Replay pause",
        FixedKeys.ReplayStepBack => "Replay step back",
        FixedKeys.ReplayStepForward => "Replay step on",
        _ when Array.IndexOf(FixedKeys.ReplaySpeeds, fixedKey) is int i and >= 0 => "Replay speed " + ReplaySpeedNames[i],
        _ => fixedKey,
    };

    private static readonly string[] ReplaySpeedNames = { "0.25x", "1x", "2x", "4x" };

    private static bool Bindable(Key key) => key != Key.None && key != Key.Escape && (uint)key < KeyNames.Count && !KeyNames.IsSideless(key);

    private static Key? ParseKey(string s) => KeyNames.TryParseCompact(s, out var k) ? k : null;

    /// <summary>A size "WxH" with both sides 1 to the largest window side, or null.</summary>
    public static (int w, int h)? ParseSize(string s)
    {
        int x = s.IndexOf('x');
        if (x <= 0 || x == s.Length - 1) return null;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w is >= 1 and <= 16384 && h is >= 1 and <= 16384 ? (w, h) : null;
    }

    /// <summary>The performance preset: no outlines, no grid, no anti-aliasing, the blob for shadows.</summary>
    public static void PerformancePreset()
    {
        SetFlag(Outlines, false);
        SetFlag(Grid, false);
        SetFlag(Shadows, false);
        SetChoice(AntiAliasing, "off");
    }

    /// <summary>The interface scale in use on a screen: the chosen one, where a scale above 100 % is lowered (not below
    /// 100 %) until the layout made for 800 × 600 fits the screen.</summary>
    public static float EffectiveUiScale(int width, int height)
    {
        float chosen = Number(UiScale);
        if (chosen <= 1f) return chosen;
        float fit = MathF.Floor(Math.Min(width / LayoutWidth, height / LayoutHeight) * 100f) / 100f;
        return Math.Max(1f, Math.Min(chosen, fit));
    }

    /// <summary>The palette of the colour mode in use.</summary>
    public static ColourPalette Palette => ColourModes.For(Text(ColourMode));

    /// <summary>The crosshair colour in use.</summary>
    public static Color CrosshairColor => Array.Find(CrosshairColours, c => c.name == Text(CrosshairColour)).color;

    private static void Changed(string key)
    {
        Version++;
        Apply(key);
    }

    /// <summary>Applies every setting to the scene as it stands.</summary>
    public static void ApplyAll()
    {
        foreach (var d in All) Apply(d.key);
        ApplyFrame();
    }

    // Applies one setting where the game reads it.
    private static void Apply(string key)
    {
        switch (key)
        {
            case FieldOfView or CameraSide or CameraDistance: ApplyCamera(); break;
            case ControllerEdit:
                if (PlayerBuilding.instance.Exists()) PlayerBuilding.instance!.controllerEditOnPress = Text(ControllerEdit) == "press";
                break;
            case WindowModeKey:
                Display.windowMode = Text(WindowModeKey) switch { "borderless" => WindowMode.Borderless, "fullScreen" => WindowMode.FullScreen, _ => WindowMode.Windowed };
                break;
            case Resolution:
                if (ParseSize(Text(Resolution)) is { } size && Display.windowMode == WindowMode.Windowed) Screen.SetResolution(size.w, size.h, false);
                break;
            // The host keeps its own choice until the player has made one.
            case Vsync: if (SettingsStore.HasKey(Vsync)) Display.vSync = Flag(Vsync); break;
            case AntiAliasing:
                Display.antiAliasing = Text(AntiAliasing) switch { "off" => 0, "2x" => 2, "4x" => 4, _ => null };
                break;
            case Outlines:
                if (sceneOutline < 0) sceneOutline = RenderSettings.outlineStrength;
                RenderSettings.outlineStrength = Flag(Outlines) ? sceneOutline : 0f;
                break;
            case Grid: RenderSettings.gridLayer = Flag(Grid) ? Layer.Ground : -1; break;
            case Shadows: RenderLook.performanceMode = !Flag(Shadows); break;
            case EffectsVolume: GameSound.EffectsVolume = Number(EffectsVolume); break;
            case InterfaceVolume: GameSound.InterfaceVolume = Number(InterfaceVolume); break;
            case ColourMode: ApplyColours(); break;
            case TextScale:
                ScaledText.ApplyAll(Number(TextScale));
                NoticeArea.TextScale = Number(TextScale);
                break;
            case ReducedMotion: NoticeArea.ReducedMotion = Flag(ReducedMotion); break;
            default:
                var d = Def(key);
                if (d.fixedKey != null && ParseKey(Text(key)) is { } k) FixedKeys.Set(d.fixedKey, k);
                break;
        }
    }

    /// <summary>What follows the window each frame: the window mode as it is, the interface scale for its size, and the
    /// mute for its focus.</summary>
    public static void ApplyFrame()
    {
        // The menu's full-screen button switches the mode for this run only: the page shows it, the store keeps the choice.
        var actual = Display.windowMode switch { WindowMode.Borderless => "borderless", WindowMode.FullScreen => "fullScreen", _ => "windowed" };
        if (texts[WindowModeKey] != actual) { texts[WindowModeKey] = actual; Version++; }
        Canvas.scaleFactor = EffectiveUiScale(Screen.width, Screen.height);
        // Touch controls are sized by the screen already, and the layout editor resizes them one by one; they shrink with
        // the interface but do not grow past their layout, where they would run into each other.
        TouchManager.controlScale = Math.Min(1f, Canvas.scaleFactor);
        GameSound.SetMuted(Flag(MuteUnfocused) && !Application.isFocused);
    }

    private static void ApplyCamera()
    {
        var cam = ThirdPersonCamera.instance;
        if (!cam.Exists()) return;
        cam!.rightOffset = Text(CameraSide) == "left" ? -ShoulderOffset : ShoulderOffset;
        cam.defaultDistance = Number(CameraDistance);
        var c = cam.GetComponent<Camera>();
        if (c != null) c.fieldOfView = Number(FieldOfView);
    }

    // Recolours whatever carries meaning from the palette in use to the new one; the normal mode before any change
    // leaves the scene's own colours untouched.
    private static void ApplyColours()
    {
        var to = Palette;
        var from = applied;
        if (ReferenceEquals(to, from)) return;
        applied = to;
        InvalidPreviewMark.MarkColor = to.invalidMark;
        var pb = PlayerBuilding.instance;
        if (pb.Exists())
        {
            pb!.buildingRightColor = to.previewValid;
            pb.buildingWrongColor = to.previewInvalid;
            pb.buildingHitColor = to.hit;
            pb.buildingTrapPossibleColor = to.trapPossible;
            var oldSelected = pb.UISelected;
            var oldUnselected = pb.UIUnselected;
            pb.UISelected = to.hudSelected;
            pb.UIUnselected = to.hudUnselected;
            pb.mobileUISelected = to.hudSelected;
            foreach (var slot in pb.uiBuildings.Append(pb.uiTrap).Append(pb.uiPickAxe))
            {
                if (!slot.Exists() || slot!.GetComponent<Image>() is not { } img) continue;
                if (img.color == oldSelected) img.color = to.hudSelected;
                else if (img.color == oldUnselected) img.color = to.hudUnselected;
            }
        }
        foreach (var tile in EngineObject.FindObjectsOfType<ToggleableBuildingPart>(true))
        {
            tile.toggledColor = Remap(tile.toggledColor, from, to);
            tile.untoggledColor = Remap(tile.untoggledColor, from, to);
            tile.errorColor = Remap(tile.errorColor, from, to);
        }
    }

    private static Color Remap(Color c, ColourPalette from, ColourPalette to) =>
        c == from.tileOn ? to.tileOn : c == from.tileOff ? to.tileOff : c == from.tileError ? to.tileError : c;
}
