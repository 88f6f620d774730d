using System.Runtime.InteropServices;
using Raylib_cs;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// A font's glyphs packed into one picture of one byte a pixel (the glyph's coverage), and that picture
/// made into a texture that draws like raylib's own font atlases: white, with the coverage as alpha.
/// raylib's atlas keeps two bytes a pixel (a grey that is always white, then the coverage) in a square of
/// a power of two that leaves much of it empty; this one packs the glyphs in rows by height and keeps the
/// coverage only, so the texture takes a quarter to a half of the memory.
/// <para>
/// The spacing is raylib's: the padding at the edges, twice the padding between two glyphs and between
/// two rows. A glyph is drawn from its rectangle grown by the padding, and the texture is filtered, so the
/// texels it samples reach one beyond that; with this spacing they are the glyph's own or blank, as in
/// raylib's atlas, and a text looks the same from either.
/// </para>
/// </summary>
internal static unsafe partial class GlyphAtlas
{
    /// <summary>Blank texels around each glyph, as raylib's font loading leaves.</summary>
    public const int Padding = 4;

    /// <summary>The largest side tried; OpenGL 3.3 guarantees textures of at least this size.</summary>
    private const int MaxSide = 16384;

    /// <summary>
    /// Packs the images of <paramref name="count"/> glyphs (one-channel, as raylib's font loading makes them)
    /// into a new one-channel image; <paramref name="recs"/> receives each glyph's rectangle in it (memory of
    /// raylib's allocator, freed with the font). The glyphs' own images are left as they are.
    /// </summary>
    public static Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        // Tallest first, so that each row is about as tall as its glyphs.
        var keys = new long[count];
        for (var i = 0; i < count; i++) keys[i] = ((long)(int.MaxValue - glyphs[i].Image.Height) << 32) | (uint)i;
        Array.Sort(keys);
        var order = new int[count];
        for (var i = 0; i < count; i++) order[i] = (int)(keys[i] & uint.MaxValue);

        var (width, height) = ChooseSize(glyphs, order);
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(Rectangle)));

        int x = Padding, y = Padding, rowHeight = -1;
        foreach (var i in order)
        {
            var image = glyphs[i].Image;
            if (rowHeight >= 0 && x + image.Width + Padding > width)
            {
                x = Padding;
                y += rowHeight + 2 * Padding;
                rowHeight = -1;
            }
            if (rowHeight < 0) rowHeight = image.Height;
            var source = (byte*)image.Data;
            if (source != null)
                for (var row = 0; row < image.Height; row++)
                    new ReadOnlySpan<byte>(source + row * image.Width, image.Width).CopyTo(new Span<byte>(pixels + (y + row) * width + x, image.Width));
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + 2 * Padding;
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// The smallest picture, both sides powers of two (texture coordinates of such a size are exact), that
    /// holds the glyphs in the given order; of two as large, the squarer.
    /// </summary>
    private static (int width, int height) ChooseSize(GlyphInfo* glyphs, int[] order)
    {
        (int width, int height) best = (MaxSide, MaxSide);
        for (var width = 64; width <= MaxSide; width *= 2)
        {
            var needed = HeightAt(glyphs, order, width);
            if (needed < 0) continue;
            var height = 64;
            while (height < needed) height *= 2;
            if (height > MaxSide) continue;
            var area = (long)width * height;
            var bestArea = (long)best.width * best.height;
            if (area < bestArea || (area == bestArea && Math.Max(width, height) < Math.Max(best.width, best.height)))
                best = (width, height);
        }
        return best;
    }

    /// <summary>The height the glyphs take in rows of <paramref name="width"/>; -1 when a glyph is wider than a row.</summary>
    private static int HeightAt(GlyphInfo* glyphs, int[] order, int width)
    {
        int x = Padding, y = Padding, rowHeight = -1;
        foreach (var i in order)
        {
            var image = glyphs[i].Image;
            if (image.Width + 2 * Padding > width) return -1;
            if (rowHeight >= 0 && x + image.Width + Padding > width)
            {
                x = Padding;
                y += rowHeight + 2 * Padding;
                rowHeight = -1;
            }
            if (rowHeight < 0) rowHeight = image.Height;
            x += image.Width + 2 * Padding;
        }
        return y + Math.Max(0, rowHeight) + Padding;
    }

    /// <summary>
    /// Makes a texture of a one-channel atlas that draws white with the coverage as alpha, filtered
    /// bilinearly. Where OpenGL cannot be told that directly, the atlas is widened to raylib's two-channel
    /// form first. The atlas is left to the caller.
    /// </summary>
    public static Texture2D Upload(Image atlas)
    {
        var texture = Raylib.LoadTextureFromImage(atlas);
        if (texture.Id == 0) return texture;
        if (!_direct || !ShowCoverageAsAlpha(texture.Id))
        {
            Raylib.UnloadTexture(texture);
            texture = UploadWidened(atlas);
            if (texture.Id == 0) return texture;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static bool _direct = OperatingSystem.IsLinux();

    private const int Texture2DTarget = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    /// <summary>Reads the texture's one channel as white with that alpha (raylib reads it as an opaque grey).</summary>
    private static bool ShowCoverageAsAlpha(uint texture)
    {
        Span<int> swizzle = [One, One, One, Red];
        try
        {
            Rlgl.EnableTexture(texture);
            fixed (int* mask = swizzle) GlTexParameteriv(Texture2DTarget, SwizzleRgba, mask);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _direct = false;
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    /// <summary>raylib's own form of a font atlas: two bytes a pixel, white and the coverage.</summary>
    private static Texture2D UploadWidened(Image atlas)
    {
        var pixels = atlas.Width * atlas.Height;
        var wide = (byte*)Raylib.MemAlloc((uint)(pixels * 2));
        var coverage = (byte*)atlas.Data;
        for (var i = 0; i < pixels; i++)
        {
            wide[2 * i] = 255;
            wide[2 * i + 1] = coverage[i];
        }
        var image = new Image { Data = wide, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static partial void GlTexParameteriv(int target, int name, int* values);
}
