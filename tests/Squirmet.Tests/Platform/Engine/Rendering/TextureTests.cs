/*
 * Checks textures in memory: PNG encoding and decoding, pictures painted only when first read, and
 * scaling. The lazy tests count how often the paint callback runs, because it must run once for
 * concurrent readers and not at all when the content is replaced first.
 */
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class TextureTests
{
    [Fact]
    public void A_texture_survives_a_png_round_trip()
    {
        var t = Texture.Checker(Color.white, Color.FromBytes(10, 20, 30, 128), cells: 3, cellPixels: 2);
        // Row 0 is the bottom, so one odd pixel in the top row reveals a picture that comes back
        // upside down.
        t.SetPixel(0, 5, Color.red); // top-left corner
        var back = new Texture(1, 1);
        back.LoadPng(t.EncodeToPng());
        // Three cells of two pixels make 6 x 6; the 1 x 1 target takes its size from the PNG.
        Assert.Equal((6, 6), (back.width, back.height));
        Assert.Equal(t.pixels, back.pixels);
    }

    [Fact]
    public async Task A_texture_painted_on_use_is_painted_once_by_its_first_reader_and_others_wait_for_the_whole_picture()
    {
        int paints = 0;
        using var started = new ManualResetEventSlim();
        var t = Texture.PaintedOnUse(8, 8, "lazy", pixels =>
        {
            Interlocked.Increment(ref paints);
            started.Set();
            // Holds the painter long enough for the other readers to arrive while the picture is
            // unfinished; without a wait in the texture they would read blank pixels.
            Thread.Sleep(50);
            Array.Fill(pixels, (byte)200);
        });
        Assert.Equal(0, paints);

        var first = Task.Run(() => t.pixels.ToArray());
        // The other readers start only once painting has begun, and the timeout turns a painter
        // that never runs into a failure instead of a hang.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        var others = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => t.GetPixel(7, 7))));
        Assert.All(await first, b => Assert.Equal(200, b));
        Assert.All(others, o => Assert.Equal(Color.FromBytes(200, 200, 200, 200), o));
        Assert.Equal(1, paints);
    }

    [Fact]
    public void A_texture_resized_or_loaded_before_its_first_read_is_never_painted()
    {
        int paints = 0;
        var resized = Texture.PaintedOnUse(4, 4, "lazy", _ => paints++);
        resized.Resize(2, 2);
        var loaded = Texture.PaintedOnUse(4, 4, "lazy", _ => paints++);
        loaded.LoadPng(Texture.Solid(Color.red, size: 3).EncodeToPng());
        // 2 x 2 pixels of four bytes each; reading them after the resize must not call the old
        // painter.
        Assert.Equal(16, resized.pixels.Length);
        Assert.Equal(Color.red, loaded.GetPixel(1, 1));
        Assert.Equal(0, paints);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so an index or stream error escaping from the
    /// decoder fails the test.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 0 })]
    public void Bytes_that_are_no_png_fail_with_a_format_error(byte[] bytes) =>
        Assert.Throws<FormatException>(() => new Texture(1, 1).LoadPng(bytes));

    [Fact]
    public void Scaling_samples_each_target_pixel_at_its_lower_left_corner()
    {
        var src = new Texture(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) src.SetPixel(x, y, Color.FromBytes((byte)(x * 60), (byte)(y * 60), 0));
        var small = src.Scaled(2, 2);
        // Target pixel (1, 1) samples (0.5, 0.5): halfway between source pixels 1 and 2 on both axes.
        Assert.Equal(Color.FromBytes(90, 90, 0), small.GetPixel(1, 1));
        Assert.Equal(Color.FromBytes(0, 0, 0), small.GetPixel(0, 0));
    }
}
