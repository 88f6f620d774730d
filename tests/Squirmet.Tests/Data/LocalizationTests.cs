/*
 * Checks the path from the packaged localization file to the text shown: LocalizationFile reads
 * JSON into a Localizer, Config.AddLocalizations fills the lookup from it, and
 * Config.GetLocalization picks the field for the device language. Broken text makes Parse throw,
 * while LoadPackaged turns a bad or missing file into null and a log line. The first class works
 * with made-up assets; the second reads the asset beside the test program, so a change to the
 * translations can fail it without a change in code.
 */
using System.Text.Json;
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Localization;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Data;

public sealed class LocalizationTests : IDisposable
{
    private readonly DataFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The stem tells which item a text came from and the suffix which field, so one compared
    /// string proves both.
    /// </summary>
    private static LocalizedLanguages Texts(string stem) => new()
    {
        english = stem + "-en", japanese = stem + "-ja", french = stem + "-fr", chinese = stem + "-zh",
        german = stem + "-de", portuguese = stem + "-pt", spanish = stem + "-es", italian = stem + "-it",
        russian = stem + "-ru", korean = stem + "-ko", indonesian = stem + "-id",
    };

    private static Localizer Asset(params (string id, string stem)[] items) => new()
    {
        localizedItems = items.Select(i => new LocalizedItem { id = i.id, translations = Texts(i.stem) }).ToList(),
        fonts = [new LocalizedFont { language = SystemLanguage.Japanese, regular = "first", tmp = "first-tmp" },
                 new LocalizedFont { language = SystemLanguage.Japanese, regular = "second", tmp = "second-tmp" }],
    };

    /// <summary>
    /// Only simplified Chinese reads the chinese field. Traditional Chinese, plain Chinese and
    /// languages without a field get English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "a-en")]
    [InlineData(SystemLanguage.Japanese, "a-ja")]
    [InlineData(SystemLanguage.French, "a-fr")]
    [InlineData(SystemLanguage.German, "a-de")]
    [InlineData(SystemLanguage.Portuguese, "a-pt")]
    [InlineData(SystemLanguage.Spanish, "a-es")]
    [InlineData(SystemLanguage.Italian, "a-it")]
    [InlineData(SystemLanguage.Russian, "a-ru")]
    [InlineData(SystemLanguage.Korean, "a-ko")]
    [InlineData(SystemLanguage.Indonesian, "a-id")]
    [InlineData(SystemLanguage.ChineseSimplified, "a-zh")]
    [InlineData(SystemLanguage.ChineseTraditional, "a-en")]
    [InlineData(SystemLanguage.Chinese, "a-en")]
    [InlineData(SystemLanguage.Dutch, "a-en")]
    [InlineData(SystemLanguage.Unknown, "a-en")]
    public void A_text_shows_the_field_of_the_device_language_and_english_for_the_others(SystemLanguage language, string expected)
    {
        Config.AddLocalizations(Asset(("A", "a")));
        // The language changes after the fill, so the lookup cannot have been narrowed to one
        // language when the texts were added.
        GameServices.SystemLanguage = language;
        Assert.Equal(language, Config.currentLanguage);
        Assert.Equal(expected, Config.GetLocalization("A"));
    }

    [Fact]
    public void An_id_or_a_language_listed_twice_keeps_its_first_entry_and_a_second_fill_adds_nothing_new()
    {
        GameServices.SystemLanguage = SystemLanguage.Portuguese;
        Config.AddLocalizations(Asset(("A", "first"), ("B", "b"), ("A", "second")));
        // Despite the method's name, the second fill does add C; it only leaves ids already
        // present alone, so "reloaded" is dropped.
        Config.AddLocalizations(Asset(("A", "reloaded"), ("C", "c")));

        Assert.Equal("first-pt", Config.GetLocalization("A"));
        Assert.Equal("b-pt", Config.GetLocalization("B"));
        Assert.Equal("c-pt", Config.GetLocalization("C"));
        Assert.Equal("first", Config.localizationFonts[SystemLanguage.Japanese].regular);
        // An unknown id gives the empty string, neither null nor an exception.
        Assert.Equal("", Config.GetLocalization("no such id"));
    }

    [Fact]
    public void The_file_reads_languages_by_name_and_a_field_left_empty_or_null_is_the_empty_text()
    {
        // The text mixes what the reader tolerates: " korean" matches in spite of its space and
        // small letter, and the null entries and the item with a null id are dropped. B has no
        // translations yet stays, and reads as empty texts.
        var asset = LocalizationFile.Parse("""
            // Comments, names the game does not know, trailing commas and entries written as null are read past.
            { "fonts": [ null, { "language": " korean", "regular": "first", "regular": "sans-serif:lang=ko", "tmp": "mesh", "size": [1, {}] }, ],
              "localizedItems": [ { "id": "A", "translations": { "english": "YES", "korean": null, "french": "", "klingon": "x" } },
                                  { "id": "B" }, { "id": null }, null, ],
              "version": { "of": 2 } }
            """);
        Assert.Single(asset.fonts);
        Assert.Equal(["A", "B"], asset.localizedItems.Select(i => i.id));
        // A key repeated inside one object takes its last value, the reverse of ids and font
        // languages in Config, where the first entry wins.
        Assert.Equal("sans-serif:lang=ko", asset.fonts[0].regular);
        Assert.Equal(SystemLanguage.Korean, asset.fonts[0].language);
        Assert.Equal("mesh", asset.fonts[0].tmp);
        Assert.Equal("YES", asset.localizedItems[0].translations.For(SystemLanguage.English));
        // Null and empty do not fall back to English although "YES" is there; the fallback is for
        // languages without a field.
        Assert.Equal("", asset.localizedItems[0].translations.For(SystemLanguage.Korean));
        Assert.Equal("", asset.localizedItems[0].translations.For(SystemLanguage.French));
        Assert.Equal("", asset.localizedItems[1].translations.For(SystemLanguage.English));
    }

    /// <summary>
    /// Enum.Parse would accept "English, French" and "13", so the reader has to refuse lists and
    /// numbers itself. A path such as $.fonts[0].language points at the value at fault, and a
    /// second document after the first is an error too. The last row is well-formed JSON, but a
    /// font must name its pattern.
    /// </summary>
    [Theory]
    [InlineData("{ \"fonts\": [ { \"language\": \"Klingon\" } ] }", "$.fonts[0].language")]
    [InlineData("{ \"fonts\": [ { \"language\": \"English, French\" } ] }", "$.fonts[0].language")]
    [InlineData("{ \"fonts\": [ { \"language\": \"13\" } ] }", "$.fonts[0].language")]
    [InlineData("{ \"fonts\": [ {}, { \"language\": \"Korean\",\n \"tmp\": [] } ] }", "line 2 ($.fonts[1].tmp)")]
    [InlineData("{ \"localizedItems\": [ { \"id\": \"A\", \"translations\": { \"korean\": 5 } } ] }", "$.localizedItems[0].translations.korean")]
    [InlineData("{ \"fonts\": [] } []", "not a valid localization file")]
    [InlineData("", "not a valid localization file")]
    [InlineData("{ \"localizedItems\": [ { \"id\": \"A\",\n \"translations\": 5 } ] }", "line 2")]
    [InlineData("[ 1, 2 ]", "not a valid localization file")]
    [InlineData("null", "holds null")]
    [InlineData("{ \"localizedItems\": null }", "\"localizedItems\" is null")]
    [InlineData("{ \"fonts\": null, \"localizedItems\": [] }", "\"fonts\" is null")]
    [InlineData("{ \"fonts\": [ { \"language\": \"Korean\", \"regular\": null } ] }", "the font of Korean names no pattern")]
    public void A_broken_file_is_refused_with_a_message_that_says_where(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => LocalizationFile.Parse(text));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("english", 501)]
    [InlineData("korean", 20000)]
    public void A_text_too_long_for_any_label_is_refused(string field, int length)
    {
        var text = $$"""{ "localizedItems": [ { "id": "A", "translations": { "{{field}}": "{{new string('x', length)}}" } } ] }""";
        var e = Assert.Throws<FormatException>(() => LocalizationFile.Parse(text));
        // The message gives the length found, not just the limit; 501 is the shortest text
        // refused.
        Assert.Contains($"the text \"A\" is {length} characters long; at most 500 are read", e.Message);
    }

    [FifoTheory]
    [InlineData("a pipe", "is a device, a pipe or a socket, not a file")]
    [InlineData("a link to an endless device", "is a device, a pipe or a socket, not a file")]
    [InlineData("a file beyond the size limit", "bytes long; a localization file may have at most 1048576 bytes")]
    public void A_packaged_file_that_is_no_localization_file_is_not_read_and_the_texts_stay_english(string what, string expected)
    {
        var packaged = Path.Combine(_f.AssetsFolder, LocalizationFile.FileName);
        // 2 << 20 letters make 2097152 bytes, twice the limit of 1048576. The text is also over
        // the 500 characters allowed, yet the file size is what gets logged, so that check comes
        // before parsing.
        if (what == "a pipe") Fifo.Make(packaged);
        else if (what == "a link to an endless device") File.CreateSymbolicLink(packaged, "/dev/zero");
        else File.WriteAllText(packaged, AssetText(new string('x', 2 << 20)));
        using var log = new Log.Capture();

        // A blocked open cannot be interrupted from here, so the load runs in a task and the test
        // stops waiting after 10 seconds.
        var loading = Task.Run(LocalizationFile.LoadPackaged);
        Assert.True(loading.Wait(TimeSpan.FromSeconds(10)), "loading waits for a writer of the pipe");
        // Null stands for no translations; unlike a bad level file, a bad localization file throws
        // nothing here.
        Assert.Null(loading.Result);
        Assert.True(log.Contains(LocalizationFile.FileName + " : "), "no log line names the file");
        Assert.True(log.Contains(expected), $"the log does not say \"{expected}\"");
    }

    /// <summary>
    /// The text goes in unescaped, so it must not hold quotes or backslashes.
    /// </summary>
    private static string AssetText(string english) =>
        $$"""{ "localizedItems": [ { "id": "A", "translations": { "english": "{{english}}" } } ] }""";

    [Fact]
    public void A_preloaded_asset_serves_the_next_load_of_its_folder_once()
    {
        var packaged = Path.Combine(_f.AssetsFolder, LocalizationFile.FileName);
        File.WriteAllText(packaged, AssetText("first"));
        LocalizationFile.Preload();
        Assert.Equal("first", LocalizationFile.LoadPackaged()!.localizedItems[0].translations.english);

        // Read afresh after that: the preloaded asset is not kept for later loads.
        File.WriteAllText(packaged, AssetText("second"));
        // Serving the preloaded asset again would give "first" here.
        Assert.Equal("second", LocalizationFile.LoadPackaged()!.localizedItems[0].translations.english);

        // Preloaded from one folder, loaded from another: the other folder's file is read.
        LocalizationFile.Preload();
        var elsewhere = Path.Combine(_f.AssetsFolder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, LocalizationFile.FileName), AssetText("elsewhere"));
        // The switch comes after Preload, so an asset from the old folder, with "second" in it, is
        // waiting when the load asks for the new one.
        GameServices.AssetsFolder = elsewhere;
        Assert.Equal("elsewhere", LocalizationFile.LoadPackaged()!.localizedItems[0].translations.english);
    }

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"fonts\": ", "not a valid localization file")]
    public void Without_a_readable_packaged_file_the_game_has_no_translations_and_says_why(string? text, string expected)
    {
        // A null text writes nothing, which gives the missing file; the other row is cut short.
        // Both end as null with the reason logged.
        if (text != null) File.WriteAllText(Path.Combine(_f.AssetsFolder, LocalizationFile.FileName), text);
        using var log = new Log.Capture();
        Assert.Null(LocalizationFile.LoadPackaged());
        Assert.True(log.Contains(LocalizationFile.FileName + " : "), "no log line names the file");
        Assert.True(log.Contains(expected), $"the log does not say \"{expected}\"");
    }
}

/// <summary>The shipped localization asset.</summary>
public sealed class ShippedLocalizationTests
{
    /// <summary>
    /// The asset is looked for in the test program's output folder, so the build has to put it
    /// there.
    /// </summary>
    private static readonly string AssetPath = Path.Combine(AppContext.BaseDirectory, "assets", LocalizationFile.FileName);

    /// <summary>
    /// english must stay first: the test takes the first field as the text to compare the others
    /// with.
    /// </summary>
    private static readonly string[] FieldOrder =
        ["english", "japanese", "french", "chinese", "german", "portuguese", "spanish", "italian", "russian", "korean", "indonesian"];

    [Fact]
    public void Every_text_has_its_ids_once_and_eleven_real_translations_in_the_field_order()
    {
        // The raw JSON is read instead of using LocalizationFile.Parse, which would turn a missing
        // field into an empty text and lose the order. JsonDocument's default options also refuse
        // comments and trailing commas, so the shipped file has to be stricter than the reader
        // demands.
        using var document = JsonDocument.Parse(File.ReadAllText(AssetPath));
        var ids = new HashSet<string>();
        foreach (var item in document.RootElement.GetProperty("localizedItems").EnumerateArray())
        {
            var id = item.GetProperty("id").GetString()!;
            Assert.True(ids.Add(id), $"the id {id} is listed twice");
            var fields = item.GetProperty("translations").EnumerateObject().ToList();
            // The names must match one by one, so a missing, extra or moved field fails here and
            // fields[0] below is surely the English one.
            Assert.Equal(FieldOrder, fields.Select(f => f.Name));
            var english = fields[0].Value.GetString();
            foreach (var field in fields.Skip(1))
            {
                var text = field.Value.GetString();
                Assert.False(string.IsNullOrEmpty(text), $"{id} has no {field.Name} text");
                // A word that is spelt alike in both languages fails too, so such a text needs a
                // different wording.
                Assert.True(text != english, $"{id}: the {field.Name} text is a copy of the English one");
            }
        }
    }

    [Fact]
    public void Every_translated_language_and_english_has_a_font_and_the_others_keep_the_designed_font()
    {
        var asset = LocalizationFile.Parse(File.ReadAllText(AssetPath));
        var languages = asset.fonts.Select(f => f.language).ToHashSet();
        SystemLanguage[] translated =
        [
            SystemLanguage.English, SystemLanguage.Japanese, SystemLanguage.French, SystemLanguage.ChineseSimplified,
            SystemLanguage.German, SystemLanguage.Portuguese, SystemLanguage.Spanish, SystemLanguage.Italian,
            SystemLanguage.Russian, SystemLanguage.Korean, SystemLanguage.Indonesian,
        ];
        // Sets compare both ways: a language without a font fails, and so does a font for a
        // language outside the list.
        Assert.Equal(translated.ToHashSet(), languages);
        Assert.All(asset.fonts, f => Assert.False(string.IsNullOrEmpty(f.regular) || string.IsNullOrEmpty(f.tmp)));
    }

    /// <summary>The language the log names is the one whose field the texts show, for every device language.</summary>
    [Fact]
    public void The_language_said_to_be_shown_is_the_one_whose_texts_show()
    {
        var fields = new LocalizedLanguages
        {
            english = "en", japanese = "ja", french = "fr", chinese = "zh", german = "de", portuguese = "pt",
            spanish = "es", italian = "it", russian = "ru", korean = "ko", indonesian = "id",
        };
        foreach (var language in Enum.GetValues<SystemLanguage>())
            Assert.Equal(fields.For(language), fields.For(LocalizedLanguages.ShownLanguage(language)));
        // Returning its argument unchanged would let ShownLanguage pass the loop above; the count
        // of 11, one for each field, rules that out.
        Assert.Equal(11, Enum.GetValues<SystemLanguage>().Select(LocalizedLanguages.ShownLanguage).Distinct().Count());
    }
}
