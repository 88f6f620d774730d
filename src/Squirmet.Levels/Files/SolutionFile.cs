using System.Text;
using System.Text.Json;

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

    public static List<string> Read(string levelFile)
    {
        string path = PathFor(levelFile);
        if (!File.Exists(path)) throw new FileNotFoundException($"no solutions beside the level file: {path}", path);
        return JsonSerializer.Deserialize<List<string>>(File.ReadAllText(path))
            ?? throw new InvalidDataException($"{path} holds no list of solutions");
    }

    public static void Write(string levelFile, IEnumerable<string> solutions)
    {
        var options = new JsonSerializerOptions { WriteIndented = true };
        File.WriteAllText(PathFor(levelFile), JsonSerializer.Serialize(solutions.ToList(), options) + "\n", new UTF8Encoding(false));
    }
}
