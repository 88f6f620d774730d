using Squirmet.Game.Data;
using Squirmet.Platform.Randomness;

namespace Squirmet.Levels.Variants;

/// <summary>A generated level and the swipes (U, R, D, L) that play it through.</summary>
public sealed record VariantLevel(LevelData level, string moves);

/// <summary>
/// Makes the levels of the long-level variant (a tall board climbed from an Entry cell to the finish
/// row at the top, with body pieces on the way) and the zones of the free-ride variant (a tall board
/// split by finish rows into zone levels, the last one ending in a pocket where the snake settles).
/// Each board is laid around a route of alternating climbs and side runs, each run stopped by a
/// block; the route's swipes are kept as the level's proof, and the tests replay them in the game.
/// </summary>
public static class VariantLevelGenerator
{
    /// <summary>Visible share of the screen's height per world unit: the window is 9 wide by 16 high.</summary>
    private const float ScreenAspect = 9f / 16f;

    /// <summary>Changes tried beside a zone's route to give it choices.</summary>
    private const int ShapingTries = 2000;

    public static List<VariantLevel> LongLevels(int count, ulong seed)
    {
        var random = new SeededRandom(seed);
        var levels = new List<VariantLevel>(count);
        var seen = new Generation.NearCopies();
        while (levels.Count < count)
        {
            int i = levels.Count;
            var made = TryLongLevel(random, i, count);
            if (made != null && Own(seen, made, i)) levels.Add(made);
        }
        return levels;
    }

    public static List<VariantLevel> Zones(int count, ulong seed)
    {
        var random = new SeededRandom(seed);
        var zones = new List<VariantLevel>(count);
        var seen = new Generation.NearCopies();
        while (zones.Count < count)
        {
            var made = TryZone(random, zones.Count, count);
            if (made != null && Own(seen, made, zones.Count)) zones.Add(made);
        }
        return zones;
    }

    /// <summary>Whether a level is no near-copy of those made before it; if so it is noted.</summary>
    private static bool Own(Generation.NearCopies seen, VariantLevel made, int index)
    {
        string line = string.Join(" ", made.moves.ToCharArray());
        if (seen.CopyOf(made.level, line) != null) return false;
        seen.Add($"level {index + 1}", made.level, line);
        return true;
    }

    private static VariantLevel? TryLongLevel(SeededRandom random, int index, int count)
    {
        float progress = index / (float)Math.Max(1, count - 1);
        int cols = progress < 0.4f ? 6 : 8;
        int rows = 2 * (int)MathF.Round((14 + progress * 22 + random.Range(0, 5)) / 2f);
        var board = new RouteBoard(cols, rows);
        int finishRow = rows - 1;
        OpenEntryRow(board, random);

        int maxRise = progress < 0.3f ? 6 : 4;
        // From the second tenth on, the route now and then dips down after a side run, to a bead.
        float dips = progress < 0.1f ? 0f : 0.25f + progress * 0.25f;
        var dipCells = new List<(int x, int y)>();
        if (!Climb(board, random, finishRow, maxRise, sideWallsStop: true, dips, dipCells)) return null;
        board.MarkFinish(finishRow);

        // Pieces lie on the route, never on the cell above the entry (the snake's way in must be a plain cell).
        int snakeLength = random.Range(3, 6);
        int pieces = Math.Min(1 + index / 6 + random.Range(0, 2), 18 - snakeLength);
        var spots = new List<(int x, int y)>();
        for (int y = 2; y < finishRow; y++)
            for (int x = 0; x < cols; x++)
                if (board.IsRoute(x, y)) spots.Add((x, y));
        if (spots.Count < pieces + 4) return null;
        if (progress >= 0.1f && dipCells.Count == 0) return null;
        Shuffle(spots, random);
        // Each dip's lowest cell holds a bead first: the way down is where the beads tempt.
        spots.Sort((a, b) => dipCells.Contains(b).CompareTo(dipCells.Contains(a)));
        for (int i = 0; i < pieces; i++) board[spots[i].x, spots[i].y] = GridPieceType.SnakePiece;

        board.Scatter(random, 0.06f + progress * 0.1f, 1, finishRow - 1);
        float camera = CameraSize(cols);
        var level = board.ToLevel(snakeLength, camera, 20f + rows);
        return new VariantLevel(level, board.moves);
    }

    private static VariantLevel? TryZone(SeededRandom random, int index, int count)
    {
        float progress = index / (float)Math.Max(1, count - 1);
        int cols = progress < 0.5f ? 6 : 8;
        int zoneLevels = progress < 0.25f ? 3 : random.Range(3, 5);
        var heights = new int[zoneLevels];
        int rows = 1;
        for (int i = 0; i < zoneLevels; i++)
        {
            heights[i] = random.Range(7, 10);
            rows += heights[i];
        }
        if (rows % 2 == 1) { heights[^1] += 1; rows += 1; }

        var board = new RouteBoard(cols, rows);
        OpenEntryRow(board, random);
        int top = 0;
        for (int i = 0; i < zoneLevels; i++)
        {
            bool last = i == zoneLevels - 1;
            top += heights[i];
            int finishRow = last ? rows - 1 : top;
            // Off the side is a fall in free ride: every side run ends against a block.
            if (!Climb(board, random, finishRow, 4, sideWallsStop: false)) return null;
            if (last) ClosePocket(board);
            else board.MarkFinish(finishRow);
        }

        board.Scatter(random, 0.05f + progress * 0.08f, 1, rows - 1);
        int snakeLength = random.Range(4, 7);
        var shaped = ZoneShaper.Shape(board, random, snakeLength, VariantCheck.Parse(string.Join(' ', board.moves.ToCharArray())), ShapingTries);
        if (shaped == null || !AsksForesight(shaped.Value.grade)) return null;
        var level = board.ToLevel(snakeLength, CameraSize(cols), 30f);
        return new VariantLevel(level, board.moves);
    }

    /// <summary>
    /// Whether a shaped zone asks the rider to look ahead: the one who never does loses it, and along
    /// its route are <see cref="MinRealForks"/> landings or more where a safe swipe fails later, one of
    /// them only after <see cref="MinDeepestTrap"/> swipes or more.
    /// </summary>
    public static bool AsksForesight(Solving.Grade grade) =>
        grade.Known && !grade.GreedyWins && grade.RealForks >= MinRealForks && grade.DeepestTrap >= MinDeepestTrap;

    public const int MinRealForks = 5;
    public const int MinDeepestTrap = 4;

    /// <summary>The bottom row is solid but for the Entry cell, away from the corners.</summary>
    private static void OpenEntryRow(RouteBoard board, SeededRandom random)
    {
        for (int x = 0; x < board.cols; x++) board[x, 0] = GridPieceType.Default;
        board.PlaceEntry(random.Range(1, board.cols - 1), 0);
    }

    /// <summary>
    /// Climbs from the head to <paramref name="finishRow"/>: climbs and side runs by turns, each ending
    /// against a block, and a last climb of at least two cells that ends on the finish row.
    /// </summary>
    private static bool Climb(RouteBoard board, SeededRandom random, int finishRow, int maxRise, bool sideWallsStop,
        float dips = 0f, List<(int x, int y)>? dipCells = null)
    {
        for (int guard = 0; guard < 40; guard++)
        {
            int remaining = finishRow - board.headY;
            if (remaining >= 2 && remaining <= maxRise && board.CanRun(0, 1, remaining, true, finishRow + 1))
            {
                board.Run(0, 1, remaining, 'U', blockAfter: false);
                return true;
            }
            if (remaining < 4) return false;

            int rise = random.Range(1, Math.Min(maxRise, remaining - 2) + 1);
            if (!board.CanRun(0, 1, rise, false)) return false;
            board.Run(0, 1, rise, 'U');

            if (!SideRun(board, random, sideWallsStop)) return false;
            if (dipCells != null && random.Value() < dips && Dip(board, random, sideWallsStop)) dipCells.Add((board.dipX, board.dipY));
        }
        return false;
    }

    /// <summary>
    /// After a side run: down one or two cells and off to the side again, when both fit without
    /// touching the route so far. The lowest cell of the dip is noted on the board.
    /// </summary>
    private static bool Dip(RouteBoard board, SeededRandom random, bool edgeStops)
    {
        int depth = random.Range(1, 3);
        // Never down to the first row above the entry, where no bead lies.
        if (board.headY - depth < 2 || !board.CanRun(0, -1, depth, false)) return false;
        int dx = board.headX < board.cols / 2 ? 1 : -1;
        if (!board.CanRunFrom(board.headX, board.headY - depth, dx, 0, 1, edgeStops)) return false;
        board.Run(0, -1, depth, 'D');
        board.NoteDip();
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int room = dx > 0 ? board.cols - 1 - board.headX : board.headX;
            int length = random.Range(1, Math.Max(2, room + 1));
            if (length > room || !board.CanRun(dx, 0, length, edgeStops)) continue;
            board.Run(dx, 0, length, dx > 0 ? 'R' : 'L');
            return true;
        }
        board.Run(dx, 0, 1, dx > 0 ? 'R' : 'L');
        return true;
    }

    private static bool SideRun(RouteBoard board, SeededRandom random, bool edgeStops)
    {
        if (!edgeStops) return InnerSideRun(board, random);
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int dx = random.Range(0, 2) == 0 ? -1 : 1;
            int room = dx > 0 ? board.cols - 1 - board.headX : board.headX;
            int length = random.Range(0, 3) == 0 ? room : random.Range(1, Math.Max(2, room));
            if (length < 1 || length > room) continue;
            if (!board.CanRun(dx, 0, length, edgeStops)) continue;
            board.Run(dx, 0, length, dx > 0 ? 'R' : 'L');
            return true;
        }
        return false;
    }

    /// <summary>
    /// A side run of free ride, which must end against a block: where it can, it ends two cells or
    /// more from either edge, so that the climb after it has room on both sides for a second way
    /// (a run and the block that stops it); else a cell from the edge.
    /// </summary>
    private static bool InnerSideRun(RouteBoard board, SeededRandom random)
    {
        foreach (int margin in (int[])[2, 1])
        {
            var runs = new List<(int dx, int length)>();
            foreach (int dx in (int[])[-1, 1])
                for (int length = 1; length < board.cols; length++)
                {
                    int end = board.headX + dx * length;
                    if (end >= margin && end < board.cols - margin && board.CanRun(dx, 0, length, false)) runs.Add((dx, length));
                }
            if (runs.Count == 0) continue;
            var (x, n) = runs[random.Range(0, runs.Count)];
            board.Run(x, 0, n, x > 0 ? 'R' : 'L');
            return true;
        }
        return false;
    }

    /// <summary>The route's last cell, on the top row, gets blocks on both sides: the snake settles there.</summary>
    private static void ClosePocket(RouteBoard board)
    {
        int x = board.headX, y = board.headY;
        if (board.Inside(x - 1, y)) board.Block(x - 1, y);
        if (board.Inside(x + 1, y)) board.Block(x + 1, y);
    }

    /// <summary>The orthographic half-height that shows the whole width of the board with a cell to spare each side.</summary>
    private static float CameraSize(int cols) => MathF.Round((cols * 0.5f + 1f) / ScreenAspect, 1);

    private static void Shuffle<T>(List<T> list, SeededRandom random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
