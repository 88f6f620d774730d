using System.Globalization;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Publisher;

namespace Squirmet.Game;

// Full-screen advertisements and analytics through the publisher's facade. Touch stays locked while
// an advertisement is open; its completion continues the game.
public partial class Engine
{
    /// <summary>Offers an interstitial for an occasion; without one the coin multiplier is offered at once.</summary>
    public void ShowInterstitial(InterstitialType type)
    {
        if (Pellora.IsInterstitialAvailable())
        {
            interstitialType = type;
            Utilities.touchDisabled = true;
            Pellora.ShowInterstitial(MyInterstitialCompleteCallback, false, null);
        }
        else
        {
            interstitialType = InterstitialType.None;
            Utilities.touchDisabled = false;
            uiController.ShowCoinMultiplier();
        }
    }

    public void MyInterstitialCompleteCallback()
    {
        Log.Line("MyInterstitialCompleteCallback : " + clock.time.ToString(CultureInfo.InvariantCulture));
        Utilities.touchDisabled = false;
        if (interstitialType is InterstitialType.LevelComplete or InterstitialType.GameOver) uiController.ShowCoinMultiplier();
        interstitialType = InterstitialType.None;
    }

    /// <summary>Offers a rewarded video for a purpose; its reward comes in <see cref="MyRewardedCompleteCallback"/>.</summary>
    public void ShowRewardedVideo(RewardVideoType type)
    {
        if (!Pellora.IsRewardedVideoAvailable())
        {
            Utilities.touchDisabled = false;
            if (type == RewardVideoType.CoinEarningMultiplier) Config.coinEarningMultiplier = 1;
            return;
        }
        rewardVideoType = type;
        Pellora.ShowRewardedVideo(MyRewardedCompleteCallback, null);
        // The facade calls back only after this call has returned, so the lock is on before the video can end.
        Utilities.touchDisabled = true;
    }

    /// <summary>The rewarded video is over: <paramref name="result"/> tells whether it played to the end and earned its reward.</summary>
    public void MyRewardedCompleteCallback(bool result)
    {
        Log.Line("MyRewardedCompleteCallback : " + (result ? "True" : "False") + ":" + rewardVideoType);
        // What a paid video earns is one commit of the store.
        using (Config.Commit())
        {
            switch (rewardVideoType)
            {
                case RewardVideoType.SkipLevel:
                    // A drawn programme or a chained move goes on under the video and may win the level
                    // meanwhile; that win has already moved on to the next level, so the skip adds nothing.
                    if (result && levelStatus != LevelStatus.Completed)
                    {
                        Config.AdvanceLevel();
                        StartLevel(false);
                    }
                    break;
                case RewardVideoType.CoinEarningMultiplier:
                    if (result) uiController.MultiplyEarnings();
                    else Config.coinEarningMultiplier = 1;
                    break;
                case RewardVideoType.ShopCoinEarning:
                    if (result) DidWatchShopRewardVideo();
                    break;
            }
        }
        Utilities.touchDisabled = false;
        rewardVideoType = RewardVideoType.None;
    }

    /// <summary>The shop's free-coins video paid out: the shop grants its reward (the shop's part of the engine defines it).</summary>
    partial void DidWatchShopRewardVideo();

    /// <summary>Reports one UI action (a button's object name, for instance) to analytics.</summary>
    public void LogUIAction(string action)
    {
        var properties = new Dictionary<string, object> { ["action"] = action };
        Pellora.TrackCustomEvent("UIAction", properties, null, null);
    }
}
