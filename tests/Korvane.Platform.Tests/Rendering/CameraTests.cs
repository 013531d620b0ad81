/*
 * Checks how the camera is found, its default lens, the mapping between pixels and world rays, and
 * what its frustum keeps. The constructor resets the engine, then MakeCamera places a tagged
 * camera for the test to query. Expected directions follow from a 60 degree vertical view on a
 * 1280 by 720 screen, with z forward, x right and y up. Camera.main and the screen size are
 * static, so tests depend on that reset and on the order in which they change them.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so this runs before
    /// every one of them.
    /// </summary>
    public CameraTests() => EngineReset.ResetAll();

    private static Camera MakeCamera(Vector3 pos, Vector3 euler, string tag = Tags.MainCamera)
    {
        var go = new GameObject("Cam") { tag = tag };
        go.transform.position = pos;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_MainCamera()
    {
        // This untagged camera stays enabled throughout, so a lookup that fell back to any enabled
        // camera would fail the null checks here and below.
        MakeCamera(Vector3.Zero, Vector3.Zero, "Untagged");
        Assert.Null(Camera.main);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(cam, Camera.main);
        cam.enabled = false;
        Assert.Null(Camera.main);
        cam.enabled = true;
        cam.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Defaults_are_sixty_degrees_near_point_three_far_thousand()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(60f, cam.fieldOfView);
        Assert.Equal(0.3f, cam.nearClipPlane);
        Assert.Equal(1000f, cam.farClipPlane);
        // -1 has every bit set, so no layer is culled by default.
        Assert.Equal(-1, cam.cullingMask);
        Assert.Equal(1280f / 720f, cam.aspect, 5);
        Assert.Equal(RenderSettings.skyColor, cam.backgroundColor);
    }

    // Pixels from the bottom left; the screen is 1280 × 720, field of view 60 (tan 30° = 0.57735).
    [Theory]
    [InlineData(640, 360, 0, 0, 1)]                       // centre looks straight ahead
    [InlineData(1280, 360, 1.02640, 0, 1)]                // right edge: x = tan30 · aspect
    [InlineData(640, 720, 0, 0.57735, 1)]                 // top edge
    [InlineData(0, 0, -1.02640, -0.57735, 1)]             // bottom-left corner
    public void ScreenPointToRay_goes_through_the_pixel_with_y_up_and_x_right(float px, float py, float dx, float dy, float dz)
    {
        // The camera stands off the origin but is not turned: directions must not depend on its
        // position, while ray origins must.
        var cam = MakeCamera(new Vector3(1, 2, 3), Vector3.Zero);
        var ray = cam.ScreenPointToRay(new Vector3(px, py, 0));
        var want = Vector3.Normalize(new Vector3(dx, dy, dz));
        Assert.True(Vector3.Distance(want, ray.direction) < 1e-4f, $"direction {ray.direction}, want {want}");
        // The origin lies on the near plane.
        Assert.Equal(3 + 0.3f, ray.origin.Z, 4);
    }

    [Fact]
    public void ScreenPointToRay_follows_the_camera_yaw_and_pitch()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        var centre = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, centre.direction) < 1e-5f);
        cam.transform.eulerAngles = new Vector3(30, 0, 0); // positive pitch looks down
        var down = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        // At a pitch of 30 degrees the exact direction is Y = -0.5 and Z = 0.866; the limits sit
        // just inside those values.
        Assert.True(down.direction.Y < -0.49f && down.direction.Z > 0.86f);
    }

    [Theory]
    [InlineData(2, 1, 10)]
    [InlineData(-3, -2, 5)]
    [InlineData(0, 0, 20)]
    public void WorldToScreenPoint_inverts_ScreenPointToRay(float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(0.5f, 1, -2), new Vector3(10, 20, 0));
        var world = new Vector3(x, y, z);
        var sp = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(sp);
        // Projects the world point onto the ray and measures how far it lies from it. At depth 10
        // one pixel covers about 2 · 0.57735 · 10 / 720 = 0.016 units, so the limit of 0.001 holds
        // only if screen points keep their fractions.
        var onRay = ray.origin + ray.direction * Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(world, onRay) < 1e-3f, $"{world} vs {onRay}");
        Assert.True(sp.Z > 0);
    }

    [Fact]
    public void Aspect_follows_the_screen_until_set()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Screen.SetSizeInternal(800, 800);
        Assert.Equal(1f, cam.aspect);
        // An assigned aspect has to outlast the resize that follows. ResetAspect then returns to
        // the screen's current ratio, not to the one in force when the value was assigned.
        cam.aspect = 2f;
        Screen.SetSizeInternal(1280, 720);
        Assert.Equal(2f, cam.aspect);
        cam.ResetAspect();
        Assert.Equal(1280f / 720f, cam.aspect, 5);
    }

    [Fact]
    public void The_frustum_keeps_what_is_ahead_and_drops_what_is_behind_beside_or_too_far()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var f = cam.GetFrustum();
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.True(f.Intersects(new Bounds(new Vector3(9, 0, 10), Vector3.One)));     // near the right edge (tan·aspect·10 = 10.26)
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -10), Vector3.One)));   // behind
        Assert.False(f.Intersects(new Bounds(new Vector3(15, 0, 10), Vector3.One)));   // right of the view
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 9, 10), Vector3.One)));    // above (tan·10 = 5.8)
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 1005), Vector3.One)));  // past the far plane
        // The centre is behind the camera, but half of the length of 30 carries the box forward to
        // z = 5. Testing centres alone would wrongly drop it.
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, -10), new Vector3(1, 1, 30)))); // long box reaching in
    }
}
