/*
 * Checks ads, consent and their callbacks from the facade down to the tap. The constructor
 * installs a sandbox with an in-memory store; a test then calls Start, which creates the
 * publisher, installs it in Pellora and builds the headless host. From there a test asks for a
 * screen, moves time on with Step or Run, taps canvas rectangles and reads Pellora.overlay. Stored
 * answers that a test depends on are written to _store before Start.
 */
using System.Numerics;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Publisher;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Platform.Publisher;

/// <summary>
/// The local publisher on the headless frame loop, used as a player meets it: its screens are
/// opened through the facade, time passes frame by frame, and its buttons are tapped in screen pixels.
/// </summary>
public sealed class PublisherTests : IDisposable
{
    private readonly GameServicesSandbox _sandbox = new("publisher-tests");
    private readonly MemoryKeyValueStore _store = new();
    /// <summary>
    /// This and the publisher stay null until Start has run, so a test calls Start before it taps,
    /// steps or uses Pellora.
    /// </summary>
    private HeadlessHost _host = null!;
    private LocalPublisher _publisher = null!;

    public PublisherTests() => _sandbox.Install(_store, new CountingHaptics());

    public void Dispose()
    {
        // Null when a test fails before Start. The publisher goes first, while the sandbox it was
        // started in still stands.
        _publisher?.Dispose();
        _sandbox.Dispose();
    }

    /// <summary>
    /// The publisher is installed before the host is built, so it is in place before any frame can
    /// run. The build action lets a test put its own objects into the scene.
    /// </summary>
    private void Start(PublisherOptions? options = null, int width = 1080, int height = 1920, Action<Scene>? build = null)
    {
        _publisher = new LocalPublisher(options ?? PublisherOptions.Default);
        Pellora.Install(_publisher);
        _host = new HeadlessHost(width, height, build: build);
    }

    /// <summary>
    /// Maps the centre of a canvas rectangle to screen pixels with the scene's current size, so the
    /// same AdLayout rectangle can be tapped in any window shape, bars included.
    /// </summary>
    private Vector2 ScreenPointOf(Rect canvasRect) =>
        CanvasMapping.For(_host.scene.screenWidth, _host.scene.screenHeight).CanvasToScreen(canvasRect.center);

    private void Tap(Rect canvasRect)
    {
        var p = ScreenPointOf(canvasRect);
        _host.Tap(p.X, p.Y);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]  // a wide window: the canvas sits between bars
    [InlineData(300, 900)]   // a narrow one: bars above and below
    public void An_interstitial_card_closes_at_its_close_button_only_after_its_countdown(int width, int height)
    {
        Start(width: width, height: height);
        int completions = 0;
        Pellora.ShowInterstitial(() => completions++);
        _host.Step();
        Assert.Equal(AdOverlayKind.Interstitial, Pellora.overlay.kind);
        Assert.Equal(5, Pellora.overlay.countdown);

        // Two of the five seconds have passed, so 3 is left. Until it reaches 0, neither a tap nor
        // a direct PressClose may close the card.
        _host.Run(2f);
        Assert.Equal(3, Pellora.overlay.countdown);
        Assert.False(Pellora.overlay.canClose);
        Tap(AdLayout.CardClose);
        Assert.True(Pellora.overlay.isOpen);
        Assert.False(Pellora.overlay.PressClose());

        // 2 + 3 seconds completes the countdown, but the card stays open: it waits for the player
        // and does not close by itself.
        _host.Run(3f);
        Assert.Equal(0, Pellora.overlay.countdown);
        // Only the height is changed, which leaves a strip 100 units high along the card's y edge,
        // with its centre clear of the close button.
        Tap(AdLayout.Card with { height = 100f }); // on the card, away from the close button
        Assert.True(Pellora.overlay.isOpen);
        Assert.Equal(0, completions);

        Tap(AdLayout.CardClose);
        Assert.False(Pellora.overlay.isOpen);
        Assert.Equal(1, completions);
        // A few more frames show that the completion is not delivered a second time.
        _host.StepFrames(3);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The video lasts ten seconds, so 10.1 is just past its end. The other two rows close it early
    /// and must yield false, not silence.
    /// </summary>
    [Theory]
    [InlineData(10.1f, true)]  // played to the end
    [InlineData(4f, false)]    // closed early
    [InlineData(0.1f, false)]
    public void A_rewarded_video_pays_only_when_it_played_to_the_end(float watched, bool paid)
    {
        Start();
        var results = new List<bool>();
        Pellora.ShowRewardedVideo(results.Add);
        _host.Run(watched);
        Assert.Equal(AdOverlayKind.RewardedVideo, Pellora.overlay.kind);
        Assert.Equal(paid, Pellora.overlay.videoFinished);
        // Even a finished video has not answered yet: the result is handed over when the screen
        // closes, not when the video ends.
        Assert.Empty(results);

        Tap(AdLayout.VideoClose);
        Assert.Equal([paid], results);
        Assert.False(Pellora.overlay.isOpen);
    }

    [Fact]
    public void The_video_counts_its_seconds_down_and_fills_its_bar()
    {
        Start();
        Pellora.ShowRewardedVideo(_ => { });
        _host.Run(2.5f);
        // 7.5 seconds remain and the countdown rounds up, hence 8. The bar shows 2.5 / 10 = 0.25,
        // compared to two decimals because time is summed frame by frame.
        Assert.Equal(8, Pellora.overlay.countdown);
        Assert.Equal(0.25f, Pellora.overlay.videoProgress, 2);
        // The total is now 10.5 seconds, past the end, so the countdown must stop at 0 and the bar
        // at exactly 1.
        _host.Run(8f);
        Assert.Equal(0, Pellora.overlay.countdown);
        Assert.Equal(1f, Pellora.overlay.videoProgress);
    }

    [Fact]
    public void Callbacks_run_between_frames_after_the_call_that_asked_for_them_has_returned()
    {
        Start(PublisherOptions.NoAds);
        var seen = new List<string>();
        // The lambdas capture the variable, not its value, so each records what it holds when the
        // callback runs. A "True" would mean the callback ran inside the request.
        bool inCall = true;
        Pellora.ShowRewardedVideo(r => seen.Add($"video {r} inCall {inCall}"));
        Pellora.ShowInterstitial(() => seen.Add($"interstitial inCall {inCall}"));
        Pellora.RequestGdprApplicability(applies => seen.Add($"gdpr {applies} inCall {inCall}"));
        inCall = false;
        Assert.Empty(seen);

        _host.Step();
        // All three answers arrive in one frame, in the order they were asked for. The video
        // answers False because there was none to watch.
        Assert.Equal(["video False inCall False", "interstitial inCall False", "gdpr True inCall False"], seen);
    }

    [Fact]
    public void A_callback_that_asks_again_is_answered_a_frame_later()
    {
        Start(PublisherOptions.NoAds);
        int frames = 0;
        var answeredAt = new List<int>();
        Pellora.RequestGdprApplicability(_ =>
        {
            answeredAt.Add(frames);
            Pellora.RequestGdprApplicability(_ => answeredAt.Add(frames));
        });
        // frames goes up after each Step, so the first answer comes at 0. The request made inside
        // it must wait for the next Step and gives 1; a queue drained until empty would give 0
        // twice.
        for (; frames < 3; frames++) _host.Step();
        Assert.Equal([0, 1], answeredAt);
    }

    /// <summary>
    /// The last value is the consent answer stored before the start; null leaves the store without
    /// one, so only the options turn ads off.
    /// </summary>
    public static TheoryData<string, PublisherOptions, int?> WithoutAds => new()
    {
        { "--no-ads", PublisherOptions.NoAds, null },
        { "said no on the consent screen", PublisherOptions.Default, 0 },
    };

    [Theory]
    [MemberData(nameof(WithoutAds))]
    public void Without_ads_nothing_is_available_and_every_request_ends_at_once(string why, PublisherOptions options, int? storedConsent)
    {
        if (storedConsent is { } consent) _store.SetInt(LocalPublisher.AdConsentKey, consent);
        Start(options);
        // With no delays set, the display conditions cannot be what makes the interstitial
        // unavailable below.
        Pellora.SetInterstitialAdsDisplayConditions(0, 0, 0, -1);
        Pellora.ShowBanner();
        Assert.False(Pellora.IsInterstitialAvailable(), why);
        Assert.False(Pellora.IsRewardedVideoAvailable(), why);
        Assert.Equal(0f, Pellora.bannerHeight);

        var results = new List<bool>();
        int closed = 0;
        Pellora.ShowRewardedVideo(results.Add);
        // Skipping the conditions does not bring an ad back. The completion still has to run,
        // since the game's flow waits for it.
        Pellora.ShowInterstitial(() => closed++, ignoreConditions: true);
        _host.Step();
        Assert.False(Pellora.overlay.isOpen);
        Assert.Equal([false], results);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void With_ads_the_banner_takes_its_strip_once_asked_for()
    {
        Start();
        Assert.Equal(0f, Pellora.bannerHeight);
        Pellora.ShowBanner();
        Assert.Equal(AdLayout.BannerHeight, Pellora.bannerHeight);
        Assert.True(AdLayout.Banner.yMax <= AdLayout.Card.y, "the card leaves the banner free");
    }

    [Fact]
    public void Interstitials_wait_for_their_time_and_then_for_the_games_between()
    {
        Start();
        Pellora.SetInterstitialAdsDisplayConditions(30, 30, 3, -1);
        // 29 seconds is short of the 30 before the first interstitial. The extra Step and one more
        // second below carry the clock just past it.
        _host.Run(29f);
        Assert.False(Pellora.IsInterstitialAvailable());
        int early = 0;
        Pellora.ShowInterstitial(() => early++); // asked for anyway: the flow ends without a card
        _host.Step();
        Assert.False(Pellora.overlay.isOpen);
        Assert.Equal(1, early);
        _host.Run(1f);
        Assert.True(Pellora.IsInterstitialAvailable());

        int completions = 0;
        Pellora.ShowInterstitial(() => completions++);
        Assert.False(Pellora.IsInterstitialAvailable(), "one is open");
        Assert.False(Pellora.IsRewardedVideoAvailable(), "one is open");
        // Five seconds is the card's countdown, after which PressClose is accepted.
        _host.Run(5f);
        Assert.True(Pellora.overlay.PressClose());
        _host.Step();
        Assert.Equal(1, completions);

        // No frame runs in this loop, so the 30-second delay cannot be what frees the next
        // interstitial. It is refused after 0, 1 and 2 games and allowed after the third.
        for (int game = 1; game <= 3; game++)
        {
            Assert.False(Pellora.IsInterstitialAvailable(), $"after {game - 1} games");
            Pellora.OnGameFinished(true, 0f, "00" + game);
        }
        Assert.True(Pellora.IsInterstitialAvailable());
    }

    [Fact]
    public void The_consent_screen_stores_the_answer_and_ads_follow_it()
    {
        Start();
        Pellora.ShowGDPRBanner();
        _host.Step();
        Assert.Equal(AdOverlayKind.Consent, Pellora.overlay.kind);
        Tap(AdLayout.ConsentDecline);
        Assert.False(Pellora.overlay.isOpen);
        // The default is the opposite of the expected answer, here and for the 1 below, so a key
        // that was never written fails the check.
        Assert.Equal(0, _store.GetInt(LocalPublisher.AdConsentKey, 1));
        Assert.False(Pellora.IsRewardedVideoAvailable());

        Pellora.ShowGDPRBanner();
        Tap(AdLayout.ConsentClose); // closing keeps the answer
        Assert.Equal(0, _store.GetInt(LocalPublisher.AdConsentKey, 1));

        Pellora.ShowGDPRBanner();
        Tap(AdLayout.ConsentAllow);
        Assert.Equal(1, _store.GetInt(LocalPublisher.AdConsentKey, 0));
        Assert.True(Pellora.IsRewardedVideoAvailable());
    }

    [Theory]
    [InlineData(null, true)]  // consent rules apply unless the setting says otherwise
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Whether_consent_rules_apply_comes_from_the_stored_setting(int? stored, bool applies)
    {
        if (stored is { } value) _store.SetInt(LocalPublisher.GdprAppliesKey, value);
        Start();
        // Starts as null so that a request that was never answered is not mistaken for the answer
        // false.
        bool? answer = null;
        Pellora.RequestGdprApplicability(a => answer = a);
        _host.Step();
        Assert.Equal(applies, answer);
    }

    [Fact]
    public void While_an_ad_is_open_a_tap_reaches_nothing_under_it()
    {
        var clicks = new List<string>();
        // Places a game button exactly under the card's close button. With anchors and pivot at
        // zero, anchoredPosition and sizeDelta are simply the lower corner and size on the canvas.
        Start(build: scene =>
        {
            var canvas = scene.CreateObject("Canvas").AddComponent<UiCanvas>();
            var button = new SceneObject("UnderBtn", canvas.sceneObject);
            var rect = button.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.pivot = Vector2.Zero;
            rect.sizeDelta = AdLayout.CardClose.size;
            rect.anchoredPosition = AdLayout.CardClose.min;
            button.AddComponent<UiImage>();
            button.AddComponent<UiButton>();
            canvas.onButtonClick = b => clicks.Add(b.sceneObject.name);
        });
        _host.Step();
        Pellora.ShowInterstitial(() => { });
        // One second in, the countdown still runs, so the tap closes nothing and must also not
        // fall through to the button.
        _host.Run(1f);
        Tap(AdLayout.CardClose);
        Assert.Empty(clicks);

        _host.Run(5f);
        Tap(AdLayout.CardClose); // closes the card; the button under it is not pressed by the same tap
        Assert.False(Pellora.overlay.isOpen);
        Assert.Empty(clicks);
        // The third tap at the same point does reach the button, which proves it was there to hit
        // and that the open card had shielded it.
        Tap(AdLayout.CardClose);
        Assert.Equal(["UnderBtn"], clicks);
    }

    [Theory]
    [InlineData(AdOverlayKind.Interstitial, 2f, false)]   // its countdown runs
    [InlineData(AdOverlayKind.Interstitial, 5f, true)]
    [InlineData(AdOverlayKind.RewardedVideo, 6f, false)]  // Enter never stops a video early
    [InlineData(AdOverlayKind.RewardedVideo, 10f, true)]  // and collects one that has ended
    [InlineData(AdOverlayKind.Consent, 0f, true)]
    public void Enter_closes_the_screen_only_when_that_loses_the_player_nothing(AdOverlayKind kind, float after, bool closes)
    {
        // The preview opens on the first frame, so one Step comes before the time that the row
        // asks for.
        Start(PublisherOptions.Default with { preview = kind });
        _host.Step();
        _host.Run(after);
        Assert.Equal(closes, Pellora.overlay.Confirm());
        Assert.Equal(!closes, Pellora.overlay.isOpen);
    }

    [Fact]
    public void A_press_that_slides_off_the_close_button_before_it_lets_go_closes_nothing()
    {
        Start(PublisherOptions.Default with { preview = AdOverlayKind.RewardedVideo });
        _host.Step();
        var close = ScreenPointOf(AdLayout.VideoClose);
        _host.PressAt(close.X, close.Y);
        // The press is taken by the close button at once, but it acts only on release, and only if
        // the pointer is still on it.
        Assert.Equal(OverlayButton.Close, Pellora.overlay.pressedButton);
        _host.DragTo(close.X - 300f, close.Y - 300f);
        _host.Release();
        Assert.True(Pellora.overlay.isOpen);
    }

    /// <summary>
    /// The last value is the area the button must lie in: the card for a card screen, the whole
    /// canvas for the video.
    /// </summary>
    public static TheoryData<AdOverlayKind, OverlayButton, Rect> Buttons => new()
    {
        { AdOverlayKind.Interstitial, OverlayButton.Close, AdLayout.Card },
        { AdOverlayKind.RewardedVideo, OverlayButton.Close, new Rect(0f, 0f, CanvasMapping.ReferenceWidth, CanvasMapping.ReferenceHeight) },
        { AdOverlayKind.Consent, OverlayButton.Close, AdLayout.ConsentCard },
        { AdOverlayKind.Consent, OverlayButton.AllowAds, AdLayout.ConsentCard },
        { AdOverlayKind.Consent, OverlayButton.NoAds, AdLayout.ConsentCard },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Every_button_lies_on_its_screen_above_the_banner(AdOverlayKind kind, OverlayButton button, Rect screen)
    {
        // RectOf is nullable, so a pair listed above for which the layout has no button throws
        // here and fails the test.
        var rect = AdLayout.RectOf(kind, button)!.Value;
        Assert.True(rect.x >= screen.x && rect.xMax <= screen.xMax && rect.y >= screen.y && rect.yMax <= screen.yMax, $"{rect} is not inside {screen}");
        Assert.True(rect.y >= AdLayout.Banner.yMax, $"{rect} reaches into the banner");
        Assert.True(rect.width >= 100f && rect.height >= 100f, $"{rect} is too small to hit");
    }

    [Fact]
    public void A_preview_opens_on_the_first_frame_and_closes_like_any_video()
    {
        using var log = new Log.Capture();
        Start(PublisherOptions.Default with { preview = AdOverlayKind.RewardedVideo });
        _host.Step();
        Assert.Equal(AdOverlayKind.RewardedVideo, Pellora.overlay.kind);
        // A single frame has taken less than a second off the ten, and the countdown rounds up, so
        // it still shows 10.
        Assert.Equal(10, Pellora.overlay.countdown);
        Tap(AdLayout.VideoClose);
        Assert.False(Pellora.overlay.isOpen);
        Assert.True(log.Contains("Pellora : rewarded video closed, reward earned : False"));
    }
}
