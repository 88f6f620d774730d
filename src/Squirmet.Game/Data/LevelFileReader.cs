using System.Globalization;
using System.Text;
using System.Text.Json;
using Squirmet.Platform.Storage;

namespace Squirmet.Game.Data;

/// <summary>A level file's fault, worded to follow "Level file 'name' (path) ...".</summary>
internal sealed class LevelFileException(string fault) : Exception(fault);

/// <summary>
/// Turns the bytes of a level file into the level list, or says exactly what is wrong with it:
/// empty, not UTF-8, not JSON, not an array of level records, no level, or a level that cannot be
/// played. The limits below are far beyond any real level and keep a damaged file from costing
/// minutes and gigabytes at start-up; a file within them is read in milliseconds.
/// </summary>
internal static class LevelFileReader
{
    /// <summary>Largest level file read, in bytes.</summary>
    public const int MaxFileBytes = 32 << 20;
    public const int MaxCols = 48;
    public const int MaxRows = 256;
    public const int MaxCells = 4096;
    public const int MaxMoveCount = 32;

    /// <summary>A perspective field of view stays below a half turn; an orthographic size is far smaller.</summary>
    public const float MaxCameraSize = 180f;

    /// <summary>
    /// The smallest camera size that still frames a board: an orthographic view one cell high, a field
    /// of view of one degree. Below it the board is a speck or beyond the screen.
    /// </summary>
    public const float MinCameraSize = 1f;

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private const string LevelFields = "cols, rows, snakeLength, cameraSize, moveCount, duration, grid";
    private const string CellFields = "type, dir, x, y";

    public static List<LevelData> Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The bytes of a level file (or of a file beside it, such as its solutions, named by
    /// <paramref name="kindName"/> in the messages). Only a regular file is read, and only up to
    /// <see cref="MaxFileBytes"/>: a pipe would block whoever reads it and a device would be read for
    /// ever. Any fault throws a <see cref="LevelFileException"/> worded to follow the file's name.
    /// </summary>
    public static byte[] ReadFile(string path, string kindName)
    {
        try
        {
            using var stream = Open(path, kindName);
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException("could not be read: " + e.Message);
        }
    }

    /// <summary>
    /// <see cref="ReadFile"/> into memory outside the collector's heap, freed when the result is disposed:
    /// the game reads its level file once at start-up, and an array of its size would stay in memory
    /// until a collection, which start-up does not reach.
    /// </summary>
    public static NativeBytes ReadFileOnce(string path, string kindName)
    {
        try
        {
            using var stream = Open(path, kindName);
            return NativeBytes.ReadAll(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException("could not be read: " + e.Message);
        }
    }

    private static FileStream Open(string path, string kindName)
    {
        var kind = Squirmet.Platform.Storage.FileKinds.Of(path);
        if (kind == Squirmet.Platform.Storage.FileKind.Missing) throw new LevelFileException("was not found");
        if (kind != Squirmet.Platform.Storage.FileKind.Regular)
            throw new LevelFileException($"is {Squirmet.Platform.Storage.FileKinds.Describe(kind)}, not {kindName}");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            var length = stream.Length;
            stream.Dispose();
            throw new LevelFileException($"is {length} bytes long; {kindName} may have at most {MaxFileBytes} bytes");
        }
        return stream;
    }

    public static List<LevelData> Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith(ByteOrderMark)) utf8 = utf8[ByteOrderMark.Length..];
        if (IsBlank(utf8)) throw new LevelFileException("is empty");

        CheckEncoding(utf8);
        if (LevelFileScanner.TryRead(utf8) is { Count: > 0 } plain) return plain;

        // Otherwise one pass of the JSON reader reads a sound file. A file that is not (broken JSON, a wrong shape, a malformed level)
        // is read again by the syntax and shape check, whose fault, where it finds one, is the one
        // reported: a broken file is reported as such, wherever the break lies, before any fault of a level.
        List<LevelData>? levels;
        try
        {
            levels = ReadLevels(utf8);
        }
        catch (Exception e) when (e is LevelFileException or JsonException)
        {
            CheckSyntaxAndShape(utf8);
            if (e is LevelFileException) throw;
            throw new LevelFileException("is not valid JSON"); // the check finds what the reader found
        }
        if (levels == null) CheckSyntaxAndShape(utf8);
        if (levels == null || levels.Count == 0) throw new LevelFileException("holds no level");
        return levels;
    }

    /// <summary>The levels of a file that is an array of level objects and nothing after it; null for any other shape.</summary>
    internal static List<LevelData>? ReadLevels(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return null;
        var levels = new List<LevelData>();
        while (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
            levels.Add(ReadLevel(ref reader, levels.Count, utf8));
        if (reader.TokenType != JsonTokenType.EndArray || reader.CurrentDepth != 0 || reader.Read()) return null;
        return levels;
    }

    private static bool IsBlank(ReadOnlySpan<byte> utf8) => utf8.IndexOfAnyExcept(" \t\r\n"u8) < 0;

    // Invalid bytes are named where they are, before the JSON reader reports them in its own terms.
    private static void CheckEncoding(ReadOnlySpan<byte> utf8)
    {
        if (System.Text.Unicode.Utf8.IsValid(utf8)) return;
        int offset = 0;
        while (System.Text.Rune.DecodeFromUtf8(utf8[offset..], out _, out int consumed) == System.Buffers.OperationStatus.Done)
            offset += consumed;
        throw new LevelFileException(
            $"is not valid UTF-8: the byte 0x{utf8[offset]:X2} at line {Line(utf8, offset)}, column {Column(utf8, offset)} does not begin a character");
    }

    // Syntax first, so that a broken file is reported as such and not as a wrong shape; then the shape
    // of the top level: an array whose every element is an object.
    private static void CheckSyntaxAndShape(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        string? shapeFault = null;
        int levelIndex = 0;
        try
        {
            while (reader.Read())
            {
                if (shapeFault != null) continue;
                if (reader.CurrentDepth == 0 && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType != JsonTokenType.StartArray)
                        shapeFault = $"is not an array of level records: its top level is {KindName(reader.TokenType)}";
                }
                else if (reader.CurrentDepth == 1 && IsValueStart(reader.TokenType))
                {
                    if (reader.TokenType != JsonTokenType.StartObject)
                        shapeFault = $"is not an array of level records: the level at index {levelIndex} is {KindName(reader.TokenType)}, not an object";
                    levelIndex++;
                }
            }
        }
        catch (JsonException e)
        {
            throw new LevelFileException(
                $"is not valid JSON: {Reason(e)} at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}");
        }
        if (shapeFault != null) throw new LevelFileException(shapeFault);
    }

    private static bool IsValueStart(JsonTokenType token) =>
        token is not (JsonTokenType.EndArray or JsonTokenType.EndObject or JsonTokenType.PropertyName or JsonTokenType.Comment);

    [Flags]
    internal enum LevelKeys
    {
        None = 0, Cols = 1, Rows = 2, SnakeLength = 4, CameraSize = 8, MoveCount = 16, Duration = 32, Grid = 64,
    }

    private static LevelData ReadLevel(ref Utf8JsonReader reader, int index, ReadOnlySpan<byte> utf8)
    {
        var level = new LevelData();
        var seen = LevelKeys.None;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = LevelKey(ref reader);
            if (key == LevelKeys.None)
                throw Malformed(index, $"its key {RawText(ref reader, utf8)} is not a level field ({LevelFields})");
            if ((seen & key) != 0) throw Malformed(index, $"its key \"{KeyName(key)}\" appears twice");
            seen |= key;
            reader.Read();
            var path = new ValuePath(index, KeyName(key));
            switch (key)
            {
                case LevelKeys.Cols: level.cols = WholeNumber(ref reader, path, utf8); break;
                case LevelKeys.Rows: level.rows = WholeNumber(ref reader, path, utf8); break;
                case LevelKeys.SnakeLength: level.snakeLength = WholeNumber(ref reader, path, utf8); break;
                case LevelKeys.CameraSize: level.cameraSize = Number(ref reader, path, utf8); break;
                case LevelKeys.MoveCount: level.moveCount = WholeNumber(ref reader, path, utf8); break;
                case LevelKeys.Duration: level.duration = Number(ref reader, path, utf8); break;
                default: level.grid = ReadGrid(ref reader, index, utf8)!; break;
            }
        }
        CheckLevel(level, seen, index);
        return level;
    }

    private static LevelKeys LevelKey(ref Utf8JsonReader reader)
    {
        if (Is(ref reader, "cols"u8)) return LevelKeys.Cols;
        if (Is(ref reader, "rows"u8)) return LevelKeys.Rows;
        if (Is(ref reader, "snakeLength"u8)) return LevelKeys.SnakeLength;
        if (Is(ref reader, "cameraSize"u8)) return LevelKeys.CameraSize;
        if (Is(ref reader, "moveCount"u8)) return LevelKeys.MoveCount;
        if (Is(ref reader, "duration"u8)) return LevelKeys.Duration;
        if (Is(ref reader, "grid"u8)) return LevelKeys.Grid;
        return LevelKeys.None;
    }

    // A key written with a broken escape (a lone surrogate) matches no field, and is reported as unknown.
    private static bool Is(ref Utf8JsonReader reader, ReadOnlySpan<byte> name)
    {
        try
        {
            return reader.ValueTextEquals(name);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string KeyName(LevelKeys key) => key switch
    {
        LevelKeys.Cols => "cols",
        LevelKeys.Rows => "rows",
        LevelKeys.SnakeLength => "snakeLength",
        LevelKeys.CameraSize => "cameraSize",
        LevelKeys.MoveCount => "moveCount",
        LevelKeys.Duration => "duration",
        _ => "grid",
    };

    /// <summary>The cells, or null for a JSON null (reported as a missing grid).</summary>
    private static GridPieceData[]? ReadGrid(ref Utf8JsonReader reader, int index, ReadOnlySpan<byte> utf8)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw WrongValue(new ValuePath(index, "grid"), ref reader, utf8, "an array of cells");
        // The cells are gathered in one buffer for the whole file and copied out at the grid's end.
        var cells = CellBuffer();
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (count == MaxCells) throw Malformed(index, $"its grid has more than {MaxCells} cells");
            if (reader.TokenType != JsonTokenType.StartObject) throw WrongValue(new ValuePath(index, "grid", count), ref reader, utf8, "a cell object");
            cells[count] = ReadCell(ref reader, index, count, utf8);
            count++;
        }
        var grid = new GridPieceData[count];
        Array.Copy(cells, grid, count);
        return grid;
    }

    [ThreadStatic] private static GridPieceData[]? _cellBuffer;

    /// <summary>A buffer of <see cref="MaxCells"/> cells for the grid being read, one per thread for every file it reads.</summary>
    internal static GridPieceData[] CellBuffer() => _cellBuffer ??= new GridPieceData[MaxCells];

    /// <summary>
    /// Where a value lies in the file, as the messages name it ("$[3].grid[12].x"); made into text only
    /// for a message, so that reading a good file builds no such text.
    /// </summary>
    private readonly record struct ValuePath(int level, string key, int cell = -1, string? field = null)
    {
        public override string ToString() =>
            $"$[{level}].{key}" + (cell >= 0 ? $"[{cell}]" : "") + (field != null ? "." + field : "");
    }

    private static GridPieceData ReadCell(ref Utf8JsonReader reader, int index, int cell, ReadOnlySpan<byte> utf8)
    {
        var data = new GridPieceData();
        bool hasType = false, hasDir = false, hasX = false, hasY = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (Is(ref reader, "type"u8))
            {
                Once(ref hasType, index, cell, "type");
                reader.Read();
                data.type = (GridPieceType)WholeNumber(ref reader, new ValuePath(index, "grid", cell, "type"), utf8, "a cell type number (0 to 13)");
            }
            else if (Is(ref reader, "dir"u8))
            {
                Once(ref hasDir, index, cell, "dir");
                reader.Read();
                data.dir = (GridPieceDirection)WholeNumber(ref reader, new ValuePath(index, "grid", cell, "dir"), utf8, "a marker direction number (0 to 15)");
            }
            else if (Is(ref reader, "x"u8))
            {
                Once(ref hasX, index, cell, "x");
                reader.Read();
                data.x = WholeNumber(ref reader, new ValuePath(index, "grid", cell, "x"), utf8);
            }
            else if (Is(ref reader, "y"u8))
            {
                Once(ref hasY, index, cell, "y");
                reader.Read();
                data.y = WholeNumber(ref reader, new ValuePath(index, "grid", cell, "y"), utf8);
            }
            else
            {
                throw Malformed(index, $"cell {cell} has the key {RawText(ref reader, utf8)}, which is not a cell field ({CellFields})");
            }
        }
        if (!hasType) throw Malformed(index, $"cell {cell} has no type");
        if (!hasX) throw Malformed(index, $"cell {cell} has no x");
        if (!hasY) throw Malformed(index, $"cell {cell} has no y");
        return data;
    }

    private static void Once(ref bool seen, int index, int cell, string key)
    {
        if (seen) throw Malformed(index, $"cell {cell} has the key \"{key}\" twice");
        seen = true;
    }

    private static int WholeNumber(ref Utf8JsonReader reader, in ValuePath path, ReadOnlySpan<byte> utf8, string expected = "a whole number")
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value)) return value;
        throw WrongValue(path, ref reader, utf8, expected);
    }

    private static float Number(ref Utf8JsonReader reader, in ValuePath path, ReadOnlySpan<byte> utf8)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out double value) && float.IsFinite((float)value))
            return (float)value;
        throw WrongValue(path, ref reader, utf8, "a number");
    }

    private static LevelFileException WrongValue(in ValuePath path, ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, string expected) =>
        new($"is not an array of level records: the value at {path} (line {Line(utf8, (int)reader.TokenStartIndex)}) is not {expected}");

    // What a level must have before the board can be built from it and played.
    internal static void CheckLevel(LevelData level, LevelKeys seen, int index)
    {
        if (level.grid == null) throw Malformed(index, "its grid is missing");
        foreach (var required in (ReadOnlySpan<LevelKeys>)[LevelKeys.Cols, LevelKeys.Rows, LevelKeys.CameraSize])
            if ((seen & required) == 0) throw Malformed(index, $"its {KeyName(required)} is missing");
        if (level.cols < 1 || level.rows < 1 || level.cols > MaxCols || level.rows > MaxRows)
            throw Malformed(index,
                $"its size {level.cols} x {level.rows} is not a board (cols must be 1 to {MaxCols}, rows 1 to {MaxRows})");
        if (!(level.cameraSize >= MinCameraSize && level.cameraSize < MaxCameraSize))
            throw Malformed(index, $"its cameraSize {Format(level.cameraSize)} is not from {Format(MinCameraSize)} to below {Format(MaxCameraSize)}");
        if (level.moveCount < 0 || level.moveCount > MaxMoveCount)
            throw Malformed(index, $"its moveCount {level.moveCount} is not 0 to {MaxMoveCount}");
        int area = level.cols * level.rows;
        if (level.snakeLength > area)
            throw Malformed(index, $"its snakeLength {level.snakeLength} is longer than its {level.cols} x {level.rows} board has cells");
        if (level.duration < 0f)
            throw Malformed(index, $"its duration {Format(level.duration)} is below 0");
        if (level.grid.Length == 0) throw Malformed(index, "its grid has no cell");

        CheckCells(level, index);
    }

    private static void CheckCells(LevelData level, int index)
    {
        // Odd sizes put the extra column (or row) on either side of the centre line.
        int reachX = (level.cols + 1) / 2, reachY = (level.rows + 1) / 2;
        // The first cell at each place of the board, by column and row from the board's lower-left corner;
        // a plain table in one buffer for the whole file (a board is at most MaxCols x MaxRows).
        int height = 2 * reachY + 1;
        var first = _placeBuffer ??= new int[(MaxCols + 1) * (MaxRows + 1)];
        first.AsSpan(0, (2 * reachX + 1) * height).Fill(-1);
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        bool fillable = false;

        for (int c = 0; c < level.grid.Length; c++)
        {
            var cell = level.grid[c];
            if (cell.x == 0 || cell.y == 0)
                throw Malformed(index, $"cell {c} is at ({cell.x}, {cell.y}); board coordinates skip 0");
            if ((uint)cell.type > (uint)GridPieceType.Entry)
                throw Malformed(index, $"cell {c} at ({cell.x}, {cell.y}) has unknown type {(int)cell.type}");
            if ((uint)cell.dir > (uint)GridPieceDirection.All)
                throw Malformed(index, $"cell {c} at ({cell.x}, {cell.y}) has unknown dir {(int)cell.dir}");
            // An arrow points, and a push hole lies, to one side: no other dir means anything for them.
            if (cell.type is GridPieceType.Arrow or GridPieceType.PushHole && cell.dir is not (GridPieceDirection.Top
                    or GridPieceDirection.Right or GridPieceDirection.Bottom or GridPieceDirection.Left))
                throw Malformed(index, $"cell {c} at ({cell.x}, {cell.y}) is {(cell.type == GridPieceType.Arrow ? "an arrow" : "a push hole")} " +
                                       $"with dir {(int)cell.dir} ({cell.dir}); it needs 1 to 4 (Top, Right, Bottom or Left)");
            if (cell.x < -reachX || cell.x > reachX || cell.y < -reachY || cell.y > reachY)
                throw Malformed(index, $"cell {c} at ({cell.x}, {cell.y}) lies outside its {level.cols} x {level.rows} board");
            int place = (cell.x + reachX) * height + cell.y + reachY;
            if (first[place] >= 0)
                throw Malformed(index, $"cell {c} at ({cell.x}, {cell.y}) is in the same place as cell {first[place]}");
            first[place] = c;

            (minX, maxX) = (Math.Min(minX, cell.x), Math.Max(maxX, cell.x));
            (minY, maxY) = (Math.Min(minY, cell.y), Math.Max(maxY, cell.y));
            fillable |= cell.type is not (GridPieceType.Default or GridPieceType.PushCube);
        }

        if (Span(minX, maxX) > level.cols)
            throw Malformed(index, $"its cells span {Span(minX, maxX)} columns, more than its cols {level.cols}");
        if (Span(minY, maxY) > level.rows)
            throw Malformed(index, $"its cells span {Span(minY, maxY)} rows, more than its rows {level.rows}");
        if (!fillable) throw Malformed(index, "its board has nothing to fill: every cell is Default or PushCube");
    }

    [ThreadStatic] private static int[]? _placeBuffer;

    // Columns from min to max, without the 0 that board coordinates skip.
    private static int Span(int min, int max) => max - min + 1 - (min < 0 && max > 0 ? 1 : 0);

    private static LevelFileException Malformed(int index, string what) =>
        new($"has a malformed level at index {index}: {what}");

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    // A key as written in the file, quoted, shortened, and decoded without ever failing: a damaged key
    // (a lone surrogate, say) is shown as it stands rather than stopping the message.
    private static string RawText(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8)
    {
        var raw = utf8.Slice((int)reader.TokenStartIndex, Math.Min(62, utf8.Length - (int)reader.TokenStartIndex));
        var text = Encoding.UTF8.GetString(raw);
        int end = text.IndexOf('"', 1);
        return end > 0 ? text[..(end + 1)] : text + "...";
    }

    private static int Line(ReadOnlySpan<byte> utf8, int offset) => utf8[..offset].Count((byte)'\n') + 1;

    private static int Column(ReadOnlySpan<byte> utf8, int offset) => offset - utf8[..offset].LastIndexOf((byte)'\n');

    // The reader's own text without its "LineNumber: ..." tail, which we report our own way.
    private static string Reason(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        return message.TrimEnd('.', ' ');
    }

    private static string KindName(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a true/false value",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };
}
