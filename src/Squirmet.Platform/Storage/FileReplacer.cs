using System.Globalization;

namespace Squirmet.Platform.Storage;

/// <summary>
/// Replaces a file in one step: the bytes go to a fresh temporary file beside it, which is then renamed
/// over the name. A cut leaves the old file whole, and a link of that name is replaced, never written
/// through. The temporary file is created new (it fails rather than open a link or a file left there).
/// </summary>
public static class FileReplacer
{
    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/>; throws IOException or UnauthorizedAccessException, leaving no temporary file behind.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                file.Write(bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
