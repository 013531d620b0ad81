using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Hosting;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Game.Character;
using Korvane.Game.Ui;

namespace Korvane.Game.Scene;

/// <summary>The game's scene: ground, light, projection planes, piece and trap templates, the player with the building
/// controller, the camera, the HUD, the scheme switch and the touch HUD.</summary>
public static class GameScene
{
    /// <summary>Side of the square ground.</summary>
    public const float GroundSize = 500f;

    /// <summary>Centre of the ground on x and z. Wall slots never take negative cell indices (they snap to cell 0), so
    /// the ground lies almost all in positive x and z, with a 50 m border on the other side of the origin.</summary>
    public const float GroundCentre = 200f;

    /// <summary>Where the player starts in a game: the middle of the ground.</summary>
    public static readonly Vector3 SpawnPoint = new(GroundCentre, 0f, GroundCentre);
    /// <summary>Side of the projection planes' colliders.</summary>
    public const float PlaneSize = 200f;

    /// <summary>The wrong-placement colour of the scene: opaque enough that the preview still reads red on its dim
    /// underside against the sky.</summary>
    public static readonly Color WrongColor = new(1f, 0.08f, 0.05f, 0.78f);

    /// <summary>What the scene builder made, for tests and tools.</summary>
    public sealed class Parts
    {
        /// <summary>The player's character.</summary>
        public GameObject player = null!;
        /// <summary>The main camera.</summary>
        public GameObject camera = null!;
        /// <summary>The building controller on the player.</summary>
        public PlayerBuilding building = null!;
        /// <summary>The ground.</summary>
        public GameObject ground = null!;
        /// <summary>The HUD.</summary>
        public HudBuilder.Hud hud = null!;
        /// <summary>The touch HUD.</summary>
        public TouchHud.Parts touch = null!;
        /// <summary>The piece templates by type.</summary>
        public Dictionary<BuildingType, GameObject> templates = null!;
        /// <summary>The pause menu with its pages.</summary>
        public MenuBuilder.Menu menu = null!;
        /// <summary>What the script's `player` and `look` commands call in this scene.</summary>
        public ScriptHooks scriptHooks = null!;
    }

    /// <summary>Builds the whole scene into the current scene graph, with the player at the spawn point.</summary>
    public static Parts Build() => Build(SpawnPoint);

    /// <summary>Builds the whole scene with the player standing at a position, facing +z. The pause menu pauses the game at
    /// start; <paramref name="startRunning"/> (the default, for in-process tests and benchmarks; the command line's --play)
    /// resumes it at once, false leaves it behind the prompt as the executable starts without --play.</summary>
    public static Parts Build(Vector3 playerPosition, bool startRunning = true)
    {
        foreach (var t in new[] { "Wall", "Floor", "Ramp", "Roof", "Plane", "Ground", "LegsCollider" }) Tags.Define(t);
        var parts = new Parts();

        var sun = new GameObject("Directional Light");
        sun.transform.eulerAngles = new Vector3(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.8f;
        // A little more ambient than the engine's default, so faces the sun misses keep their colour.
        RenderSettings.ambientLight = new Color(0.47f, 0.49f, 0.55f, 1f);
        // Faint lines on the ground along the cell edges, where walls stand.
        RenderSettings.gridLayer = Layer.Ground;
        RenderSettings.gridSpacing = PieceTemplates.Cell;
        RenderSettings.gridOffset = PieceTemplates.Cell / 2;

        parts.ground = CreateGround();
        var plane1 = CreatePlane("Plane1");
        var plane2 = CreatePlane("Plane2");

        var holder = new GameObject("Templates");
        holder.SetActive(false);
        parts.templates = PieceTemplates.CreateAll(holder.transform, PlayerBuilding.DefaultPlacedColor);
        var floorTrap = TrapTemplates.CreateFloorTrap(holder.transform);
        var wallTrap = TrapTemplates.CreateWallTrap(holder.transform);
        PieceSurfaces.Apply(parts.templates, parts.ground, floorTrap, wallTrap);

        var hud = parts.hud = HudBuilder.Build(HudBuilder.UnselectedColor);
        EditHintsBuilder.Build();
        var touch = parts.touch = TouchHud.Build();

        // The menu's settings panel loads the stored settings as it is created.
        parts.menu = MenuBuilder.Build(hud, touch.layer.gameObject, startRunning, touch.editor);
        new GameObject("FrameRateCap").AddComponent<FrameRateCap>();
        var player = parts.player = CharacterScene.CreatePlayer(playerPosition);
        // The controller reads its scene values when it is created, so it is set up while the player is inactive.
        player.SetActive(false);
        var pb = parts.building = player.AddComponent<PlayerBuilding>();
        pb.SetUp(new BuilderSetup
        {
            wrongColor = WrongColor, slotSelected = HudBuilder.SelectedColor, slotUnselected = HudBuilder.UnselectedColor,
            templates = parts.templates, floorTrap = floorTrap, wallTrap = wallTrap, plane1 = plane1, plane2 = plane2,
            areaCentre = new Vector3(GroundCentre, 0f, GroundCentre), areaHalfSize = GroundSize / 2f,
            slots = hud.slots, fpsText = hud.fps, debugText = hud.debug,
            touchBuildings = Array.ConvertAll(touch.buildings, b => b.gameObject), touchTrap = touch.trap.gameObject,
            touchPickaxe = touch.pickaxe.gameObject, touchRotate = touch.rotate.gameObject, touchEdit = touch.edit.gameObject,
            touchLook = touch.look, touchMovement = touch.movement,
        });
        // The touch buttons' tints: the chosen piece turns warm, the others keep their fill; a see-through tint would
        // let a bright sky wash out the white labels.
        pb.mobileUISelected = new Color(1f, 0.85f, 0.3f, 1f);
        pb.mobileUIUnselected = Color.white;
        player.SetActive(true);
        player.AddComponent<StartBackdrop>().templates = parts.templates;

        parts.camera = CharacterScene.CreateCamera(player);
        parts.scriptHooks = CharacterScene.RegisterHooks(player, parts.camera);
        BuildCodeHooks.Register(parts.scriptHooks, pb);
        BuildingSnapshot.Register(pb);
        new GameObject("BuildSaves").AddComponent<Saves.BuildSaveKey>();
        var feedback = FeedbackScene.Build(player);
        DrillScene.Build(parts, feedback.stats);
        Feedback.InvalidPreviewMark.Create();
        MenuSnapshot.Register();
        var debugPanel = DebugPanel.Create(hud.canvas.transform, pb);
        hud.layout = HudLayout.Create(hud.debug, hud.fps, debugPanel, feedback.stats, hud.notices);
        return parts;
    }

    private static GameObject CreateGround()
    {
        var ground = new GameObject("Ground") { tag = "Ground", layer = Layer.Ground };
        ground.transform.position = new Vector3(GroundCentre, 0f, GroundCentre);
        ground.AddComponent<MeshFilter>().sharedMesh = ShapeMesh.BoxMesh("Ground", new Vector3(-GroundSize / 2, -0.1f, -GroundSize / 2), new Vector3(GroundSize / 2, 0, GroundSize / 2));
        var r = ground.AddComponent<MeshRenderer>();
        r.material = new Material(new Color(0.42f, 0.58f, 0.34f, 1f));
        r.isStatic = true;
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(GroundSize, 1f, GroundSize);
        box.center = new Vector3(0, -0.5f, 0);
        return ground;
    }

    // An invisible thin collider whose upper face lies in the object's own x-z plane.
    private static GameObject CreatePlane(string name)
    {
        var plane = new GameObject(name) { tag = "Plane", layer = Layer.Plane };
        var box = plane.AddComponent<BoxCollider>();
        box.size = new Vector3(PlaneSize, 0.01f, PlaneSize);
        box.center = new Vector3(0, -0.005f, 0);
        plane.SetActive(false);
        return plane;
    }
}
