/*
 * Draw is the entry point, called for each frame. It first stores the frame's canvas mapping,
 * screen height, texts and font in fields, and the drawing helpers read those fields, so they work
 * only when reached through Draw. The banner is painted first, then, if an overlay is open, a
 * rectangle over the whole window and the one screen that matches the overlay's kind. Boxes from
 * AdLayout pass through Screen and single lengths through Px, so the rest of the arithmetic is in
 * window coordinates. Nothing here changes the publisher or its overlay: both are only read.
 */
using System.Numerics;
using Raylib_cs;
using Squirmet.Game;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// Paints the local publisher's screens over the game: the banner strip, the interstitial card (a
/// house ad for Squirmet with its countdown and close button), the rewarded video (the house ad
/// playing, a progress bar and the seconds left) and the consent screen. Where everything lies, and
/// what a press reaches, is the platform's <see cref="AdLayout"/> and <see cref="AdOverlay"/>; this
/// only draws it, in the device's language (the texts are looked up once, at the first draw, when
/// the game has filled its localization tables). Steady frames allocate nothing: the countdown texts
/// are made once.
/// </summary>
public sealed class PublisherPainter(LanguageFonts fonts)
{
    /// <summary>
    /// The English wordings serve twice: as the fallback passed to LocalizedText.Get in Texts, and
    /// as the designed text in FixedTexts. Title is the exception, drawn as it stands without a
    /// lookup.
    /// </summary>
    public const string AdLabel = "Advertisement";
    public const string Title = "SQUIRMET";
    public const string Tagline = "One swipe at a time, fill every cell.";
    public const string HouseAd = "A house ad: nothing is tracked.";
    public const string BannerText = "Squirmet: fill every cell";
    public const string RewardEarned = "Reward earned! Close to collect it.";
    public const string ConsentTitle = "Your privacy";
    public const string ConsentText =
        "Squirmet shows its own house ads between levels, and videos when you ask for a reward. " +
        "Nothing leaves this computer: a play log is kept in your data folder.";
    public const string AllowAds = "Allow ads";
    public const string NoAds = "No ads";
    public const string ConsentAllowed = "Now: ads are allowed.";
    public const string ConsentDeclined = "Now: no ads.";

    /// <summary>
    /// With an alpha of 200 out of 255, about a fifth of the game's brightness still shows behind a
    /// card; VideoBlack is opaque and hides the game.
    /// </summary>
    private static readonly Color Dim = new(18, 16, 28, 200);
    private static readonly Color CardColor = new(255, 251, 245, 255);
    private static readonly Color Ink = new(59, 51, 85, 255);
    private static readonly Color Muted = new(130, 122, 150, 255);
    private static readonly Color Accent = new(255, 138, 61, 255);
    private static readonly Color AccentDark = new(214, 104, 34, 255);
    /// <summary>
    /// The same red, green and blue as Ink, which replaces it while the close button is pressed, so
    /// a press shows only as the loss of a slight transparency.
    /// </summary>
    private static readonly Color CloseColor = new(59, 51, 85, 235);
    private static readonly Color CountdownColor = new(200, 194, 212, 255);
    private static readonly Color Sky = new(205, 232, 240, 255);
    private static readonly Color VideoBlack = new(12, 12, 18, 255);
    private static readonly Color BannerColor = new(44, 62, 80, 255);
    private static readonly Color BoardTile = new(251, 245, 236, 255);
    private static readonly Color BoardWall = new(157, 176, 196, 255);
    private static readonly Color SnakeLight = new(122, 201, 110, 255);
    private static readonly Color SnakeDark = new(78, 160, 84, 255);
    private static readonly Color Gray = new(180, 176, 190, 255);
    private static readonly Color Secondary = new(134, 127, 156, 255);

    // The house ad's board: a 4 x 4 grid with a snake that winds through every open cell, head last.
    private static readonly (int col, int row)[] SnakePath =
        [(0, 0), (1, 0), (2, 0), (3, 0), (3, 1), (2, 1), (1, 1), (0, 1), (0, 2), (1, 2), (2, 2), (3, 2), (3, 3), (2, 3), (1, 3)];

    /// <summary>
    /// Counted looks for exactly "{0}", so a translation must keep it; without it the same text
    /// would be shown for every second.
    /// </summary>
    public const string CloseIn = "You can close this in {0}";
    public const string CloseHint = "Press × or Enter to close";
    public const string RewardIn = "Reward in {0} s";
    public const string Badge = "AD";

    // Canvas sizes of the screens' texts.
    public const float LabelSize = 40f, TaglineSize = 44f, HouseAdSize = 36f, FootSize = 34f, VideoCaptionSize = 44f;
    /// <summary>
    /// These sizes are in canvas units and need Px before drawing. FixedTexts lists the same
    /// constants, so a change here reaches both the table and the picture.
    /// </summary>
    public const float ConsentTitleSize = 80f, ConsentTextSize = 46f, ConsentStatusSize = 40f;

    /// <summary>A button's caption is this share of the button's height.</summary>
    public const float ButtonCaptionShare = 0.36f;

    /// <summary>How a text of the screens is set in its box.</summary>
    public enum Setting { Centred, Left, Wrapped }

    /// <summary>A fixed text of the publisher's screens: where it goes, how large, and how it is set.</summary>
    public sealed record ScreenText(AdOverlayKind screen, string id, string designed, Rect box, float size, Setting setting);

    /// <summary>
    /// Every fixed text that the screens show, with its box on the canvas. (The countdowns are shown with
    /// their number in place of "{0}".)
    /// </summary>
    public static readonly ScreenText[] FixedTexts =
    [
        new(AdOverlayKind.Interstitial, "Ad.Label", AdLabel, AdLayout.CardLabel, LabelSize, Setting.Left),
        new(AdOverlayKind.Interstitial, "Ad.Tagline", Tagline, AdLayout.CardTagline, TaglineSize, Setting.Centred),
        new(AdOverlayKind.Interstitial, "Ad.HouseAd", HouseAd, AdLayout.CardHouseAd, HouseAdSize, Setting.Centred),
        new(AdOverlayKind.Interstitial, "Ad.CloseIn", CloseIn, AdLayout.CardFoot, FootSize, Setting.Centred),
        new(AdOverlayKind.Interstitial, "Ad.CloseHint", CloseHint, AdLayout.CardFoot, FootSize, Setting.Centred),
        new(AdOverlayKind.RewardedVideo, "Ad.RewardIn", RewardIn, AdLayout.VideoCaption, VideoCaptionSize, Setting.Centred),
        new(AdOverlayKind.RewardedVideo, "Ad.RewardEarned", RewardEarned, AdLayout.VideoCaption, VideoCaptionSize, Setting.Centred),
        new(AdOverlayKind.RewardedVideo, "Ad.Label", AdLabel, AdLayout.VideoLabel, LabelSize, Setting.Left),
        new(AdOverlayKind.Consent, "Consent.Title", ConsentTitle, AdLayout.ConsentTitle, ConsentTitleSize, Setting.Centred),
        new(AdOverlayKind.Consent, "Consent.Text", ConsentText, AdLayout.ConsentText, ConsentTextSize, Setting.Wrapped),
        new(AdOverlayKind.Consent, "Consent.Allowed", ConsentAllowed, AdLayout.ConsentStatus, ConsentStatusSize, Setting.Centred),
        new(AdOverlayKind.Consent, "Consent.Declined", ConsentDeclined, AdLayout.ConsentStatus, ConsentStatusSize, Setting.Centred),
        new(AdOverlayKind.Consent, "Consent.Allow", AllowAds, AdLayout.ConsentAllow, AdLayout.ConsentAllow.height * ButtonCaptionShare, Setting.Centred),
        new(AdOverlayKind.Consent, "Consent.Decline", NoAds, AdLayout.ConsentDecline, AdLayout.ConsentDecline.height * ButtonCaptionShare, Setting.Centred),
    ];

    /// <summary>A centred line longer than this share of its box is drawn smaller to fit.</summary>
    public const float CentredRoom = 0.92f;

    /// <summary>
    /// Line ranges filled by TextPainter.Wrap, with room for 16 lines. The array is reused, so
    /// wrapping needs no new one each frame; its contents mean something only up to the count that
    /// the last Wrap returned.
    /// </summary>
    private readonly Range[] _lines = new Range[16];
    private CanvasMapping _mapping;
    private int _screenHeight;
    /// <summary>
    /// Null until the first Draw, which fills it before it calls a helper; that is why the helpers
    /// may use it with "!".
    /// </summary>
    private Texts? _texts;
    private Font _font;

    /// <summary>The cards' texts in the device's language, the designed English ones where it has none.</summary>
    private sealed class Texts
    {
        public readonly string adLabel = LocalizedText.Get("Ad.Label", AdLabel);
        public readonly string badge = LocalizedText.Get("Ad.Badge", Badge);
        public readonly string tagline = LocalizedText.Get("Ad.Tagline", Tagline);
        public readonly string houseAd = LocalizedText.Get("Ad.HouseAd", HouseAd);
        public readonly string banner = LocalizedText.Get("Ad.Banner", BannerText);
        public readonly string rewardEarned = LocalizedText.Get("Ad.RewardEarned", RewardEarned);
        public readonly string consentTitle = LocalizedText.Get("Consent.Title", ConsentTitle);
        public readonly string consentText = LocalizedText.Get("Consent.Text", ConsentText);
        public readonly string allowAds = LocalizedText.Get("Consent.Allow", AllowAds);
        public readonly string noAds = LocalizedText.Get("Consent.Decline", NoAds);
        public readonly string consentAllowed = LocalizedText.Get("Consent.Allowed", ConsentAllowed);
        public readonly string consentDeclined = LocalizedText.Get("Consent.Declined", ConsentDeclined);
        /// <summary>
        /// The index is the number of seconds: entry 3 holds the text for 3 seconds left.
        /// </summary>
        public readonly string[] closeIn = Counted(LocalizedText.Get("Ad.CloseIn", CloseIn));
        public readonly string closeHint = LocalizedText.Get("Ad.CloseHint", CloseHint);
        public readonly string[] rewardIn = Counted(LocalizedText.Get("Ad.RewardIn", RewardIn));
    }

    /// <summary>The text with "{0}" replaced by each whole second the countdowns can show.</summary>
    private static string[] Counted(string format)
    {
        // One table length covers both countdowns, so the longer one decides. The extra entry is
        // for zero: a longest countdown of 30 seconds would give 31 texts, 0 to 30. Rounding up
        // keeps an entry for a started second when a length is not whole.
        var texts = new string[(int)MathF.Ceiling(MathF.Max(AdOverlay.InterstitialCloseDelay, AdOverlay.RewardedVideoLength)) + 1];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = format.Replace("{0}", i.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return texts;
    }

    /// <summary>
    /// The time drives only the banner's snake and the nodding head on the interstitial; the video
    /// uses the overlay's own elapsed time instead.
    /// </summary>
    public void Draw(LocalPublisher publisher, float time)
    {
        var width = Raylib.GetScreenWidth();
        _screenHeight = Raylib.GetScreenHeight();
        // Worked out anew each frame, so a resized window is followed at once.
        _mapping = CanvasMapping.For(width, _screenHeight);
        // The texts are kept for the painter's life, while the font on the next line is asked for
        // at each draw.
        _texts ??= new Texts();
        _font = fonts.For(LocalizedText.FontKey);

        // Painted before the overlay, so that an open screen's shade also falls over the banner.
        if (publisher.bannerShown) DrawBanner(time);
        var overlay = publisher.overlay;
        if (!overlay.isOpen) return;
        // This covers the whole window and not just the canvas, so no bright strips stay beside a
        // card when the window has another shape.
        Raylib.DrawRectangle(0, 0, width, _screenHeight, overlay.kind == AdOverlayKind.RewardedVideo ? VideoBlack : Dim);
        switch (overlay.kind)
        {
            case AdOverlayKind.Interstitial: DrawInterstitial(overlay, time); break;
            case AdOverlayKind.RewardedVideo: DrawVideo(overlay); break;
            case AdOverlayKind.Consent: DrawConsent(publisher); break;
        }
    }

    private Rectangle Screen(Rect canvas) => UiRenderer.ToRaylib(_mapping.CanvasToScreen(canvas), _screenHeight);
    /// <summary>
    /// At a mapping scale of 0.5, a corner radius of 48 canvas units becomes 24 on the screen.
    /// </summary>
    private float Px(float canvasUnits) => canvasUnits * _mapping.scale;

    /// <summary>
    /// Sizes here are shares of the strip's height h, which is already in screen units, so Px is
    /// not needed.
    /// </summary>
    private void DrawBanner(float time)
    {
        var strip = Screen(AdLayout.Banner);
        Raylib.DrawRectangleRec(strip, BannerColor);
        var h = strip.Height;
        var t = _texts!;
        // The badge grows with its word, which is longer than "AD" in some languages.
        var badgeWidth = MathF.Max(h * 0.55f, TextPainter.Measure(_font, t.badge, 0, t.badge.Length, h * 0.28f) + h * 0.25f);
        // The badge is 0.4 h tall and starts 0.3 h down, which leaves 0.3 h below it. The 0.25 h
        // added to the word's width also keeps Centred from shrinking the word until it is wider
        // than 2.875 h.
        var badge = new Rectangle(strip.X + h * 0.2f, strip.Y + h * 0.3f, badgeWidth, h * 0.4f);
        Raylib.DrawRectangleRounded(badge, 0.4f, 6, Accent);
        Centred(t.badge, badge, h * 0.28f, Color.White);
        // A small snake wiggles beside the name.
        var x0 = badge.X + badge.Width + h * 0.3f;
        // Each circle lags the one before it by 0.9 radians, which makes the wave travel along the
        // body. The last circle is the larger head.
        for (int i = 0; i < 5; i++)
        {
            var y = strip.Y + h * 0.5f + MathF.Sin(time * 4f - i * 0.9f) * h * 0.12f;
            // The circles stand 0.22 h apart with radii of at least 0.12 h, so neighbours overlap
            // and read as one body.
            Raylib.DrawCircleV(new Vector2(x0 + i * h * 0.22f, y), h * (i == 4 ? 0.14f : 0.12f), i % 2 == 0 ? SnakeLight : SnakeDark);
        }
        var textLeft = x0 + 5 * h * 0.22f + h * 0.2f;
        // A long line in some languages is drawn smaller rather than cut at the window's edge.
        var room = strip.X + strip.Width - textLeft - h * 0.2f;
        var size = h * 0.34f;
        var wide = TextPainter.Measure(_font, t.banner, 0, t.banner.Length, size);
        // Text width is taken to grow in proportion to size, so one multiplication makes the line
        // fit. The second test keeps a zero width from becoming a divisor.
        if (wide > room && wide > 0f) size *= room / wide;
        // Left does not use the box's width; the line stays inside the strip because its size was
        // reduced above.
        Left(t.banner, new Rectangle(textLeft, strip.Y, strip.X + strip.Width - textLeft, h), size, Color.White);
    }

    private void DrawInterstitial(AdOverlay overlay, float time)
    {
        var card = Screen(AdLayout.Card);
        Raylib.DrawRectangleRounded(card, RoundnessFor(card, Px(48f)), 16, CardColor);
        var t = _texts!;
        Left(t.adLabel, Screen(AdLayout.CardLabel), Px(LabelSize), Muted);

        Centred(Title, Screen(AdLayout.CardTitle), Px(120f), Accent);
        Centred(t.tagline, Screen(AdLayout.CardTagline), Px(TaglineSize), Ink);

        // The board with the snake winding over it, the head nodding.
        DrawHouseAdBoard(Screen(AdLayout.CardBoard), SnakePath.Length, time);

        Centred(t.houseAd, Screen(AdLayout.CardHouseAd), Px(HouseAdSize), Muted);

        // One box holds either the close button or, until closing is allowed, the ring with the
        // seconds left, so the button appears where the player was watching the count.
        var close = Screen(AdLayout.CardClose);
        if (overlay.canClose)
        {
            DrawCloseButton(close, overlay.pressedButton == OverlayButton.Close);
            Centred(t.closeHint, Screen(AdLayout.CardFoot), Px(FootSize), Ink);
        }
        else
        {
            Raylib.DrawCircleLinesV(Centre(close), close.Width * 0.45f, CountdownColor);
            Centred(Count(overlay.countdown), close, close.Height * 0.5f, Muted);
            // The clamp keeps the index inside the table: a countdown beyond its end shows the
            // last text and a negative one shows zero.
            Centred(t.closeIn[Math.Clamp(overlay.countdown, 0, t.closeIn.Length - 1)], Screen(AdLayout.CardFoot), Px(FootSize), Muted);
        }
    }

    private void DrawVideo(AdOverlay overlay)
    {
        var video = Screen(AdLayout.Video);
        Raylib.DrawRectangleRec(video, Sky);
        Centred(Title, new Rectangle(video.X, video.Y + Px(40f), video.Width, Px(120f)), Px(100f), Accent);
        // The snake fills the board as the video plays.
        var cells = Math.Clamp((int)MathF.Floor(overlay.videoProgress * SnakePath.Length) + 1, 1, SnakePath.Length);
        // A square of 600 canvas units, centred across the video. It starts 200 units down, which
        // is 40 below the title's box (40 + 120 = 160).
        var board = new Rectangle(video.X + video.Width * 0.5f - Px(300f), video.Y + Px(200f), Px(600f), Px(600f));
        DrawHouseAdBoard(board, cells, overlay.elapsed);

        var bar = Screen(AdLayout.VideoProgress);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Color(70, 70, 84, 255));
        // The fill is never narrower than the bar is tall, so its fully rounded ends form at least
        // a whole dot, even at progress 0.
        var fill = bar with { Width = MathF.Max(bar.Height, bar.Width * overlay.videoProgress) };
        Raylib.DrawRectangleRounded(fill, 1f, 8, Accent);

        var t = _texts!;
        var caption = Screen(AdLayout.VideoCaption);
        if (overlay.videoFinished) Centred(t.rewardEarned, caption, Px(VideoCaptionSize), Color.White);
        else Centred(t.rewardIn[Math.Clamp(overlay.countdown, 0, t.rewardIn.Length - 1)], caption, Px(VideoCaptionSize), Color.White);
        Left(t.adLabel, Screen(AdLayout.VideoLabel), Px(LabelSize), Gray);

        // Drawn from the start of the video, without the canClose test that the interstitial
        // makes.
        DrawCloseButton(Screen(AdLayout.VideoClose), overlay.pressedButton == OverlayButton.Close);
    }

    /// <summary>
    /// Takes the publisher and not only its overlay, because the status line shows the current
    /// choice from adConsent.
    /// </summary>
    private void DrawConsent(LocalPublisher publisher)
    {
        var card = Screen(AdLayout.ConsentCard);
        Raylib.DrawRectangleRounded(card, RoundnessFor(card, Px(48f)), 16, CardColor);
        var t = _texts!;
        Centred(t.consentTitle, Screen(AdLayout.ConsentTitle), Px(ConsentTitleSize), Ink);
        Wrapped(t.consentText, Screen(AdLayout.ConsentText), Px(ConsentTextSize), Ink);
        Centred(publisher.adConsent ? t.consentAllowed : t.consentDeclined, Screen(AdLayout.ConsentStatus), Px(ConsentStatusSize), Muted);

        var pressed = publisher.overlay.pressedButton;
        DrawButton(Screen(AdLayout.ConsentAllow), t.allowAds, pressed == OverlayButton.AllowAds ? AccentDark : Accent);
        DrawButton(Screen(AdLayout.ConsentDecline), t.noAds, pressed == OverlayButton.NoAds ? Ink : Secondary);
        DrawCloseButton(Screen(AdLayout.ConsentClose), pressed == OverlayButton.Close);
        // Drawn after the buttons so that the ring lies on top of them.
        DrawFocus(publisher.overlay.focusedButton);
    }

    /// <summary>The keyboard's focus on the consent screen: a ring around the button Enter presses, as the game draws its own.</summary>
    private void DrawFocus(OverlayButton focused)
    {
        // When the layout has no box on this screen for the focused button, no ring is drawn.
        if (AdLayout.RectOf(AdOverlayKind.Consent, focused) is not { } rect) return;
        var r = Screen(rect);
        float gap = Px(8f), thick = Px(12f);
        if (focused == OverlayButton.Close)
        {
            // The 0.45 is the radius share that DrawCloseButton uses; the two must change together
            // or the gap around the round button will be wrong.
            float inner = r.Width * 0.45f + gap;
            Raylib.DrawRing(Centre(r), inner, inner + thick, 0f, 360f, 48, FocusColor);
            return;
        }
        // The outline's rectangle reaches 8 + 12 = 20 canvas units past the button on each side,
        // hence twice that in width and height.
        var around = new Rectangle(r.X - gap - thick, r.Y - gap - thick, r.Width + 2f * (gap + thick), r.Height + 2f * (gap + thick));
        Raylib.DrawRectangleRoundedLinesEx(around, 0.5f, 10, thick, FocusColor);
    }

    private static readonly Color FocusColor = new(31, 111, 235, 255);

    /// <summary>
    /// Expects a square board, since the cell size comes from the width alone, and a snakeCells
    /// from 1 to SnakePath.Length: the head is read at snakeCells - 1.
    /// </summary>
    private void DrawHouseAdBoard(Rectangle board, int snakeCells, float time)
    {
        Raylib.DrawRectangleRounded(board, 0.08f, 8, BoardWall);
        var cell = board.Width / 4f;
        var inset = cell * 0.06f;
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
        {
            // Column 0, row 3 is the one cell missing from SnakePath; a changed path needs this
            // test changed with it.
            if (c == 0 && r == 3) continue; // the wall the snake bends around
            // Rows count up from the bottom while y grows downward, hence 3 - r: row 0 is drawn
            // three cells down and row 3 at the top.
            var tile = new Rectangle(board.X + c * cell + inset, board.Y + (3 - r) * cell + inset, cell - 2 * inset, cell - 2 * inset);
            Raylib.DrawRectangleRounded(tile, 0.25f, 6, BoardTile);
        }

        // The same flip for a cell's centre: row 0 lies 3.5 cells below the board's top, the
        // middle of its tile.
        Vector2 CentreOf(int i) => new(board.X + (SnakePath[i].col + 0.5f) * cell, board.Y + (3.5f - SnakePath[i].row) * cell);
        // Links come first and the circles then cover their joints. A link is 0.56 of a cell
        // thick, twice the circles' radius of 0.28, so the body keeps an even width round the
        // bends.
        for (int i = 1; i < snakeCells; i++)
            Raylib.DrawLineEx(CentreOf(i - 1), CentreOf(i), cell * 0.56f, i % 2 == 0 ? SnakeLight : SnakeDark);
        for (int i = 0; i < snakeCells; i++)
            Raylib.DrawCircleV(CentreOf(i), cell * 0.28f, i % 2 == 0 ? SnakeLight : SnakeDark);

        // The head follows the last visible cell, so it moves along as the video adds cells. It is
        // drawn after the body, and the eyes are placed from its nodding position so that they
        // move with it.
        var head = CentreOf(snakeCells - 1);
        head.Y += MathF.Sin(time * 5f) * cell * 0.03f;
        Raylib.DrawCircleV(head, cell * 0.34f, SnakeDark);
        var eye = cell * 0.09f;
        Raylib.DrawCircleV(head + new Vector2(-cell * 0.13f, -cell * 0.08f), eye, Color.White);
        Raylib.DrawCircleV(head + new Vector2(cell * 0.13f, -cell * 0.08f), eye, Color.White);
        // The pupils sit 0.02 of a cell higher than the whites, so the snake looks slightly
        // upward.
        Raylib.DrawCircleV(head + new Vector2(-cell * 0.13f, -cell * 0.1f), eye * 0.5f, Ink);
        Raylib.DrawCircleV(head + new Vector2(cell * 0.13f, -cell * 0.1f), eye * 0.5f, Ink);
    }

    /// <summary>
    /// The radius and the cross are both taken from the width, so the box is expected to be square.
    /// </summary>
    private void DrawCloseButton(Rectangle r, bool pressed)
    {
        var centre = Centre(r);
        Raylib.DrawCircleV(centre, r.Width * 0.45f, pressed ? Ink : CloseColor);
        var arm = r.Width * 0.18f;
        // Below a width of about 29 the share would fall under 2, so this minimum keeps the cross
        // visible in a small window.
        var thick = MathF.Max(2f, r.Width * 0.07f);
        Raylib.DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, Color.White);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Color.White);
    }

    private void DrawButton(Rectangle r, string caption, Color color)
    {
        // The shadow is the button's own shape moved 8 canvas units down, and must be drawn first
        // so that only its lower edge shows.
        var shadow = r with { Y = r.Y + Px(8f) };
        Raylib.DrawRectangleRounded(shadow, 0.5f, 10, new Color(0, 0, 0, 40));
        Raylib.DrawRectangleRounded(r, 0.5f, 10, color);
        Centred(caption, r, r.Height * ButtonCaptionShare, Color.White);
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    /// <summary>
    /// Raylib takes roundness as a share of half the shorter side, not as a radius. For a box of
    /// 800 by 1200 and a radius of 24 this gives 2 * 24 / 800 = 0.06. The inner maximum prevents
    /// division by zero for a collapsed box, and the outer minimum caps the share at fully round.
    /// </summary>
    private static float RoundnessFor(Rectangle r, float radius) => Math.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)));

    /// <summary>
    /// The bare numbers, made once with the same table length as the countdown sentences, so
    /// showing one creates no string.
    /// </summary>
    private static readonly string[] Digits = Counted("{0}");
    private static string Count(int n) => Digits[Math.Clamp(n, 0, Digits.Length - 1)];

    private void Centred(string text, Rectangle box, float size, Color color)
    {
        var width = TextPainter.Measure(_font, text, 0, text.Length, size);
        // A line longer than its box in some languages is drawn smaller, with a little margin.
        var room = box.Width * CentredRoom;
        if (width > room && width > 0f)
        {
            size *= room / width;
            width = room;
        }
        // Worked out after the size is settled, so a line that was made smaller is still centred
        // vertically.
        var at = new Vector2(box.X + (box.Width - width) * 0.5f, box.Y + (box.Height - size) * 0.5f);
        TextPainter.Draw(_font, text, 0, text.Length, at, size, color);
    }

    /// <summary>
    /// Unlike Centred, this never shrinks the text: a line wider than the box runs on past it, so
    /// the caller must choose a fitting size.
    /// </summary>
    private void Left(string text, Rectangle box, float size, Color color) =>
        TextPainter.Draw(_font, text, 0, text.Length, new Vector2(box.X, box.Y + (box.Height - size) * 0.5f), size, color);

    /// <summary>
    /// Lines start at the top of the box and are each centred across it. Its height is not checked,
    /// so a longer translation continues below the box.
    /// </summary>
    private void Wrapped(string text, Rectangle box, float size, Color color)
    {
        var count = TextPainter.Wrap(_font, text, size, box.Width, _lines);
        var lineHeight = TextPainter.LineHeight(size);
        for (int i = 0; i < count; i++)
        {
            // The ranges are offsets into the whole text, which lets each line be measured and
            // drawn without cutting out a substring.
            var (start, end) = (_lines[i].Start.Value, _lines[i].End.Value);
            var width = TextPainter.Measure(_font, text, start, end, size);
            TextPainter.Draw(_font, text, start, end, new Vector2(box.X + (box.Width - width) * 0.5f, box.Y + i * lineHeight), size, color);
        }
    }
}
