using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

// Where a swipe carries the head: the allowed directions of a resting cell and the straight run in each.
public sealed partial class Rules
{
    /// <summary>Moves of a resting cell, as the game marks them: per direction whether it is allowed and where its run ends.</summary>
    public struct Marking
    {
        public int AllowedMask;
        public int TargetMask;
        /// <summary>Directions whose run found a cell: their target stays known as the run's end even after it is taken away.</summary>
        public int EndMask;
        public int Target0, Target1, Target2, Target3;

        public readonly bool Allowed(int d) => (AllowedMask & (1 << d)) != 0;
        public readonly int Target(int d) => d switch { 0 => Target0, 1 => Target1, 2 => Target2, _ => Target3 };
        public void SetTarget(int d, int cell)
        {
            TargetMask |= 1 << d;
            EndMask |= 1 << d;
            switch (d) { case 0: Target0 = cell; break; case 1: Target1 = cell; break; case 2: Target2 = cell; break; default: Target3 = cell; break; }
        }
        /// <summary>Takes <paramref name="cell"/> out of the targets: its direction is left without one.</summary>
        public void DropTarget(int cell)
        {
            for (int d = 0; d < 4; d++)
                if ((TargetMask & (1 << d)) != 0 && Target(d) == cell) TargetMask &= ~(1 << d);
        }

        /// <summary>An allowed direction without a target leaves the cell with no forward move at all.</summary>
        public readonly bool Complete => AllowedMask == TargetMask;
    }

    /// <summary>The marking of the cell where <paramref name="snake"/> rests.</summary>
    public Marking Mark(in State s, int snake)
    {
        var m = new Marking();
        int c = s.Head(snake);
        int heading = s.Heading(snake);
        if (Board.Kind[c] == GridPieceType.Junction)
        {
            m = MarkJunction(s, snake, c, heading, Outside(s, snake));
            if (s.Terminated >= 0) m.DropTarget(s.Terminated);
            return m;
        }
        bool longCat = Board.LongCats;
        // The entrance is marked as the snake is laid out, before the segments of its pieces are
        // hidden: its first runs are cut to the whole body.
        int budget = !s.HasMoved(snake) && c == Board.Entrances[snake] && Snakes == 1 ? Board.Segments : Outside(s, snake);
        for (int d = 0; d < 4; d++)
        {
            // No reverse moves: the body lies behind the head (a long cat is folded on its cell).
            if (!longCat && d == CellKinds.Opposite(heading)) continue;
            int n = Board.Neighbour(c, d);
            if (n < 0) continue;
            var kind = KindNow(s, n);
            if (!CellKinds.IsTargetable(kind)) continue;
            if (IsTakenFor(s, n, kind, d)) continue;
            int length = CutToBudget(_run, RunFrom(s, c, d, _run), budget);
            // A run that could only end on a bridge another snake lies on leads nowhere.
            int kept = DropSharedBridgeEnd(s, snake, _run, length);
            if (length > 0 && kept == 0) continue;
            m.AllowedMask |= 1 << d;
            if (kept > 0) m.SetTarget(d, _run[kept - 1]);
        }
        PushAhead(s, snake, ref m);
        // A target taken away when a push hole's block dropped leaves its direction without one.
        if (s.Terminated >= 0) m.DropTarget(s.Terminated);
        return m;
    }

    /// <summary>
    /// A run cut to the body still outside, on boards with pieces: each cell entered pulls one outside
    /// segment onto the board; a piece cell brings its own.
    /// </summary>
    private int CutToBudget(int[] cells, int length, int budget)
    {
        if (!Board.HasPieces) return length;
        for (int i = 0; i < length; i++)
        {
            if (Board.Kind[cells[i]] != GridPieceType.SnakePiece) budget--;
            if (budget == 0) return i + 1;
        }
        return length;
    }

    /// <summary>Visible body segments not yet on the board.</summary>
    public int Outside(in State s, int snake) =>
        Snakes > 1 ? int.MaxValue / 2 : Math.Max(0, Board.VisibleSegments - s.Covered);
}
