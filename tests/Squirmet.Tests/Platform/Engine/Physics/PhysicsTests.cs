/*
 * Checks ray casts against box colliders in a scene built in memory. Each test places boxes
 * through Box, fires rays along +z at them from z = -10 or through a camera's screen point, and
 * reads the hit that Raycast returns. The cases cover the layer mask, the box's turn and scale,
 * inactive objects and disabled colliders, and picking from the screen.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class PhysicsTests
{
    /// <summary>
    /// A box at scale 1 is a unit cube about its object's position: its faces lie 0.5 away, which
    /// the distances below rely on.
    /// </summary>
    private static BoxCollider Box(Scene scene, string name, Vector3 pos, int layer, Vector3? scale = null, Vector3? euler = null)
    {
        var o = scene.CreateObject(name);
        o.localPosition = pos;
        o.localScale = scale ?? Vector3.One;
        o.localEulerAngles = euler ?? Vector3.Zero;
        o.layer = layer;
        return o.AddComponent<BoxCollider>();
    }

    public static TheoryData<int, string?> Masks => new()
    {
        { 1 << 8, "Pin" },             // layer 8 only: the nearer box on layer 0 is ignored
        { ~0, "Near" },                 // every layer: the nearest wins
        { 1 << 3, null },               // nothing on layer 3
        { (1 << 8) | (1 << 9), "Pin" },
    };

    [Theory, MemberData(nameof(Masks))]
    public void A_ray_hits_the_nearest_collider_on_the_masked_layers(int mask, string? expected)
    {
        var scene = new Scene();
        Box(scene, "Near", new Vector3(0, 0, -2), layer: 0);
        Box(scene, "Pin", new Vector3(0, 0, 0), layer: 8);
        Box(scene, "Far", new Vector3(0, 0, 3), layer: 9);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);

        // With mask 1 << 8 the ray passes through Near at z = -2 and reports Pin behind it.
        bool hit = scene.physics.Raycast(ray, mask, out var info);
        Assert.Equal(expected != null, hit);
        if (expected != null) Assert.Equal(expected, info.sceneObject.name);
    }

    [Fact]
    public void Boxes_turn_and_scale_with_their_object_and_inactive_ones_are_skipped()
    {
        var scene = new Scene();
        // A long thin box turned 90 degrees about z lies along y.
        var pin = Box(scene, "Pin", Vector3.Zero, 8, scale: new Vector3(4, 0.2f, 1), euler: new Vector3(0, 0, 90));
        // After the turn the box spans y -2 to 2 and x -0.1 to 0.1, so a ray at y = 1.5 meets its
        // front face at z = -0.5, 9.5 from the start.
        var down = new Ray(new Vector3(0, 1.5f, -10), Vector3.UnitZ);
        Assert.True(scene.physics.Raycast(down, 1 << 8, out var hit));
        Assert.Equal(9.5f, hit.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, -0.5f), hit.point) < 1e-4f, hit.point.ToString());
        // The same distance along x would hit the box if its turn were ignored.
        Assert.False(scene.physics.Raycast(new Ray(new Vector3(1.5f, 0, -10), Vector3.UnitZ), 1 << 8, out _));

        // Deactivating the object and disabling the collider are checked apart, so the object is
        // switched on again before the collider goes off.
        pin.sceneObject.SetActive(false);
        Assert.False(scene.physics.Raycast(down, 1 << 8, out _));
        pin.sceneObject.SetActive(true);
        pin.enabled = false;
        Assert.False(scene.physics.Raycast(down, 1 << 8, out _));
    }

    [Fact]
    public void A_camera_ray_through_a_screen_point_picks_the_box_under_it()
    {
        var scene = new Scene(1080, 1920);
        var camObj = scene.CreateObject("Camera");
        camObj.localPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        Box(scene, "Pad", new Vector3(2, -3, 0), 8);
        var screen = cam.WorldToScreenPoint(new Vector3(2, -3, 0));

        Assert.True(scene.physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), 256, out var hit, float.PositiveInfinity));
        Assert.Equal("Pad", hit.sceneObject.name);
        // The screen centre looks at the world origin, while the pad covers only x 1.5 to 2.5 and
        // y -3.5 to -2.5, so this ray misses.
        Assert.False(scene.physics.Raycast(cam.ScreenPointToRay(new Vector2(540, 960)), 256, out _));
    }
}
