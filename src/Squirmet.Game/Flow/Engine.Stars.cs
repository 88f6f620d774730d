using Squirmet.Game.Data;

namespace Squirmet.Game;

// The star timer's part in a level (star builds): reset at every level start, read when the level is won.
public partial class Engine
{
    /// <summary>The level list, which stores and shows the stars a won level earned; absent in scenes without it.</summary>
    public LevelSelector? levelSelector;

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
