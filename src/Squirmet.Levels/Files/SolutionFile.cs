using System.Text;
using System.Text.Json;
using Squirmet.Game.Data;

namespace Squirmet.Levels.Files;

/// <summary>
/// The solutions of a level file live beside it, one line per level in the same order:
/// "Levels-13.json" has "Levels-13.solutions.json", a JSON array of solution lines. The level file
/// itself keeps exactly the game's format.
/// </summary>
public static class SolutionFile
{
    public static string PathFor(string levelFile)
    {
        string dir = Path.GetDirectoryName(levelFile) ?? ".";
        return Path.Combine(dir, Path.GetFileNameWithoutExtension(levelFile) + ".solutions.json");
    }

    /// <summary>
    /// The solution lines of a level file, read with the game's limits for level files. A file that is
    /// missing, not a regular file, too large, not a JSON array of strings or holding a null throws an
    /// <see cref="InvalidDataException"/> that names it and says what is wrong.
    /// </summary>
    public static List<string> Read(string levelFile)
    {
        string path = PathFor(levelFile);
        List<string?>? lines;
        try
        {
            lines = JsonSerializer.Deserialize<List<string?>>(LevelFileReader.ReadFile(path, "a solutions file"));
        }
        catch (LevelFileException e)
        {
            throw new InvalidDataException($"the solutions beside the level file, {path}, {e.Message}");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path} is not a JSON array of solution lines: {e.Message}");
        }
        if (lines == null) throw new InvalidDataException($"{path} holds no list of solutions");
        int missing = lines.IndexOf(null);
        if (missing >= 0) throw new InvalidDataException($"{path} holds null instead of the solution of level {missing + 1}");
        return lines!;
    }

    public static void Write(string levelFile, IEnumerable<string> solutions)
    {
        var options = new JsonSerializerOptions { WriteIndented = true };
        File.WriteAllText(PathFor(levelFile), JsonSerializer.Serialize(solutions.ToList(), options) + "\n", new UTF8Encoding(false));
    }
}
