using Squirmet.Game.Data;

namespace Squirmet.Levels.Files;

/// <summary>
/// A board as text, two characters per cell, top row first: the kind, then its marker direction.
/// ". " blank, "S " the entrance (a blank cell listed last), "# " wall, "P " piece, "L " long cat,
/// "C " push cube, "^ " "> " "v " "&lt; " arrows, "B-" "B|" bridges, "D-" "D|" doors, and pinball "O",
/// pull pin "I", push hole "H", junction "J" followed by ^ &gt; v &lt; (or a junction's arms as a
/// GridPieceDirection number in hex), and on long-level and free-ride boards "E " the entry and "F "
/// a finish line. "  " is no cell.
/// </summary>
public static class BoardText
{
    public static string[] Format(LevelData level)
    {
        var lines = new char[level.rows][];
        for (int r = 0; r < level.rows; r++) lines[r] = new string(' ', level.cols * 2).ToCharArray();
        GridPieceData? entrance = null;
        int half = level.cols / 2;
        foreach (var cell in level.grid)
            if (cell.type == GridPieceType.Blank && (Math.Abs(cell.x) == half || Math.Abs(cell.y) == half)) entrance = cell;
        foreach (var cell in level.grid)
        {
            int c = Model.Board.IndexOfKey(cell.x, level.cols), r = level.rows - 1 - Model.Board.IndexOfKey(cell.y, level.rows);
            if (c < 0 || r < 0 || c >= level.cols || r >= level.rows) continue;
            var (k, d) = Glyph(cell);
            if (entrance is { } e && e.x == cell.x && e.y == cell.y && !level.grid.Any(g => g.type is GridPieceType.LongCat or GridPieceType.Entry)) k = 'S';
            lines[r][c * 2] = k;
            lines[r][c * 2 + 1] = d;
        }
        return lines.Select(l => new string(l).TrimEnd()).ToArray();
    }

    private static (char, char) Glyph(GridPieceData cell) => cell.type switch
    {
        GridPieceType.Default => ('#', ' '),
        GridPieceType.Blank => ('.', ' '),
        GridPieceType.SnakePiece => ('P', ' '),
        GridPieceType.LongCat => ('L', ' '),
        GridPieceType.PushCube => ('C', ' '),
        GridPieceType.Arrow => (Arrow(cell.dir), ' '),
        GridPieceType.Bridge => ('B', cell.dir == GridPieceDirection.Vertical ? '|' : '-'),
        GridPieceType.Door => ('D', cell.dir == GridPieceDirection.Horizontal ? '-' : '|'),
        GridPieceType.PinBall => ('O', Arrow(cell.dir)),
        GridPieceType.PullPin => ('I', Arrow(cell.dir)),
        GridPieceType.PushHole => ('H', Arrow(cell.dir)),
        GridPieceType.Junction => ('J', ((int)cell.dir).ToString("x")[0]),
        GridPieceType.FinishLine => ('F', ' '),
        GridPieceType.Entry => ('E', ' '),
        _ => ('?', ' '),
    };

    private static char Arrow(GridPieceDirection d) => d switch
    {
        GridPieceDirection.Top => '^',
        GridPieceDirection.Right => '>',
        GridPieceDirection.Bottom => 'v',
        GridPieceDirection.Left => '<',
        _ => ' ',
    };

    private static GridPieceDirection FromArrow(char c) => c switch
    {
        '^' => GridPieceDirection.Top,
        '>' => GridPieceDirection.Right,
        'v' => GridPieceDirection.Bottom,
        '<' => GridPieceDirection.Left,
        _ => GridPieceDirection.None,
    };

    /// <summary>Builds a level from rows in the format above; long cats and the entrance are listed last.</summary>
    public static LevelData Parse(IReadOnlyList<string> rows, int snakeLength = 0, float cameraSize = 60f, float duration = 30f)
    {
        int cols = rows.Max(r => (r.Length + 1) / 2);
        var cells = new List<GridPieceData>();
        var last = new List<GridPieceData>();
        for (int r = 0; r < rows.Count; r++)
        {
            string line = rows[r].PadRight(cols * 2);
            for (int c = 0; c < cols; c++)
            {
                char k = line[c * 2], d = line[c * 2 + 1];
                if (k == ' ') continue;
                int x = Model.Board.KeyOf(c, cols), y = Model.Board.KeyOf(rows.Count - 1 - r, rows.Count);
                var (type, dir) = k switch
                {
                    '#' => (GridPieceType.Default, GridPieceDirection.None),
                    '.' or 'S' => (GridPieceType.Blank, GridPieceDirection.None),
                    'P' => (GridPieceType.SnakePiece, GridPieceDirection.None),
                    'L' => (GridPieceType.LongCat, GridPieceDirection.None),
                    'C' => (GridPieceType.PushCube, GridPieceDirection.None),
                    'E' => (GridPieceType.Entry, GridPieceDirection.None),
                    'F' => (GridPieceType.FinishLine, GridPieceDirection.None),
                    '^' or '>' or 'v' or '<' => (GridPieceType.Arrow, FromArrow(k)),
                    'B' => (GridPieceType.Bridge, d == '|' ? GridPieceDirection.Vertical : GridPieceDirection.Horizontal),
                    'D' => (GridPieceType.Door, d == '-' ? GridPieceDirection.Horizontal : GridPieceDirection.Vertical),
                    'O' => (GridPieceType.PinBall, FromArrow(d)),
                    'I' => (GridPieceType.PullPin, FromArrow(d)),
                    'H' => (GridPieceType.PushHole, FromArrow(d)),
                    'J' => (GridPieceType.Junction, FromArrow(d) != GridPieceDirection.None ? FromArrow(d) : (GridPieceDirection)Convert.ToInt32(d.ToString(), 16)),
                    _ => throw new FormatException($"unknown cell '{k}' at row {r + 1}, column {c + 1}"),
                };
                var data = new GridPieceData(type, dir, x, y);
                if (k is 'S' or 'L') last.Add(data);
                else cells.Add(data);
            }
        }
        cells.AddRange(last);
        return new LevelData
        {
            cols = cols, rows = rows.Count, snakeLength = snakeLength, cameraSize = cameraSize,
            moveCount = 0, duration = duration, grid = cells.ToArray(),
        };
    }
}
