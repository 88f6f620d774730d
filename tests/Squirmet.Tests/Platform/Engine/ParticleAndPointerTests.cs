/*
 * Covers three separate areas: a particle burst with a fixed pool, the frame-by-frame states of
 * the pointer, and textures with their PNG coding and scaling. The particle and pointer tests step
 * a headless host, so ages and flags follow from the chosen frame times. The texture tests need no
 * host and compare pixels directly.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class ParticleTests
{
    private static ParticleBurst Burst(HeadlessHost host, int max)
    {
        var o = host.scene.CreateObject("Confetti");
        o.localPosition = new Vector3(0, 5, 0);
        var p = o.AddComponent<ParticleBurst>();
        p.maxParticles = max;
        // Equal bounds take chance out of the lifetime, so the tests can tell exactly when each
        // particle dies.
        p.minLifetime = p.maxLifetime = 0.5f;
        p.colors = new[] { Color.red, Color.yellow };
        return p;
    }

    [Fact]
    public void Particles_live_their_lifetime_inside_a_fixed_pool()
    {
        var host = new HeadlessHost();
        var burst = Burst(host, 16);
        burst.Emit(10);
        Assert.Equal(10, burst.particleCount);
        // Emitted particles sit at the object's position until a frame moves them.
        Assert.All(burst.particles.ToArray(), p => Assert.Equal(new Vector3(0, 5, 0), p.position));
        host.Step(0.1f);
        Assert.All(burst.particles.ToArray(), p => Assert.NotEqual(new Vector3(0, 5, 0), p.position));

        // 10 + 10 is 4 more than the pool holds, which leaves 6 particles of the first burst and
        // 10 of the second.
        burst.Emit(10); // beyond the pool: the oldest are replaced
        Assert.Equal(16, burst.particleCount);
        Assert.Equal(16, burst.poolCapacity);
        // The first burst reaches 0.1 + 0.45 = 0.55 s and is gone, while the second is at 0.45 s
        // and still alive.
        host.Run(0.45f, 0.05f);
        Assert.Equal(10, burst.particleCount); // the first ten died at 0.5 s
        // The second burst is now 0.65 s old, so nothing lives, yet the pool keeps its size.
        host.Run(0.2f, 0.05f);
        Assert.False(burst.isAlive);
        Assert.Equal(16, burst.poolCapacity);
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst()
    {
        // Each call builds its own host and burst, so the seed is the only thing the two runs have
        // in common.
        Vector3[] Run()
        {
            var host = new HeadlessHost(seed: 42);
            var b = Burst(host, 8);
            b.Emit(8);
            host.Step(0.2f);
            return b.particles.ToArray().Select(p => p.position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}

public class PointerTests
{
    [Fact]
    public void Press_and_release_each_last_exactly_one_frame()
    {
        var host = new HeadlessHost();
        var p = host.pointer;
        var frames = new List<string>();
        // Writes a frame as three flags and a position, so "PH- 10,20" means pressed and held at
        // (10, 20).
        void Record() => frames.Add($"{(p.pressed ? "P" : "-")}{(p.held ? "H" : "-")}{(p.released ? "R" : "-")} {p.position.X},{p.position.Y}");

        p.Press(10, 20);
        p.Release(); // queued: applies one frame after the press
        host.Step(); Record();
        host.Step(); Record();
        host.Step(); Record();
        // The host helpers step the frames themselves, so Record follows directly.
        host.PressAt(5, 5); Record();
        host.DragTo(65, 5, frames: 3); Record();
        host.Release(); Record();

        Assert.Equal(new[] { "PH- 10,20", "--R 10,20", "--- 10,20", "PH- 5,5", "-H- 65,5", "--R 65,5" }, frames);
    }

    [Fact]
    public void A_flick_heard_within_one_frame_is_played_as_press_drag_and_release()
    {
        // What the desktop queues for a press at (0, 0) and a release at (80, 0) that came in one frame.
        var host = new HeadlessHost();
        var p = host.pointer;
        p.MoveTo(0, 0);
        p.Press(0, 0);
        p.MoveTo(80, 0);
        // Ends the queued frame here, so the drag is seen as held at 80 before the release
        // arrives.
        p.EndFrame();
        p.Release();
        var frames = new List<string>();
        // The fourth frame shows that the flags are quiet again after the release.
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            frames.Add($"{(p.pressed ? "P" : "-")}{(p.held ? "H" : "-")}{(p.released ? "R" : "-")} {p.position.X}");
        }
        Assert.Equal(new[] { "PH- 0", "-H- 80", "--R 80", "--- 80" }, frames);
    }

    [Fact]
    public void A_device_host_reports_edges_from_the_button_state()
    {
        // The device gives only up or down for each frame, and the pointer has to find the edges
        // by comparing with the frame before.
        var host = new HeadlessHost();
        var p = host.pointer;
        var seen = new List<(bool, bool, bool)>();
        foreach (bool down in new[] { false, true, true, false, false })
        {
            p.SetDeviceState(down, new Vector2(1, 2));
            host.Step();
            seen.Add((p.pressed, p.held, p.released));
        }
        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }
}

public class TextureTests
{
    [Fact]
    public void A_texture_survives_a_png_round_trip()
    {
        // Three cells of 2 pixels make a 6 by 6 image, and the half-transparent colour shows
        // whether alpha survives.
        var t = Texture.Checker(Color.white, Color.FromBytes(10, 20, 30, 128), cells: 3, cellPixels: 2);
        // Row 5 is the top one, so y counts upwards. A single odd pixel in a corner would expose a
        // flipped image.
        t.SetPixel(0, 5, Color.red); // top-left corner
        // Starts at another size on purpose, since LoadPng must take over the size of the image.
        var back = new Texture(1, 1);
        back.LoadPng(t.EncodeToPng());
        Assert.Equal((6, 6), (back.width, back.height));
        Assert.Equal(t.pixels, back.pixels);
    }

    /// <summary>
    /// Both a very short input and a longer one must end in the same FormatException, so callers
    /// have one error to handle.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 0 })]
    public void Bytes_that_are_no_png_fail_with_a_format_error(byte[] bytes) =>
        Assert.Throws<FormatException>(() => new Texture(1, 1).LoadPng(bytes));

    [Fact]
    public void Scaling_samples_each_target_pixel_at_its_lower_left_corner()
    {
        // Red grows with x and green with y by 60 a pixel, so a sampled colour tells where it was
        // taken: 1.5 * 60 = 90.
        var src = new Texture(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) src.SetPixel(x, y, Color.FromBytes((byte)(x * 60), (byte)(y * 60), 0));
        var small = src.Scaled(2, 2);
        // Target pixel (1, 1) samples (0.5, 0.5): halfway between source pixels 1 and 2 on both axes.
        Assert.Equal(Color.FromBytes(90, 90, 0), small.GetPixel(1, 1));
        // This corner lies half a pixel outside the centre of source pixel 0, and the edge colour
        // is held there, not blended with the far side.
        Assert.Equal(Color.FromBytes(0, 0, 0), small.GetPixel(0, 0));
    }
}
