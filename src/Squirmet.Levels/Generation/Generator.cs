using Squirmet.Game.Data;
using Squirmet.Levels.Model;
using Squirmet.Levels.Solving;
using Squirmet.Platform.Randomness;

namespace Squirmet.Levels.Generation;

/// <summary>A generated level with the solver's verdict on it.</summary>
public sealed record Candidate(LevelData Level, SolveResult Result, Grade Grade);

/// <summary>
/// Builds levels to a <see cref="Recipe"/>: a board of the given size with random walls and special
/// cells, a random forward play over it in the model, every cell that play never took turned into a
/// wall (so a way to fill the board exists), and then the solver's proof and grade. Boards the solver
/// cannot prove, trivial ones (no losing choice anywhere) and ones off the recipe's difficulty are dropped.
/// </summary>
public sealed class Generator
{
    public const int SearchBound = 200_000;

    private readonly SeededRandom _rng;

    public Generator(ulong seed) => _rng = new SeededRandom(seed);

    public Candidate? Make(Recipe recipe, int attempts = 400)
    {
        for (int a = 0; a < attempts; a++)
        {
            var level = Board(recipe);
            if (level == null) continue;
            var played = Play(level.Value, recipe);
            if (played == null) continue;
            var made = Prove(recipe, played.Value) ?? (recipe.IsPad ? Grow(recipe, played.Value) : null);
            if (made != null) return made;
        }
        return null;
    }

    /// <summary>
    /// The level as a candidate when it keeps to the recipe: its kinds, a snake the window frames,
    /// proven by the solver (on a pad a programme of a stroke count the recipe allows), within the
    /// difficulty and grade wanted, bouncing off a pinball where it has one; otherwise null.
    /// </summary>
    private static Candidate? Prove(Recipe recipe, LevelData level)
    {
        var kinds = level.grid.Select(c => c.type).ToHashSet();
        if (!recipe.Required().All(kinds.Contains)) return null;
        var board = new Board(level);
        if (board.Unsupported != null || !CurlFits(level, board, recipe.IsPad ? PadCurlRows : level.rows + 1)) return null;
        var result = new Solver(new Rules(board), SearchBound).Solve();
        if (result.Status != SolveStatus.Solved) return null;
        var made = level;
        if (recipe.IsPad && !AsPad(recipe, ref made, ref result)) return null;
        if (result.Difficulty < recipe.MinDifficulty || result.Difficulty > recipe.MaxDifficulty) return null;
        var rules = new Rules(new Board(made));
        if (kinds.Contains(GridPieceType.PinBall) && !Bounces(rules, result.Steps)) return null;
        var grade = new Foresight(rules, SearchBound).Of(result.Steps);
        if (!grade.Known || grade.Value < recipe.MinGrade || grade.Value > recipe.MaxGrade) return null;
        if (grade.RealForks < recipe.MinRealForks || (recipe.RejectGreedy && grade.GreedyWins)) return null;
        return new Candidate(made, result, grade);
    }

    /// <summary>
    /// Opens walls of a found level where the level stays one of its recipe: a wall beside an open
    /// cell, tried in random order, becomes a blank cell when the board is still proven within the
    /// recipe's bounds. A random play leaves walls wherever it happened to stop, and many of them are
    /// padding that a longer puzzle can fill.
    /// </summary>
    public Candidate Fill(Candidate found, Recipe recipe, int tries = 40)
    {
        var best = found;
        var refused = new HashSet<int>();
        for (int t = 0; t < tries; t++)
        {
            int pick = PickWallBesideOpen(best.Level, refused);
            if (pick < 0) break;
            var grid = (GridPieceData[])best.Level.grid.Clone();
            grid[pick] = grid[pick] with { type = GridPieceType.Blank, dir = GridPieceDirection.None };
            var level = best.Level with { grid = grid };
            var proven = recipe.LongCats == 0 && !EntranceFacesUp(level) ? null : Prove(recipe, level);
            if (proven == null) refused.Add(pick);
            else best = proven;
        }
        return best;
    }

    /// <summary>
    /// A pad board cut to one random play is mostly a corridor that the greedy player wins. Opens walls
    /// beside its cells one at a time, keeping each that leaves a programme of a stroke count the
    /// recipe allows, until the board keeps to the whole recipe: the cells opened are the ways a stroke
    /// goes wrong. Null when a few openings do not get there.
    /// </summary>
    private Candidate? Grow(Recipe recipe, LevelData level, int tries = 10)
    {
        var loose = recipe with
        {
            MinDifficulty = 0, MaxDifficulty = double.PositiveInfinity, MinGrade = 0, MaxGrade = double.PositiveInfinity,
            MinRealForks = 0, RejectGreedy = false,
        };
        if (Prove(loose, level) == null) return null;
        var current = level;
        for (int t = 0; t < tries; t++)
        {
            int pick = PickWallBesideOpen(current, []);
            if (pick < 0) return null;
            var grid = (GridPieceData[])current.grid.Clone();
            grid[pick] = grid[pick] with { type = GridPieceType.Blank, dir = GridPieceDirection.None };
            var opened = current with { grid = grid, moveCount = 0 };
            if (recipe.LongCats == 0 && !EntranceFacesUp(opened)) continue;
            var whole = Prove(recipe, opened);
            if (whole != null) return whole;
            if (Prove(loose, opened) != null) current = opened;
        }
        return null;
    }

    /// <summary>A random wall of the level that touches an open cell, by its index in the grid, leaving out <paramref name="refused"/>; -1 when there is none.</summary>
    private int PickWallBesideOpen(LevelData level, HashSet<int> refused)
    {
        var board = new Board(level);
        var grid = level.grid;
        var walls = new List<int>();
        for (int i = 0; i < grid.Length; i++)
        {
            if (grid[i].type != GridPieceType.Default || refused.Contains(i)) continue;
            int cell = board.IndexOf(grid[i].x, grid[i].y);
            for (int d = 0; d < 4; d++)
            {
                int n = board.Neighbour(cell, d);
                if (n >= 0 && board.Kind[n] != GridPieceType.Default) { walls.Add(i); break; }
            }
        }
        return walls.Count == 0 ? -1 : walls[Pick(walls.Count)];
    }

    /// <summary>Every winning programme of a drawing-pad level, in the order of the actions offered (a pad's programmes are few and short).</summary>
    public static List<List<int>> Programmes(Rules rules, int most = 64)
    {
        var found = new List<List<int>>();
        var line = new List<int>();
        void Walk(State s, int left)
        {
            if (found.Count >= most) return;
            if (left == 0)
            {
                if (rules.IsWon(s)) found.Add([.. line]);
                return;
            }
            if (rules.IsWon(s)) return;
            Span<int> actions = stackalloc int[48];
            int count = rules.Actions(s, actions);
            foreach (int a in actions[..count].ToArray())
            {
                if (!rules.Apply(s, a, out var next)) continue;
                line.Add(a);
                Walk(next, left - 1);
                line.RemoveAt(line.Count - 1);
            }
        }
        Walk(rules.Start(), rules.Board.MoveCount);
        return found;
    }

    /// <summary>Whether the line turns the snake on a pinball somewhere: a pinball the snake only rolls over teaches nothing.</summary>
    public static bool Bounces(Rules rules, IReadOnlyList<int> line)
    {
        var s = rules.Start();
        var trace = new Trace();
        foreach (int step in line)
        {
            trace.Clear();
            if (!rules.Apply(s, step, out s, trace)) return false;
            for (int k = 1; k < trace.Slides.Count; k++)
            {
                if (rules.Board.Kind[trace.Slides[k].From] == GridPieceType.PinBall && trace.Slides[k].Direction != trace.Slides[k - 1].Direction) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Makes a solved board a drawing-pad level: its programme is a winning line that starts up, of a
    /// stroke count the recipe allows and that the legend row shows, searched again as a programme.
    /// </summary>
    private static bool AsPad(Recipe recipe, ref LevelData level, ref SolveResult result)
    {
        int strokes = result.Steps.Count;
        if (strokes < recipe.MinStrokes || strokes > recipe.MaxStrokes || result.Steps[0] != Act.Move(0, 0)) return false;
        level = level with { moveCount = strokes };
        result = new Solver(new Rules(new Board(level)), SearchBound).Solve();
        return result.Status == SolveStatus.Solved && result.Steps.Count == strokes;
    }

    /// <summary>Most strokes a pad level asks for: the row of stroke icons fits the window's width up to seven.</summary>
    public const int MaxPadStrokes = 7;

    private int Pick(int n) => _rng.Range(0, n);

    /// <summary>
    /// The body waiting below the board curls in rows two narrower than the board; more rows than the
    /// board is high would push the board into a corner of the window. Long cats wait on their cells.
    /// </summary>
    private static bool CurlFits(LevelData level, Board board, int maxRows)
    {
        if (board.LongCats) return true;
        int segments = board.VisibleSegments;
        int perRow = Math.Max(1, level.cols - 2);
        return (segments + perRow - 1) / perRow <= maxRows;
    }

    /// <summary>
    /// On a pad level the pad lies under the curled body: a body of more rows than this would push the
    /// pad so far down that the camera has to stand back until board and pad are small.
    /// </summary>
    private const int PadCurlRows = 3;

    /// <summary>The raw board: blanks, some walls, the special cells, the entrance bottom left or right.</summary>
    private LevelData? Board(Recipe r)
    {
        int w = r.Cols, h = r.Rows;
        var type = new GridPieceType[w, h];
        var dir = new GridPieceDirection[w, h];
        for (int x = 0; x < w; x++)
        for (int y = 0; y < h; y++)
            type[x, y] = _rng.Value() < r.WallShare ? GridPieceType.Default : GridPieceType.Blank;

        var reserved = new HashSet<(int, int)>();
        (int x, int y) entrance = (-1, -1);
        if (r.LongCats == 0)
        {
            int ex = w % 2 == 0 && _rng.Value() < 0.5f ? w - 1 : 0;
            entrance = (ex, 0);
            type[ex, 0] = GridPieceType.Blank;
            type[ex, 1] = GridPieceType.Blank;
            reserved.Add((ex, 0));
            reserved.Add((ex, 1));
        }

        bool Place(GridPieceType t, Func<int, int, GridPieceDirection?> orient)
        {
            for (int tries = 0; tries < 40; tries++)
            {
                int x = Pick(w), y = Pick(h);
                if (reserved.Contains((x, y))) continue;
                var d = orient(x, y);
                if (d == null) continue;
                type[x, y] = t;
                dir[x, y] = d.Value;
                reserved.Add((x, y));
                return true;
            }
            return false;
        }
        GridPieceDirection Single() => (GridPieceDirection)(1 + Pick(4));
        bool Inside(int x, int y) => x >= 0 && y >= 0 && x < w && y < h;

        for (int i = 0; i < r.LongCats; i++) if (!Place(GridPieceType.LongCat, (_, _) => GridPieceDirection.None)) return null;
        for (int i = 0; i < r.Bridges; i++)
        {
            bool ok = Place(GridPieceType.Bridge, (x, y) =>
            {
                bool vertical = _rng.Value() < 0.5f;
                var (ax, ay, bx, by) = vertical ? (x, y - 1, x, y + 1) : (x - 1, y, x + 1, y);
                if (!Inside(ax, ay) || !Inside(bx, by)) return null;
                // The deck and both ramps: cells a snake can pass over and under.
                type[ax, ay] = type[ax, ay] == GridPieceType.Default ? GridPieceType.Blank : type[ax, ay];
                type[bx, by] = type[bx, by] == GridPieceType.Default ? GridPieceType.Blank : type[bx, by];
                var (cx, cy, dx, dy) = vertical ? (x - 1, y, x + 1, y) : (x, y - 1, x, y + 1);
                if (Inside(cx, cy) && type[cx, cy] == GridPieceType.Default) type[cx, cy] = GridPieceType.Blank;
                if (Inside(dx, dy) && type[dx, dy] == GridPieceType.Default) type[dx, dy] = GridPieceType.Blank;
                return vertical ? GridPieceDirection.Vertical : GridPieceDirection.Horizontal;
            });
            if (!ok) return null;
        }
        for (int i = 0; i < r.Arrows; i++) Place(GridPieceType.Arrow, (_, _) => Single());
        for (int i = 0; i < r.Pieces; i++) Place(GridPieceType.SnakePiece, (_, _) => GridPieceDirection.None);
        for (int i = 0; i < r.PinBalls; i++) Place(GridPieceType.PinBall, (_, _) => Single());
        for (int i = 0; i < r.Pins; i++) Place(GridPieceType.PullPin, (_, _) => Single());
        for (int i = 0; i < r.Cubes; i++) Place(GridPieceType.PushCube, (_, _) => GridPieceDirection.None);
        for (int i = 0; i < r.Junctions; i++) Place(GridPieceType.Junction, (_, _) => (GridPieceDirection)(5 + Pick(11)));
        for (int i = 0; i < r.Doors; i++) Place(GridPieceType.Door, (_, _) => _rng.Value() < 0.5f ? GridPieceDirection.Vertical : GridPieceDirection.Horizontal);
        for (int i = 0; i < r.PushHoles; i++)
        {
            Place(GridPieceType.PushHole, (x, y) =>
            {
                var d = Single();
                int side = (int)d - 1;
                int hx = x + (side == 1 ? 1 : side == 3 ? -1 : 0), hy = y + (side == 0 ? 1 : side == 2 ? -1 : 0);
                if (!Inside(hx, hy) || reserved.Contains((hx, hy))) return null;
                type[hx, hy] = GridPieceType.Blank;
                reserved.Add((hx, hy));
                return d;
            });
        }

        var cells = new List<GridPieceData>();
        var last = new List<GridPieceData>();
        for (int y = h - 1; y >= 0; y--)
        for (int x = 0; x < w; x++)
        {
            var data = new GridPieceData(type[x, y], dir[x, y], Model.Board.KeyOf(x, w), Model.Board.KeyOf(y, h));
            if ((x, y) == entrance || type[x, y] == GridPieceType.LongCat) last.Add(data);
            else cells.Add(data);
        }
        cells.AddRange(last);
        return new LevelData { cols = w, rows = h, snakeLength = 0, cameraSize = 60f, moveCount = 0, duration = 30f, grid = cells.ToArray() };
    }

    /// <summary>
    /// A random forward play in the model; the board is then cut down to what it took (a short-tail
    /// board keeps some untouched cells and a body that ends with the last move). Null when the play
    /// leaves the board unusable.
    /// </summary>
    private LevelData? Play(LevelData level, Recipe r)
    {
        var board = new Board(level);
        if (board.Unsupported != null) return null;
        var rules = new Rules(board);
        // Of a few random plays the one that takes most: every cell a play leaves becomes a wall, and
        // a board walled up where one play happened to stop is padding, not puzzle.
        State s = default;
        int coveredBefore = 0, moves = 0;
        for (int play = 0; play < Plays; play++)
        {
            var one = RandomPlay(rules, r.IsPad ? PadShortChoice : 0);
            if (one == null) return null;
            var (end, before, made) = one.Value;
            if (made < 2 || (moves >= 2 && end.Covered <= s.Covered)) continue;
            (s, coveredBefore, moves) = (end, before, made);
        }
        if (moves < 2) return null;

        var grid = (GridPieceData[])level.grid.Clone();
        for (int i = 0; i < grid.Length; i++)
        {
            var c = grid[i];
            int cell = board.IndexOf(c.x, c.y);
            bool taken = s.IsTaken(cell) || s.IsWall(cell);
            if (c.type == GridPieceType.Default || taken)
            {
                if (c.type == GridPieceType.Bridge && board.BridgeBitOfCell[cell] >= 0 && !s.IsTwice(board.BridgeBitOfCell[cell]))
                    grid[i] = c with { type = GridPieceType.Blank, dir = GridPieceDirection.None };
                continue;
            }
            bool keep = r.ShortTail && c.type == GridPieceType.Blank && _rng.Value() < 0.5f;
            if (c.type == GridPieceType.PushCube && s.IsPushed(board.PushBitOfCell[cell])) keep = true;
            if (c.type == GridPieceType.PushHole && s.IsPushed(board.PushBitOfCell[cell])) keep = true;
            if (c.type == GridPieceType.PullPin || (c.type != GridPieceType.Blank && !keep)) keep = false;
            if (c.type == GridPieceType.Junction && !taken) keep = false;
            if (!keep) grid[i] = c with { type = GridPieceType.Default, dir = GridPieceDirection.None };
        }
        var cut = level with { grid = grid };
        if (r.ShortTail)
        {
            int length = coveredBefore + 2;
            if (length > s.Covered) return null;
            cut = cut with { snakeLength = length };
        }
        cut = Crop(cut);
        if (r.LongCats == 0 && !EntranceFacesUp(cut)) return null;
        return cut;
    }

    /// <summary>Random plays tried on each raw board; the one that takes most cells makes the level.</summary>
    private const int Plays = 4;

    /// <summary>
    /// One random forward play in the model until nothing is left to do: where it ends, the cells it had
    /// taken before its last action, and its moves. Null when the model refuses an action it offered.
    /// </summary>
    private (State end, int coveredBefore, int moves)? RandomPlay(Rules rules, float shortChoice)
    {
        var s = rules.Start();
        Span<int> actions = stackalloc int[48];
        int coveredBefore = 0, moves = 0;
        for (int step = 0; step < 200; step++)
        {
            int n = rules.Actions(s, actions);
            if (n == 0) break;
            int a = shortChoice > 0 && n > 1 && _rng.Value() < shortChoice ? Shortest(rules, s, actions[..n]) : actions[Pick(n)];
            coveredBefore = s.Covered;
            if (!rules.Apply(s, a, out s)) return null;
            if (!Act.IsPull(a)) moves++;
        }
        return (s, coveredBefore, moves);
    }

    /// <summary>
    /// How often a pad's random play takes the move that fills least: its board then keeps a longer
    /// way that the programme takes later, and the stroke that fills most at that landing is wrong.
    /// </summary>
    private const float PadShortChoice = 0.5f;

    /// <summary>The offered action that takes fewest new cells (the first of equals).</summary>
    private static int Shortest(Rules rules, in State s, ReadOnlySpan<int> actions)
    {
        int best = actions[0], least = int.MaxValue;
        foreach (int a in actions)
        {
            if (!rules.Apply(s, a, out var next)) continue;
            int filled = (int)UInt128.PopCount(next.Taken & ~s.Taken);
            if (filled < least) { least = filled; best = a; }
        }
        return best;
    }

    /// <summary>
    /// Drops edge rows and columns that hold nothing but walls, so the board is no bigger than its
    /// puzzle. A right-hand entrance keeps the board's width even, where the entrance rule finds it.
    /// </summary>
    private const int MinColumns = 6;

    private static LevelData Crop(LevelData level)
    {
        int w = level.cols, h = level.rows;
        int minX = w, maxX = -1, minY = h, maxY = -1;
        foreach (var c in level.grid)
        {
            if (c.type == GridPieceType.Default) continue;
            int x = Model.Board.IndexOfKey(c.x, w), y = Model.Board.IndexOfKey(c.y, h);
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        if (maxX < 0) return level;
        var entrance = level.grid[^1];
        bool rightEntrance = entrance.type == GridPieceType.Blank && Model.Board.IndexOfKey(entrance.x, w) == w - 1;
        minY = 0;
        // Keep six columns: the curled body needs the width (see the curriculum).
        while (maxX - minX + 1 < MinColumns && (minX > 0 || maxX < w - 1))
        {
            if (maxX < w - 1) maxX++;
            if (maxX - minX + 1 < MinColumns && minX > 0) minX--;
        }
        if (rightEntrance && (maxX - minX + 1) % 2 == 1) minX = Math.Max(0, minX - 1);
        if (rightEntrance && (maxX - minX + 1) % 2 == 1) return level;
        int nw = maxX - minX + 1, nh = maxY - minY + 1;
        var grid = new List<GridPieceData>();
        foreach (var c in level.grid)
        {
            int x = Model.Board.IndexOfKey(c.x, w) - minX, y = Model.Board.IndexOfKey(c.y, h) - minY;
            if (x < 0 || y < 0 || x >= nw || y >= nh) continue;
            grid.Add(c with { x = Model.Board.KeyOf(x, nw), y = Model.Board.KeyOf(y, nh) });
        }
        return level with { cols = nw, rows = nh, grid = grid.ToArray() };
    }

    /// <summary>The snake waits below its entrance only when the first blank next to the entrance is the one above it.</summary>
    private static bool EntranceFacesUp(LevelData level)
    {
        var board = new Board(level);
        if (board.Unsupported != null || board.Entrances.Length == 0) return false;
        int up = board.Neighbour(board.Entrances[0], 0);
        return up >= 0 && board.Kind[up] == GridPieceType.Blank && board.KeyOf(board.Entrances[0]).y == Model.Board.KeyOf(0, level.rows);
    }
}
