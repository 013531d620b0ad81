using System.Numerics;
using System.Text;
using Korvane.Game.Pieces;
using Korvane.Game.Saves;
using Korvane.Game.Tests.Builder;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Pieces;

/// <summary>Placed pieces hold stand-ins for what they do not show (other shapes, the edit layout, an unshown
/// decoration) and make each part when it is needed, ending exactly as a piece copied in full would be.</summary>
public class HiddenPartsTests
{
    // Everything a piece's part is made of that play can tell apart: the tree, names, flags, layers, poses, and the
    // state of renderers, colliders, collider parts and tiles.
    private static string Signature(GameObject go)
    {
        var sb = new StringBuilder();
        void Walk(GameObject o, int depth)
        {
            var t = o.transform;
            sb.Append(' ', depth).Append(o.name).Append(o.activeSelf ? " on" : " off").Append(" L").Append(o.layer).Append(' ').Append(o.tag)
              .Append($" {t.localPosition} {t.localEulerAngles} {t.localScale}");
            foreach (var c in o.GetComponents<Component>())
            {
                sb.Append(" [").Append(c.GetType().Name);
                switch (c)
                {
                    case MeshRenderer r: sb.Append($" {r.color} static={r.isStatic}"); break;
                    case MeshCollider m: sb.Append($" {m.enabled} trigger={m.isTrigger} convex={m.convex}"); break;
                    case BoxCollider b: sb.Append($" {b.enabled} trigger={b.isTrigger} {b.size}"); break;
                    case BuildingPart p: sb.Append($" placed={p.isPlaced} active={p.isColliderActive} {p.buildingType}"); break;
                    case ToggleableBuildingPart tile: sb.Append($" {tile.IsToggled} {tile.IsError} {tile.Direction} {tile.building == o.GetComponentInParent<Building>(true)}"); break;
                }
                sb.Append(']');
            }
            sb.AppendLine();
            foreach (var ch in t.Children) Walk(ch.gameObject, depth + 1);
        }
        Walk(go, 0);
        return sb.ToString();
    }

    private static void CopyInFull(GameObject template)
    {
        foreach (var t in template.GetComponentsInChildren<Transform>(true)) t.gameObject.copyOnDemand = false;
    }

    private static int Objects(GameObject go) => go.GetComponentsInChildren<Transform>(true).Length;

    [Theory]
    [InlineData(BuildingType.Wall, 28)]
    [InlineData(BuildingType.Floor, 15)]
    [InlineData(BuildingType.Ramp, 4)]
    [InlineData(BuildingType.Roof, 15)]
    public void A_placed_piece_and_the_preview_carry_only_the_shape_they_show(BuildingType type, int shapes)
    {
        var w = new BuildWorld();
        w.pb.SelectBuilding(type);
        foreach (var piece in new[] { w.PlaceAt(type, EditFixture.SlotOf(type)).gameObject, w.Preview! })
        {
            var t = piece.transform;
            Assert.False(t.GetChild(0).gameObject.isStandIn);
            for (int i = 1; i < shapes; i++) Assert.True(t.GetChild(i).gameObject.isStandIn, $"shape {i}");
            Assert.True(t.Find("EditLayout")!.gameObject.isStandIn);
            // The root, the shown shape with its parts, and one empty object for each part left out.
            int shown = Objects(t.GetChild(0).gameObject);
            int decoration = type == BuildingType.Wall && t.Find("Ad")!.gameObject.activeSelf ? Objects(t.Find("Ad")!.gameObject) - 1 : 0;
            Assert.Equal(1 + shown + (t.childCount - 1) + decoration, Objects(piece));
        }
    }

    // An edit as the player makes one: open it, set the tiles of a shape, confirm. Ramps are traced.
    private static void EditInto(Building b, int mask)
    {
        b.SetEditing();
        if (b is RampBuilding)
        {
            foreach (int cell in new[] { 0, 2, 8, 6 }) b.HandleToggle(b.Toggleables[cell < 4 ? cell : cell - 1]);
            b.FinishToggling();
        }
        else EditFixture.SetPattern(b, mask);
        b.ConfirmEdit();
    }

    [Theory]
    [InlineData(BuildingType.Wall, 493, 1)]
    [InlineData(BuildingType.Wall, 7, 8)]
    [InlineData(BuildingType.Floor, 5, 5)]
    [InlineData(BuildingType.Roof, 6, 11)]
    [InlineData(BuildingType.Ramp, 0, 3)]
    public void A_shape_made_by_an_edit_ends_as_in_a_piece_copied_in_full(BuildingType type, int mask, int child)
    {
        var w = new BuildWorld();
        var lazy = w.PlaceAt(type, EditFixture.SlotOf(type));
        CopyInFull(w.pb.templateFromType[type]!);
        var full = w.PlaceAt(type, EditFixture.SlotOf(type) + new Vector3(0, 0, 20));
        Assert.False(full.transform.GetChild(child).gameObject.isStandIn);
        w.Frame();
        EditInto(lazy, mask);
        EditInto(full, mask);
        w.Frame();
        Assert.Equal(child, lazy.ShapeState.ChildIndex);
        var t = lazy.transform;
        Assert.False(t.GetChild(child).gameObject.isStandIn);
        Assert.False(t.Find("EditLayout")!.gameObject.isStandIn);
        Assert.Equal(Signature(t.GetChild(child).gameObject), Signature(full.transform.GetChild(child).gameObject));
        Assert.Equal(Signature(t.Find("EditLayout")!.gameObject), Signature(full.transform.Find("EditLayout")!.gameObject));
        Assert.Equal(Signature(t.GetChild(0).gameObject), Signature(full.transform.GetChild(0).gameObject));
        // The other shapes are still left out.
        for (int i = 1; i < t.childCount; i++)
            if (i != child && t.GetChild(i).name.StartsWith("Shape")) Assert.True(t.GetChild(i).gameObject.isStandIn, $"shape {i}");
        // Back to the full piece: what was made stays, and the piece is as the full copy once more.
        foreach (var b in new[] { lazy, full })
        {
            b.SetEditing();
            b.ResetEdit();
            b.ConfirmEdit();
        }
        Assert.Equal(Signature(t.GetChild(child).gameObject), Signature(full.transform.GetChild(child).gameObject));
        Assert.Equal(Signature(t.GetChild(0).gameObject), Signature(full.transform.GetChild(0).gameObject));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void Only_a_wall_that_shows_its_decoration_makes_it(int percentage, bool shown)
    {
        var w = new BuildWorld();
        var template = w.pb.wallTemplate!;
        template.GetComponent<WallBuilding>()!.adAppearPrecentage = percentage;
        var lazy = w.PlaceAt(BuildingType.Wall, EditFixture.WallSlot);
        CopyInFull(template);
        var full = w.PlaceAt(BuildingType.Wall, EditFixture.WallSlot + new Vector3(0, 0, 20));
        var ad = lazy.transform.Find("Ad")!.gameObject;
        Assert.Equal(!shown, ad.isStandIn);
        Assert.Equal(shown, ad.activeSelf);
        if (shown) Assert.Equal(Signature(full.transform.Find("Ad")!.gameObject), Signature(ad));
        // An edit hides it and a confirmation into the full wall shows it again, made or not.
        lazy.SetEditing();
        Assert.False(ad.activeSelf);
        lazy.ConfirmEdit();
        Assert.Equal(shown, ad.activeSelf);
        Assert.Equal(!shown, ad.isStandIn);
    }

    [Fact]
    public void Saving_and_loading_unedited_pieces_makes_no_edit_layout_and_keeps_the_tiles()
    {
        var w = new BuildWorld();
        var types = new[] { BuildingType.Wall, BuildingType.Floor, BuildingType.Ramp, BuildingType.Roof };
        var pieces = types.Select((t, i) => w.PlaceAt(t, EditFixture.SlotOf(t) + new Vector3(i * 10, 0, 10))).ToList();
        var edited = w.PlaceAt(BuildingType.Wall, EditFixture.WallSlot + new Vector3(0, 0, 30));
        w.Frame();
        EditInto(edited, 493);
        var build = BuildCapture.Capture(w.pb);
        Assert.All(pieces, p => Assert.True(p.transform.Find("EditLayout")!.gameObject.isStandIn));
        // The tiles saved for an unedited piece are those its edit layout starts with.
        foreach (var (p, saved) in pieces.Zip(build.pieces))
        {
            var template = SavedTiles.OfTemplate(w.pb.templateFromType[p.buildingType]!);
            Assert.Equal(template.Select(t => t.IsToggled), saved.tiles);
            Assert.Equal(template.Select(t => (int)t.direction), saved.directions);
        }

        var loaded = BuildLoader.Replace(build, w.pb, "test");
        w.Frame();
        Assert.Equal(5, loaded.Count);
        for (int i = 0; i < 4; i++) Assert.True(loaded[i].transform.Find("EditLayout")!.gameObject.isStandIn, types[i].ToString());
        // The edited wall comes back with its door, made, and the tiles of its edit.
        var door = loaded[4];
        Assert.Equal(1, door.ShapeState.ChildIndex);
        Assert.False(door.transform.GetChild(1).gameObject.isStandIn);
        Assert.Equal("111101101", EditFixture.Pattern(door));
        Assert.Equal(build.pieces.Select(p => p.tiles), BuildCapture.Capture(w.pb).pieces.Select(p => p.tiles));
    }
}
