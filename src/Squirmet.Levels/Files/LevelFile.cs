using Squirmet.Game.Data;

namespace Squirmet.Levels.Files;

/// <summary>A level file read with the game's own reader, so the tools judge exactly what the game loads.</summary>
public static class LevelFile
{
    public static List<LevelData> Read(string path) => LevelFileReader.Parse(File.ReadAllText(path));
}
