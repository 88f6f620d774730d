namespace Squirmet.Platform.Publisher;

/// <summary>
/// When interstitials may be shown. Never in the first <see cref="delayInSecondsBeforeFirstInterstitialAd"/>
/// seconds of a session; after that the first one is due at once, and each later one once
/// <see cref="delayInSecondsBetweenInterstitialAds"/> seconds have passed since the last one closed, or
/// <see cref="maxGamesBetweenInterstitialAds"/> games have finished since it was shown, whichever comes first.
/// While <see cref="delayInSecondsBetweenRewardedVideoAndInterstitial"/> is 0 or more, none follows a
/// rewarded video closer than that. A limit below 0 (or a game count of 0) is switched off.
/// </summary>
public readonly record struct InterstitialConditions(
    int delayInSecondsBeforeFirstInterstitialAd,
    int delayInSecondsBetweenInterstitialAds,
    int maxGamesBetweenInterstitialAds,
    int delayInSecondsBetweenRewardedVideoAndInterstitial)
{
    /// <summary>No limits: every chance shows an interstitial.</summary>
    public static readonly InterstitialConditions None = new(0, 0, 0, -1);

    /// <param name="now">Seconds since the session started.</param>
    /// <param name="lastInterstitialClosedAt">When the last interstitial closed; null before the first.</param>
    /// <param name="gamesSinceInterstitial">Games finished since the last interstitial was shown (or since the start).</param>
    /// <param name="lastRewardedVideoClosedAt">When the last rewarded video closed; null before the first.</param>
    public bool Allow(double now, double? lastInterstitialClosedAt, int gamesSinceInterstitial, double? lastRewardedVideoClosedAt)
    {
        if (now < delayInSecondsBeforeFirstInterstitialAd) return false;
        if (delayInSecondsBetweenRewardedVideoAndInterstitial >= 0 && lastRewardedVideoClosedAt is { } rewarded
            && now - rewarded < delayInSecondsBetweenRewardedVideoAndInterstitial)
            return false;
        if (lastInterstitialClosedAt is not { } last) return true;
        if (now - last >= delayInSecondsBetweenInterstitialAds) return true;
        return maxGamesBetweenInterstitialAds > 0 && gamesSinceInterstitial >= maxGamesBetweenInterstitialAds;
    }
}
