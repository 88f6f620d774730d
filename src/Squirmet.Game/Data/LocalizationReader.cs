using System.Text.Json;
using Squirmet.Platform.Localization;

namespace Squirmet.Game.Data;

/// <summary>
/// Reads the localization asset's JSON into a <see cref="Localizer"/> with the JSON reader alone, so that
/// start-up loads none of the serializer's reflection machinery. It reads as the serializer did: comments
/// and trailing commas are allowed, names match exactly, a name the asset does not know is skipped with
/// its value, a name given twice keeps its last value, a table, entry or text may be null, and a language
/// is the name of one <see cref="SystemLanguage"/> in any letter case. A value of the wrong kind throws a
/// <see cref="JsonException"/> with the line and the path of the value. Entries written as null, and texts
/// without an id, are left out.
/// </summary>
internal static class LocalizationReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The asset, or null when its whole text is the JSON null.</summary>
    public static Localizer? Read(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, Options);
        reader.Read();
        Localizer? localizer = null;
        if (reader.TokenType != JsonTokenType.Null)
        {
            Expect(ref reader, json, JsonTokenType.StartObject, "an object", "$");
            List<LocalizedFont>? fonts = [];
            List<LocalizedItem>? items = [];
            while (NextProperty(ref reader))
            {
                if (reader.ValueTextEquals("fonts"u8))
                {
                    reader.Read();
                    fonts = ReadFonts(ref reader, json);
                }
                else if (reader.ValueTextEquals("localizedItems"u8))
                {
                    reader.Read();
                    items = ReadItems(ref reader, json);
                }
                else SkipValue(ref reader);
            }
            localizer = new Localizer { fonts = fonts!, localizedItems = items! };
        }
        // Anything after the top value is a fault of the reader's own.
        if (reader.Read()) throw Fault(ref reader, json, "the text goes on after its top value", "$");
        return localizer;
    }

    private static List<LocalizedFont>? ReadFonts(ref Utf8JsonReader reader, ReadOnlySpan<byte> json)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, json, JsonTokenType.StartArray, "an array", "$.fonts");
        var fonts = new List<LocalizedFont>();
        for (int index = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; index++)
        {
            if (reader.TokenType == JsonTokenType.Null) continue;
            var path = $"$.fonts[{index}]";
            Expect(ref reader, json, JsonTokenType.StartObject, "an object", path);
            var language = default(SystemLanguage);
            string? regular = "", tmp = "";
            while (NextProperty(ref reader))
            {
                if (reader.ValueTextEquals("language"u8))
                {
                    reader.Read();
                    language = ReadLanguage(ref reader, json, path);
                }
                else if (reader.ValueTextEquals("regular"u8))
                {
                    reader.Read();
                    regular = ReadText(ref reader, json, path, "regular");
                }
                else if (reader.ValueTextEquals("tmp"u8))
                {
                    reader.Read();
                    tmp = ReadText(ref reader, json, path, "tmp");
                }
                else SkipValue(ref reader);
            }
            fonts.Add(new LocalizedFont { language = language, regular = regular!, tmp = tmp! });
        }
        return fonts;
    }

    private static List<LocalizedItem>? ReadItems(ref Utf8JsonReader reader, ReadOnlySpan<byte> json)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, json, JsonTokenType.StartArray, "an array", "$.localizedItems");
        var items = new List<LocalizedItem>();
        for (int index = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; index++)
        {
            if (reader.TokenType == JsonTokenType.Null) continue;
            var path = $"$.localizedItems[{index}]";
            Expect(ref reader, json, JsonTokenType.StartObject, "an object", path);
            string? id = "";
            LocalizedLanguages? translations = new();
            while (NextProperty(ref reader))
            {
                if (reader.ValueTextEquals("id"u8))
                {
                    reader.Read();
                    id = ReadText(ref reader, json, path, "id");
                }
                else if (reader.ValueTextEquals("translations"u8))
                {
                    reader.Read();
                    translations = ReadTranslations(ref reader, json, path + ".translations");
                }
                else SkipValue(ref reader);
            }
            if (id != null) items.Add(new LocalizedItem { id = id, translations = translations! });
        }
        return items;
    }

    /// <summary>The translation fields, in the order of <see cref="LocalizedLanguages"/>.</summary>
    private static readonly string[] FieldNames =
        ["english", "japanese", "french", "chinese", "german", "portuguese", "spanish", "italian", "russian", "korean", "indonesian"];

    private static LocalizedLanguages? ReadTranslations(ref Utf8JsonReader reader, ReadOnlySpan<byte> json, string path)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, json, JsonTokenType.StartObject, "an object", path);
        var fields = new string?[FieldNames.Length];
        fields.AsSpan().Fill("");
        while (NextProperty(ref reader))
        {
            int field = FieldOf(ref reader);
            if (field < 0)
            {
                SkipValue(ref reader);
                continue;
            }
            reader.Read();
            fields[field] = ReadText(ref reader, json, path, FieldNames[field]);
        }
        return new LocalizedLanguages
        {
            english = fields[0]!, japanese = fields[1]!, french = fields[2]!, chinese = fields[3]!, german = fields[4]!,
            portuguese = fields[5]!, spanish = fields[6]!, italian = fields[7]!, russian = fields[8]!, korean = fields[9]!,
            indonesian = fields[10]!,
        };
    }

    /// <summary>The index in <see cref="FieldNames"/> of the current property name; -1 for any other name.</summary>
    private static int FieldOf(ref Utf8JsonReader reader)
    {
        for (int i = 0; i < FieldKeys.Length; i++)
            if (reader.ValueTextEquals(FieldKeys[i])) return i;
        return -1;
    }

    private static readonly byte[][] FieldKeys = Utf8(FieldNames);

    private static byte[][] Utf8(string[] names)
    {
        var keys = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) keys[i] = System.Text.Encoding.UTF8.GetBytes(names[i]);
        return keys;
    }

    /// <summary>Moves to the next property name of the object being read; false at its end.</summary>
    private static bool NextProperty(ref Utf8JsonReader reader) => reader.Read() && reader.TokenType == JsonTokenType.PropertyName;

    /// <summary>Skips the value of the property just read, with everything inside it.</summary>
    private static void SkipValue(ref Utf8JsonReader reader)
    {
        reader.Read();
        reader.Skip();
    }

    /// <summary>The text of property <paramref name="name"/> of the value at <paramref name="path"/>, or null.</summary>
    private static string? ReadText(ref Utf8JsonReader reader, ReadOnlySpan<byte> json, string path, string name)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String)
            throw Fault(ref reader, json, $"expected a text, found {Kind(reader.TokenType)}", path + "." + name);
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw Fault(ref reader, json, e.Message, path + "." + name);
        }
    }

    private static SystemLanguage ReadLanguage(ref Utf8JsonReader reader, ReadOnlySpan<byte> json, string path)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw Fault(ref reader, json, $"expected the name of a language, found {Kind(reader.TokenType)}", path + ".language");
        var name = ReadText(ref reader, json, path, "language")!;
        // One name only, blanks around it allowed: a number is no language, and neither is a list of names
        // (which the enum's parser would combine into some other language).
        var trimmed = name.Trim();
        if (trimmed.Length > 0 && char.IsLetter(trimmed[0]) && !trimmed.Contains(',')
            && Enum.TryParse(typeof(SystemLanguage), trimmed, ignoreCase: true, out var language))
            return (SystemLanguage)language!;
        throw Fault(ref reader, json, $"\"{name}\" is not the name of a language", path + ".language");
    }

    private static void Expect(ref Utf8JsonReader reader, ReadOnlySpan<byte> json, JsonTokenType token, string what, string path)
    {
        if (reader.TokenType != token) throw Fault(ref reader, json, $"expected {what}, found {Kind(reader.TokenType)}", path);
    }

    private static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => "no value",
    };

    /// <summary>A fault at the current token, with its line (counted from 0, as the reader counts) and path.</summary>
    private static JsonException Fault(ref Utf8JsonReader reader, ReadOnlySpan<byte> json, string message, string path)
    {
        var before = json[..(int)Math.Min(reader.TokenStartIndex, json.Length)];
        long line = System.MemoryExtensions.Count(before, (byte)'\n');
        long column = before.Length - 1 - before.LastIndexOf((byte)'\n');
        return new JsonException(message, path, line, column);
    }
}
