/*
 * Fills the disk before the game's first step, then wins two of three identical levels, checking
 * each time that the level index still reads back from the store and that CONTINUE starts the next
 * level.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>A data folder with no room left: the game starts, plays and wins as if it had room.</summary>
public sealed class FullDiskScenarios
{
    [SmallDiskFact]
    public void Levels_are_won_one_after_the_other_on_a_data_folder_with_no_room_left()
    {
        LevelData[] levels = [TestLevels.Hook(), TestLevels.Hook(), TestLevels.Hook()];
        // With start: false the first step is left to the test, so the disk is full before the
        // game runs it.
        using var game = new TestGame(levels, start: false);
        using var disk = new SmallDisk(game.DataFolder);
        using var log = new Log.Capture();
        disk.Fill();
        game.Host.Step();

        for (int level = 0; level < 2; level++)
        {
            Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
            game.Play(Direction.Top, Direction.Right);
            Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
            Assert.Equal(level + 1, game.Store.GetInt("LevelIndex"));
            game.Tap(game.Engine.uiController.continueBtn);
        }
        // The third level only has to start.
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.Single(log.Lines, l => l.StartsWith("Analytics could not be written", StringComparison.Ordinal));
    }
}
