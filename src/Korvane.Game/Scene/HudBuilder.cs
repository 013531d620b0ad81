using System.Numerics;
using Korvane.Game.Input;
using Korvane.Game.Pieces;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using Korvane.Game.Feedback;
using Korvane.Game.Ui;
using Korvane.Game.Builder;

namespace Korvane.Game.Scene;

/// <summary>The building HUD: crosshair, the six-slot piece bar with its controller marker, the frame counter and the debug line.</summary>
public static class HudBuilder
{
    /// <summary>Side of one bar slot in pixels.</summary>
    public const float SlotSize = 64f;
    /// <summary>Gap between bar slots in pixels.</summary>
    public const float SlotGap = 8f;

    private static readonly Color IconColor = new(0.92f, 0.95f, 1f, 1f);
    // The bar is opaque and every icon and key label sits on a dark plate inside its slot, so they read the same on
    // a lit slot, an unlit one and whatever the world shows behind the bar; the slot's own colour is the frame round it.
    private static readonly Color BarColor = new(0.07f, 0.08f, 0.1f, 1f);
    private static readonly Color PlateColor = new(0.13f, 0.15f, 0.19f, 1f);
    private const float FrameWidth = 4f, BarPadding = 6f;

    /// <summary>Frame colour of the selected slot (the scene's value for the controller's selected colour).</summary>
    public static readonly Color SelectedColor = new(1f, 0.78f, 0.16f, 1f);
    /// <summary>Frame colour of the other slots (the scene's value for the controller's unselected colour).</summary>
    public static readonly Color UnselectedColor = new(0.3f, 0.33f, 0.4f, 1f);
    private static readonly string[] slotNames = { "Wall", "Floor", "Ramp", "Roof", "Trap", "Pickaxe" };

    /// <summary>What the HUD hands to the building controller.</summary>
    public sealed class Hud
    {
        /// <summary>The HUD canvas.</summary>
        public Canvas canvas = null!;
        /// <summary>The six slots in bar order.</summary>
        public GameObject[] slots = Array.Empty<GameObject>();
        /// <summary>The slot bar with its marker: the desktop's HUD, shown with keyboard and mouse or a controller.</summary>
        public GameObject bar = null!;
        /// <summary>The frame counter.</summary>
        public Text fps = null!;
        /// <summary>The debug line.</summary>
        public Text debug = null!;
        /// <summary>The controller marker under the selected slot.</summary>
        public RectTransform indicator = null!;
        /// <summary>The slots' keyboard key labels, shown only with keyboard and mouse.</summary>
        public GameObject[] keyboardLabels = Array.Empty<GameObject>();
        /// <summary>The slots' controller labels (picture or short name), shown only with a controller.</summary>
        public GameObject[] controllerLabels = Array.Empty<GameObject>();
        /// <summary>The notice area at the top centre, on its own canvas over the menu.</summary>
        public NoticeArea notices = null!;
        /// <summary>What keeps the top panels clear of each other.</summary>
        public HudLayout layout = null!;
    }

    /// <summary>Builds the HUD with the slots in the unselected colour.</summary>
    public static Hud Build(Color unselected)
    {
        var hud = new Hud { canvas = UiFactory.CreateCanvas("HUD", 10) };
        var root = hud.canvas.transform;

        var cross = UiFactory.CreateRect(root, "Crosshair", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(22, 22));
        UiFactory.CreateImage(cross.transform, "Horizontal", new Color(0, 0, 0, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(22, 4));
        UiFactory.CreateImage(cross.transform, "Vertical", new Color(0, 0, 0, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(4, 22));
        var h = UiFactory.CreateImage(cross.transform, "HorizontalCore", Color.white, new Vector2(0.5f), Vector2.Zero, new Vector2(18, 2));
        var v = UiFactory.CreateImage(cross.transform, "VerticalCore", Color.white, new Vector2(0.5f), Vector2.Zero, new Vector2(2, 18));
        cross.gameObject.AddComponent<CrosshairTint>().cores = new[] { h, v };
        cross.gameObject.AddComponent<CrosshairLook>();

        float width = slotNames.Length * SlotSize + (slotNames.Length - 1) * SlotGap;
        var bar = UiFactory.CreateRect(root, "BuildingBar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(width, SlotSize), new Vector2(0.5f, 1f));
        hud.bar = bar.gameObject;
        UiFactory.CreateImage(bar.transform, "Backing", BarColor, new Vector2(0.5f), Vector2.Zero, new Vector2(width + 2 * BarPadding, SlotSize + 2 * BarPadding));
        var slotsParent = UiFactory.CreateRect(bar.transform, "Slots", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        hud.slots = new GameObject[slotNames.Length];
        hud.keyboardLabels = new GameObject[slotNames.Length];
        hud.controllerLabels = new GameObject[slotNames.Length];
        for (int i = 0; i < slotNames.Length; i++)
        {
            var slot = UiFactory.CreateRect(slotsParent.transform, slotNames[i], new Vector2(0, 0.5f), new Vector2(0, 0.5f),
                new Vector2(i * (SlotSize + SlotGap), 0), new Vector2(SlotSize, SlotSize), new Vector2(0, 0.5f));
            slot.gameObject.AddComponent<Image>().color = unselected;
            UiFactory.CreateImage(slot.transform, "Plate", PlateColor, new Vector2(0.5f), Vector2.Zero, new Vector2(SlotSize - 2 * FrameWidth, SlotSize - 2 * FrameWidth));
            Icon(slot.transform, i);
            var key = UiFactory.CreateText(slot.transform, "Key", KeyLabel(i), 14, IconColor, TextAnchor.UpperLeft, Vector2.Zero, new Vector2(FrameWidth + 3, FrameWidth), new Vector2(40, 16));
            hud.keyboardLabels[i] = key.gameObject;
            hud.controllerLabels[i] = PadLabel(slot.transform, i);
            var keyLabel = key.gameObject.AddComponent<SlotKeyLabel>();
            keyLabel.actionName = slotNames[i];
            keyLabel.label = key;
            hud.slots[i] = slot.gameObject;
        }
        hud.indicator = UiFactory.CreateRect(bar.transform, "Indicator", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 2), new Vector2(SlotSize, 12), new Vector2(0, 0));
        // The scheme's marker is a small white arrow under the slot, not a bar in the highlight's yellow, so it does not
        // read as a second selection.
        var arrow = UiFactory.CreateImage(hud.indicator.transform, "Arrow", Color.white, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(16, 12), GlyphPainter.Marker());
        arrow.raycastTarget = false;
        var marker = bar.gameObject.AddComponent<CurrentBuildingIndicator>();
        marker.indicator = hud.indicator;
        marker.buildings = slotsParent.gameObject;

        hud.fps = UiFactory.CreateText(root, "FPS", "", 16, Color.white, TextAnchor.UpperRight, new Vector2(1, 0), new Vector2(-12, 8), new Vector2(160, 22));
        hud.debug = UiFactory.CreateText(root, "DebugText", "", 14, new Color(1f, 1f, 0.6f, 1f), TextAnchor.UpperLeft, new Vector2(0, 0), new Vector2(12, 8), new Vector2(600, 20));
        hud.canvas.gameObject.AddComponent<DebugTextVisibility>().target = hud.debug.gameObject;
        hud.notices = NoticeArea.Create();
        return hud;
    }

    // The controller's binding of a slot, top left like the key letter: a picture, or a short name when none fits.
    private static GameObject PadLabel(Transform slot, int i)
    {
        var text = UiFactory.CreateText(slot, "PadKey", "", 14, IconColor, TextAnchor.UpperLeft, Vector2.Zero, new Vector2(FrameWidth + 3, FrameWidth), new Vector2(40, 16));
        var pic = UiFactory.CreateImage(text.transform, "PadPicture", Color.white, Vector2.Zero, new Vector2(-3, -1), new Vector2(28, 28));
        pic.raycastTarget = false;
        // Off until the label has found its picture: with no texture it would draw as a white square for the frame
        // in which a controller takes over.
        pic.enabled = false;
        var l = text.gameObject.AddComponent<SlotKeyLabel>();
        l.actionName = slotNames[i];
        l.forController = true;
        l.label = text;
        l.picture = pic;
        text.gameObject.SetActive(false);
        return text.gameObject;
    }

    private static string KeyLabel(int slot)
    {
        var set = PlayerActions.keyboardBindings;
        var action = slot switch { 0 => set.wall, 1 => set.floor, 2 => set.ramp, 3 => set.roof, 4 => set.trap, _ => set.pickaxe };
        var b = action.Bindings;
        return b.Count > 0 ? b[0].Name : "";
    }

    private static void Bit(Transform slot, float x, float y, float w, float h) =>
        UiFactory.CreateImage(slot, "Icon", IconColor, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    // Each icon is a few rectangles: a wall, a floor slab, a stair, a stepped pyramid, spikes, a pick.
    private static void Icon(Transform s, int slot)
    {
        switch (slot)
        {
            case 0: Bit(s, 26, 16, 12, 36); break;
            case 1: Bit(s, 12, 40, 40, 8); break;
            case 2: Bit(s, 14, 42, 10, 8); Bit(s, 24, 34, 10, 16); Bit(s, 34, 26, 10, 24); Bit(s, 44, 18, 8, 32); break;
            case 3: Bit(s, 12, 42, 40, 8); Bit(s, 20, 32, 24, 10); Bit(s, 28, 22, 8, 10); break;
            case 4: Bit(s, 12, 44, 40, 6); for (int i = 0; i < 5; i++) Bit(s, 14 + i * 8, 28, 4, 16); break;
            default: Bit(s, 16, 20, 32, 7); Bit(s, 29, 27, 6, 26); break;
        }
    }
}
