using System.Globalization;
using System.Numerics;
using Squirmet.Desktop.Rendering;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Localization;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;
using Rectangle = Raylib_cs.Rectangle;

namespace Squirmet.Tests.Desktop;

/// <summary>
/// Every fixed text of the game, in every language it speaks, measured with the fonts the window draws
/// with (the TTF files fontconfig picks, read glyph by glyph as the window reads them) and laid out as
/// the window lays it out: it must fit its box, at no less than <see cref="SmallestShare"/> of its size,
/// and touch nothing else on the screen it shows on. The screens are reached as a player reaches them,
/// by tapping the buttons on a 1080 x 1920 screen, where canvas units are pixels.
/// </summary>
public sealed class TextFitTests
{
    /// <summary>A text drawn smaller than this share of its size, to fit its box, does not fit.</summary>
    public const float SmallestShare = 0.6f;

    /// <summary>How far (in canvas units) a text's glyphs must keep from something that is not behind it; glyph advances include their side bearings.</summary>
    public const float Clearance = 0f;

    /// <summary>Fainter graphics (a button's sheen, a shadow) are drawn over or under texts by design.</summary>
    public const float FaintestSolid = 0.5f;

    /// <summary>A line of a wrapped text that is followed by another may not be shorter than this share of its box.</summary>
    public const float ShortestLineShare = 0.34f;

    public static TheoryData<SystemLanguage> Languages => new()
    {
        SystemLanguage.English, SystemLanguage.Japanese, SystemLanguage.French, SystemLanguage.ChineseSimplified,
        SystemLanguage.German, SystemLanguage.Portuguese, SystemLanguage.Spanish, SystemLanguage.Italian,
        SystemLanguage.Russian, SystemLanguage.Korean, SystemLanguage.Indonesian,
    };

    private static readonly Range[] Lines = new Range[64];

    /// <summary>A rectangle in canvas units, origin top-left and y down as raylib draws (the canvas is the screen here).</summary>
    private static Rectangle TopDown(Rect r) => new(r.x, CanvasMapping.ReferenceHeight - r.yMax, r.width, r.height);

    private static bool Contains(Rectangle outer, Rectangle inner, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack
        && inner.X + inner.Width <= outer.X + outer.Width + slack && inner.Y + inner.Height <= outer.Y + outer.Height + slack;

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rectangle Grown(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static string Show(Rectangle r) =>
        string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");

    /// <summary>What is wrong with one laid-out text in its box (overflow, shrunk too far, a line left short), or null.</summary>
    private static string? Misfit(Raylib_cs.Font font, string content, FittedText fit, float asked, Rectangle box, bool wrap)
    {
        if (fit.size < asked * SmallestShare) return $"drawn at {fit.size / asked:P0} of its size to fit {Show(box)}";
        var block = new Rectangle(fit.ink.X, fit.top, fit.ink.Width, fit.lineCount * fit.lineHeight);
        if (!Contains(box, fit.ink) || (wrap && block.Height > box.Height + 0.5f))
            return $"its {fit.lineCount} line(s) {Show(block)} overflow its box {Show(box)}";
        if (!wrap) return null;
        for (var i = 0; i + 1 < fit.lineCount; i++)
        {
            var line = Lines[i];
            if (TextPainter.Measure(font, content, line.Start.Value, line.End.Value, fit.size) < box.Width * ShortestLineShare)
                return $"line {i + 1} (\"{content[line]}\") is left nearly empty";
        }
        return null;
    }

    /// <summary>Lays a text out as the window does, in the font the window draws <paramref name="fontKey"/> with, and says what is wrong with it.</summary>
    private static (FittedText fit, string? misfit) Lay(LanguageFonts fonts, string fontKey, string content, float size, bool wrap,
        TextAlignment alignment, Rectangle box, Rectangle? checkedIn = null)
    {
        var font = fonts.Measuring(fontKey);
        var fit = TextLayout.Fit(font, content, size, wrap, alignment, box, Lines);
        return (fit, Misfit(font, content, fit, size, checkedIn ?? box, wrap));
    }

    // ------------------------------------------------------------------ the game's own screens

    /// <summary>The graphics on the canvas now, in draw order, each with the rectangle it covers.</summary>
    private static List<(UiGraphic graphic, Rectangle rect)> Drawn(TestGame game)
    {
        var graphics = new List<UiGraphic>();
        game.Scene.canvas!.CollectGraphics(graphics);
        var drawn = new List<(UiGraphic, Rectangle)>();
        foreach (var g in graphics)
        {
            if (g.rectTransform is not { } rt || g.color.a <= 0.01f) continue;
            if (g is UiText { text.Length: 0 }) continue;
            var rect = g is UiImage image ? image.FilledRect(rt.canvasRect) : rt.canvasRect;
            if (rect.width <= 0f || rect.height <= 0f) continue;
            drawn.Add((g, TopDown(rect)));
        }
        return drawn;
    }

    private static bool IsAncestor(SceneObject maybe, SceneObject of)
    {
        for (var o = of.parent; o != null; o = o.parent)
            if (o == maybe) return true;
        return false;
    }

    /// <summary>Every misfit and collision of the texts on the screen as it is now; <paramref name="where"/> names the screen.</summary>
    private static void CheckScreen(TestGame game, LanguageFonts fonts, string where, List<string> faults)
    {
        var drawn = Drawn(game);
        // An opaque graphic drawn later that covers another hides it: the hidden one is not on the screen.
        bool Hidden(int i)
        {
            for (var j = i + 1; j < drawn.Count; j++)
                if (drawn[j].graphic is UiImage { color.a: >= 0.99f } && Contains(drawn[j].rect, drawn[i].rect, 0f)
                    && !IsAncestor(drawn[i].graphic.sceneObject, drawn[j].graphic.sceneObject))
                    return true;
            return false;
        }
        var visible = Enumerable.Range(0, drawn.Count).Where(i => !Hidden(i)).ToList();
        foreach (var i in visible)
        {
            if (drawn[i].graphic is not UiText text) continue;
            var box = drawn[i].rect;
            var size = text.fontSize * MathF.Abs(text.rectTransform!.canvasScale.Y);
            var (fit, misfit) = Lay(fonts, text.font, text.text, size, text.wrap, text.alignment, box);
            var name = $"{where}: \"{text.text}\" ({text.sceneObject.name})";
            if (misfit != null) faults.Add($"{name} {misfit}");

            var ink = fit.ink;
            var near = Grown(ink, Clearance);
            foreach (var j in visible)
            {
                if (j == i) continue;
                var (other, rect) = drawn[j];
                if (IsAncestor(other.sceneObject, text.sceneObject) || IsAncestor(text.sceneObject, other.sceneObject)) continue;
                if (!Overlap(near, rect) || other.color.a < FaintestSolid) continue;
                // A panel or button behind the text, or a cover over it, holds all of it: that is no collision.
                if (other is UiImage && Contains(rect, ink)) continue;
                if (other is UiText otherText)
                {
                    var otherSize = otherText.fontSize * MathF.Abs(otherText.rectTransform!.canvasScale.Y);
                    var otherInk = Lay(fonts, otherText.font, otherText.text, otherSize, otherText.wrap, otherText.alignment, rect).fit.ink;
                    if (!Overlap(near, otherInk) || j < i) continue; // each pair of texts once
                    faults.Add($"{name} touches the text \"{otherText.text}\" ({other.sceneObject.name})");
                    continue;
                }
                faults.Add($"{name} at {Show(ink)} touches {other.sceneObject.name} at {Show(rect)}");
            }
        }
    }

    private static LevelData[] Levels => [TestLevels.Hook(), TestLevels.Hook(), TestLevels.Hook()];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_game_s_screens_fits_its_box_and_touches_nothing(SystemLanguage language)
    {
        using var fonts = new LanguageFonts();
        using var game = new TestGame(Levels, language: language, fonts: fonts, hints: new Squirmet.Levels.Hints.SolverHints());
        var faults = new List<string>();

        CheckScreen(game, fonts, "the level", faults);

        // The captions: those about strokes under the header, those about a loss above the restart button.
        var caption = game.Engine.boardCaption!;
        foreach (var (id, designed) in new[] { ("Pad.FirstUp", BoardCaption.FirstMoveUpText), ("Pad.TooShort", BoardCaption.TooShortText),
                     ("Pad.TooSlanted", BoardCaption.TooSlantedText) })
        {
            caption.SayBriefly(id, designed);
            CheckScreen(game, fonts, "the caption " + id, faults);
        }
        game.Engine.uiController.ShowButton(1);
        foreach (var (id, designed) in new[] { ("Lost.OffTheEdge", BoardCaption.OffTheEdgeText), ("Lost.RanIntoItself", BoardCaption.RanIntoItselfText),
                     ("Pad.Refused", BoardCaption.MoveRefusedText) })
        {
            caption.Say(id, designed, BoardCaption.Place.AboveRestart, () => true, 10);
            CheckScreen(game, fonts, "the caption " + id, faults);
        }
        caption.Hide();
        game.Engine.uiController.HideButtons();

        // The line that names a new kind, between the header and the board.
        var kinds = game.Scene.Find("KindCaption")!.GetComponent<KindCaption>()!;
        foreach (var kind in KindCaption.Kinds)
        {
            kinds.Show(kind);
            CheckScreen(game, fonts, "the caption " + kind.Id, faults);
        }
        kinds.text.sceneObject.SetActive(false);

        void Open(string button, string where)
        {
            game.Tap(button);
            game.Wait(1f);
            CheckScreen(game, fonts, where, faults);
        }
        void Close(string button)
        {
            game.Tap(button);
            game.Wait(1f);
        }

        Open(UIController.SettingsBtnName, "the settings");
        Close(UIController.SettingsBtnName);
        Open(UIController.ShopBtnName, "the shop's skins");
        Open("BACKGROUNDSTab", "the shop's backgrounds");
        Close(Shop.ShopBackBtnName);
        Open(PanelsLayout.LevelsBtnName, "the level list");
        Close(PanelsLayout.LevelSelectorBackBtnName);

        game.Play(Direction.Top);
        game.Tap(UIController.StartOverBtnName);
        game.Wait(0.5f);
        CheckScreen(game, fonts, "a level started over", faults);

        game.Play(Direction.Top, Direction.Right);
        game.Wait(1f);
        CheckScreen(game, fonts, "the won level", faults);

        Assert.True(faults.Count == 0, $"{language}:\n" + string.Join("\n", faults));
    }

    // ------------------------------------------------------------------ the publisher's screens

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_ad_and_consent_screens_fits_its_box_and_touches_no_button(SystemLanguage language)
    {
        using var fonts = new LanguageFonts();
        using var game = new TestGame(Levels, language: language, fonts: fonts);
        var fontKey = LocalizedText.FontKey;
        var faults = new List<string>();
        foreach (var text in PublisherPainter.FixedTexts)
        {
            var content = LocalizedText.Get(text.id, text.designed).Replace("{0}", "10", StringComparison.Ordinal);
            var box = TopDown(text.box);
            // A centred line is drawn smaller where it is longer than its share of the box; a line set left keeps its size.
            var (room, alignment) = text.setting switch
            {
                PublisherPainter.Setting.Centred => (box with { Width = box.Width * PublisherPainter.CentredRoom, X = box.X + box.Width * (1f - PublisherPainter.CentredRoom) * 0.5f },
                    TextAlignment.MiddleCenter),
                PublisherPainter.Setting.Left => (box with { Width = 100000f }, TextAlignment.MiddleLeft),
                _ => (box, TextAlignment.UpperCenter),
            };
            var (fit, misfit) = Lay(fonts, fontKey, content, text.size, text.setting == PublisherPainter.Setting.Wrapped, alignment, room, box);
            var name = $"{text.screen}: \"{content}\" ({text.id})";
            if (misfit != null) faults.Add($"{name} {misfit}");
            foreach (var button in new[] { OverlayButton.Close, OverlayButton.AllowAds, OverlayButton.NoAds })
            {
                if (AdLayout.RectOf(text.screen, button) is not { } at) continue;
                var rect = TopDown(at);
                if (Contains(rect, fit.ink)) continue; // its own caption
                if (Overlap(Grown(fit.ink, Clearance), rect)) faults.Add($"{name} at {Show(fit.ink)} touches the {button} button at {Show(rect)}");
            }
        }
        Assert.True(faults.Count == 0, $"{language}:\n" + string.Join("\n", faults));
    }
}
