/*
 * Checks which text and font a player gets for a language, at two levels. The first set fills
 * small tables by hand, starts one object with a Localized component in a headless host, and reads
 * what it shows after the first step. The second set runs the whole HUD with the shipped
 * localization asset. The language, and the font service where it matters, are set before any text
 * starts, because a text picks its translation at that moment. A font service limited to Latin
 * letters stands for a machine that cannot draw the translation.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Localization;
using Squirmet.Tests.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>A host whose fonts have no glyphs beyond Latin letters, as a machine without CJK fonts.</summary>
public sealed class LatinOnlyFonts : IFontService
{
    public void Prepare(string fontKey, IEnumerable<string> texts) { }

    /// <summary>
    /// A text passes when all its characters lie below U+0250. "JOGAR" and accented capitals such
    /// as Í pass, "プレイ" fails at its first character, and an empty text passes because there is no
    /// character to refuse.
    /// </summary>
    public bool CanShow(string fontKey, string text) => text.All(c => c < 0x250);
}

/// <summary>What a text with a <see cref="Localized"/> component shows when it starts.</summary>
public sealed class LocalizedTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// fixture, disposed when the case ends.
    /// </summary>
    private readonly DataFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each entry exists for a case below. Dutch and traditional Chinese have a font but no
    /// translation of their own, German has neither, and "Blank" has a Portuguese field that is
    /// present but empty. Regular and mesh fonts have different names, so a mix-up of the two
    /// shows.
    /// </summary>
    private static void FillTables()
    {
        Config.AddLocalizations(new Localizer
        {
            fonts =
            [
                new LocalizedFont { language = SystemLanguage.Portuguese, regular = "pt-ui", tmp = "pt-mesh" },
                new LocalizedFont { language = SystemLanguage.Japanese, regular = "ja-ui", tmp = "ja-mesh" },
                new LocalizedFont { language = SystemLanguage.Dutch, regular = "nl-ui", tmp = "nl-mesh" },
                new LocalizedFont { language = SystemLanguage.ChineseTraditional, regular = "zh-ui", tmp = "zh-mesh" },
            ],
            localizedItems =
            [
                new LocalizedItem { id = "Play", translations = new() { english = "PLAY", portuguese = "JOGAR", japanese = "プレイ", chinese = "玩" } },
                new LocalizedItem { id = "Blank", translations = new() { english = "BLANK", portuguese = "" } },
            ],
        });
    }

    /// <summary>Starts one object with a UI text (or a text label) designed as "Designed" in font "designed" and a Localized id.</summary>
    private static (UiText? text, TextLabel? label) Start(string id, bool textLabel = false)
    {
        UiText? text = null;
        TextLabel? label = null;
        var host = new HeadlessHost(1080, 1920, 1, scene =>
        {
            var o = new SceneObject("Text", scene);
            if (textLabel)
            {
                label = o.AddComponent<TextLabel>();
                label.text = "Designed";
                label.font = "designed";
            }
            else
            {
                o.AddComponent<RectTransform>();
                text = o.AddComponent<UiText>();
                text.text = "Designed";
                text.font = "designed";
            }
            o.AddComponent<Localized>().id = id;
        });
        // The component starts in this first step. By then its id is set, which could not be done
        // before AddComponent returned.
        host.Step();
        return (text, label);
    }

    /// <summary>
    /// The font entry decides first: without one, as for German, both text and font stay as
    /// designed. With one, the font is always taken, and the text is the translation, English where
    /// the language has no field, or empty for an unknown id or an empty field.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Play", "JOGAR", "pt-ui")]
    [InlineData(SystemLanguage.Japanese, "Play", "プレイ", "ja-ui")]
    [InlineData(SystemLanguage.Dutch, "Play", "PLAY", "nl-ui")]                 // a font entry, no translation: English
    [InlineData(SystemLanguage.ChineseTraditional, "Play", "PLAY", "zh-ui")]    // not the simplified field
    [InlineData(SystemLanguage.German, "Play", "Designed", "designed")]        // no font entry: as designed
    [InlineData(SystemLanguage.Portuguese, "Missing", "", "pt-ui")]             // an id without an entry
    [InlineData(SystemLanguage.Portuguese, "Blank", "", "pt-ui")]               // a field left empty
    public void A_text_shows_its_translation_in_its_language_s_font(SystemLanguage language, string id, string text, string font)
    {
        GameServices.SystemLanguage = language;
        FillTables();
        var (uiText, _) = Start(id);
        Assert.Equal(text, uiText!.text);
        Assert.Equal(font, uiText.font);
    }

    [Fact]
    public void A_text_label_in_the_world_takes_the_language_s_mesh_font()
    {
        GameServices.SystemLanguage = SystemLanguage.Portuguese;
        FillTables();
        var (_, label) = Start("Play", textLabel: true);
        Assert.Equal(("JOGAR", "pt-mesh"), (label!.text, label.font));
    }

    /// <summary>
    /// Only the words fall back to English; the font remains the Japanese one. The component and
    /// LocalizedText.Get must agree on this, so both are checked.
    /// </summary>
    [Fact]
    public void Where_the_font_has_no_glyphs_for_the_translation_the_english_text_shows()
    {
        GameServices.SystemLanguage = SystemLanguage.Japanese;
        GameServices.Fonts = new LatinOnlyFonts();
        FillTables();
        var (uiText, _) = Start("Play");
        Assert.Equal(("PLAY", "ja-ui"), (uiText!.text, uiText.font));
        Assert.Equal("PLAY", LocalizedText.Get("Play", "designed"));
    }

    /// <summary>
    /// Differs from the component in one case: for an id without an entry, Get returns the designed
    /// text it was given, where the component shows an empty text.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Play", "JOGAR")]
    [InlineData(SystemLanguage.Portuguese, "Missing", "designed")]
    [InlineData(SystemLanguage.German, "Play", "designed")]
    public void A_text_that_code_writes_uses_the_same_tables_and_keeps_its_designed_text_without_an_entry(
        SystemLanguage language, string id, string expected)
    {
        GameServices.SystemLanguage = language;
        FillTables();
        Assert.Equal(expected, LocalizedText.Get(id, "designed"));
    }
}

/// <summary>The HUD's texts in the device's language, with the shipped localization asset, as a player sees them.</summary>
public sealed class LocalizedHudTests
{
    /// <summary>
    /// The columns are the language, whether the host has glyphs for it, the word before the level
    /// number with its trailing space, the continue button's text and the completion text.
    /// </summary>
    public static TheoryData<SystemLanguage, bool, string, string, string> Languages => new()
    {
        { SystemLanguage.Portuguese, true, "NÍVEL ", "CONTINUAR", "CONCLUÍDO!" },
        { SystemLanguage.Japanese, true, "レベル ", "つづける", "クリア！" },
        // Dutch is not translated: the designed English texts.
        { SystemLanguage.Dutch, true, "LEVEL ", "CONTINUE", "COMPLETE!" },
        // A machine whose fonts have no Japanese glyphs shows English words rather than empty boxes.
        { SystemLanguage.Japanese, false, "LEVEL ", "CONTINUE", "COMPLETE!" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_hud_speaks_the_device_language(SystemLanguage language, bool glyphs, string level, string continueText, string complete)
    {
        // Null fonts leave the game's usual test font service in place; otherwise the Latin-only
        // one is installed before the HUD starts.
        using var game = new TestGame(Enumerable.Range(0, 3).Select(_ => (LevelData)TestLevels.Hook()).ToArray(),
            language: language, fonts: glyphs ? null : new LatinOnlyFonts());
        var ui = game.Engine.uiController;
        Assert.Equal(level + "1", ui.levelTxt!.text);

        game.Play(Direction.Top, Direction.Right);
        game.StepFrames(2);

        // The banner still gives the number of the level just won, although winning has already
        // moved the game on to the next.
        Assert.Equal(level + "1", ui.levelCompleteNumTxt!.text);
        Assert.Equal(continueText, ui.continueBtn.GetComponentInChildren<UiText>()!.text);
        Assert.Equal(complete, ui.levelCompleteBanner!.FindDeep("LevelCompleteTxt")!.GetComponent<UiText>()!.text);

        // Every localized text on screen has its id in the asset and the language's font.
        var shown = new List<Localized>();
        game.Scene.CollectActive(shown);
        Assert.NotEmpty(shown);
        // Finds nothing for Dutch, which leaves font null. The expected font is then the empty
        // name that the HUD's texts are designed with.
        Config.localizationFonts.TryGetValue(language, out var font);
        foreach (var localized in shown)
        {
            Assert.True(Config.localizations.ContainsKey(localized.id), $"the id {localized.id} is not in the asset");
            Assert.Equal(font?.regular ?? "", localized.GetComponent<UiText>()!.font);
        }

        ui.continueBtn.GetComponent<UiButton>()!.Click();
        game.StepFrames(1);
        // The level text is written by code after the start, so this shows that later updates use
        // the translated word too.
        Assert.Equal(level + "2", ui.levelTxt.text);
    }

    /// <summary>
    /// Index 4 is a milestone, so the bar names the unlocked puzzle. Index 5 is one of seven levels
    /// on the way from 4 to 11, and 1/7 is shown as 14%.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, 4, "다리 잠금 해제")]
    [InlineData(SystemLanguage.French, 5, "14% VERS LE NOUVEAU PUZZLE")]
    [InlineData(SystemLanguage.Dutch, 4, "BRIDGES UNLOCKED")]
    public void The_puzzle_bar_names_the_next_puzzle_in_the_device_language(SystemLanguage language, int levelIndex, string caption)
    {
        using var game = new TestGame([TestLevels.Hook().Build(), TestLevels.Hook().Build()], build: 15, language: language);
        Config.levelIndex = levelIndex;
        game.Engine.uiController.SwitchLevelCompleteBanner(true);
        Assert.Equal(caption, game.Engine.uiController.puzzleUnlockBarTxt!.text);
    }
}
