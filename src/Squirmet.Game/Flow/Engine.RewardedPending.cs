/*
 * Requests a rewarded video and pays its reward: the request stores the reward type and locks
 * touch, then the callback, given only a bool, reads that type, acts on it and unlocks touch.
 */
using Squirmet.Game.Data;
using Squirmet.Platform.Publisher;

namespace Squirmet.Game;

// Rewarded videos until the publisher wrappers land beside the interstitial ones.
public partial class Engine
{
    public void ShowRewardedVideo(RewardVideoType type)
    {
        if (!Pellora.IsRewardedVideoAvailable())
        {
            // No callback is registered on this path, so touch and the multiplier are put back
            // here.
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
        switch (rewardVideoType)
        {
            case RewardVideoType.SkipLevel:
                // From level index 4 this stores 5 and rebuilds the board; a false result leaves
                // the level as it is.
                if (result) LoadLevel(Math.Max(0, Config.levelIndex + 1));
                break;
            case RewardVideoType.CoinEarningMultiplier:
                if (result) uiController.MultiplyEarnings();
                else Config.coinEarningMultiplier = 1;
                break;
        }
        Utilities.touchDisabled = false;
        rewardVideoType = RewardVideoType.None;
    }
}
