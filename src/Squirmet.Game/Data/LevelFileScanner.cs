using System.Globalization;

namespace Squirmet.Game.Data;

/// <summary>
/// The quick way through a level file as the game writes them: an array of level objects whose keys are
/// the level's and the cells' field names, written plainly, and whose values are plain numbers (no
/// exponent, a fraction only where the field holds one). It reads such a file in a fraction of the JSON
/// reader's time, gives exactly the levels the JSON reader would, and gives up (null) at the first byte
/// it does not expect, at anything the JSON reader would refuse or report, and at a level the checks
/// refuse, so that the JSON reader then reads the file, and reports its faults, as before.
/// </summary>
internal ref struct LevelFileScanner(ReadOnlySpan<byte> utf8)
{
    private readonly ReadOnlySpan<byte> _text = utf8;
    private int _at;

    /// <summary>The levels of a plainly written sound level file; null for anything else.</summary>
    public static List<LevelData>? TryRead(ReadOnlySpan<byte> utf8)
    {
        var scanner = new LevelFileScanner(utf8);
        try
        {
            return scanner.Levels();
        }
        catch (LevelFileException)
        {
            return null; // a level the checks refuse: the JSON reader's pass reports it in its place
        }
    }

    private List<LevelData>? Levels()
    {
        if (!Take((byte)'[')) return null;
        var levels = new List<LevelData>();
        if (!Take((byte)']'))
        {
            do
            {
                if (Level(levels.Count) is not { } level) return null;
                levels.Add(level);
            }
            while (Take((byte)','));
            if (!Take((byte)']')) return null;
        }
        SkipBlanks();
        return _at == _text.Length ? levels : null;
    }

    private LevelData? Level(int index)
    {
        if (!Take((byte)'{')) return null;
        var level = new LevelData();
        var seen = LevelFileReader.LevelKeys.None;
        do
        {
            var key = LevelKey();
            if (key == LevelFileReader.LevelKeys.None || (seen & key) != 0 || !Take((byte)':')) return null;
            seen |= key;
            switch (key)
            {
                case LevelFileReader.LevelKeys.Cols: if (!Whole(out level.cols)) return null; break;
                case LevelFileReader.LevelKeys.Rows: if (!Whole(out level.rows)) return null; break;
                case LevelFileReader.LevelKeys.SnakeLength: if (!Whole(out level.snakeLength)) return null; break;
                case LevelFileReader.LevelKeys.CameraSize: if (!Real(out level.cameraSize)) return null; break;
                case LevelFileReader.LevelKeys.MoveCount: if (!Whole(out level.moveCount)) return null; break;
                case LevelFileReader.LevelKeys.Duration: if (!Real(out level.duration)) return null; break;
                default: if (Grid() is not { } grid) return null; level.grid = grid; break;
            }
        }
        while (Take((byte)','));
        if (!Take((byte)'}')) return null;
        LevelFileReader.CheckLevel(level, seen, index);
        return level;
    }

    private GridPieceData[]? Grid()
    {
        if (!Take((byte)'[')) return null;
        if (Take((byte)']')) return null; // no cell: the JSON reader's pass reports it
        var buffer = LevelFileReader.CellBuffer();
        int count = 0;
        do
        {
            if (count == LevelFileReader.MaxCells || !Cell(out buffer[count])) return null;
            count++;
        }
        while (Take((byte)','));
        if (!Take((byte)']')) return null;
        var grid = new GridPieceData[count];
        Array.Copy(buffer, grid, count);
        return grid;
    }

    private bool Cell(out GridPieceData cell)
    {
        cell = default;
        if (!Take((byte)'{')) return false;
        bool type = false, dir = false, x = false, y = false;
        do
        {
            SkipBlanks();
            int value;
            if (Name("\"type\""u8)) { if (type || !Take((byte)':') || !Whole(out value)) return false; cell.type = (GridPieceType)value; type = true; }
            else if (Name("\"dir\""u8)) { if (dir || !Take((byte)':') || !Whole(out value)) return false; cell.dir = (GridPieceDirection)value; dir = true; }
            else if (Name("\"x\""u8)) { if (x || !Take((byte)':') || !Whole(out cell.x)) return false; x = true; }
            else if (Name("\"y\""u8)) { if (y || !Take((byte)':') || !Whole(out cell.y)) return false; y = true; }
            else return false;
        }
        while (Take((byte)','));
        return Take((byte)'}') && type && x && y;
    }

    private LevelFileReader.LevelKeys LevelKey()
    {
        SkipBlanks();
        if (Name("\"cols\""u8)) return LevelFileReader.LevelKeys.Cols;
        if (Name("\"rows\""u8)) return LevelFileReader.LevelKeys.Rows;
        if (Name("\"snakeLength\""u8)) return LevelFileReader.LevelKeys.SnakeLength;
        if (Name("\"cameraSize\""u8)) return LevelFileReader.LevelKeys.CameraSize;
        if (Name("\"moveCount\""u8)) return LevelFileReader.LevelKeys.MoveCount;
        if (Name("\"duration\""u8)) return LevelFileReader.LevelKeys.Duration;
        if (Name("\"grid\""u8)) return LevelFileReader.LevelKeys.Grid;
        return LevelFileReader.LevelKeys.None;
    }

    /// <summary>Takes the quoted name if the text goes on with it.</summary>
    private bool Name(ReadOnlySpan<byte> quoted)
    {
        if (!_text[_at..].StartsWith(quoted)) return false;
        _at += quoted.Length;
        return true;
    }

    /// <summary>Takes <paramref name="mark"/> after any blanks, if it is there.</summary>
    private bool Take(byte mark)
    {
        SkipBlanks();
        if (_at >= _text.Length || _text[_at] != mark) return false;
        _at++;
        return true;
    }

    // JSON's blanks: space, tab, line feed, carriage return.
    private void SkipBlanks()
    {
        while (_at < _text.Length && _text[_at] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') _at++;
    }

    /// <summary>A whole number as JSON writes one (no fraction, no exponent, no leading zero) that fits an int.</summary>
    private bool Whole(out int value)
    {
        value = 0;
        SkipBlanks();
        int start = _at;
        if (!Digits()) return false;
        if (_at < _text.Length && _text[_at] is (byte)'.' or (byte)'e' or (byte)'E') return false;
        return int.TryParse(_text[start.._at], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A number with an optional fraction and no exponent, read as the JSON reader reads it (nearest double, then float), finite.</summary>
    private bool Real(out float value)
    {
        value = 0f;
        SkipBlanks();
        int start = _at;
        if (!Digits()) return false;
        if (_at < _text.Length && _text[_at] == (byte)'.')
        {
            _at++;
            int fraction = _at;
            while (_at < _text.Length && char.IsAsciiDigit((char)_text[_at])) _at++;
            if (_at == fraction) return false;
        }
        if (_at < _text.Length && _text[_at] is (byte)'e' or (byte)'E') return false;
        if (!double.TryParse(_text[start.._at], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                CultureInfo.InvariantCulture, out double number) || !float.IsFinite((float)number))
            return false;
        value = (float)number;
        return true;
    }

    /// <summary>An optional minus and the integer digits of a JSON number: 0, or a digit 1 to 9 and more digits.</summary>
    private bool Digits()
    {
        if (_at < _text.Length && _text[_at] == (byte)'-') _at++;
        if (_at >= _text.Length || !char.IsAsciiDigit((char)_text[_at])) return false;
        if (_text[_at] == (byte)'0')
        {
            _at++;
            return _at >= _text.Length || !char.IsAsciiDigit((char)_text[_at]);
        }
        while (_at < _text.Length && char.IsAsciiDigit((char)_text[_at])) _at++;
        return true;
    }
}
