/*
 * Covers the whole path of a setting: the check on a new value, its storage, the hardened read at
 * load, and its effect on camera, HUD, display, sound and keys. The storage tests reset the engine
 * and work on GameSettings and SettingsStore alone, while the others build a MenuRig or BuildWorld
 * and look at the live objects. Store, screen, display and render settings are class-level state,
 * so a test changes them only after its reset or rig is in place. Some effects show as soon as the
 * setter returns and others need a frame, which is why Frames stands between set and check in
 * places.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Game.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Ui;

/// <summary>The settings beyond the panel's five: stored, restored after a restart, bounded, and applied.</summary>
public class GameSettingsTests
{
    /// <summary>
    /// A fresh GUID in each name keeps tests from reading one another's settings. The file itself
    /// appears only when the store is saved.
    /// </summary>
    private static string TempStore() => Path.Combine(Path.GetTempPath(), $"korvane-settings-{Guid.NewGuid():N}.json");

    /// <summary>
    /// The cases sit on and just beyond the limits, such as 60 and 59.9 for the field of view. NaN
    /// needs its own case because it compares false with both bounds, so a plain test for too small
    /// or too large would let it through.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.FieldOfView, 60f, true)]
    [InlineData(GameSettings.FieldOfView, 110f, true)]
    [InlineData(GameSettings.FieldOfView, 59.9f, false)]
    [InlineData(GameSettings.FieldOfView, 111f, false)]
    [InlineData(GameSettings.CameraDistance, 1.5f, true)]
    [InlineData(GameSettings.CameraDistance, 4f, true)]
    [InlineData(GameSettings.CameraDistance, 4.01f, false)]
    [InlineData(GameSettings.EffectsVolume, 0f, true)]
    [InlineData(GameSettings.EffectsVolume, -0.01f, false)]
    [InlineData(GameSettings.UiScale, 0.75f, true)]
    [InlineData(GameSettings.UiScale, 2f, true)]
    [InlineData(GameSettings.UiScale, 0.7f, false)]
    [InlineData(GameSettings.TextScale, 2.5f, false)]
    [InlineData(GameSettings.CrosshairSize, 8f, true)]
    [InlineData(GameSettings.CrosshairSize, 65f, false)]
    [InlineData(GameSettings.CrosshairSize, float.NaN, false)]
    [InlineData(GameSettings.CrosshairSize, float.PositiveInfinity, false)]
    public void A_number_is_taken_within_its_inclusive_bounds_and_survives_a_restart(string key, float value, bool accepted)
    {
        float before = 0;
        // The old value is taken inside the first step, after the reset and load, and is kept in
        // the outer variable for the second step. A refused value must leave that old one in force
        // after the restart.
        AcrossRestart(() =>
        {
            before = GameSettings.Number(key);
            Assert.Equal(accepted, GameSettings.TrySetNumber(key, value));
        }, () => Assert.Equal(accepted ? value : before, GameSettings.Number(key)));
        // A refused value must not leave an entry behind either. The file is already deleted here,
        // so this asks the store as it was loaded by the second start.
        Assert.Equal(accepted, SettingsStore.HasKey(key));
    }

    // Sets a value, saves the store, starts again from the file and checks what was loaded.
    private static void AcrossRestart(Action set, Action check)
    {
        // The same path goes to both resets, so the second start reads what the first one saved.
        // Without the reset in between, the check could pass on values still held in memory.
        var path = TempStore();
        try
        {
            EngineReset.ResetAll(path);
            GameSettings.Load();
            set();
            SettingsStore.Save();
            EngineReset.ResetAll(path);
            GameSettings.Load();
            // A failed assertion in either step throws past this point, so the file is deleted in
            // the finally block. Deleting does nothing if the store had not yet been saved.
            check();
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Names must match exactly, including case: "left" is taken and "Left" is refused. The empty
    /// string is no choice for the colour mode either.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.CameraSide, "left", true)]
    [InlineData(GameSettings.CameraSide, "Left", false)]
    [InlineData(GameSettings.WindowModeKey, "borderless", true)]
    [InlineData(GameSettings.WindowModeKey, "maximised", false)]
    [InlineData(GameSettings.AntiAliasing, "4x", true)]
    [InlineData(GameSettings.AntiAliasing, "8x", false)]
    [InlineData(GameSettings.ColourMode, "highContrast", true)]
    [InlineData(GameSettings.ColourMode, "", false)]
    [InlineData(GameSettings.CrosshairStyle, "circle", true)]
    [InlineData(GameSettings.CrosshairColour, "cyan", true)]
    [InlineData(GameSettings.CrosshairColour, "red", false)]
    [InlineData(GameSettings.ControllerEdit, "press", true)]
    public void A_choice_is_one_of_its_list_and_survives_a_restart(string key, string value, bool accepted)
    {
        string before = "";
        AcrossRestart(() =>
        {
            before = GameSettings.Text(key);
            Assert.Equal(accepted, GameSettings.SetChoice(key, value));
        }, () => Assert.Equal(accepted ? value : before, GameSettings.Text(key)));
        Assert.Equal(accepted, SettingsStore.HasKey(key));
    }

    // Values written by another means, read back as every stored value is: wrong types and names give the default,
    // numbers out of bounds are clamped, flags are anything but 0.
    [Theory]
    [InlineData(GameSettings.FieldOfView, "f:500", "110")]
    [InlineData(GameSettings.FieldOfView, "f:-3", "60")]
    [InlineData(GameSettings.FieldOfView, "f:NaN", "70")]
    [InlineData(GameSettings.FieldOfView, "i:90", "70")]
    [InlineData(GameSettings.FieldOfView, "s:90", "70")]
    [InlineData(GameSettings.UiScale, "f:9", "2")]
    [InlineData(GameSettings.EffectsVolume, "f:0.25", "0.25")]
    [InlineData(GameSettings.Vsync, "i:0", "False")]
    [InlineData(GameSettings.Vsync, "i:7", "True")]
    [InlineData(GameSettings.MuteUnfocused, "f:1", "False")]
    [InlineData(GameSettings.CameraSide, "s:LEFT", "right")]
    [InlineData(GameSettings.ColourMode, "s:redGreen", "redGreen")]
    [InlineData(GameSettings.ColourMode, "i:1", "normal")]
    [InlineData(GameSettings.Resolution, "s:1280x720", "1280x720")]
    [InlineData(GameSettings.Resolution, "s:0x720", "")]
    [InlineData(GameSettings.Resolution, "s:99999999999x1", "")]
    [InlineData("debugViewKey", "s:F9", "F9")]
    [InlineData("debugViewKey", "s:Escape", "F3")]
    [InlineData("debugViewKey", "s:NoSuchKey", "F3")]
    [InlineData("saveBuildKey", "s:Shift", "F5")]
    public void Stored_values_are_read_hardened(string key, string stored, string expected)
    {
        EngineReset.ResetAll();
        // The first character gives the stored type and the second is a colon, so "f:500" splits
        // into 'f' and "500".
        var v = stored[2..];
        switch (stored[0])
        {
            // The invariant culture keeps "0.25" a quarter on machines that write decimals with a
            // comma.
            case 'f': SettingsStore.SetFloat(key, float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            case 'i': SettingsStore.SetInt(key, int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: SettingsStore.SetString(key, v); break;
        }
        // Loading comes after the raw write, so the value passes through the same reading step as
        // one from a saved file.
        GameSettings.Load();
        var d = GameSettings.Def(key);
        // The value is turned into text according to its kind, which lets one string parameter
        // serve for all cases: a clamped 500 reads "110", and a flag reads "True" or "False".
        string got = d.kind switch
        {
            SettingKind.Number => GameSettings.Number(key).ToString(System.Globalization.CultureInfo.InvariantCulture),
            SettingKind.Flag => GameSettings.Flag(key).ToString(),
            _ => GameSettings.Text(key),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Without_stored_settings_the_game_is_as_before()
    {
        var r = new MenuRig(startRunning: true);
        var camera = r.parts.camera.GetComponent<Camera>()!;
        Assert.Equal(70f, camera.fieldOfView);
        Assert.Equal(0.6f, r.cam.rightOffset);
        Assert.Equal(2.5f, r.cam.defaultDistance);
        Assert.Equal(1f, Canvas.scaleFactor);
        Assert.Equal(0.45f, RenderSettings.outlineStrength);
        Assert.Equal(Korvane.Game.Pieces.Layer.Ground, RenderSettings.gridLayer);
        Assert.False(RenderLook.performanceMode);
        // Null means that no request was made to the display, which differs from false or 0 as an
        // explicit choice to turn something off.
        Assert.Null(Display.vSync);
        Assert.Null(Display.antiAliasing);
        Assert.Equal(WindowMode.Windowed, Display.windowMode);
        Assert.Equal(Korvane.Game.Scene.GameScene.WrongColor, r.pb.buildingWrongColor);
        // Starting up must not write defaults into the store, otherwise a player who changed
        // nothing would end up with saved settings.
        Assert.False(SettingsStore.IsDirty);
        foreach (var (name, key) in FixedKeys.All) Assert.Equal(key, FixedKeys.Get(name));
    }

    [Fact]
    public void Stored_settings_are_applied_when_the_game_starts()
    {
        // The values go into the store before the scene is built, so this checks the start-up path
        // and not the setters, which apply a change to a running game.
        var r = new MenuRig(startRunning: true, beforeBuild: () =>
        {
            SettingsStore.SetFloat(GameSettings.FieldOfView, 90);
            SettingsStore.SetString(GameSettings.CameraSide, "left");
            SettingsStore.SetFloat(GameSettings.CameraDistance, 3);
            SettingsStore.SetString(GameSettings.ColourMode, "highContrast");
            SettingsStore.SetString(GameSettings.CrosshairStyle, "dot");
            SettingsStore.SetString(GameSettings.AntiAliasing, "off");
            SettingsStore.SetInt(GameSettings.Grid, 0);
            SettingsStore.SetString(GameSettings.ControllerEdit, "press");
            SettingsStore.SetString("debugViewKey", "F9");
            SettingsStore.SetFloat(GameSettings.UiScale, 1.5f);
            // The window has to be large enough for the 1.5 scale asked for above. With an 800 by
            // 600 layout, 1080 / 600 allows 1.8, so the choice is not lowered.
            Screen.SetResolution(1920, 1080, false);
        });
        Assert.Equal(90f, r.parts.camera.GetComponent<Camera>()!.fieldOfView);
        // The side only changes the sign of the default 0.6 offset, while the distance is taken as
        // stored.
        Assert.Equal((-0.6f, 3f), (r.cam.rightOffset, r.cam.defaultDistance));
        Assert.Equal(ColourModes.HighContrast.previewValid, r.pb.buildingRightColor);
        Assert.Equal(ColourModes.HighContrast.hudSelected, r.pb.uiBuildings[0].GetComponent<Image>()!.color);
        Assert.Equal("dot", r.parts.hud.canvas.transform.Find("Crosshair")!.gameObject.GetComponent<CrosshairLook>()!.style);
        // Zero samples is a definite "off", unlike the null that stands for automatic.
        Assert.Equal(0, Display.antiAliasing);
        Assert.Equal(-1, RenderSettings.gridLayer);
        Assert.True(r.pb.controllerEditOnPress);
        Assert.Equal(Key.F9, FixedKeys.Get(FixedKeys.DebugView));
        Assert.Equal(1.5f, Canvas.scaleFactor);
    }

    [Fact]
    public void The_camera_takes_its_settings_at_once_and_the_snapshot_shows_them()
    {
        var r = new MenuRig(startRunning: true);
        // Position and right axis are read before the change and are plain values, so they keep
        // describing the old camera when it moves.
        var before = r.cam.transform.position;
        var pivotRight = r.cam.transform.right;
        Assert.True(GameSettings.TrySetNumber(GameSettings.FieldOfView, 95));
        Assert.True(GameSettings.SetChoice(GameSettings.CameraSide, "left"));
        Frames(30);
        // The snapshot goes through text and back, so the checks see what a reader of the JSON
        // gets. Parsed numbers can be read as double whatever numeric type they were written from.
        var snap = JsonNode.Parse(Snapshot.Build().ToJsonString())!;
        Assert.Equal(95, snap["camera"]!["fieldOfView"]!.GetValue<double>());
        Assert.Equal(-0.6, snap["camera"]!["rightOffset"]!.GetValue<double>(), 3);
        Assert.Equal(95, snap["settings"]!["fieldOfView"]!.GetValue<double>());
        Assert.Equal("left", snap["settings"]!["cameraSide"]!.GetValue<string>());
        // The mirrored offset puts the camera as far to the left of its old place as it was to the right of the pivot.
        var moved = Vector3.Dot(r.cam.transform.position - before, pivotRight);
        // Going from 0.6 right to 0.6 left is a shift of about -1.2 along the old right axis. The
        // limit of -0.5 proves the direction without tying the test to the exact distance.
        Assert.True(moved < -0.5f, $"the camera moved {moved} along its right axis");
        // The aim still goes through the screen's centre: the camera looks along the pivot's line, shifted sideways.
        var ray = r.pb.CreateRayFromScreenCenter();
        Assert.True(Vector3.Distance(ray.direction, r.cam.transform.forward) < 1e-4f);
    }

    [Fact]
    public void Camera_distance_is_where_the_camera_settles()
    {
        var r = new MenuRig(startRunning: true);
        Assert.True(GameSettings.TrySetNumber(GameSettings.CameraDistance, 3.5f));
        // The camera approaches its distance over time, so two seconds of frames pass and the
        // comparison is to two decimals.
        Frames(120);
        Assert.Equal(3.5f, r.cam.distance, 2);
    }

    [Fact]
    public void The_interface_scale_grows_every_rectangle_from_its_anchor_and_is_lowered_where_it_would_not_fit()
    {
        new MenuRig();
        // At this size the layout allows up to 1.8, so the first half of the test sees the full
        // 1.5.
        Screen.SetResolution(1920, 1080, false);
        Frames();
        var prompt = Widget("Play");
        var at100 = prompt.ScreenRect;
        Assert.True(GameSettings.TrySetNumber(GameSettings.UiScale, 1.5f));
        Frames();
        Assert.Equal(1.5f, Canvas.scaleFactor);
        var at150 = prompt.ScreenRect;
        Assert.Equal(at100.width * 1.5f, at150.width, 3);
        Assert.Equal(at100.height * 1.5f, at150.height, 3);
        // The menu's column is tied to the screen's top centre: the button keeps its place relative to that point.
        Assert.Equal(960 + (at100.center.X - 960) * 1.5f, at150.center.X, 3);
        Assert.Equal(at100.center.Y * 1.5f, at150.center.Y, 2);
        // The same choice on a 1280 × 720 window is lowered to what its 800 × 600 layout allows.
        Screen.SetResolution(1280, 720, false);
        Frames();
        // The limit is the smaller of 1280 / 800 = 1.6 and 720 / 600 = 1.2, so height decides.
        Assert.Equal(1.2f, Canvas.scaleFactor);
        var snap = JsonNode.Parse(Snapshot.Build().ToJsonString())!;
        // Only the scale in use is lowered. The player's choice stays at 1.5, so a larger window
        // can give it back.
        Assert.Equal(1.5, snap["settings"]!["uiScale"]!.GetValue<double>());
        Assert.Equal(1.2, snap["settings"]!["uiScaleInUse"]!.GetValue<double>(), 3);
    }

    /// <summary>
    /// The first case asks for 2 on a window with room for 1 only, the second shrinks the HUD, and
    /// the third has room for the full 2. The crosshair is then 22, 16.5 and 44 pixels wide.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 2f)]
    [InlineData(1280, 720, 0.75f)]
    [InlineData(3840, 2160, 2f)]
    public void The_HUD_grows_with_the_interface_and_stays_on_the_screen_and_clear(int w, int h, float scale)
    {
        var r = new MenuRig(startRunning: true);
        Screen.SetResolution(w, h, false);
        Assert.True(GameSettings.TrySetNumber(GameSettings.UiScale, scale));
        Frames();
        var hud = r.parts.hud.canvas.transform;
        Rect R(string name) => hud.Find(name)!.gameObject.GetComponent<RectTransform>()!.rect;
        var parts = new[] { ("Crosshair", R("Crosshair")), ("BuildingBar", R("BuildingBar")), ("FPS", R("FPS")) };
        // The expected size comes from the effective scale and not the requested one, since the
        // two differ in the smallest window.
        float used = GameSettings.EffectiveUiScale(w, h);
        Assert.Equal(22 * used, parts[0].Item2.width, 3);
        Assert.Equal(new Vector2(w / 2f, h / 2f), parts[0].Item2.center);
        foreach (var (name, rect) in parts)
            Assert.True(rect.xMin >= 0 && rect.yMin >= 0 && rect.xMax <= w && rect.yMax <= h, $"{name} {rect} leaves {w}x{h}");
        // The inner loop starts after i, so each pair is compared once and no part is compared
        // with itself.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
            {
                var o = UiTree.Intersect(parts[i].Item2, parts[j].Item2);
                // Parts are clear of each other when the intersection has no extent in at least
                // one direction, so touching edges are allowed.
                Assert.True(o.width <= 0 || o.height <= 0, $"{parts[i].Item1} overlaps {parts[j].Item1} at {w}x{h}");
            }
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("redGreen")]
    [InlineData("blueYellow")]
    [InlineData("highContrast")]
    public void The_preview_takes_the_colour_mode_and_an_invalid_one_is_crossed_out(string mode)
    {
        var w = new Korvane.Game.Tests.Builder.BuildWorld();
        Frames();
        Assert.True(GameSettings.SetChoice(GameSettings.ColourMode, mode));
        var palette = ColourModes.For(mode);
        var mark = Korvane.Platform.Scene.EngineObject.FindObjectOfType<InvalidPreviewMark>()!;
        // A floor aimed too far for its plane: the slot a storey up is unsupported, so the preview is invalid.
        w.Tap(Key.X);
        w.Aim(new Vector3(0, 4, -3), new Vector3(0, 0, 8));
        w.Frame(4);
        // Both conditions are needed: a preview that is hidden could still carry the red flag, and
        // its colour would then tell nothing about what is drawn.
        Assert.True(w.PreviewShown && w.pb.isRed);
        Assert.Equal(palette.previewInvalid, PreviewColour(w.pb));
        Assert.True(mark.shown);
        Assert.All(mark.GetComponentsInChildren<MeshRenderer>(), m => Assert.Equal(palette.invalidMark, m.material.color));
        // With a wall to stand on the same aim is valid: the preview takes the valid colour and the mark goes.
        w.PlaceAt(Korvane.Game.Pieces.BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        w.Frame();
        Assert.True(w.PreviewShown && !w.pb.isRed);
        Assert.Equal(palette.previewValid, PreviewColour(w.pb));
        Assert.False(mark.shown);
    }

    [Fact]
    public void The_mark_lies_on_the_invalid_preview_s_box()
    {
        var w = new Korvane.Game.Tests.Builder.BuildWorld();
        w.Tap(Key.X);
        w.Aim(new Vector3(0, 4, -3), new Vector3(0, 0, 8));
        w.Frame(4);
        var mark = Korvane.Platform.Scene.EngineObject.FindObjectOfType<InvalidPreviewMark>()!;
        Assert.True(mark.shown);
        // Joins the bounds of the preview's renderers into one box. Encapsulate changes a in place
        // and returns nothing, so the lambda has to hand a back as the running result. Aggregate
        // throws if the preview has no renderer.
        var box = w.pb.currentBuildingObject!.GetComponentsInChildren<MeshRenderer>().Select(m => m.bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; });
        var bars = mark.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(14, bars.Length);
        foreach (var bar in bars)
        {
            var c = bar.transform.position;
            // Only each bar's centre is tested, with 0.1 to spare, because a bar may lie on the
            // surface of the box or stick out at its ends.
            Assert.True(c.X >= box.min.X - 0.1f && c.X <= box.max.X + 0.1f && c.Y >= box.min.Y - 0.1f && c.Y <= box.max.Y + 0.1f && c.Z >= box.min.Z - 0.1f && c.Z <= box.max.Z + 0.1f,
                $"bar at {c} outside the preview's box {box.min}..{box.max}");
        }
        // The two longest bars are the cross, corner to corner over one face.
        var longest = bars.Select(b => b.transform.localScale.Z).OrderDescending().Take(2).ToArray();
        var s = box.size;
        // Takes the longest of the three possible face diagonals. A box of 3 by 4 by 1 has 5,
        // about 4.12 and about 3.16, so the result is 5.
        float diag = new[] { MathF.Sqrt(s.X * s.X + s.Y * s.Y), MathF.Sqrt(s.Y * s.Y + s.Z * s.Z), MathF.Sqrt(s.X * s.X + s.Z * s.Z) }.Max();
        // If even the shorter cross bar is longer than the box's longest edge, neither can be an
        // edge bar. In a 3 by 4 by 1 box both must be longer than 4.
        Assert.True(longest[1] > Math.Max(s.X, Math.Max(s.Y, s.Z)), $"cross bars {longest[0]}, {longest[1]} against a box {s}");
        // A bar may pass the corners by its own thickness at each end, and the last term absorbs
        // rounding.
        Assert.True(longest[0] <= diag + 2 * InvalidPreviewMark.Bar + 1e-3f);
    }

    /// <summary>
    /// Skips renderers on the trap layer, since a trap on the piece may have a colour of its own.
    /// First throws if no other renderer is left.
    /// </summary>
    private static Color PreviewColour(Korvane.Game.Builder.PlayerBuilding pb) =>
        pb.currentBuildingObject!.GetComponentsInChildren<MeshRenderer>().First(m => m.gameObject.layer != Korvane.Game.Pieces.Layer.Trap).material.color;

    [Fact]
    public void Changing_the_colour_mode_recolours_the_HUD_slot_and_the_edit_tiles()
    {
        var r = new MenuRig(startRunning: true);
        Assert.Equal("Wall", r.pb.SelectedSlotName());
        Assert.True(GameSettings.SetChoice(GameSettings.ColourMode, "blueYellow"));
        var wall = r.pb.uiBuildings[0].GetComponent<Image>()!;
        Assert.Equal(ColourModes.BlueYellow.hudSelected, wall.color);
        Assert.Equal(ColourModes.BlueYellow.hudUnselected, r.pb.uiBuildings[1].GetComponent<Image>()!.color);
        Assert.Equal("Wall", r.pb.SelectedSlotName());
        // Passing true includes inactive tiles. Tiles outside edit mode may be inactive, and they
        // must have the new colours when they are next shown.
        var tiles = Korvane.Platform.Scene.EngineObject.FindObjectsOfType<Korvane.Game.Pieces.ToggleableBuildingPart>(true);
        Assert.NotEmpty(tiles);
        Assert.All(tiles, t => Assert.Equal(ColourModes.BlueYellow.tileOn, t.toggledColor));
        // An untoggled tile shows either the off or the error colour depending on its state, so
        // both are accepted, but only from the new palette.
        Assert.All(tiles, t => Assert.Contains(t.untoggledColor, new[] { ColourModes.BlueYellow.tileOff, ColourModes.BlueYellow.tileError }));
        // Back to normal gives the scene's own colours again.
        Assert.True(GameSettings.SetChoice(GameSettings.ColourMode, "normal"));
        Assert.Equal(Korvane.Game.Scene.HudBuilder.SelectedColor, wall.color);
        // The tiles fetched earlier are checked again, so this also shows that the live objects
        // are recoloured and not only new ones.
        Assert.All(tiles, t => Assert.Equal(Korvane.Game.Scene.EditLayouts.OnColor, t.toggledColor));
    }

    /// <summary>
    /// The normal palette repeats colours that are also set in several scene classes. Whoever
    /// changes one of them has to change the other, or switching to another mode and back would not
    /// restore the original look.
    /// </summary>
    [Fact]
    public void The_normal_palette_is_the_scene_s_own_colours()
    {
        var n = ColourModes.Normal;
        // Created without a scene, so its fields still hold the values they were declared with.
        var pb = new Korvane.Game.Builder.PlayerBuilding();
        Assert.Equal(Korvane.Game.Scene.GameScene.WrongColor, n.previewInvalid);
        Assert.Equal(pb.buildingRightColor, n.previewValid);
        Assert.Equal(pb.buildingPlacedColor, n.placed);
        Assert.Equal(pb.buildingHitColor, n.hit);
        Assert.Equal(pb.buildingTrapPossibleColor, n.trapPossible);
        Assert.Equal(Korvane.Game.Scene.EditLayouts.OnColor, n.tileOn);
        Assert.Equal(Korvane.Game.Scene.EditLayouts.OffColor, n.tileOff);
        Assert.Equal(Korvane.Game.Scene.EditLayouts.ErrorColor, n.tileError);
        Assert.Equal(Korvane.Game.Scene.HudBuilder.SelectedColor, n.hudSelected);
        Assert.Equal(Korvane.Game.Scene.HudBuilder.UnselectedColor, n.hudUnselected);
        Assert.Equal(InvalidPreviewMark.DefaultColor, n.invalidMark);
    }

    [Fact]
    public void Video_settings_reach_the_display_requests_and_the_preset_turns_the_costly_looks_off()
    {
        new MenuRig(startRunning: true);
        Assert.True(GameSettings.SetChoice(GameSettings.WindowModeKey, "fullScreen"));
        Assert.True(Screen.fullScreen);
        Assert.Equal(WindowMode.FullScreen, Display.windowMode);
        Assert.True(GameSettings.SetChoice(GameSettings.WindowModeKey, "borderless"));
        Assert.False(Screen.fullScreen);
        Assert.Equal(WindowMode.Borderless, Display.windowMode);
        // The menu's full-screen button shows on the page but is not stored.
        Screen.fullScreen = true;
        Frames();
        // The page reports the window as it is now, while the store keeps the last choice made
        // through the settings. The two may differ on purpose.
        Assert.Equal("fullScreen", GameSettings.Text(GameSettings.WindowModeKey));
        Assert.Equal("borderless", SettingsStore.GetString(GameSettings.WindowModeKey));
        GameSettings.SetFlag(GameSettings.Vsync, false);
        Assert.False(Display.vSync);
        Assert.True(GameSettings.SetChoice(GameSettings.AntiAliasing, "4x"));
        // The three kinds of choice map to different requests: "4x" to 4, "auto" to null and "off"
        // to 0.
        Assert.Equal(4, Display.antiAliasing);
        Assert.True(GameSettings.SetChoice(GameSettings.AntiAliasing, "auto"));
        Assert.Null(Display.antiAliasing);
        Assert.False(RenderLook.performanceMode);
        GameSettings.PerformancePreset();
        Assert.True(RenderLook.performanceMode);
        Assert.Equal(0f, RenderSettings.outlineStrength);
        Assert.Equal(-1, RenderSettings.gridLayer);
        Assert.Equal(0, Display.antiAliasing);
        Assert.Equal(("off", false, false), (GameSettings.Text(GameSettings.AntiAliasing), GameSettings.Flag(GameSettings.Outlines), GameSettings.Flag(GameSettings.Grid)));
        // After the preset each look can still be turned on by itself, and the outline returns to
        // its usual strength of 0.45.
        GameSettings.SetFlag(GameSettings.Outlines, true);
        Assert.Equal(0.45f, RenderSettings.outlineStrength);
    }

    [Fact]
    public void A_windowed_size_comes_from_the_offered_list_and_resizes_the_window()
    {
        new MenuRig(startRunning: true);
        // The monitor is the window host's to report, and outlives a scene: it is put back after the test.
        Display.monitorSize = (1920, 1080);
        try
        {
            // The first size is larger than the monitor set above, and the second would fit but is
            // not on the offered list, so each is refused for a different reason.
            Assert.False(GameSettings.SetResolution("3840x2160"));
            Assert.False(GameSettings.SetResolution("1000x700"));
            Assert.True(GameSettings.SetResolution("1600x900"));
            Assert.Equal((1600, 900), (Screen.width, Screen.height));
            // Steps through the offered sizes in a ring: past the largest that fits the monitor
            // comes the empty text, and from the empty text it starts again at the smallest.
            Assert.Equal("1920x1080", Korvane.Game.Scene.SettingsPagesBuilder.NextSize("1600x900"));
            Assert.Equal("", Korvane.Game.Scene.SettingsPagesBuilder.NextSize("1920x1080"));
            Assert.Equal("800x600", Korvane.Game.Scene.SettingsPagesBuilder.NextSize(""));
        }
        finally { Display.monitorSize = (0, 0); }
    }

    [Fact]
    public void Effects_and_interface_sounds_take_their_own_share_and_an_unfocused_window_can_go_silent()
    {
        new MenuRig(startRunning: true);
        Assert.True(GameSettings.TrySetNumber(GameSettings.EffectsVolume, 0.3f));
        Assert.True(GameSettings.TrySetNumber(GameSettings.InterfaceVolume, 0.6f));
        var sound = Korvane.Platform.Scene.EngineObject.FindObjectOfType<GameSound>()!;
        GameEvents.Raise(GameEvent.Jump, null, null);
        // The share is read straight after the event, with no frame between, so the volume has to
        // be applied while the event is handled.
        Assert.Equal(0.3f, sound.lastShare);
        GameEvents.Raise(GameEvent.MenuClick, null, null);
        Assert.Equal(0.6f, sound.lastShare);
        Application.isFocused = false;
        Frames();
        // Losing focus alone does not mute, because the flag is still off at this point. The next
        // step turns it on with the window still unfocused.
        Assert.False(GameSound.Muted);
        GameSettings.SetFlag(GameSettings.MuteUnfocused, true);
        Frames();
        Assert.True(GameSound.Muted);
        // Getting focus back must end the silence while the flag stays on. It also leaves the
        // class-level focus state as other tests expect it.
        Application.isFocused = true;
        Frames();
        Assert.False(GameSound.Muted);
    }

    [Fact]
    public void Fixed_keys_rebind_apart_from_the_binding_texts()
    {
        new MenuRig(startRunning: true);
        // A missing key is recorded as null, so the comparison further down also notices a binding
        // text that was newly created and not just one that changed.
        var texts = new[] { "KeyboardKeybinds", "ControllerKeybinds", "BuilderControllerKeybinds", "CombatControllerKeybinds" }
            .Select(k => SettingsStore.HasKey(k) ? SettingsStore.GetString(k) : null).ToArray();
        Assert.True(GameSettings.SetKey(FixedKeys.DebugView, Key.F9));
        // Refusal gives the reason as text and SetKey gives only false, so both are asked about
        // the same clash. The key counts as taken because the debug view was moved to it just
        // above.
        Assert.Equal("Already used by Debug view", GameSettings.Refusal(FixedKeys.ReplayPause, Key.F9));
        Assert.False(GameSettings.SetKey(FixedKeys.ReplayPause, Key.F9));
        Assert.False(GameSettings.SetKey(GameSettings.SaveBuildKey, Key.Escape));
        // Fixed keys are also checked against the player's action bindings, and the message names
        // the action that holds the key.
        Assert.Equal("Already used by the action Forward", GameSettings.Refusal(GameSettings.SaveBuildKey, Key.W));
        Assert.False(GameSettings.SetKey(GameSettings.SaveBuildKey, Key.W));
        Assert.True(GameSettings.SetKey(FixedKeys.ReplayPause, Key.P));
        Assert.True(GameSettings.SetKey(FixedKeys.ReplayPause, Key.Space));
        Assert.Equal("F9", SettingsStore.GetString("debugViewKey"));
        Assert.False(DebugLines.Visible);
        // The old key has to be dead after the rebind, so it is tried before the new one, while
        // the view is still off.
        Tap(Key.F3);
        Assert.False(DebugLines.Visible);
        Tap(Key.F9);
        Assert.True(DebugLines.Visible);
        // The debug view is class-level and outlives the scene: it goes back off for the tests after this one.
        Tap(Key.F9);
        Assert.False(DebugLines.Visible);
        // The action sets' stored texts are not touched.
        Assert.Equal(texts, new[] { "KeyboardKeybinds", "ControllerKeybinds", "BuilderControllerKeybinds", "CombatControllerKeybinds" }
            .Select(k => SettingsStore.HasKey(k) ? SettingsStore.GetString(k) : null).ToArray());
        GameSettings.ResetKeys();
        Assert.Equal(Key.F3, FixedKeys.Get(FixedKeys.DebugView));
        // Resetting writes the default's name into the store and does not merely leave the entry
        // out.
        Assert.Equal("F3", SettingsStore.GetString("debugViewKey"));
    }

    [Fact]
    public void The_practice_panel_and_the_drill_follow_their_rebound_keys()
    {
        new MenuRig(startRunning: true);
        var stats = Korvane.Platform.Scene.EngineObject.FindObjectOfType<PracticeStats>()!;
        Assert.True(GameSettings.SetKey(GameSettings.PracticePanelKey, Key.P));
        // The old key is pressed first. If both keys worked, the panel would already be open here
        // and the first check would fail.
        Tap(Key.F4);
        Assert.False(stats.panel!.activeSelf);
        Tap(Key.P);
        Assert.True(stats.panel!.activeSelf);
        var drills = Korvane.Game.Feedback.Drills.DrillRunner.instance!;
        Assert.True(GameSettings.SetKey(GameSettings.BoxDrillKey, Key.O));
        Tap(Key.F6);
        Assert.False(drills.Active);
        Tap(Key.O);
        Assert.True(drills.Active);
    }

    [Fact]
    public void The_crosshair_takes_its_style_size_colour_and_edge()
    {
        var r = new MenuRig(startRunning: true);
        var cross = r.parts.hud.canvas.transform.Find("Crosshair")!;
        var look = cross.gameObject.GetComponent<CrosshairLook>()!;
        // On reads whether a stroke is drawn and Size its layout size, so a hidden stroke can
        // still be measured.
        bool On(string n) => cross.Find(n)!.gameObject.GetComponent<Image>()!.enabled;
        Vector2 Size(string n) => cross.Find(n)!.gameObject.GetComponent<RectTransform>()!.sizeDelta;
        // The default is the cross as it always was.
        Assert.Equal((new Vector2(22, 4), new Vector2(18, 2)), (Size("Horizontal"), Size("HorizontalCore")));
        Assert.True(On("Horizontal") && On("VerticalCore") && !On("Round"));
        Assert.Equal(Color.white, cross.Find("HorizontalCore")!.gameObject.GetComponent<Image>()!.color);
        Assert.True(GameSettings.SetChoice(GameSettings.CrosshairStyle, "circle"));
        Assert.True(GameSettings.TrySetNumber(GameSettings.CrosshairSize, 40));
        Assert.True(GameSettings.SetChoice(GameSettings.CrosshairColour, "magenta"));
        GameSettings.SetFlag(GameSettings.CrosshairOutline, false);
        Frames();
        Assert.Equal("circle", look.style);
        // With the outline off, the circle is drawn by Round alone. The strokes of the former
        // cross must be hidden too, or both shapes would show at once.
        Assert.True(On("Round") && !On("RoundEdge") && !On("HorizontalCore") && !On("Horizontal"));
        Assert.Equal(new Vector2(40, 40), Size("Round"));
        Assert.Equal(GameSettings.CrosshairColours.First(c => c.name == "magenta").color, cross.Find("Round")!.gameObject.GetComponent<Image>()!.color);
        // The no-slot tint works on the strokes shown, from the chosen colour.
        var tint = cross.gameObject.GetComponent<Korvane.Game.Builder.CrosshairTint>()!;
        // The tint must hold only the stroke now in use. A list left from the cross would colour
        // hidden images and leave the circle unchanged.
        Assert.Equal(new[] { cross.Find("Round")!.gameObject.GetComponent<Image>() }, tint.cores);
        Assert.Equal(GameSettings.CrosshairColours.First(c => c.name == "magenta").color, tint.offered);
        Assert.True(GameSettings.SetChoice(GameSettings.CrosshairStyle, "dot"));
        GameSettings.SetFlag(GameSettings.CrosshairOutline, true);
        Frames();
        Assert.True(On("Round") && On("RoundEdge"));
        Assert.True(Size("RoundEdge").X > Size("Round").X);
    }

    [Fact]
    public void Notices_take_the_text_size_and_with_reduced_motion_do_not_fade()
    {
        var r = new MenuRig(startRunning: true);
        var plate = r.parts.hud.notices.transform.Find("Notice0")!;
        var text = plate.Find("Text")!.gameObject.GetComponent<Text>()!;
        Notices.Post("Build saved: 12 pieces");
        Frames();
        Assert.Equal((NoticeArea.FontSize, NoticeArea.LineHeight), (text.fontSize, plate.gameObject.GetComponent<RectTransform>()!.sizeDelta.Y));
        Assert.True(GameSettings.TrySetNumber(GameSettings.TextScale, 1.5f));
        Frames();
        // Both sizes grow by the same factor, 18 to 27 and 30 to 45, so the larger text still fits
        // its plate.
        Assert.Equal(27, text.fontSize);
        Assert.Equal(45f, plate.gameObject.GetComponent<RectTransform>()!.sizeDelta.Y);
        // Into the last half second: the notice fades, unless motion is reduced.
        Frames((int)((Notices.Lifetime - 0.25f) * 60) - 2);
        // The frame count above stops about a quarter of a second before the end, less the two
        // steps already taken. That is midway through the fade, and the wide range allows for a
        // frame more or less.
        Assert.InRange(text.color.a, 0.05f, 0.95f);
        GameSettings.SetFlag(GameSettings.ReducedMotion, true);
        Frames();
        // At nearly the same age the notice is now fully opaque, so the setting also acts on a
        // notice that is already fading.
        Assert.Equal(1f, text.color.a);
        Frames(30);
        // Half a second more takes the notice past its end. Reduced motion removes the fade, not
        // the expiry.
        Assert.False(plate.gameObject.activeSelf);
    }

    [Fact]
    public void Text_size_grows_the_edit_hints_with_their_boxes()
    {
        new MenuRig(startRunning: true);
        // Hints can be inactive outside edit mode, so inactive ones are included in the search.
        var hint = Korvane.Platform.Scene.EngineObject.FindObjectsOfType<Korvane.Game.Pieces.EditHint>(true).First();
        var box = hint.GetComponent<RectTransform>()!.sizeDelta;
        int font = hint.label!.fontSize;
        Assert.True(GameSettings.TrySetNumber(GameSettings.TextScale, 1.5f));
        // No frame is stepped here, so the setter itself has to resize hints that already exist.
        Assert.Equal(box * 1.5f, hint.GetComponent<RectTransform>()!.sizeDelta);
        // Font sizes are whole numbers. MathF.Round takes halves to the even neighbour, so a size
        // of 15 would become 22 from 22.5.
        Assert.Equal((int)MathF.Round(font * 1.5f), hint.label.fontSize);
        // Going back to 1 must give the exact first sizes. Scaling has to start from the original
        // values each time, since dividing a rounded size would drift.
        Assert.True(GameSettings.TrySetNumber(GameSettings.TextScale, 1f));
        Assert.Equal(box, hint.GetComponent<RectTransform>()!.sizeDelta);
        Assert.Equal(font, hint.label.fontSize);
    }
}
