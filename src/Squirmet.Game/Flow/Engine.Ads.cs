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
        Log.Line("MyInterstitialCompleteCallback : " + clock.time.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Utilities.touchDisabled = false;
        if (interstitialType is InterstitialType.LevelComplete or InterstitialType.GameOver) uiController.ShowCoinMultiplier();
        interstitialType = InterstitialType.None;
    }

    /// <summary>Offers a rewarded video for a purpose; touch stays locked until it ends.</summary>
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
        Utilities.touchDisabled = true;
    }

    public void MyRewardedCompleteCallback(bool result)
    {
        Log.Line("MyRewardedCompleteCallback : " + (result ? "True" : "False") + ":" + rewardVideoType);
        switch (rewardVideoType)
        {
            case RewardVideoType.SkipLevel:
                if (result) LoadLevel(Config.levelIndex + 1);
                break;
            case RewardVideoType.CoinEarningMultiplier:
                if (!result) Config.coinEarningMultiplier = 1;
                break;
            case RewardVideoType.ShopCoinEarning:
                if (result) uiController.shop?.DidWatchRewardVideo();
                break;
        }
        Utilities.touchDisabled = false;
        rewardVideoType = RewardVideoType.None;
    }

    /// <summary>Reports one UI action (a button's object name, for instance) to analytics.</summary>
    public void LogUIAction(string action)
    {
        var properties = new Dictionary<string, object> { ["action"] = action };
        Pellora.TrackCustomEvent("UIAction", properties, null, null);
    }
}
