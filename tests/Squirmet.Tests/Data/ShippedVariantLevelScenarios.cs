/*
 * Replays stored solutions, one letter per swipe, against the real game on a test host. A test's
 * index picks both the level and its solution, so the two files must keep the same order.
 * PlayThrough makes the swipes and checks each one, after which the test reads the outcome from
 * the engine and the static Config.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Data;

/// <summary>
/// The long levels (build 17) and free-ride zones (build 16) that ship are played in the game with
/// the pointer, by the solutions kept beside the level files: no swipe is refused, no zone is lost, and
/// each ends won — a long level over its bonus line with the coins of the snake's length, a zone
/// after passing every one of its finish lines.
/// </summary>
public sealed class ShippedVariantLevelScenarios
{
    public static TheoryData<int> LongLevels() => Indexes("Levels-17");

    public static TheoryData<int> Zones() => Indexes("Levels-16");

    [Theory]
    [MemberData(nameof(LongLevels))]
    public void A_shipped_long_level_is_won_at_its_finish_line(int index)
    {
        var levels = LoadShipped("Levels-17");
        var level = levels[index];
        int pieces = level.grid.Count(c => c.type == GridPieceType.SnakePiece);
        string moves = LoadMoves("Levels-17")[index];

        using var game = new TestGame(levels, build: 17, levelIndex: index);
        PlayThrough(game, moves, $"long level {index + 1}");

        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        int length = Config.longLevelSnakeLength;
        // The snake must have picked up at least one piece, and can end no longer than its start
        // plus all pieces on the board. Starting at 3 with 5 pieces allows 4 to 8, unless
        // bonusLinesCount is lower.
        Assert.InRange(length, level.snakeLength + 1, Math.Min(level.snakeLength + pieces, Config.bonusLinesCount));
        Assert.Equal(length - level.snakeLength, game.Snake().collectedPieceCountForLevel);
        Assert.Equal(Config.coinGainPerPiece * length, Config.coinGain);
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void A_shipped_zone_is_ridden_through_all_its_zone_levels(int index)
    {
        var zones = LoadShipped("Levels-16");
        string moves = LoadMoves("Levels-16")[index];
        // The zone is chosen through the store, which has to be filled before the game reads its
        // progress.
        using var game = new TestGame(zones, build: 16, prepareStore: s => s.SetInt("ZoneIndex", index));
        // Read before playing, because winning moves Config on to the next zone.
        int zoneLevels = Config.zoneLevelCount;
        Assert.True(zoneLevels >= 3, $"zone {index + 1} has {zoneLevels} zone levels");

        PlayThrough(game, moves, $"zone {index + 1}");

        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(index + 1, Config.zoneIndex);
        Assert.Equal(0, Config.zoneLevelIndex);
        // The level index goes up once per zone level, not once per zone: a zone of three levels
        // takes it from 0 to 3.
        Assert.Equal(zoneLevels, Config.levelIndex);
    }

    private static void PlayThrough(TestGame game, string moves, string what)
    {
        for (int i = 0; i < moves.Length; i++)
        {
            // Checked before every swipe, so a solution that wins early and has letters left over
            // fails here.
            Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
            var snake = game.Snake();
            var from = snake.currentPiece;
            game.Swipe(Direction(moves[i]));
            Assert.True(game.RunUntilResting(), $"{what}: the snake did not come to rest after swipe {i + 1}");
            // A refused swipe also comes to rest, so only an unchanged current piece gives it
            // away.
            Assert.True(from != snake.currentPiece, $"{what}: swipe {i + 1} ({moves[i]}) was refused");
        }
    }

    /// <summary>
    /// Any letter other than U, R or D is played as left. The enum is written with its namespace
    /// because this method's name hides it.
    /// </summary>
    private static Direction Direction(char letter) => letter switch
    {
        'U' => Game.Data.Direction.Top,
        'R' => Game.Data.Direction.Right,
        'D' => Game.Data.Direction.Bottom,
        _ => Game.Data.Direction.Left,
    };

    private static TheoryData<int> Indexes(string file)
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LoadShipped(file).Count; i++) data.Add(i);
        return data;
    }

    private static List<LevelData> LoadShipped(string file) => LevelFileReader.Parse(File.ReadAllText(LevelPath(file)));

    private static string LevelPath(string file) => Path.Combine(AppContext.BaseDirectory, "assets", "levels", file + ".json");

    /// <summary>
    /// Line n solves level n. Spaces only group the letters and are dropped, so that each remaining
    /// character is one swipe.
    /// </summary>
    private static string[] LoadMoves(string file) =>
        Squirmet.Levels.Files.SolutionFile.Read(LevelPath(file)).Select(line => line.Replace(" ", "")).ToArray();
}
