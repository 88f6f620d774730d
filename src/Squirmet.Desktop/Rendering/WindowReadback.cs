using Raylib_cs;
using Squirmet.Platform.Engine;

namespace Squirmet.Desktop.Rendering;

/// <summary>Reads back pixels of what has been drawn this frame (for the game's picture capture).</summary>
public sealed unsafe class WindowReadback : IScreenReadback
{
    public Squirmet.Platform.Engine.Texture ReadPixels(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var result = new Squirmet.Platform.Engine.Texture(Math.Max(1, width), Math.Max(1, height), "Screen");
            var source = (byte*)image.Data;
            var pixels = result.pixels;
            // Both in bottom-left pixels: row r of the result is screen row (y + r) from the bottom.
            for (var row = 0; row < result.height; row++)
            {
                var screenRow = image.Height - 1 - (y + row);
                if (screenRow < 0 || screenRow >= image.Height) continue;
                for (var col = 0; col < result.width; col++)
                {
                    var sx = x + col;
                    if (sx < 0 || sx >= image.Width) continue;
                    var from = (screenRow * image.Width + sx) * 4;
                    var to = (row * result.width + col) * 4;
                    pixels[to] = source[from];
                    pixels[to + 1] = source[from + 1];
                    pixels[to + 2] = source[from + 2];
                    pixels[to + 3] = source[from + 3];
                }
            }
            result.Apply();
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
