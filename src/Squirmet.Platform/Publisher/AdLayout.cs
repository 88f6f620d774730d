using Squirmet.Platform.Engine;

namespace Squirmet.Platform.Publisher;

/// <summary>
/// Where the publisher's screens lie on the 1080 x 1920 reference canvas (origin bottom-left, y up).
/// Hit tests and the window's painter both read these, so what is drawn is what a press reaches.
/// </summary>
public static class AdLayout
{
    /// <summary>Height of the banner strip along the canvas' bottom edge; the HUD and the board keep clear of it.</summary>
    public const float BannerHeight = 150f;

    public static readonly Rect Banner = new(0f, 0f, CanvasMapping.ReferenceWidth, BannerHeight);

    /// <summary>The interstitial's card, centred, clear of the banner.</summary>
    public static readonly Rect Card = new(90f, 300f, 900f, 1320f);

    /// <summary>The interstitial's close button (and, before it can be pressed, its countdown), in the card's top-right corner.</summary>
    public static readonly Rect CardClose = new(Card.xMax - 150f, Card.yMax - 150f, 120f, 120f);

    /// <summary>The rewarded video's picture, across the whole width.</summary>
    public static readonly Rect Video = new(0f, 560f, CanvasMapping.ReferenceWidth, 900f);

    /// <summary>The rewarded video's progress bar, below the picture.</summary>
    public static readonly Rect VideoProgress = new(90f, 420f, 900f, 28f);

    /// <summary>The rewarded video's close button, in the top-right corner of the canvas.</summary>
    public static readonly Rect VideoClose = new(CanvasMapping.ReferenceWidth - 150f, CanvasMapping.ReferenceHeight - 150f, 120f, 120f);

    /// <summary>The consent screen's card and its buttons.</summary>
    public static readonly Rect ConsentCard = new(90f, 480f, 900f, 1000f);
    public static readonly Rect ConsentClose = new(ConsentCard.xMax - 150f, ConsentCard.yMax - 150f, 120f, 120f);
    public static readonly Rect ConsentAllow = new(150f, 560f, 360f, 140f);
    public static readonly Rect ConsentDecline = new(570f, 560f, 360f, 140f);

    /// <summary>The interstitial card's texts: its label (left of the close button), name, tagline, the house-ad board and the two lines at its foot.</summary>
    public static readonly Rect CardLabel = new(Card.x + 50f, Card.yMax - 100f, 640f, 60f);
    public static readonly Rect CardTitle = new(Card.x, Card.yMax - 310f, Card.width, 140f);
    public static readonly Rect CardTagline = new(Card.x, Card.yMax - 380f, Card.width, 70f);
    public static readonly Rect CardBoard = new(Card.center.X - 300f, Card.yMax - 1030f, 600f, 600f);
    public static readonly Rect CardHouseAd = new(Card.x, Card.y + 100f, Card.width, 60f);
    public static readonly Rect CardFoot = new(Card.x, Card.y + 40f, Card.width, 60f);

    /// <summary>The rewarded video's caption above its progress bar, and its label beside the close button.</summary>
    public static readonly Rect VideoCaption = new(VideoProgress.x, VideoProgress.yMax + 90f - 70f, VideoProgress.width, 70f);
    public static readonly Rect VideoLabel = new(40f, VideoClose.yMax - 90f, 600f, 60f);

    /// <summary>
    /// The consent screen's title (centred, kept clear of the close button on either side), its text
    /// and the line that says what the player chose.
    /// </summary>
    public static readonly Rect ConsentTitle = CentredClearOf(ConsentCard, ConsentClose, ConsentCard.yMax - 200f, 110f);
    public static readonly Rect ConsentText = new(ConsentCard.x + 70f, ConsentCard.yMax - 660f, ConsentCard.width - 140f, 400f);
    public static readonly Rect ConsentStatus = new(ConsentCard.x, ConsentCard.yMax - 720f, ConsentCard.width, 60f);

    /// <summary>A box across <paramref name="card"/>'s middle that stops 20 units short of <paramref name="button"/> on both sides.</summary>
    private static Rect CentredClearOf(Rect card, Rect button, float y, float height)
    {
        var half = button.x - 20f - card.center.X;
        return new Rect(card.center.X - half, y, 2f * half, height);
    }

    /// <summary>Where a button of the open screen lies, or null when that screen has no such button.</summary>
    public static Rect? RectOf(AdOverlayKind kind, OverlayButton button) => (kind, button) switch
    {
        (AdOverlayKind.Interstitial, OverlayButton.Close) => CardClose,
        (AdOverlayKind.RewardedVideo, OverlayButton.Close) => VideoClose,
        (AdOverlayKind.Consent, OverlayButton.Close) => ConsentClose,
        (AdOverlayKind.Consent, OverlayButton.AllowAds) => ConsentAllow,
        (AdOverlayKind.Consent, OverlayButton.NoAds) => ConsentDecline,
        _ => null,
    };
}
