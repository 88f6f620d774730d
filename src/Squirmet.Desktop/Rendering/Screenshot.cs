using Raylib_cs;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Storage;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// Writes what has been drawn so far this frame to a PNG (call before EndDrawing). The player's F12
/// pictures are named by date and time and kept in their pictures folder (see <see cref="ScreenshotFolder"/>).
/// </summary>
public static class Screenshot
{
    /// <summary>Saves the frame as the player's next picture; returns its path, or null when it could not be written.</summary>
    public static string? SaveForPlayer(string folder, DateTime now)
    {
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = ScreenshotFolder.NextName(folder, now, File.Exists);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"The screenshot could not be saved in {folder}: {e.Message}");
            return null;
        }
        if (!Save(path)) return null;
        Log.Line($"Screenshot saved to {path}");
        return path;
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
