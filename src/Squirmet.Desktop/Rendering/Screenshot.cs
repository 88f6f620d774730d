using Raylib_cs;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Desktop.Rendering;

/// <summary>Writes what has been drawn so far this frame to a PNG (call before EndDrawing).</summary>
public static class Screenshot
{
    /// <summary>Saves the frame as the first free "screenshot000.png", "screenshot001.png", ... in <paramref name="folder"/>.</summary>
    public static bool SaveNumbered(string folder)
    {
        for (int n = 0; n < 1000; n++)
        {
            var path = Path.Combine(folder, $"screenshot{n:000}.png");
            if (!File.Exists(path)) return Save(path);
        }
        Log.Line($"No free screenshot name left in {folder}.");
        return false;
    }

    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"The screenshot {full} could not be written: {e.Message}");
            return false;
        }

        // raylib batches draw calls until EndDrawing; flush them so the picture has everything.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full)) return true;
            Log.Line($"The screenshot {full} could not be written.");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
