using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Replay;
using Squirmet.Platform;
using Squirmet.Platform.Audio;
using Squirmet.Platform.Localization;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Data;

/// <summary>
/// The tests' games and the level replay run inside one scope of the static services: a run sees
/// only its own services, and leaves every service as it found it.
/// </summary>
public sealed class GameStateScopeTests
{
    /// <summary>A run's services, one per property of <see cref="GameServices"/>, and the publisher behind the facade.</summary>
    private static object?[] Services() =>
    [
        .. typeof(GameServices).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => p.CanWrite).Select(p => p.GetValue(null)),
        Pellora.publisher,
    ];

    /// <summary>Services no run would choose, so that a run that uses or keeps one of them shows.</summary>
    private static void InstallStrangers()
    {
        GameServices.SystemLanguage = SystemLanguage.Japanese;
        GameServices.Version = "9.9.9";
        GameServices.Fonts = new AnyGlyphFonts();
        GameServices.Sounds = new SilentFeedbackSounds();
        GameServices.AssetsFolder = "/nowhere/assets";
        Pellora.Install(new LocalPublisher(PublisherOptions.Default));
    }

    public static TheoryData<string> Runs => new() { "a test's game", "the level replay" };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_sees_its_own_services_and_leaves_every_service_as_it_found_it(string run)
    {
        using var outer = new GameStateScope();
        InstallStrangers();
        var strangers = Services();
        var publisher = Pellora.publisher;

        object?[] inside;
        if (run == "the level replay")
        {
            using var replay = new GameReplay([TestLevels.Hook()], 13);
            inside = Services();
            Assert.Equal(LevelStatus.Started, replay.Engine.levelStatus);
        }
        else
        {
            using var game = new TestGame(TestLevels.Hook());
            inside = Services();
            Assert.Same(game.Publisher, Pellora.publisher);
        }

        Assert.NotSame(publisher, inside[^1]);
        Assert.Equal(SystemLanguage.English, inside[Array.IndexOf(strangers, SystemLanguage.Japanese)]);
        Assert.Equal(GameStateScope.Version, inside[Array.IndexOf(strangers, "9.9.9")]);
        var after = Services();
        for (int i = 0; i < strangers.Length; i++)
            Assert.True(Equals(strangers[i], after[i]), $"service {i} ({(i < GameServices.Saved.names.Count ? GameServices.Saved.names[i] : "the publisher")}) is not given back");
    }
}
