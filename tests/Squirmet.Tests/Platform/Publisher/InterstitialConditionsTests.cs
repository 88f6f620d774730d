using Squirmet.Platform.Publisher;

namespace Squirmet.Tests.Platform.Publisher;

public sealed class InterstitialConditionsTests
{
    // -1 stands for "never": no interstitial or rewarded video closed yet.
    [Theory]
    [InlineData(30, 30, 3, -1, 29.9, -1, 5, -1, false)]  // too early for the first, whatever the games
    [InlineData(30, 30, 3, -1, 30.0, -1, 0, -1, true)]   // the first is due once its delay has passed
    [InlineData(30, 30, 3, -1, 60.0, 40, 2, -1, false)]  // 20 s and 2 games since the last: not yet
    [InlineData(30, 30, 3, -1, 70.0, 40, 0, -1, true)]   // 30 s since the last one closed
    [InlineData(30, 30, 3, -1, 50.0, 40, 3, -1, true)]   // 3 games since the last, before its time
    [InlineData(30, 30, 0, -1, 50.0, 40, 9, -1, false)]  // a game count of 0 is no limit
    [InlineData(60, 45, 3, -1, 100.0, 60, 1, -1, false)] // the build-18 spacing: 40 s is not 45
    [InlineData(60, 45, 3, -1, 105.0, 60, 1, -1, true)]
    [InlineData(30, 30, 3, 20, 60.0, -1, 0, 50, false)]  // too soon after a rewarded video
    [InlineData(30, 30, 3, 20, 70.0, -1, 0, 50, true)]
    [InlineData(30, 30, 3, -1, 60.0, -1, 0, 59.9, true)] // -1: a rewarded video does not hold it back
    public void Interstitials_follow_the_delays_and_the_game_count(
        int beforeFirst, int between, int maxGames, int afterRewarded,
        double now, double lastClosed, int games, double lastRewarded, bool expected)
    {
        var conditions = new InterstitialConditions(beforeFirst, between, maxGames, afterRewarded);
        Assert.Equal(expected, conditions.Allow(now, lastClosed < 0 ? null : lastClosed, games, lastRewarded < 0 ? null : lastRewarded));
    }
}
