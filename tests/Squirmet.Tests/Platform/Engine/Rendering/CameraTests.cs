/*
 * Checks how a camera maps world points to screen points and back, and which part of the screen
 * its view takes. MakeCamera gives every test a camera with the same field of view and
 * orthographic size, so only the projection, pose and window differ. Most checks project a point,
 * turn the result back into a world point or a ray, and compare within a small tolerance through
 * Near. The banner test also installs game services and a publisher, because the view shrinks
 * while a banner shows.
 */
using System.Numerics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Publisher;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Platform.Engine;

public class CameraTests
{
    /// <summary>
    /// Both fieldOfView and orthographicSize are set whatever the projection; the scale test
    /// depends on the values 60 and 8.
    /// </summary>
    private static Camera MakeCamera(Scene scene, bool ortho, Vector3 pos, Vector3 euler)
    {
        var o = scene.CreateObject("Camera");
        o.localPosition = pos;
        o.localEulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.fieldOfView = 60;
        cam.orthographicSize = 8;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// One camera looks straight ahead, one is orthographic and tilted, and one is turned about
    /// three axes, so a wrong rotation order or sign shows up in the round trip.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> Cameras => new()
    {
        { false, new(0, 0, -10), Vector3.Zero },
        { true, new(0, -6.4f, -28), new(-13, 0, 0) },
        { false, new(2, 3, -12), new(5, -7, 3) },
    };

    /// <summary>Screens narrower, wider and as tall as the canvas: the view sits in the canvas' letterboxed rectangle.</summary>
    [Theory]
    [InlineData(300, 900)]
    [InlineData(1600, 900)]
    [InlineData(540, 960)]
    public void The_view_is_letterboxed_with_the_canvas_so_it_shows_the_same_at_any_window_shape(int width, int height)
    {
        // The reference screen has the canvas' own size, so its screen points are canvas points
        // and can go straight into CanvasToScreen.
        var reference = MakeCamera(new Scene(1080, 1920), false, new(0, 0, -10), Vector3.Zero);
        var scene = new Scene(width, height);
        var cam = MakeCamera(scene, false, new(0, 0, -10), Vector3.Zero);
        // At 300 x 900 the scale is 300 / 1080 = 0.278, so the canvas is 533 pixels high with bars
        // of about 183 above and below. At 1600 x 900 the height decides: 900 / 1920 = 0.469, and
        // the bars are at the sides.
        var mapping = CanvasMapping.For(width, height);
        Assert.Equal(mapping.canvasOnScreen, cam.pixelRect);

        // A world point lands where the canvas point under it on the reference screen lands.
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(4f, -5f, 0f), new Vector3(-4.5f, 6f, 1f) })
        {
            var onReference = reference.WorldToScreenPoint(world);
            var expected = mapping.CanvasToScreen(new Vector2(onReference.X, onReference.Y));
            var actual = cam.WorldToScreenPoint(world);
            Assert.Equal(expected.X, actual.X, 2);
            Assert.Equal(expected.Y, actual.Y, 2);
            // The projected Z is the depth in front of the camera, here 10 or 11, and
            // ScreenToWorldPoint needs it to choose one point on the line of sight.
            Near(world, cam.ScreenToWorldPoint(new Vector2(actual.X, actual.Y), actual.Z));
        }
    }

    /// <summary>
    /// While the publisher's banner shows, the view is the canvas above its strip: the picture keeps
    /// its middle above the strip's top, nothing of it is drawn under the banner, and picking still
    /// finds the point under the pointer. Without ads it takes the whole canvas again.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(300, 900)]
    [InlineData(1600, 900)]
    public void While_the_banner_shows_the_view_lies_above_its_strip(int width, int height)
    {
        using var sandbox = new GameServicesSandbox("camera-tests");
        sandbox.Install(new MemoryKeyValueStore(), new CountingHaptics());
        using var publisher = new LocalPublisher(PublisherOptions.Default);
        // The publisher has to be installed before ShowBanner is called. Installing it alone
        // leaves the view at the full canvas, as the check below shows.
        Pellora.Install(publisher);
        var scene = new Scene(width, height);
        var cam = MakeCamera(scene, false, new(0, 0, -10), Vector3.Zero);
        var mapping = CanvasMapping.For(width, height);
        Assert.Equal(mapping.canvasOnScreen, cam.pixelRect);

        Pellora.ShowBanner();
        var view = cam.pixelRect;
        // BannerHeight is in canvas units from the canvas' bottom edge, so it goes through the
        // mapping, which adds the letterbox offset and scale for this window.
        var bannerTop = mapping.CanvasToScreen(new Vector2(0f, AdLayout.BannerHeight)).Y;
        Assert.Equal(bannerTop, view.y, 2);
        Assert.Equal(mapping.canvasOnScreen.yMax, view.yMax, 2);
        Assert.Equal(mapping.canvasOnScreen.width, view.width, 2);

        // The origin lies on the camera's axis, so it must land in the middle of the shortened
        // view and not in the middle of the canvas.
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(view.center.Y, centre.Y, 2);
        // The lowest world point the camera shows lies on the strip's top edge.
        var lowest = cam.ScreenToWorldPoint(new Vector2(view.center.X, view.y), 10f);
        Assert.Equal(bannerTop, cam.WorldToScreenPoint(lowest).Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(centre.X + 40f, centre.Y - 80f));
        // Follows the ray to the plane z = 10. Any point on the ray would do, since they all
        // project to the same screen point, 40 right of the centre and 80 below it.
        var hit = ray.GetPoint((10f - ray.origin.Z) / ray.direction.Z);
        var back = cam.WorldToScreenPoint(hit);
        Assert.Equal(centre.X + 40f, back.X, 2);
        Assert.Equal(centre.Y - 80f, back.Y, 2);

        // Withdrawing consent alone gives the canvas back to the view; the banner is not hidden by
        // a separate call.
        publisher.adConsent = false;
        Assert.Equal(mapping.canvasOnScreen, cam.pixelRect);
    }

    [Theory, MemberData(nameof(Cameras))]
    public void Screen_and_world_points_round_trip(bool ortho, Vector3 pos, Vector3 euler)
    {
        var scene = new Scene(1080, 1920);
        var cam = MakeCamera(scene, ortho, pos, euler);
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(1.5f, -2.5f, 0.5f), new Vector3(-3, 4, 2) })
        {
            var screen = cam.WorldToScreenPoint(world);
            Near(world, cam.ScreenToWorldPoint(new Vector2(screen.X, screen.Y), screen.Z));
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The ray passes through the world point.
            var toPoint = world - ray.origin;
            // The dot product is the distance along the ray only when its direction has length 1,
            // so this also fails for a direction that is not normalised.
            Near(world, ray.GetPoint(Vector3.Dot(toPoint, ray.direction)));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_at_minus_ten_sees_right_as_right_and_up_as_up(bool ortho)
    {
        var scene = new Scene(1080, 1920);
        var cam = MakeCamera(scene, ortho, new(0, 0, -10), Vector3.Zero);

        // Screen Y grows upwards from the bottom, and Z is the distance of 10 between the camera
        // and the origin.
        Near(new Vector3(540, 960, 10), cam.WorldToScreenPoint(Vector3.Zero));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(right.X > 540 && MathF.Abs(right.Y - 960) < 1e-3f);
        Assert.True(up.Y > 960 && MathF.Abs(up.X - 540) < 1e-3f);
    }

    [Fact]
    public void Perspective_and_orthographic_scales_follow_field_of_view_and_size()
    {
        var scene = new Scene(1080, 1920);
        var persp = MakeCamera(scene, false, new(0, 0, -10), Vector3.Zero);
        // Top edge of the view at depth 10 is 10 * tan(30 deg) above the centre.
        Assert.Equal(1920, persp.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 0)).Y, 2);

        var ortho = MakeCamera(scene, true, new(0, 0, -10), Vector3.Zero);
        // The orthographic size is half the view's height: 8 units cover 960 pixels, so y = 8
        // reaches the top edge at 1920.
        Assert.Equal(1920, ortho.WorldToScreenPoint(new Vector3(0, 8, 0)).Y, 2);
        // Orthographic rays run parallel, so even the one from the corner points straight along z.
        Assert.Equal(ortho.ScreenPointToRay(new Vector2(0, 0)).direction, Vector3.UnitZ);
    }
}
