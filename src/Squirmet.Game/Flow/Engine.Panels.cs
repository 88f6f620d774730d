using Squirmet.Game.Data;

namespace Squirmet.Game;

// The panels' part in a level: the star timer (star builds), reset at every level start and read when
// the level is won, the level list that shows the stars, and the shop that a rewarded video pays.
public partial class Engine
{
    /// <summary>The level list, which stores and shows the stars a won level earned; absent in scenes without it.</summary>
    public LevelSelector? levelSelector;

    /// <summary>The shop, which a watched free-coins video pays; absent in scenes without it.</summary>
    public Shop? shop;

    partial void DidWatchShopRewardVideo() => shop?.DidWatchRewardVideo();

    private void ResetStarTimer()
    {
        if (Config.hasStarSystem && starController != null) starController.ResetWithTime(Config.CalculateLevelDuration(Config.levelIndex));
    }

    /// <summary>
    /// A won level keeps the stars its timer still shows. The best result of a level is what the store and
    /// the list keep, so replaying a level slowly never takes stars away; every win counts as an attempt.
    /// </summary>
    private void RecordStars()
    {
        if (!Config.hasStarSystem || starController == null) return;
        int index = Config.levelIndex;
        int stars = Math.Max(starController.Stop(), Config.GetStarCountForLevel(index));
        if (levelSelector != null) levelSelector.UpdateStarCount(index, stars);
        else Config.UpdateStarCountForLevel(index, stars);
    }
}
