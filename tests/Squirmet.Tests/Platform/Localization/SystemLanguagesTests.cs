/*
 * Checks how the player's language is found and explained. FromLocaleName reads one locale name,
 * FromEnvironment picks among the locale variables, and Parse reads what a player typed.
 * DescribeChoice then words the log line from the detected language, the one shown and where it
 * came from. A locale that names no known language gives Unknown, while Parse gives null.
 */
using Squirmet.Platform.Localization;

namespace Squirmet.Tests.Platform.Localization;

public sealed class SystemLanguagesTests
{
    /// <summary>
    /// The encoding after the dot and the modifier after the @ do not change the result. For
    /// Chinese a script tag outranks the region: zh-Hans-HK is simplified although zh_HK is
    /// traditional, and a bare zh stays plain Chinese.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("en_GB", SystemLanguage.English)]
    [InlineData("nl_NL.UTF-8", SystemLanguage.Dutch)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("sr_RS.UTF-8@latin", SystemLanguage.SerboCroatian)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void A_locale_name_gives_its_language_and_chinese_its_script(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromLocaleName(locale));

    /// <summary>
    /// LANGUAGE is a colon-separated list of preferences that counts only when some locale is set
    /// and is not C. In the xx:ko row the unknown xx is skipped and Korean is taken, although LANG
    /// says English; with no locale at all, LANGUAGE is ignored.
    /// </summary>
    [Theory]
    [InlineData(null, null, "ja_JP.UTF-8", null, SystemLanguage.Japanese)]
    [InlineData("fr_FR.UTF-8", "de_DE", "ja_JP", null, SystemLanguage.French)]    // LC_ALL first
    [InlineData(null, "de_DE.UTF-8", "ja_JP", null, SystemLanguage.German)]      // then LC_MESSAGES
    [InlineData("", null, "it_IT.UTF-8", null, SystemLanguage.Italian)]          // an empty variable counts as unset
    [InlineData(null, null, "en_US.UTF-8", "pt_BR:en", SystemLanguage.Portuguese)] // LANGUAGE's first choice
    [InlineData(null, null, "en_US.UTF-8", "xx:ko", SystemLanguage.Korean)]       // its first known choice
    [InlineData("C", null, "ja_JP", "ja", SystemLanguage.Unknown)]               // the C locale turns LANGUAGE off
    [InlineData(null, null, null, "ja", SystemLanguage.Unknown)]
    [InlineData(null, null, "C.UTF-8", null, SystemLanguage.Unknown)]
    public void The_locale_environment_is_read_as_gettext_reads_it(
        string? lcAll, string? lcMessages, string? lang, string? language, SystemLanguage expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LANGUAGE"] = language,
        };
        // The variables come in through a lookup function, so the result does not depend on the
        // machine that runs the tests.
        Assert.Equal(expected, SystemLanguages.FromEnvironment(name => environment.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Names match in any letter case, with a space or a hyphen between the words, and locale codes
    /// are accepted as well.
    /// </summary>
    [Theory]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("pt", SystemLanguage.Portuguese)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("Japanese", SystemLanguage.Japanese)]
    [InlineData("KOREAN", SystemLanguage.Korean)]
    [InlineData("chinese simplified", SystemLanguage.ChineseSimplified)]
    [InlineData("Chinese-Traditional", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("Dutch", SystemLanguage.Dutch)]
    public void A_language_a_player_names_is_found_by_code_or_by_name(string name, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.Parse(name));

    /// <summary>
    /// Null lets a caller tell a bad name from a real choice. "Unknown" and "12" matter because
    /// Enum.TryParse would accept both as a SystemLanguage.
    /// </summary>
    [Theory]
    [InlineData("klingon")]
    [InlineData("Unknown")]
    [InlineData("C")]
    [InlineData("12")]
    [InlineData("")]
    public void A_name_of_no_language_is_refused(string name) => Assert.Null(SystemLanguages.Parse(name));

    /// <summary>The log says which language the texts show in and why, never "Unknown".</summary>
    [Theory]
    [InlineData(null, "English, since no locale is set (LC_ALL, LC_MESSAGES and LANG are empty)")]
    [InlineData("C", "English, since the locale \"C\" names no language")]
    [InlineData("POSIX", "English, since the locale \"POSIX\" names no language")]
    [InlineData("xx_YY.UTF-8", "English, since the locale \"xx_YY.UTF-8\" names no language")]
    [InlineData("nl_NL.UTF-8", "English, since the game has no texts in Dutch (the locale \"nl_NL.UTF-8\")")]
    [InlineData("de_DE.UTF-8", "German, from the locale \"de_DE.UTF-8\"")]
    public void The_log_line_names_the_language_shown_and_where_it_came_from(string? locale, string expected)
    {
        // Only LANG is answered, so the locale in the message is the one the language was detected
        // from.
        var device = SystemLanguages.FromEnvironment(name => name == "LANG" ? locale : null);
        // The language shown can differ from the one detected: Dutch is recognised but has no
        // texts, so English is shown, and the message has to give that reason and not call the
        // locale unknown.
        var shown = Squirmet.Game.Data.LocalizedLanguages.ShownLanguage(device);
        Assert.Equal(expected, SystemLanguages.DescribeChoice(device, shown, fromOption: false, locale));
    }

    /// <summary>
    /// The option wins over the locale in the wording: "C" is passed as well but must not appear in
    /// the line.
    /// </summary>
    [Fact]
    public void A_language_chosen_on_the_command_line_is_said_to_come_from_there() =>
        Assert.Equal("Japanese, from --language", SystemLanguages.DescribeChoice(SystemLanguage.Japanese, SystemLanguage.Japanese, fromOption: true, "C"));
}
