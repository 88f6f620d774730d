/*
 * Checks how Config.ChooseBuild changes a store before start-up: it stores the chosen build, and
 * LevelIndex and ZoneIndex go back to 0 when that differs from the stored build. Each test fills
 * its own in-memory store, so no state passes between them.
 */
using Squirmet.Game.Data;
using Squirmet.Platform.Storage;

namespace Squirmet.Tests.Data;

/// <summary>A build chosen from outside the game, before start-up, as the developer build buttons choose one.</summary>
public sealed class BuildChoiceTests
{
    [Theory]
    [InlineData(13, 17, 0)]
    [InlineData(17, 17, 5)]
    public void Another_build_starts_from_its_first_level_and_the_same_build_keeps_its_progress(int stored, int chosen, int levelAfter)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Build", stored);
        store.SetInt("LevelIndex", 5);
        store.SetInt("ZoneIndex", 2);
        store.SetInt("ZoneLevelIndex", 1);
        store.SetInt("Coins", 40);

        Config.ChooseBuild(store, chosen);

        Assert.Equal(chosen, store.GetInt("Build"));
        Assert.Equal(levelAfter, store.GetInt("LevelIndex"));
        // The zone expectation follows from levelAfter: 0 means a switch, so the stored 2 is
        // reset, and 5 means it is kept.
        Assert.Equal(levelAfter == 0 ? 0 : 2, store.GetInt("ZoneIndex"));
        Assert.Equal(40, store.GetInt("Coins"));
    }

    [Fact]
    public void On_a_first_start_the_chosen_build_is_stored()
    {
        var store = new MemoryKeyValueStore();
        Config.ChooseBuild(store, 16);
        Assert.Equal(16, store.GetInt("Build"));
        Assert.Equal(0, store.GetInt("LevelIndex"));
    }
}
