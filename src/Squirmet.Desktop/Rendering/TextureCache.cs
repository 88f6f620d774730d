using Raylib_cs;
using PlatformTexture = Squirmet.Platform.Engine.Texture;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// GPU copies of the platform's in-memory textures: uploaded on first use, uploaded again when the
/// texture's version changes, and released once unused for a while (pictures the game dropped).
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Opaque;
    }

    private readonly RecentlyUsed<PlatformTexture, Entry> _entries = new(static entry => Raylib.UnloadTexture(entry.Gpu));
    private byte[] _flipped = [];

    /// <summary>Call once per frame; now and then releases textures that were not drawn lately.</summary>
    public void BeginFrame() => _entries.BeginFrame();

    /// <summary>The GPU texture for <paramref name="texture"/>, its rows in raylib's top-first order.</summary>
    public Texture2D Get(PlatformTexture texture)
    {
        var entry = _entries.Use(texture, out var made);
        if (!made)
        {
            if (entry.Version == texture.version && entry.Gpu.Width == texture.width && entry.Gpu.Height == texture.height)
                return entry.Gpu;
            Raylib.UnloadTexture(entry.Gpu);
        }
        entry.Gpu = Upload(texture);
        entry.Version = texture.version;
        entry.Opaque = AllOpaque(texture.pixels);
        return entry.Gpu;
    }

    /// <summary>Whether every pixel of the texture is opaque, so that drawing it over anything needs no blending.</summary>
    public bool IsOpaque(PlatformTexture texture)
    {
        Get(texture);
        return _entries[texture].Opaque;
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    private Texture2D Upload(PlatformTexture texture)
    {
        // The platform keeps the bottom row first; raylib wants the top row first.
        var w = texture.width;
        var h = texture.height;
        var rowBytes = w * 4;
        if (_flipped.Length < rowBytes * h) _flipped = new byte[rowBytes * h];
        var source = texture.pixels;
        for (var y = 0; y < h; y++)
            Buffer.BlockCopy(source, (h - 1 - y) * rowBytes, _flipped, y * rowBytes, rowBytes);

        Texture2D gpu;
        fixed (byte* data = _flipped)
        {
            var image = new Image
            {
                Data = data,
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.filterMode == Squirmet.Platform.Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose() => _entries.Clear();
}
