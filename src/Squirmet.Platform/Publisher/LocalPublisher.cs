using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Storage;

namespace Squirmet.Platform.Publisher;

/// <summary>How the local publisher was asked to behave, from the command line or a test.</summary>
public sealed record PublisherOptions
{
    /// <summary>The player's test cohort; null: none.</summary>
    public string? cohort { get; init; }

    /// <summary>False: no advertisement is ever available, as for a player who said no to ads.</summary>
    public bool adsEnabled { get; init; } = true;

    /// <summary>A screen to open on the first frame, to look at it; None: none.</summary>
    public AdOverlayKind preview { get; init; }

    /// <summary>Ads on, no cohort.</summary>
    public static readonly PublisherOptions Default = new();

    /// <summary>Ads off, no cohort.</summary>
    public static readonly PublisherOptions NoAds = new() { adsEnabled = false };
}

/// <summary>
/// The publisher's services, done locally: cohorts from the options, interstitials and rewarded
/// videos as the full-screen <see cref="overlay"/> that the window paints, a banner strip, analytics
/// as JSON lines in a file, and the consent setting in the game's store. Its clock is the frames'
/// time, given by <see cref="BeginFrame"/>; completion callbacks wait in a queue and run there, on
/// the main thread between frames, always after the call that started them has returned.
/// An interstitial asked for in the frame that finished a game waits <see cref="CelebrationDelay"/>
/// before its card opens, so the player sees the won (or lost) board first; the game keeps touch
/// locked meanwhile, as it does while the card is open.
/// </summary>
public sealed class LocalPublisher : IDisposable
{
    /// <summary>Stored setting: 1 when consent rules apply to this player (the default), 0 when not.</summary>
    public const string GdprAppliesKey = "PelloraGdprApplies";

    /// <summary>Stored setting: 1 when the player allows ads (the default), 0 when they said no on the consent screen.</summary>
    public const string AdConsentKey = "PelloraAdConsent";

    /// <summary>Seconds an interstitial that follows a finished game waits for the level's celebration.</summary>
    public const float CelebrationDelay = 1.5f;

    private readonly PublisherOptions _options;
    private readonly AnalyticsLog? _analytics;
    private readonly Queue<Action> _callbacks = new();
    private Action? _interstitialDone;
    private Action<bool>? _rewardedDone;
    private double? _lastInterstitialClosedAt;
    private double? _lastRewardedVideoClosedAt;
    private bool _previewPending;
    private bool? _adConsent;
    private double? _gameFinishedAt;
    private double? _interstitialOpensAt;

    /// <param name="options">Cohort, ads on or off, a screen to preview.</param>
    /// <param name="analytics">Where analytics go; null: nowhere.</param>
    public LocalPublisher(PublisherOptions options, AnalyticsLog? analytics = null)
    {
        _options = options;
        _analytics = analytics;
        _previewPending = options.preview != AdOverlayKind.None;
        overlay.closed += OnOverlayClosed;
    }

    public AdOverlay overlay { get; } = new();

    public InterstitialConditions conditions { get; private set; } = InterstitialConditions.None;

    /// <summary>Seconds of frames run since the publisher was installed.</summary>
    public double time { get; private set; }

    /// <summary>Games finished since the last interstitial was shown (or since the start).</summary>
    public int gamesSinceInterstitial { get; private set; }

    public bool bannerRequested { get; private set; }

    /// <summary>An interstitial is shown but its card waits for the celebration to end.</summary>
    public bool interstitialPending => _interstitialOpensAt != null;

    /// <summary>One of the publisher's screens is open or about to open: no other can be shown.</summary>
    private bool busy => overlay.isOpen || interstitialPending;

    /// <summary>The banner strip shows: asked for, and ads are allowed.</summary>
    public bool bannerShown => bannerRequested && adsAllowed;

    /// <summary>Ads can be shown: not switched off by the options, and the player has not said no.</summary>
    public bool adsAllowed => _options.adsEnabled && adConsent;

    /// <summary>
    /// The player's answer on the consent screen (stored; allowed until they say no). Read from the
    /// store once, at its first use, which comes after the host has opened the store.
    /// </summary>
    public bool adConsent
    {
        get => _adConsent ??= GameServices.Store.GetInt(AdConsentKey, 1) != 0;
        set
        {
            _adConsent = value;
            GameServices.Store.SetInt(AdConsentKey, value ? 1 : 0);
        }
    }

    public bool gdprApplies => GameServices.Store.GetInt(GdprAppliesKey, 1) != 0;

    public string? GetPlayerCohort() => string.IsNullOrEmpty(_options.cohort) ? null : _options.cohort;

    public void SetInterstitialAdsDisplayConditions(InterstitialConditions limits) => conditions = limits;

    public void ShowBanner(Action? onBannerDisplayed)
    {
        bannerRequested = true;
        if (onBannerDisplayed != null && adsAllowed) _callbacks.Enqueue(onBannerDisplayed);
    }

    public void OnGameStarted(string levelNumber) => _analytics?.GameStarted(levelNumber);

    public void OnGameFinished(bool levelComplete, float score, string levelNumber, IReadOnlyDictionary<string, object>? eventProperties)
    {
        gamesSinceInterstitial++;
        _gameFinishedAt = time;
        _analytics?.GameFinished(levelComplete, score, levelNumber, eventProperties);
    }

    public bool IsInterstitialAvailable() =>
        adsAllowed && !busy
        && conditions.Allow(time, _lastInterstitialClosedAt, gamesSinceInterstitial, _lastRewardedVideoClosedAt);

    /// <summary>
    /// Opens an interstitial (after <see cref="CelebrationDelay"/> when a game finished in this frame);
    /// <paramref name="onComplete"/> runs once when it is closed, or at once (next frame) when none can be shown.
    /// </summary>
    public void ShowInterstitial(Action onComplete, bool ignoreConditions, string? interstitialType)
    {
        if (!(ignoreConditions ? adsAllowed && !busy : IsInterstitialAvailable()))
        {
            Log.Line("Pellora : no interstitial to show");
            _callbacks.Enqueue(onComplete);
            return;
        }
        _interstitialDone = onComplete;
        gamesSinceInterstitial = 0;
        Log.Line("Pellora : interstitial shown");
        if (_gameFinishedAt == time) _interstitialOpensAt = time + CelebrationDelay;
        else overlay.Open(AdOverlayKind.Interstitial);
    }

    public bool IsRewardedVideoAvailable() => adsAllowed && !busy;

    /// <summary>Opens a rewarded video; <paramref name="onComplete"/> runs once when it closes, with true only when it played to the end.</summary>
    public void ShowRewardedVideo(Action<bool> onComplete, string? rewardedType)
    {
        if (!IsRewardedVideoAvailable())
        {
            Log.Line("Pellora : no rewarded video to show");
            _callbacks.Enqueue(() => onComplete(false));
            return;
        }
        _rewardedDone = onComplete;
        Log.Line("Pellora : rewarded video shown");
        overlay.Open(AdOverlayKind.RewardedVideo);
    }

    public void TrackCustomEvent(string eventName, IReadOnlyDictionary<string, object> eventProperties, string? type) =>
        _analytics?.CustomEvent(eventName, eventProperties, type);

    public void RequestGdprApplicability(Action<bool> callback)
    {
        bool applies = gdprApplies;
        _callbacks.Enqueue(() => callback(applies));
    }

    /// <summary>Opens the consent screen, unless another of the publisher's screens is open.</summary>
    public void ShowGDPRBanner()
    {
        if (!busy) overlay.Open(AdOverlayKind.Consent);
    }

    /// <summary>
    /// Runs before each frame's components: advances the publisher's time and the open screen, lets
    /// the open screen take the pointer (the rest of the frame then sees no press or release), and
    /// runs the completion callbacks that are due.
    /// </summary>
    public void BeginFrame(Pointer pointer, int screenWidth, int screenHeight, float deltaTime)
    {
        if (deltaTime > 0f) time += deltaTime;
        if (_previewPending)
        {
            _previewPending = false;
            overlay.Open(_options.preview);
        }
        else if (_interstitialOpensAt is { } opensAt && time >= opensAt - 1e-6)
        {
            _interstitialOpensAt = null;
            overlay.Open(AdOverlayKind.Interstitial);
        }
        else overlay.Step(deltaTime);
        if (overlay.TakePointer(pointer, screenWidth, screenHeight)) pointer.Swallow();
        RunCallbacks();
    }

    // Callbacks that a callback queues wait for the next frame.
    private void RunCallbacks()
    {
        for (int n = _callbacks.Count; n > 0; n--) _callbacks.Dequeue()();
    }

    private void OnOverlayClosed(AdOverlayKind kind, OverlayButton button, bool finished)
    {
        switch (kind)
        {
            case AdOverlayKind.Interstitial:
                Log.Line("Pellora : interstitial closed");
                _lastInterstitialClosedAt = time;
                if (_interstitialDone is { } done) _callbacks.Enqueue(done);
                _interstitialDone = null;
                break;
            case AdOverlayKind.RewardedVideo:
                Log.Line("Pellora : rewarded video closed, reward earned : " + (finished ? "True" : "False"));
                _lastRewardedVideoClosedAt = time;
                if (_rewardedDone is { } paid) _callbacks.Enqueue(() => paid(finished));
                _rewardedDone = null;
                break;
            case AdOverlayKind.Consent:
                if (button == OverlayButton.AllowAds) adConsent = true;
                else if (button == OverlayButton.NoAds) adConsent = false;
                Log.Line("Pellora : consent screen closed, ads allowed : " + (adConsent ? "True" : "False"));
                break;
        }
    }

    public void Dispose() => _analytics?.Dispose();
}
