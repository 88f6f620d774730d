namespace Squirmet.Platform.Publisher;

/// <summary>
/// The publisher's services facade: cohorts, ads, analytics and the consent screen.
/// Implemented locally; the game only calls it. For now every player is outside any test cohort,
/// no advertisement is ever available and reports go nowhere.
/// </summary>
public static class Pellora
{
    /// <summary>The player's test cohort, or null when none is assigned.</summary>
    public static string? GetPlayerCohort() => null;

    /// <summary>Limits that later interstitials respect.</summary>
    public static void SetInterstitialAdsDisplayConditions(
        int delayInSecondsBeforeFirstInterstitialAd,
        int delayInSecondsBetweenInterstitialAds,
        int maxGamesBetweenInterstitialAds,
        int delayInSecondsBetweenRewardedVideoAndInterstitial)
    {
    }

    public static void ShowBanner(Action? onBannerDisplayed = null) { }

    /// <summary>A game (level) started; the level number is written "000".</summary>
    public static void OnGameStarted(string levelNumber) { }

    /// <summary>A game (level) finished, won or lost.</summary>
    public static void OnGameFinished(bool levelComplete, float score, string levelNumber,
        IReadOnlyDictionary<string, object>? eventProperties = null)
    {
    }

    public static bool IsInterstitialAvailable() => false;

    /// <summary>Shows an interstitial; <paramref name="onComplete"/> runs once when it is over.</summary>
    public static void ShowInterstitial(Action onComplete, bool ignoreConditions = false, string? interstitialType = null) { }

    public static bool IsRewardedVideoAvailable() => false;

    /// <summary>Shows a rewarded video; <paramref name="onComplete"/> runs once, true when the reward is earned.</summary>
    public static void ShowRewardedVideo(Action<bool> onComplete, string? rewardedType = null) { }

    public static void TrackCustomEvent(string eventName, IReadOnlyDictionary<string, object> eventProperties,
        string? type = null, IReadOnlyList<string>? analyticsProviders = null)
    {
    }

    /// <summary>Tells through <paramref name="callback"/> whether consent rules apply to this player.</summary>
    public static void RequestGdprApplicability(Action<bool> callback) => callback(false);

    public static void ShowGDPRBanner() { }
}
