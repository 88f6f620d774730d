using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Data;

/// <summary>
/// Every level that ships is won in the game itself: the swipes that fill its board are played with
/// the pointer on the headless host, and the level must end complete with no move refused.
/// </summary>
public sealed class ShippedLevelScenarios
{
    public static TheoryData<string, int> Levels()
    {
        var data = new TheoryData<string, int>();
        foreach (var file in new[] { "Levels-13", "Levels-9" })
        {
            var count = LoadShipped(file).Count;
            for (int i = 0; i < count; i++) data.Add(file, i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shipped_level_is_won_by_the_swipes_that_fill_it(string file, int index)
    {
        var levels = LoadShipped(file);
        var moves = ShippedLevelTests.Solve(levels[index]);
        Assert.NotNull(moves);

        using var game = new TestGame(levels, build: file == "Levels-9" ? 15 : 13, levelIndex: index);
        foreach (var move in moves)
        {
            var from = game.Snake().currentPiece;
            game.Swipe(move);
            Assert.True(game.RunUntilResting(), $"level {index + 1} of {file}: the snake did not come to rest");
            Assert.True(from != game.Snake().currentPiece, $"level {index + 1} of {file}: the swipe {move} was refused");
        }
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    private static List<LevelData> LoadShipped(string file) =>
        LevelFileReader.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", file + ".json")));
}
