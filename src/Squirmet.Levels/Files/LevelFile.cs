using Squirmet.Game.Data;

namespace Squirmet.Levels.Files;

/// <summary>
/// A level file read with the game's own reader and its limits (regular files only, at most the
/// game's size), so the tools judge exactly what the game loads. A fault throws a
/// <see cref="LevelFileException"/> whose message starts with the file's path.
/// </summary>
public static class LevelFile
{
    public static List<LevelData> Read(string path)
    {
        try
        {
            return LevelFileReader.Parse(LevelFileReader.ReadFile(path, "a level file"));
        }
        catch (LevelFileException e)
        {
            throw new LevelFileException($"{path} {e.Message}");
        }
    }
}
