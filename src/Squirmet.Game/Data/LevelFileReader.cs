using System.Text.Json;

namespace Squirmet.Game.Data;

/// <summary>A level file's fault, worded to follow "Level file 'name' (path) ...".</summary>
internal sealed class LevelFileException(string fault) : Exception(fault);

/// <summary>
/// Turns the text of a level file into the level list, or says exactly what is wrong with it:
/// empty, not JSON, not an array of level records, no level, or a level that cannot be played.
/// </summary>
internal static class LevelFileReader
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private static readonly JsonDocumentOptions DocumentOptions = new();

    public static List<LevelData> Parse(string text)
    {
        // A byte order mark decodes to U+FEFF, which the JSON reader does not skip.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        if (string.IsNullOrWhiteSpace(text)) throw new LevelFileException("is empty");

        CheckShape(text);

        List<LevelData>? levels;
        try
        {
            levels = JsonSerializer.Deserialize<List<LevelData>>(text, Options);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(
                $"is not an array of level records: the value at {e.Path} (line {(e.LineNumber ?? 0) + 1}) {WhatIsWrong(e)}");
        }
        if (levels == null || levels.Count == 0) throw new LevelFileException("holds no level");

        for (int i = 0; i < levels.Count; i++) CheckLevel(levels[i], i);
        return levels;
    }

    // Syntax first, so that a broken file is reported as such and not as a wrong shape.
    private static void CheckShape(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(
                $"is not valid JSON: {Reason(e)} at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
                throw new LevelFileException($"is not an array of level records: its top level is {KindName(root.ValueKind)}");
            int index = 0;
            foreach (var element in root.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object)
                    throw new LevelFileException(
                        $"is not an array of level records: the level at index {index} is {KindName(element.ValueKind)}, not an object");
                index++;
            }
        }
    }

    // What a level must have before the board can be built from it.
    private static void CheckLevel(LevelData level, int index)
    {
        if (level.grid == null) throw Malformed(index, "its grid is missing");
        if (level.cols < 1 || level.rows < 1)
            throw Malformed(index, $"its size {level.cols} x {level.rows} is not a board (cols and rows must be at least 1)");
        if (level.grid.Length == 0) throw Malformed(index, "its grid has no cell");

        for (int c = 0; c < level.grid.Length; c++)
        {
            var cell = level.grid[c];
            if (cell.x == 0 || cell.y == 0)
                throw Malformed(index, $"cell {c} is at ({cell.x}, {cell.y}); board coordinates skip 0");
            if (!Enum.IsDefined(cell.type))
                throw Malformed(index, $"cell {c} at ({cell.x}, {cell.y}) has unknown type {(int)cell.type}");
            if (!Enum.IsDefined(cell.dir))
                throw Malformed(index, $"cell {c} at ({cell.x}, {cell.y}) has unknown dir {(int)cell.dir}");
        }
    }

    private static LevelFileException Malformed(int index, string what) =>
        new($"has a malformed level at index {index}: {what}");

    // The reader's own text without its "Path: ... | LineNumber: ..." tail, which we report our own way.
    private static string Reason(JsonException e)
    {
        string message = e.InnerException is JsonException inner ? inner.Message : e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        return message.TrimEnd('.', ' ');
    }

    // The serializer names the CLR type it could not fill; say what the file should hold there instead.
    private static string WhatIsWrong(JsonException e)
    {
        const string marker = "could not be converted to ";
        string reason = Reason(e);
        int at = reason.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return "does not fit: " + reason;
        string type = reason[(at + marker.Length)..];
        string? expected = type switch
        {
            "System.Int32" => "a whole number",
            "System.Single" => "a number",
            _ when type.EndsWith(nameof(GridPieceData) + "[]", StringComparison.Ordinal) => "an array of cells",
            _ when type.EndsWith(nameof(GridPieceData), StringComparison.Ordinal) => "a cell object",
            _ when type.EndsWith(nameof(GridPieceType), StringComparison.Ordinal) => "a cell type number (0 to 13)",
            _ when type.EndsWith(nameof(GridPieceDirection), StringComparison.Ordinal) => "a marker direction number (0 to 15)",
            _ => null,
        };
        return expected != null ? "is not " + expected : "does not fit: " + reason;
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
