using System.Globalization;
using Squirmet.Game.Data;
using Squirmet.Platform.Publisher;

namespace Squirmet.Game;

// The coin-multiplier offer on the level-complete banner: it counts from x10 down to x3, faster at
// first, and a watched rewarded video multiplies the level's coins by what it showed when taken.
public partial class UIController
{
    /// <summary>Starts the offer when the level was won in a coin build and a rewarded video can be shown.</summary>
    public void ShowCoinMultiplier()
    {
        if (Config.hasCoinSystem && continueBtn.activeSelf && Pellora.IsRewardedVideoAvailable())
        {
            levelCompleteEarningMultiplier = levelCompleteEarningMultiplierLimits[1];
            ShowOfferedMultiplier();
            levelCompleteEarnMoreBtn?.SetActive(true);
            engine.levelScope.Invoke(this, nameof(EarningMultiplierCountDownHandler), 0.5f);
        }
        else
        {
            levelCompleteEarnMoreBtn?.SetActive(false);
        }
    }

    /// <summary>One step of the countdown; the steps grow longer as the multiplier falls, and it stops at x3.</summary>
    public void EarningMultiplierCountDownHandler()
    {
        if (levelCompleteEarningMultiplier <= levelCompleteEarningMultiplierLimits[0]) return;
        levelCompleteEarningMultiplier--;
        ShowOfferedMultiplier();
        float next = (levelCompleteEarningMultiplierLimits[1] - levelCompleteEarningMultiplier) * 0.05f + 0.5f;
        engine.levelScope.Invoke(this, nameof(EarningMultiplierCountDownHandler), next);
    }

    /// <summary>
    /// A multiplier video paid out: the banner counts the earnings up to the multiplied gain, and the
    /// coins it adds to a won level's gain are credited now, so they are kept even if the game closes
    /// before the player continues.
    /// </summary>
    public void MultiplyEarnings()
    {
        int gain = Config.coinGain;
        int multiplied = Config.SaturatingProduct(gain, Config.coinEarningMultiplier);
        if (engine.levelStatus == LevelStatus.Completed) Config.AddCoins(multiplied - gain);
        levelCompleteEarningTxt?.Count(gain, multiplied, MultiplyDuration, "+");
    }

    /// <summary>
    /// The HUD's part of a level's end: continue or restart, the offer and the banner's count go with
    /// the level they were for.
    /// </summary>
    public void EndLevel()
    {
        HideButtons();
        levelCompleteEarnMoreBtn?.SetActive(false);
        levelCompleteEarningTxt?.CancelCount();
    }

    private void ShowOfferedMultiplier()
    {
        if (levelCompleteEarnMoreTxt != null)
            levelCompleteEarnMoreTxt.text = "x" + levelCompleteEarningMultiplier.ToString(CultureInfo.InvariantCulture);
    }
}
