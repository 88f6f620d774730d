/*
 * Names a level's states and the ad kinds; an unset value of each reads None, being zero.
 */
namespace Squirmet.Game;

public enum LevelStatus { None = 0, Started = 1, Completed = 2, Failed = 3 }

public enum InterstitialType { None = 0, LevelComplete = 1, GameOver = 2, RestertLevel = 3 }

public enum RewardVideoType { None = 0, SkipLevel = 1, CoinEarningMultiplier = 2, ShopCoinEarning = 3 }
