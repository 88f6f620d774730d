using Raylib_cs;
using Squirmet.Desktop.Rendering;

namespace Squirmet.Tests.Desktop;

/// <summary>
/// The interface font's glyphs, rasterised from the file fontconfig picks as the window rasterises them,
/// packed into one atlas: each glyph's rectangle holds exactly its picture, and every texel a drawn glyph
/// can sample around it (its padding, and one texel beyond for the filter, across the edges too, where
/// the texture repeats) is blank, so no glyph shows a piece of another.
/// </summary>
public sealed unsafe class GlyphAtlasTests
{
    public static TheoryData<string, int, int> CodepointRanges => new()
    {
        { "one glyph", 'A', 'A' },
        { "a space alone", ' ', ' ' },
        { "ASCII", 0x20, 0x7E },
        { "ASCII and Latin-1", 0x20, 0xFF },
        { "Latin, Greek and Cyrillic", 0x20, 0x4FF },
    };

    [Theory]
    [MemberData(nameof(CodepointRanges))]
    public void Each_glyph_is_whole_in_its_rectangle_with_blank_texels_around_it(string what, int first, int last)
    {
        var path = UiFont.FindFontFile();
        Assert.True(path != null, "no interface font was found through fontconfig");
        var codepoints = Enumerable.Range(first, last - first + 1).ToArray();
        var glyphs = UiFont.LoadGlyphs(path, codepoints);
        Assert.True(glyphs != null, $"{path} could not be read");
        var atlas = GlyphAtlas.Pack(glyphs, codepoints.Length, out var recs);
        try
        {
            Assert.True(IsPowerOfTwo(atlas.Width) && IsPowerOfTwo(atlas.Height), $"{what}: atlas {atlas.Width} x {atlas.Height}");
            Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
            var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height);
            var owner = new int[pixels.Length];
            Array.Fill(owner, -1);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var image = glyphs[i].Image;
                var rec = recs[i];
                Assert.True(rec.Width == image.Width && rec.Height == image.Height, $"{what}: U+{codepoints[i]:X4} has a rectangle of {rec.Width} x {rec.Height} for a picture of {image.Width} x {image.Height}");
                int x0 = (int)rec.X, y0 = (int)rec.Y;
                Assert.True(x0 >= GlyphAtlas.Padding && y0 >= GlyphAtlas.Padding
                    && x0 + image.Width + GlyphAtlas.Padding <= atlas.Width && y0 + image.Height + GlyphAtlas.Padding <= atlas.Height,
                    $"{what}: U+{codepoints[i]:X4} at ({x0}, {y0}) leaves no padding inside the atlas");
                var source = (byte*)image.Data;
                for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    var at = (y0 + y) * atlas.Width + x0 + x;
                    Assert.True(owner[at] < 0, $"{what}: U+{codepoints[i]:X4} overlaps U+{codepoints[Math.Max(0, owner[at])]:X4}");
                    owner[at] = i;
                    Assert.True(pixels[at] == source[y * image.Width + x], $"{what}: U+{codepoints[i]:X4} differs from its picture at ({x}, {y})");
                }
            }
            // Around each glyph, as far as its drawn quad and the filter reach, only its own texels or blank ones.
            for (var i = 0; i < codepoints.Length; i++)
            {
                var rec = recs[i];
                int reach = GlyphAtlas.Padding + 1, x0 = (int)rec.X, y0 = (int)rec.Y;
                for (var y = y0 - reach; y < y0 + (int)rec.Height + reach; y++)
                for (var x = x0 - reach; x < x0 + (int)rec.Width + reach; x++)
                {
                    int wx = (x + atlas.Width) % atlas.Width, wy = (y + atlas.Height) % atlas.Height;
                    var at = wy * atlas.Width + wx;
                    if (owner[at] == i) continue;
                    Assert.True(pixels[at] == 0, $"{what}: U+{codepoints[i]:X4} would sample the texel ({wx}, {wy}) of U+{codepoints[Math.Max(0, owner[at])]:X4}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
