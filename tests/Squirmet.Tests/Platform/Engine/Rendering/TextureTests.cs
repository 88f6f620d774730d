using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class TextureTests
{
    [Fact]
    public void A_texture_survives_a_png_round_trip()
    {
        var t = Texture.Checker(Color.white, Color.FromBytes(10, 20, 30, 128), cells: 3, cellPixels: 2);
        t.SetPixel(0, 5, Color.red); // top-left corner
        var back = new Texture(1, 1);
        back.LoadPng(t.EncodeToPng());
        Assert.Equal((6, 6), (back.width, back.height));
        Assert.Equal(t.pixels, back.pixels);
    }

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
