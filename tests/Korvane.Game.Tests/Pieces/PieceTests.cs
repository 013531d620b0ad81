/*
 * Covers the life of a building piece: placing, colouring, taking hits, turning solid, being
 * measured against the player and being cleaned away. Tests build their own BuildWorld, place
 * pieces through it and then either run frames or call a piece's methods directly, so that contact
 * and time can be controlled apart. A fresh part starts as a trigger; frames without contact or a
 * touch by the legs can make it solid, depending on its type. The last test covers the switch
 * between key schemes.
 */
using System.Numerics;
using Korvane.Game.Input;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Game.Tests.Builder;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using static Korvane.Game.Builder.PlayerBuilding.PlayerState;

namespace Korvane.Game.Tests.Pieces;

public class PieceTests
{
    private static Color ColorOf(Building b) => PlacedPieces.ColorOf(b.gameObject);

    [Fact]
    public void Placing_moves_only_building_layer_objects_to_the_type_layer_and_makes_colliders_pending()
    {
        var w = new BuildWorld();
        var t = w.pb.wallTemplate!;
        // Added to the template before placing, so the copy carries a child outside the building
        // layer. Placing must leave its layer alone, because the layer is what marks it as a trap.
        var extra = new GameObject("Marker") { layer = Layer.Trap };
        extra.transform.SetParent(t.transform, false);
        var b = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        Assert.Equal(Layer.Wall, b.gameObject.layer);
        Assert.Equal(Layer.Trap, b.transform.Find("Marker")!.gameObject.layer);
        var part = b.GetComponentInChildren<BuildingPart>()!;
        Assert.Equal(Layer.Wall, part.gameObject.layer);
        Assert.True(part.isPlaced);
        Assert.False(part.isColliderActive);
        var col = part.GetComponent<MeshCollider>()!;
        // This is the pending state: the collider is enabled and reports overlaps, but as a
        // trigger it blocks nothing. Turning solid clears both isTrigger and convex.
        Assert.True(col.enabled && col.isTrigger && col.convex);
        Assert.Equal(w.pb.buildingPlacedColor, ColorOf(b));
    }

    [Fact]
    public void Placing_moves_hidden_shapes_to_the_type_layer_but_leaves_their_colliders_and_parts_alone()
    {
        var w = new BuildWorld();
        PieceTemplates.AddShape(w.pb.wallTemplate!, "Shape1", Color.black, PieceTemplates.FloorMesh());
        var b = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        // A placed piece holds a stand-in for a hidden shape; once made, the shape is as placing leaves hidden parts.
        Assert.True(b.transform.GetChild(1).gameObject.isStandIn);
        // Asking for the shape by index makes it. It must then be the child found at index 1,
        // because shapes are addressed by child position.
        var hidden = b.ShapeChild(1);
        Assert.Same(b.transform.GetChild(1).gameObject, hidden);
        Assert.Equal(Layer.Wall, hidden.layer);
        Assert.Equal(Layer.Wall, hidden.transform.GetChild(0).gameObject.layer);
        // The shape is not shown, so making it must not switch on its collider or mark its part as
        // placed; otherwise an invisible shape could get in the player's way.
        Assert.False(hidden.GetComponentInChildren<MeshCollider>(true)!.enabled);
        Assert.False(hidden.GetComponentInChildren<BuildingPart>(true)!.isPlaced);
    }

    [Fact]
    public void Hits_of_50_colour_then_destroy_and_a_hit_of_30_changes_nothing_visible()
    {
        var w = new BuildWorld();
        var b = w.PlaceAt(BuildingType.Floor, new Vector3(0, 0, 5));
        // 30 off leaves 70, so a floor starts at 100. That is still above the point where the
        // colour changes; the next 20 bring it to 50 and the hit colour appears.
        b.TakeHit(30);
        Assert.Equal(70, b.health);
        Assert.Equal(w.pb.buildingPlacedColor, ColorOf(b));
        b.TakeHit(20);
        Assert.Equal(w.pb.buildingHitColor, ColorOf(b));
        // Restoring the colour is purely visual: health stays at 50, so the next hit of 50 reaches
        // zero and destroys the piece within the call, with no frame in between.
        b.SetPlacedColor();
        Assert.Equal(50, b.health);
        b.TakeHit(50);
        Assert.False(b.gameObject.Exists());
    }

    [Fact]
    public void An_unknown_type_cannot_be_placed()
    {
        var w = new BuildWorld();
        // Copies the template directly instead of using PlaceAt, so that the type can be spoiled
        // before placing. C# lets any integer be cast to an enum, so 5 gets as far as
        // PlaceBuilding.
        var go = EngineObject.Instantiate(w.pb.wallTemplate!);
        var b = go.GetComponent<Building>()!;
        b.buildingType = (BuildingType)5;
        var ex = Assert.Throws<InvalidOperationException>(b.PlaceBuilding);
        Assert.Equal("Tried to set layer to unknown building type", ex.Message);
        // The exception must come before any layer is changed, leaving the object as it was.
        Assert.Equal(Layer.Building, go.layer);
    }

    [Fact]
    public void Colouring_skips_trap_parts_and_hidden_shapes()
    {
        var w = new BuildWorld();
        var b = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        // Both exceptions are set up on one wall: a hidden shape in black and a visible trap part
        // in yellow. Keeping their colours shows that neither was touched when the shown shape
        // changed.
        int hidden = PieceTemplates.AddShape(b.gameObject, "Shape1", Color.black, PieceTemplates.FloorMesh());
        var trapPart = new GameObject("Spike") { layer = Layer.Trap };
        trapPart.transform.SetParent(b.transform, false);
        trapPart.AddComponent<MeshFilter>().sharedMesh = PieceTemplates.FloorMesh();
        trapPart.AddComponent<MeshRenderer>().color = Color.yellow;
        b.SetTrapPossibleColor();
        Assert.Equal(w.pb.buildingTrapPossibleColor, ColorOf(b));
        Assert.Equal(Color.yellow, trapPart.GetComponent<MeshRenderer>()!.color);
        Assert.Equal(Color.black, b.transform.GetChild(hidden).GetComponentInChildren<MeshRenderer>(true)!.color);
        // An object with a renderer of its own is coloured alone.
        Utils.SetColor(trapPart, Color.red);
        Assert.Equal(Color.red, trapPart.GetComponent<MeshRenderer>()!.color);
    }

    [Fact]
    public void Wall_decoration_follows_its_percentage()
    {
        var w = new BuildWorld();
        // At 0 and 100 the outcome has to be certain, so twenty placings in a row must agree.
        // Values between them are not tested here.
        foreach (var (pct, shown) in new[] { (0, false), (100, true) })
        {
            var go = EngineObject.Instantiate(w.pb.wallTemplate!);
            go.SetActive(true);
            var wall = go.GetComponent<WallBuilding>()!;
            var ad = new GameObject("Ad");
            ad.transform.SetParent(go.transform, false);
            ad.SetActive(false);
            wall.ad = ad;
            wall.adAppearPrecentage = pct;
            for (int i = 0; i < 20; i++)
            {
                wall.PlaceBuilding();
                Assert.Equal(shown, ad.activeSelf);
            }
        }
    }

    [Fact]
    public void A_floor_part_stays_passable_while_touched_and_turns_solid_once_clear()
    {
        var w = new BuildWorld();
        var b = w.PlaceAt(BuildingType.Floor, new Vector3(0, 0, 5));
        var part = b.GetComponentInChildren<BuildingPart>()!;
        var body = w.pb.BodyCollider!;
        for (int i = 0; i < 10; i++)
        {
            // Contact is reported by hand before each frame, standing in for the physics step.
            // Each report holds the part passable for that frame, so even ten frames do not make
            // it solid.
            part.OnTriggerStay(body);
            w.Frame();
            Assert.False(part.isColliderActive);
        }
        // Two frames without contact are enough for the part to turn solid.
        w.Frame(2);
        Assert.True(part.isColliderActive);
        var col = part.GetComponent<MeshCollider>()!;
        Assert.False(col.isTrigger);
        Assert.False(col.convex);
    }

    [Fact]
    public void Wall_parts_never_turn_solid_by_time_only_through_the_feet()
    {
        var w = new BuildWorld();
        var b = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        var part = b.GetComponentInChildren<BuildingPart>()!;
        // Ten untouched frames are far more than the two a floor needs, so a wall part is not
        // merely slow: time alone does not make it solid.
        w.Frame(10);
        Assert.False(part.isColliderActive);
        var legs = w.player.transform.Find("LegsCollider")!.gameObject.GetComponent<Collider>()!;
        // The legs have the opposite effect to the body collider: their contact makes the part
        // solid at once, inside this call.
        part.OnTriggerStay(legs);
        Assert.True(part.isColliderActive);
    }

    [Fact]
    public void Feet_inside_a_new_floor_lift_the_player_onto_it()
    {
        var w = new BuildWorld();
        var b = w.PlaceAt(BuildingType.Floor, new Vector3(0, 0.4f, 0));
        var part = b.GetComponentInChildren<BuildingPart>()!;
        var legs = w.player.transform.Find("LegsCollider")!.gameObject.GetComponent<Collider>()!;
        part.OnTriggerStay(legs);
        Assert.True(part.isColliderActive);
        // The floor's top face lies 0.1 above its origin, so a floor placed at 0.4 puts the
        // player's position at 0.5.
        Assert.Equal(0.5f, w.player.transform.position.Y, 3);
    }

    [Fact]
    public void Stand_on_distance_is_the_surface_height_to_two_decimals_or_2()
    {
        var w = new BuildWorld();
        // Straight down the diagonal seam of the floor's top face, where two triangles meet.
        var b = w.PlaceAt(BuildingType.Floor, new Vector3(0, 0.372f, 0));
        // Made solid directly, without waiting for frames.
        b.GetComponentInChildren<BuildingPart>()!.activateCollider();
        // The top face is at 0.372 + 0.1 = 0.472, which rounds to 0.47. The argument is a layer
        // mask, one bit per layer, so only floors are considered.
        Assert.Equal(0.47f, w.pb.CheckDistanceToStandOn(1 << Layer.Floor));
        // Nothing on the roof layer lies below, so the fallback of 2 comes back.
        Assert.Equal(2f, w.pb.CheckDistanceToStandOn(1 << Layer.Roof));
    }

    [Fact]
    public void Stand_on_distance_rounds_halves_to_even()
    {
        var w = new BuildWorld();
        var box = new GameObject("Step") { layer = Layer.Floor };
        // Centre 0.0625 plus half the height, 0.0625, puts the top at 0.125, which a float holds
        // exactly. It is therefore a true tie: rounding to even gives 0.12, rounding away from
        // zero would give 0.13.
        box.transform.position = new Vector3(0, 0.0625f, 0);
        box.AddComponent<BoxCollider>().size = new Vector3(2, 0.125f, 2);
        w.Frame();
        Assert.Equal(0.12f, w.pb.CheckDistanceToStandOn(1 << Layer.Floor));
    }

    [Fact]
    public void Nearness_limits_by_the_roots_tag()
    {
        var w = new BuildWorld();
        // Pieces are offset from this point along Z only, so the offset is the distance. The wall
        // limit falls between 5.5 and 5.6, the roof limit between 10.6 and 10.65.
        var center = new Vector3(0, 0.9f, 0);
        var near = w.PlaceAt(BuildingType.Wall, center + new Vector3(0, 0, 5.5f));
        var far = w.PlaceAt(BuildingType.Wall, center + new Vector3(0, 0, 5.6f));
        var roof = w.PlaceAt(BuildingType.Roof, center + new Vector3(0, 0, 10.6f));
        var roofFar = w.PlaceAt(BuildingType.Roof, center + new Vector3(0, 0, 10.65f));
        Assert.True(w.pb.IsCloseToBuilding(near));
        Assert.False(w.pb.IsCloseToBuilding(far));
        Assert.True(w.pb.IsCloseToBuilding(roof));
        Assert.False(w.pb.IsCloseToBuilding(roofFar));
        Assert.False(w.pb.IsCloseToBuilding(null));
        // Same piece, same place: only the tag changes, and the 5.6 that was too far for a wall
        // now passes. The limit thus follows the tag and not the building type.
        far.gameObject.tag = "Untagged";
        Assert.True(w.pb.IsCloseToBuilding(far));
    }

    [Fact]
    public void Stuck_cancels_the_mode_and_frees_the_player_and_clean_all_keeps_the_preview()
    {
        var w = new BuildWorld();
        w.pb.UpdatePlayerState(PICKAXE, true);
        // One piece right above the player and one 20 away, to show that Stuck clears only the
        // surroundings.
        var around = w.PlaceAt(BuildingType.Floor, new Vector3(0, 3.5f, 0));
        var away = w.PlaceAt(BuildingType.Wall, new Vector3(20, 1.75f, 2.5f));
        w.pb.Stuck();
        Assert.Equal(BUILDING, w.pb.state);
        w.Frame();
        Assert.Empty(around.GetComponentsInChildren<BuildingPart>());
        Assert.True(away.gameObject.Exists());

        w.Frame();
        // Taken once the world is back in BUILDING state, so that CleanAll can be shown to spare
        // this very object along with the templates.
        var preview = w.Preview;
        w.PlaceAt(BuildingType.Ramp, new Vector3(5, 1.75f, 5));
        w.pb.CleanAll();
        w.Frame();
        Assert.Empty(w.Placed());
        Assert.True(preview.Exists());
        Assert.True(w.pb.wallTemplate.Exists());
    }

    [Fact]
    public void Clean_all_keeps_the_state_and_a_destroyed_highlight_is_forgotten()
    {
        var w = new BuildWorld();
        w.Frame();
        w.Tap(Key.Y);
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        w.PlaceAt(BuildingType.Floor, new Vector3(0, 0, 5));
        // Looking at the wall's centre in the TRAP state makes it the highlighted piece, so
        // CleanAll then destroys an object the player code still refers to.
        w.Aim(new Vector3(0, 1.6f, -3), wall.transform.position);
        w.Frame();
        Assert.Same(wall, w.pb.currentTrapingObject);
        w.pb.CleanAll();
        Assert.Equal(TRAP, w.pb.state);
        // These frames run with the highlighted wall already gone; the reference must end up null
        // and not keep pointing at a destroyed object.
        w.Frame(2);
        Assert.Empty(w.Placed());
        Assert.Null(w.pb.currentTrapingObject);
    }

    [Fact]
    public void The_scheme_switch_keeps_its_first_instance_and_shows_the_chosen_panel()
    {
        var w = new BuildWorld();
        var first = ChangeBuildingMode.Instance!;
        var panelB = first.builderProKeybinds!;
        var panelC = first.combatProKeybinds!;
        Assert.True(first.builderMode);
        Assert.True(panelB.activeSelf);
        Assert.False(panelC.activeSelf);
        // Instance is static, so a later component must not take it over; the panels are wired to
        // the first one.
        new GameObject("Second").AddComponent<ChangeBuildingMode>();
        Assert.Same(first, ChangeBuildingMode.Instance);
        // One toggle must flip the flag and swap both panels together, so that exactly one of the
        // two is shown.
        first.ToggleMode();
        Assert.False(first.builderMode);
        Assert.False(panelB.activeSelf);
        Assert.True(panelC.activeSelf);
    }
}
