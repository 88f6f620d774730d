using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Desktop;

/// <summary>A screenshot the game wrote, decoded by the engine's own PNG reader, read from the top left.</summary>
public sealed class PngImage
{
    private readonly Texture _texture;

    private PngImage(Texture texture) => _texture = texture;

    public int Width => _texture.width;
    public int Height => _texture.height;

    /// <summary>The pixel at (x, y), y counted from the top, as 0xRRGGBB.</summary>
    public int Rgb(int x, int y)
    {
        // Textures keep their rows bottom first.
        var i = ((Height - 1 - y) * Width + x) * 4;
        var p = _texture.pixels;
        return (p[i] << 16) | (p[i + 1] << 8) | p[i + 2];
    }

    public static PngImage Load(string path) => new(PngCodec.Decode(File.ReadAllBytes(path)));
}
