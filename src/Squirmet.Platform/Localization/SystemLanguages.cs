namespace Squirmet.Platform.Localization;

/// <summary>
/// Reads the system language from locale names ("pt_BR.UTF-8", "zh-Hant-TW"), from the locale
/// environment of a POSIX system, or from a name a player types ("ja", "Japanese").
/// </summary>
public static class SystemLanguages
{
    // ISO 639-1 codes (and the three-letter codes some systems report) of the languages above.
    private static readonly Dictionary<string, SystemLanguage> Codes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew, ["hi"] = SystemLanguage.Hindi, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// The language of a locale name such as "pt_BR.UTF-8", "zh_TW", "zh-Hans-CN" or "ja"; Chinese is
    /// simplified for mainland China and Singapore (or the Hans script), traditional for Taiwan, Hong Kong
    /// and Macau (or the Hant script), plain Chinese otherwise. "C", "POSIX" and names of no known
    /// language give <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Unknown;
        var name = locale.Trim();
        // Drop the codeset and modifier: "sr_RS.UTF-8@latin" -> "sr_RS".
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Split(['_', '-'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || !Codes.TryGetValue(parts[0], out var language)) return SystemLanguage.Unknown;
        if (language != SystemLanguage.Chinese) return language;

        foreach (var part in parts.AsSpan(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG" or "CHS":
                    return SystemLanguage.ChineseSimplified;
                case "HANT" or "TW" or "HK" or "MO" or "CHT":
                    return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }

    /// <summary>
    /// The language of the POSIX locale environment, as gettext reads it for messages: the first set of
    /// LC_ALL, LC_MESSAGES and LANG gives the locale; unless that locale is "C" or "POSIX", the first
    /// entry of LANGUAGE (a colon-separated list of preferences) that names a known language wins over it.
    /// </summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> variable)
    {
        string? locale = LocaleOfEnvironment(variable);
        if (locale == null || IsPlainC(locale)) return SystemLanguage.Unknown;

        var preferences = variable("LANGUAGE");
        if (!string.IsNullOrEmpty(preferences))
        {
            foreach (var entry in preferences.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                var preferred = FromLocaleName(entry);
                if (preferred != SystemLanguage.Unknown) return preferred;
            }
        }
        return FromLocaleName(locale);
    }

    /// <summary>The locale that names the messages' language: the first set of LC_ALL, LC_MESSAGES and LANG; null when none is.</summary>
    public static string? LocaleOfEnvironment(Func<string, string?> variable)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = variable(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return null;
    }

    /// <summary>Where <see cref="FromPlatform"/> reads the language on this machine: a locale name, or null when none is set.</summary>
    public static string? PlatformLocale() => OperatingSystem.IsWindows()
        ? System.Globalization.CultureInfo.CurrentUICulture.Name
        : LocaleOfEnvironment(Environment.GetEnvironmentVariable) ?? (OperatingSystem.IsLinux() ? null : System.Globalization.CultureInfo.CurrentUICulture.Name);

    /// <summary>
    /// Says which language the texts show in and why, for the log: <paramref name="shown"/> is the
    /// language the game shows for <paramref name="device"/>, which came from the command line
    /// (<paramref name="fromOption"/>) or from <paramref name="locale"/> (null: no locale is set).
    /// </summary>
    public static string DescribeChoice(SystemLanguage device, SystemLanguage shown, bool fromOption, string? locale)
    {
        string source = fromOption ? "--language" : locale == null ? "" : $"the locale \"{locale}\"";
        if (device == SystemLanguage.Unknown)
            return locale == null
                ? $"{shown}, since no locale is set (LC_ALL, LC_MESSAGES and LANG are empty)"
                : $"{shown}, since {source} names no language";
        if (device != shown) return $"{shown}, since the game has no texts in {device} ({source})";
        return $"{shown}, from {source}";
    }

    /// <summary>
    /// The language this machine reports: the locale environment on Linux and other POSIX systems,
    /// the user's interface culture elsewhere.
    /// </summary>
    public static SystemLanguage FromPlatform()
    {
        if (OperatingSystem.IsWindows()) return FromLocaleName(System.Globalization.CultureInfo.CurrentUICulture.Name);
        var fromEnvironment = FromEnvironment(Environment.GetEnvironmentVariable);
        if (fromEnvironment != SystemLanguage.Unknown || OperatingSystem.IsLinux()) return fromEnvironment;
        return FromLocaleName(System.Globalization.CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>
    /// A language named by a player: a locale or language code ("ja", "pt_BR", "zh-TW") or the
    /// language's English name, in any case, with or without spaces ("Japanese", "chinese simplified").
    /// Null when the name is not one of them.
    /// </summary>
    public static SystemLanguage? Parse(string name)
    {
        var byCode = FromLocaleName(name);
        if (byCode != SystemLanguage.Unknown) return byCode;
        var compact = name.Replace(" ", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal)
            .Replace("_", "", StringComparison.Ordinal);
        if (compact.Length > 0 && char.IsLetter(compact[0]) &&
            Enum.TryParse<SystemLanguage>(compact, ignoreCase: true, out var byName) && byName != SystemLanguage.Unknown)
            return byName;
        return null;
    }

    private static bool IsPlainC(string locale) =>
        locale == "C" || locale == "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal);
}
