using Raylib_cs;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Desktop.Rendering;

/// <summary>Writes what has been drawn so far this frame to a PNG (call before EndDrawing).</summary>
public static class Screenshot
{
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
