/*
 * Plays the game on a full disk and on a folder where named pipes hold the names of its files.
 * Both games are created with start: false, so the folder can be spoiled before the first
 * Host.Step starts them. Play must go on as usual, with one logged complaint about analytics.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>
/// A data folder the game cannot use as it would like, with no room left or with pipes under the names
/// of its files: the game starts, plays and wins as if all were well.
/// </summary>
public sealed class DataFolderScenarios
{
    [SmallDiskFact]
    public void Levels_are_won_one_after_the_other_on_a_data_folder_with_no_room_left()
    {
        LevelData[] levels = [TestLevels.Hook(), TestLevels.Hook(), TestLevels.Hook()];
        using var game = new TestGame(levels, start: false);
        // Declared after the game, so it is disposed before the game is.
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
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        // Several events fail to be written over two wins, yet a single line may be logged.
        Assert.Single(log.Lines, l => l.StartsWith("Analytics could not be written", StringComparison.Ordinal));
    }

    [FifoFact]
    public void Pipes_named_like_the_analytics_and_the_level_copy_are_left_alone_and_the_game_plays_on()
    {
        using var game = new TestGame([TestLevels.Hook(), TestLevels.Hook()], start: false);
        string[] pipes = [game.AnalyticsPath, Path.Combine(game.DataFolder, "Levels-13")];
        foreach (var pipe in pipes) Fifo.Make(pipe);
        using var log = new Log.Capture();

        // Opening a pipe for writing can block until a reader appears. Running the step as a task
        // with a time limit turns such a hang into a failed assertion.
        var start = Task.Run(() => game.Host.Step());
        Assert.True(start.Wait(TimeSpan.FromSeconds(20)), "start-up waits for a reader of a pipe");
        var win = Task.Run(() => game.Play(Direction.Top, Direction.Right));
        Assert.True(win.Wait(TimeSpan.FromSeconds(20)), "the win waits for a reader of a pipe");

        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        // The paths must still be neither file nor folder, so replacing a pipe with a regular file
        // fails here.
        Assert.All(pipes, p => Assert.Equal(Squirmet.Platform.Storage.FileKind.Other, Squirmet.Platform.Storage.FileKinds.Of(p)));
        Assert.Single(log.Lines, l => l.StartsWith("Analytics could not be written to " + game.AnalyticsPath, StringComparison.Ordinal));
    }
}
