using Squirmet.Platform.Localization;

namespace Squirmet.Tests.Platform.Localization;

public sealed class SystemLanguagesTests
{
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
        Assert.Equal(expected, SystemLanguages.FromEnvironment(name => environment.GetValueOrDefault(name)));
    }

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

    [Theory]
    [InlineData("klingon")]
    [InlineData("Unknown")]
    [InlineData("C")]
    [InlineData("12")]
    [InlineData("")]
    public void A_name_of_no_language_is_refused(string name) => Assert.Null(SystemLanguages.Parse(name));
}
