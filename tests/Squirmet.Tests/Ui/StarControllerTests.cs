/*
 * Runs the star timer inside a real game, as its drain moves with the frames. ResetWithTime sets a
 * drain time for each star, didStart lets the time run, and Stop ends it and returns the stars
 * left. The current index goes down from 2 to 0, and star 0 has no drain time and is never lost.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>The star timer's drain over the frames of a running game, its stop and its praise.</summary>
public sealed class StarControllerTests
{
    private static readonly string[] OneStar = ["OK!", "NOT BAD!", "SO, SO!"];
    private static readonly string[] ThreeStars = ["PERFECT!", "WONDERFUL!", "AWESOME!", "FANTASTIC!", "FABULOUS!"];

    /// <summary>
    /// The callback ignores the store; it only serves to set the static switch while the game is
    /// being built.
    /// </summary>
    private static TestGame Game() => new([TestLevels.Hook()], prepareStore: _ => Config.isStarSystemActivated = true);

    /// <summary>
    /// For 20 the extra is 1, giving 21; for 60 it would be 3 but is held to 2, giving 62. The
    /// second star's times fit a quarter of the par time less that extra, with 2 seconds as the
    /// least: 5 - 1 = 4, 15 - 2 = 13, and 2 instead of 0.8.
    /// </summary>
    [Theory]
    [InlineData(20f, 21f, 4f)]
    [InlineData(60f, 62f, 13f)]
    [InlineData(4f, 4.2f, 2f)]
    public void A_par_time_gives_the_third_star_5_percent_more_at_most_2_seconds_and_the_second_the_rest(float par, float third, float second)
    {
        using var game = Game();
        var timer = game.Engine.starController;
        timer.ResetWithTime(par);
        Assert.Equal(third, timer.durations[2], 3);
        Assert.Equal(second, timer.durations[1], 3);
        Assert.Equal(0f, timer.durations[0]);
        Assert.Equal(2, timer.currentIndex);
    }

    [Fact]
    public void The_stars_drain_one_after_the_other_without_carrying_over_and_the_first_never_drains()
    {
        using var game = Game();
        var timer = game.Engine.starController;
        timer.ResetWithTime(4f);
        game.Wait(1f);
        Assert.Equal(1f, timer.starImages[2].fillAmount);  // nothing drains before the first swipe

        timer.didStart = true;
        game.Wait(2.1f);
        // 2.1 s is half of the third star's 4.2 s.
        Assert.InRange(timer.starImages[2].fillAmount, 0.45f, 0.55f);
        game.Wait(2.2f);
        Assert.Equal(0f, timer.starImages[2].fillAmount);
        Assert.Equal(1, timer.currentIndex);
        // The second star starts its whole drain time on the frame after the third ran out.
        Assert.InRange(timer.currentDurations[1], 2f - 0.2f, 2f);

        game.Wait(2.2f);
        Assert.True(timer.didFinish);
        Assert.Equal(0, timer.currentIndex);
        Assert.Equal(0f, timer.starImages[1].fillAmount);
        game.Wait(5f);
        Assert.Equal(1f, timer.starImages[0].fillAmount);

        Assert.Equal(1, timer.Stop());
        Assert.Contains(timer.successTxt!.text, OneStar);
        Assert.True(timer.successTxt.enabled);
    }

    [Fact]
    public void Stopping_before_the_first_swipe_keeps_three_stars_and_stopping_midway_refills_the_draining_star()
    {
        using var game = Game();
        var timer = game.Engine.starController;
        timer.ResetWithTime(10f);
        Assert.Equal(3, timer.Stop());
        Assert.Contains(timer.successTxt!.text, ThreeStars);

        timer.ResetWithTime(4f);
        Assert.False(timer.successTxt.enabled);
        timer.didStart = true;
        game.Wait(5f);
        // After 5 s the third star's 4.2 s are used up and the second has lost about 0.8 of its 2
        // s, so two stars count and the second is drawn full again.
        Assert.Equal(2, timer.Stop());
        Assert.Equal(1f, timer.starImages[1].fillAmount);
        Assert.False(timer.didStart);
        float left = timer.currentDurations[1];
        game.Wait(1f);
        // The remaining time must not move during the extra second, which shows that Stop halts
        // the clock as well as the picture.
        Assert.Equal(left, timer.currentDurations[1]);
    }

    [Fact]
    public void The_first_swipe_of_a_level_starts_the_timer()
    {
        using var game = Game();
        var timer = game.Engine.starController;
        Assert.False(timer.didStart);
        game.Swipe(Direction.Top);
        Assert.True(timer.didStart);
        game.Wait(0.5f);
        Assert.True(timer.starImages[2].fillAmount < 1f);
    }
}
