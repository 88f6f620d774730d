namespace Squirmet.Platform.Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// An RGBA8 picture held in memory: procedural (checker, solid), read back from the screen, or decoded
/// from PNG. Pixels are stored row by row from the BOTTOM row up (x right, y up, as texture
/// coordinates run), four bytes per pixel. <see cref="version"/> grows on every change so that a host
/// knows when to upload it again.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width} x {height} must be positive.");
        this.width = width;
        this.height = height;
        this.name = name;
    }

    public string name { get; set; }
    public int width { get; private set; }
    public int height { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Repeat (true) or clamp (false) outside [0, 1].</summary>
    public bool repeat { get; set; }

    /// <summary>RGBA8, bottom row first.</summary>
    public byte[] pixels
    {
        get
        {
            if (_paint != null) PaintNow();
            return _pixels ?? Blank();
        }
        private set => _pixels = value;
    }

    // Made when first read or written: a picture made ahead and never shown takes no memory.
    private byte[]? _pixels;

    private byte[] Blank()
    {
        var blank = new byte[width * height * 4];
        return Interlocked.CompareExchange(ref _pixels, blank, null) ?? blank;
    }

    public int version { get; private set; }

    // The painter of a texture painted on first use; null once its pixels are there. Whoever reads the
    // pixels first paints them, and a reader on another thread meanwhile waits for the whole picture.
    private volatile Action<byte[]>? _paint;
    private object? _paintGate;

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> fills (RGBA8, bottom row first) the first time
    /// anyone reads them, once, so that a picture nobody shows costs nothing.
    /// </summary>
    public static Texture PaintedOnUse(int width, int height, string name, Action<byte[]> paint) =>
        new(width, height, name) { _paint = paint, _paintGate = new object() };

    private void PaintNow()
    {
        lock (_paintGate!)
        {
            var paint = _paint;
            if (paint == null) return;
            paint(_pixels ?? Blank());
            _paint = null;
        }
    }

    /// <summary>Call after writing <see cref="pixels"/> directly.</summary>
    public void Apply() => version++;

    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        _paint = null;
        width = newWidth;
        height = newHeight;
        pixels = new byte[newWidth * newHeight * 4];
        version++;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets one pixel (y from the bottom); call <see cref="Apply"/> when done.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = c.r8;
        pixels[i + 1] = c.g8;
        pixels[i + 2] = c.b8;
        pixels[i + 3] = c.a8;
    }

    /// <summary>Bilinear sample at texture coordinates (u right, v up, [0, 1] spans the texture), pixel centres at (i + 0.5) / size.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var c00 = GetPixel(x0, y0);
        var c10 = GetPixel(x0 + 1, y0);
        var c01 = GetPixel(x0, y0 + 1);
        var c11 = GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(c00, c10, tx), Color.Lerp(c01, c11, tx), ty);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) SetPixel(x, y, c);
        Apply();
    }

    public static Texture Solid(Color c, int size = 4, string name = "Solid")
    {
        var t = new Texture(size, size, name);
        t.Fill(c);
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> x <paramref name="cells"/> squares, each <paramref name="cellPixels"/> wide; the bottom-left square has colour <paramref name="a"/>.</summary>
    public static Texture Checker(Color a, Color b, int cells = 8, int cellPixels = 8, string name = "Checker")
    {
        int size = cells * cellPixels;
        var t = new Texture(size, size, name) { filterMode = FilterMode.Point, repeat = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cellPixels + y / cellPixels) & 1) == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture VerticalGradient(Color bottom, Color top, int height = 64, string name = "Gradient")
    {
        var t = new Texture(1, height, name);
        for (int y = 0; y < height; y++) t.SetPixel(0, y, Color.Lerp(bottom, top, height == 1 ? 0 : y / (float)(height - 1)));
        t.Apply();
        return t;
    }

    /// <summary>A scaled copy: each target pixel takes the bilinear sample at (x / w, y / h).</summary>
    public Texture Scaled(int targetWidth, int targetHeight)
    {
        var t = new Texture(targetWidth, targetHeight, name);
        for (int k = 0; k < targetWidth * targetHeight; k++)
        {
            int x = k % targetWidth, y = k / targetWidth;
            t.SetPixel(x, y, GetPixelBilinear(x / (float)targetWidth, y / (float)targetHeight));
        }
        t.Apply();
        return t;
    }

    public byte[] EncodeToPng() => PngCodec.Encode(this);

    /// <summary>Replaces this texture's size and pixels with a decoded PNG.</summary>
    /// <exception cref="FormatException">The bytes are not a PNG this decoder reads.</exception>
    public void LoadPng(byte[] png)
    {
        var decoded = PngCodec.Decode(png);
        _paint = null;
        width = decoded.width;
        height = decoded.height;
        pixels = decoded.pixels;
        version++;
    }
}
