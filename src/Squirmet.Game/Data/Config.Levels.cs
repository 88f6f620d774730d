using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Storage;

namespace Squirmet.Game.Data;

// The level list and the reading of level files.
public static partial class Config
{
    /// <summary>The loaded level list, in playing order. Replaced whole by <see cref="LoadJson"/>, never left partial.</summary>
    public static List<LevelData> levels { get; private set; } = new();

    public static int levelCount => levels.Count;

    /// <summary>The packaged level files: the "levels" folder inside the assets folder.</summary>
    public static string levelsFolder => Path.Combine(GameServices.AssetsFolder, "levels");

    /// <summary>
    /// Reads the packaged level file <paramref name="fileName"/> (without extension) from
    /// <see cref="levelsFolder"/>, keeps a copy without extension in the data folder and replaces
    /// <see cref="levels"/> with its contents. A file that is missing, unreadable or malformed throws a
    /// <see cref="StartupException"/> whose message names the file and the fault; <see cref="levels"/> is
    /// then left as it was.
    /// </summary>
    public static void LoadJson(string fileName)
    {
        string fileLabel = fileName + ".json";
        string path = Path.Combine(levelsFolder, fileLabel);

        using var bytes = ReadLevelFile(fileLabel, path);

        string copyPath = GameServices.DataFolder + "/" + fileName;
        WriteCopy(copyPath, bytes.Span);
        Log.Line("path : " + copyPath);

        List<LevelData> loaded;
        try
        {
            loaded = LevelFileReader.Parse(bytes.Span);
        }
        catch (LevelFileException e)
        {
            throw Fail(fileLabel, path, e.Message);
        }
        levels = loaded;
    }

    private static NativeBytes ReadLevelFile(string fileLabel, string path)
    {
        try
        {
            return LevelFileReader.ReadFileOnce(path, "a level file");
        }
        catch (LevelFileException e)
        {
            throw Fail(fileLabel, path, e.Message);
        }
    }

    // The copy in the data folder is for inspection only; the game reads the packaged bytes it already
    // has, so a data folder that cannot be written is logged and start-up goes on. Only a file (or a
    // link) of that name is replaced, and by a rename, so a link is replaced and never written through;
    // anything else there (a folder, a pipe, a device) is left alone.
    private static void WriteCopy(string copyPath, ReadOnlySpan<byte> bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(copyPath)!);
            var isLink = new FileInfo(copyPath).LinkTarget != null;
            var kind = isLink ? FileKind.Regular : FileKinds.Of(copyPath);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                Log.Line($"The level file is not copied to '{copyPath}': it is {FileKinds.Describe(kind)}, not a file, and is left as it is");
                return;
            }
            // A copy that holds these bytes already is left as it is: replacing a file by a rename makes the
            // file system write it out at once, which start-up would wait for.
            if (kind == FileKind.Regular && !isLink && HoldsBytes(copyPath, bytes)) return;
            FileReplacer.Replace(copyPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"Could not copy the level file to '{copyPath}': {e.Message}");
        }
    }

    /// <summary>Whether the file at <paramref name="path"/> holds exactly <paramref name="bytes"/>; read in small pieces, nothing kept.</summary>
    private static bool HoldsBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var piece = System.Buffers.ArrayPool<byte>.Shared.Rent(64 << 10);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (file.Length != bytes.Length) return false;
            for (int at = 0; at < bytes.Length;)
            {
                int read = file.Read(piece, 0, Math.Min(piece.Length, bytes.Length - at));
                if (read == 0 || !piece.AsSpan(0, read).SequenceEqual(bytes.Slice(at, read))) return false;
                at += read;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // a copy that cannot be read is replaced
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(piece);
        }
    }

    private static StartupException Fail(string fileLabel, string path, string fault)
    {
        return StartupException.Report($"Level file '{fileLabel}' ({path}) {fault}");
    }
}
