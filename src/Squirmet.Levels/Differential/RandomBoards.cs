using System.Text;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Platform.Randomness;

namespace Squirmet.Levels.Differential;

/// <summary>
/// Small random boards for comparing the model with the game: mostly open cells with walls and every
/// special kind of cell sprinkled in, one snake at an entrance or one to three long cats, now and
/// then a drawing pad (without the kinds a pad cannot play) or a fixed snake length.
/// </summary>
public static class RandomBoards
{
    private static readonly string[] Specials = ["B-", "B|", "P ", "^ ", "> ", "v ", "< ", "D|", "D-", "O^", "O>", "Ov", "O<", "I^", "I>", "Iv", "I<", "C ", "J5", "J9", "Ja", "Jb", "Jf"];
    private static readonly string[] PadSpecials = ["B-", "B|", "P ", "^ ", "> ", "v ", "< ", "O^", "O>", "Ov", "O<", "C "];

    public static LevelData Next(SeededRandom random)
    {
        int cols = random.Range(3, 7), rows = random.Range(3, 7);
        bool pad = random.Value() < 0.12f;
        int snakes = pad ? 0 : random.Range(0, 4);
        var cells = new string[rows, cols];
        var specials = pad ? PadSpecials : Specials;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                float v = random.Value();
                cells[r, c] = v < 0.15f ? "# " : v < 0.38f ? specials[random.Range(0, specials.Length)] : ". ";
            }
        }
        var hole = !pad && random.Value() < 0.3f ? PlacePushHole(random, cells) : (-1, -1);
        if (snakes == 0) cells[rows - 1, 0] = "S ";
        else
        {
            // Long cats lie on open cells, never in a push hole's hole.
            for (int k = 0; k < snakes; k++)
            {
                int r = random.Range(0, rows), c = random.Range(0, cols);
                if (cells[r, c] == ". " && (r, c) != hole) cells[r, c] = "L ";
            }
            if (!Enumerable.Range(0, rows * cols).Any(i => cells[i / cols, i % cols] == "L ")) cells[0, 0] = "L ";
        }
        var text = new string[rows];
        for (int r = 0; r < rows; r++)
        {
            var line = new StringBuilder();
            for (int c = 0; c < cols; c++) line.Append(cells[r, c]);
            text[r] = line.ToString().TrimEnd();
        }
        int length = snakes == 0 && random.Value() < 0.2f ? random.Range(2, cols * rows / 2 + 2) : 0;
        var level = BoardText.Parse(text, snakeLength: length, cameraSize: 90f);
        if (pad) level = level with { moveCount = random.Range(2, 7) };
        return level;
    }

    /// <summary>A push hole beside an open cell, pointing at it: the block drops into that cell's hole. Returns the hole's cell.</summary>
    private static (int r, int c) PlacePushHole(SeededRandom random, string[,] cells)
    {
        int rows = cells.GetLength(0), cols = cells.GetLength(1);
        int r = random.Range(0, rows), c = random.Range(0, cols);
        int d = random.Range(0, 4);
        int hr = r + (d == 0 ? -1 : d == 2 ? 1 : 0), hc = c + (d == 1 ? 1 : d == 3 ? -1 : 0);
        if (hr < 0 || hc < 0 || hr >= rows || hc >= cols) return (-1, -1);
        cells[r, c] = "H" + "^>v<"[d];
        cells[hr, hc] = ". ";
        return (hr, hc);
    }

    /// <summary>
    /// A long-level (build 17) or free-ride (build 16) board: open cells, some walls, the Entry in the
    /// bottom row, finish rows across, body pieces on long levels; the snake's length is given.
    /// </summary>
    public static LevelData NextVariant(SeededRandom random, bool freeRide)
    {
        int cols = random.Range(4, 7), rows = random.Range(5, 9);
        var grid = new List<GridPieceData>();
        int entry = random.Range(0, cols);
        var finishRows = new HashSet<int> { rows - 1 };
        if (freeRide && rows >= 7 && random.Value() < 0.5f) finishRows.Add(rows / 2);
        for (int y = rows - 1; y >= 0; y--)
        {
            for (int x = 0; x < cols; x++)
            {
                var type = GridPieceType.Blank;
                if (y == 0 && x == entry) type = GridPieceType.Entry;
                else if (finishRows.Contains(y)) type = x == entry ? GridPieceType.FinishLine : GridPieceType.Blank;
                else if (y > 0 && random.Value() < 0.18f) type = GridPieceType.Default;
                else if (!freeRide && y > 0 && random.Value() < 0.08f) type = GridPieceType.SnakePiece;
                grid.Add(new GridPieceData(type, GridPieceDirection.None, Model.Board.KeyOf(x, cols), Model.Board.KeyOf(y, rows)));
            }
        }
        return new LevelData
        {
            cols = cols, rows = rows, snakeLength = random.Range(2, 6), cameraSize = 90f,
            moveCount = 0, duration = 30f, grid = grid.ToArray(),
        };
    }
}
