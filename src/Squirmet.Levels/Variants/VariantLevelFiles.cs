using System.Globalization;
using System.Text;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;

namespace Squirmet.Levels.Variants;

/// <summary>
/// Writes the generated levels of the long-level (17) and free-ride (16) builds: the level file in
/// the game's format, one board row per line, and beside it the swipes that prove each level.
/// </summary>
public static class VariantLevelFiles
{
    public const int LongLevelCount = 60;
    public const int ZoneCount = 20;
    public const ulong LongLevelSeed = 17;
    public const ulong ZoneSeed = 16;

    /// <summary>Generates both builds' level files into <paramref name="levelsFolder"/>, each with its solutions beside it.</summary>
    public static void WriteAll(string levelsFolder)
    {
        Write(levelsFolder, "Levels-17", VariantLevelGenerator.LongLevels(LongLevelCount, LongLevelSeed));
        Write(levelsFolder, "Levels-16", VariantLevelGenerator.Zones(ZoneCount, ZoneSeed));
    }

    private static void Write(string levelsFolder, string name, List<VariantLevel> levels)
    {
        Directory.CreateDirectory(levelsFolder);
        string file = Path.Combine(levelsFolder, name + ".json");
        File.WriteAllText(file, LevelFileText(levels.Select(l => l.level)), new UTF8Encoding(false));
        SolutionFile.Write(file, levels.Select(l => string.Join(' ', l.moves.ToCharArray())));
    }

    /// <summary>The level file's text: a JSON array of level records, each board row on one line.</summary>
    public static string LevelFileText(IEnumerable<LevelData> levels)
    {
        var text = new StringBuilder("[\n");
        bool firstLevel = true;
        foreach (var level in levels)
        {
            if (!firstLevel) text.Append(",\n");
            firstLevel = false;
            text.Append("  {\n    ")
                .Append(Invariant($"\"cols\": {level.cols}, \"rows\": {level.rows}, \"snakeLength\": {level.snakeLength}, "))
                .Append(Invariant($"\"cameraSize\": {Number(level.cameraSize)}, \"moveCount\": {level.moveCount}, \"duration\": {Number(level.duration)},\n"))
                .Append("    \"grid\": [\n");
            for (int i = 0; i < level.grid.Length; i++)
            {
                var cell = level.grid[i];
                bool rowStart = i % level.cols == 0;
                text.Append(rowStart ? "      " : " ")
                    .Append(Invariant($"{{\"type\":{(int)cell.type},\"dir\":{(int)cell.dir},\"x\":{cell.x},\"y\":{cell.y}}}"));
                if (i < level.grid.Length - 1) text.Append(',');
                if (i % level.cols == level.cols - 1 || i == level.grid.Length - 1) text.Append('\n');
            }
            text.Append("    ]\n  }");
        }
        return text.Append("\n]\n").ToString();
    }

    private static string Number(float value) => value.ToString("0.0##", CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
