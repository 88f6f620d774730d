/*
 * Drives the developer loader of a whole headless game, by tapping its buttons or by handing its
 * handlers a button with a chosen name. The name carries the request, such as Lvl_12 or Build_16.
 * A reload needs frames to take effect, so each test steps the game before it reads Config, the
 * store and the HUD. The game's Engine property is assigned anew whenever the scene is built,
 * which is how a reload is told from a refusal.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>The developer loader, which only --developer puts on the HUD: it reloads the scene on another build or level.</summary>
public sealed class DeveloperLoaderTests
{
    private static LevelData[] Hooks(int count) => Enumerable.Range(0, count).Select(_ => (LevelData)TestLevels.Hook()).ToArray();

    private static SceneObject? Find(TestGame game, string name) => Find(game.Scene.canvas!.sceneObject, name);

    /// <summary>
    /// Searches depth first and returns the first match, or null when the name is nowhere in the
    /// tree. It does not look at whether an object is active, so hidden ones can be found too.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.name == name) return o;
        for (int i = 0; i < o.childCount; i++)
            if (Find(o.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    /// <summary>
    /// The handlers get their instruction from the name, so a button outside the scene is enough.
    /// </summary>
    private static UiButton Button(string name) => new SceneObject(name).AddComponent<UiButton>();

    [Fact]
    public void Only_the_developer_option_shows_the_loader_button_which_opens_the_panel()
    {
        // The block disposes the first game before the second starts, because both set the same
        // statics.
        using (var player = new TestGame(Hooks(1)))
            Assert.Null(Find(player, UIController.BuildLoaderBtnName));

        using var developer = new TestGame(Hooks(1), developer: true);
        Assert.NotNull(Find(developer, "Build_13")); // the build whose level file the game has
        Assert.Null(Find(developer, "Build_16"));
        var panel = developer.Engine.uiController.buildLoader!;
        Assert.False(panel.activeSelf);
        developer.Tap(Find(developer, UIController.BuildLoaderBtnName)!);
        Assert.True(panel.activeSelf);
        developer.Tap(Find(developer, "BuildLoaderCloseBtn")!);
        Assert.False(panel.activeSelf);
    }

    [Theory]
    [InlineData("LevelLeft", 3, 2, true)]
    [InlineData("LevelLeft", 0, 0, true)]    // never below the first level
    [InlineData("LevelRight", 3, 4, true)]
    [InlineData("Lvl_12", 3, 11, true)]      // a 1-based number after a four-character prefix
    [InlineData("Lvl_0", 3, 0, true)]
    [InlineData("Lvl_x", 3, 3, false)]       // no number: nothing loads
    public void A_level_button_moves_to_the_level_its_name_says_and_reloads_the_scene(string name, int from, int expected, bool reloads)
    {
        // Fifteen levels leave room for Lvl_12, which becomes index 12 - 1 = 11.
        using var game = new TestGame(Hooks(15), levelIndex: from);
        var engine = game.Engine;
        game.Engine.uiController.LoadLevel(Button(name));
        game.StepFrames(2);

        Assert.Equal(expected, Config.levelIndex);
        Assert.Equal(expected, game.Store.GetInt("LevelIndex"));
        // LevelLeft on level 0 keeps the index but still reloads, which only a change of engine
        // reveals.
        Assert.Equal(reloads, !ReferenceEquals(engine, game.Engine));
        Assert.Equal("LEVEL " + (expected + 1), game.Engine.uiController.levelTxt!.text);
    }

    [Fact]
    public void A_build_button_loads_that_builds_level_file_and_a_missing_file_loads_nothing()
    {
        using var log = new Log.Capture();
        using var game = new TestGame(Hooks(2), developer: true);
        // Written after start-up, and with three levels instead of two, so that levelCount shows
        // which file was loaded.
        game.WriteLevelFile("Levels-16", Hooks(3));

        // Build 15 has no level file: the build stays 13 and the log names the file that was
        // looked for.
        game.Engine.uiController.LoadBuild(Button("Build_15"));
        game.StepFrames(2);
        Assert.Equal(13, Config.build);
        Assert.True(log.Contains("Levels-15.json"));

        game.Engine.uiController.LoadBuild(Button("Build_x"));
        game.StepFrames(2);
        Assert.Equal(13, Config.build);

        game.Engine.uiController.LoadBuild(Button("Build_16"));
        game.StepFrames(2);
        Assert.Equal(16, Config.build);
        Assert.Equal(16, game.Store.GetInt("Build"));
        Assert.Equal(3, Config.levelCount);
        Assert.True(Config.isFreeRide);
        Assert.False(game.Engine.uiController.levelTxt!.sceneObject.activeSelf);
    }
}
