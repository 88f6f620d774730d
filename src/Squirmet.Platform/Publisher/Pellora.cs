using Squirmet.Platform.Engine;

namespace Squirmet.Platform.Publisher;

/// <summary>
/// The publisher's services facade: cohorts, ads, analytics and the consent screen. The game only
/// calls it, on the main thread. Behind it stands a <see cref="LocalPublisher"/> that the host
/// installs (the desktop program one with the command line's cohort, ads and analytics file; tests
/// their own); until then, and after <see cref="Reset"/>, no advertisement is available and
/// analytics go nowhere. Completion callbacks run between frames, after the call that asked for
/// them has returned.
/// </summary>
public static class Pellora
{
    private static LocalPublisher _publisher = new(PublisherOptions.NoAds);

    /// <summary>The services behind the facade.</summary>
    public static LocalPublisher publisher => _publisher;

    /// <summary>The full-screen advertisement or consent screen, for the host to paint and for keys to close.</summary>
    public static AdOverlay overlay => _publisher.overlay;

    /// <summary>Canvas height that the banner strip takes along the bottom edge: 0 while no banner shows.</summary>
    public static float bannerHeight => _publisher.bannerShown ? AdLayout.BannerHeight : 0f;

    /// <summary>Puts <paramref name="publisher"/> behind the facade (the previous one is not disposed).</summary>
    public static void Install(LocalPublisher publisher) => _publisher = publisher;

    /// <summary>Back to a publisher without ads or analytics, as before any install.</summary>
    public static void Reset() => _publisher = new LocalPublisher(PublisherOptions.NoAds);

    /// <summary>Run by the frame loop before any component: the publisher's time, its screen and its callbacks.</summary>
    internal static void BeginFrame(Scene scene, float deltaTime) =>
        _publisher.BeginFrame(scene.pointer, scene.screenWidth, scene.screenHeight, deltaTime);

    /// <summary>The player's test cohort, or null when none is assigned.</summary>
    public static string? GetPlayerCohort() => _publisher.GetPlayerCohort();

    /// <summary>Limits that later interstitials respect.</summary>
    public static void SetInterstitialAdsDisplayConditions(
        int delayInSecondsBeforeFirstInterstitialAd,
        int delayInSecondsBetweenInterstitialAds,
        int maxGamesBetweenInterstitialAds,
        int delayInSecondsBetweenRewardedVideoAndInterstitial) =>
        _publisher.SetInterstitialAdsDisplayConditions(new InterstitialConditions(
            delayInSecondsBeforeFirstInterstitialAd, delayInSecondsBetweenInterstitialAds,
            maxGamesBetweenInterstitialAds, delayInSecondsBetweenRewardedVideoAndInterstitial));

    /// <summary>Shows the banner strip along the bottom edge (while ads are allowed).</summary>
    public static void ShowBanner(Action? onBannerDisplayed = null) => _publisher.ShowBanner(onBannerDisplayed);

    /// <summary>A game (level) started; the level number is written "000".</summary>
    public static void OnGameStarted(string levelNumber) => _publisher.OnGameStarted(levelNumber);

    /// <summary>A game (level) finished, won or lost; it counts towards the games between interstitials.</summary>
    public static void OnGameFinished(bool levelComplete, float score, string levelNumber,
        IReadOnlyDictionary<string, object>? eventProperties = null) =>
        _publisher.OnGameFinished(levelComplete, score, levelNumber, eventProperties);

    public static bool IsInterstitialAvailable() => _publisher.IsInterstitialAvailable();

    /// <summary>Shows an interstitial; <paramref name="onComplete"/> runs once when it is over.</summary>
    public static void ShowInterstitial(Action onComplete, bool ignoreConditions = false, string? interstitialType = null) =>
        _publisher.ShowInterstitial(onComplete, ignoreConditions, interstitialType);

    public static bool IsRewardedVideoAvailable() => _publisher.IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; <paramref name="onComplete"/> runs once, true when the reward is earned.</summary>
    public static void ShowRewardedVideo(Action<bool> onComplete, string? rewardedType = null) =>
        _publisher.ShowRewardedVideo(onComplete, rewardedType);

    public static void TrackCustomEvent(string eventName, IReadOnlyDictionary<string, object> eventProperties,
        string? type = null, IReadOnlyList<string>? analyticsProviders = null) =>
        _publisher.TrackCustomEvent(eventName, eventProperties, type);

    /// <summary>Tells through <paramref name="callback"/> whether consent rules apply to this player.</summary>
    public static void RequestGdprApplicability(Action<bool> callback) => _publisher.RequestGdprApplicability(callback);

    /// <summary>Opens the consent screen.</summary>
    public static void ShowGDPRBanner() => _publisher.ShowGDPRBanner();
}
