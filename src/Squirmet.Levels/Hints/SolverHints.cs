using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Model;
using Squirmet.Levels.Solving;

namespace Squirmet.Levels.Hints;

/// <summary>
/// Hints from the model: the board copy is read into the model and searched on a worker thread.
/// The answer is the first step of a solution from where the snakes rest, or "step back" when no
/// solution starts there; on a drawing-pad level the next stroke to draw, or "start over".
/// </summary>
public sealed class SolverHints : IHintProvider
{
    public Task<Hint> FindHint(BoardSnapshot board, CancellationToken cancel) => Task.Run(() => Find(board), cancel);

    public static Hint Find(BoardSnapshot snapshot)
    {
        if (snapshot.variant != null) return FindVariant(snapshot, snapshot.variant);
        var board = BoardOf(snapshot);
        if (board.Unsupported != null || !TryRead(board, snapshot, out var state)) return new Hint(HintKind.Unknown);
        var rules = new Rules(board) { Read = ReadPosition(board, snapshot, state) };
        var search = new HintSearch(rules);
        if (board.IsPad) return FindStroke(search, snapshot.drawn ?? []);
        if (rules.IsWon(state)) return new Hint(HintKind.None);
        switch (search.Next(state, out int step))
        {
            case SolveStatus.Solved:
                if (Act.IsPull(step))
                {
                    var (x, y) = board.KeyOf(board.Pins[Act.PinOf(step)]);
                    return new Hint(HintKind.PullPin, pin: new GridPieceKey(x, y));
                }
                return new Hint(HintKind.Move, Act.SnakeOf(step), (Direction)Act.DirOf(step));
            case SolveStatus.NoSolution:
                // A snake that a shut door stopped on its entrance has no move to undo: only a restart helps.
                return snapshot.snakes.All(s => s.historyCount <= 1) ? new Hint(HintKind.StartOver) : new Hint(HintKind.StepBack);
            default:
                return new Hint(HintKind.Unknown);
        }
    }

    /// <summary>
    /// On a drawing-pad level, the next stroke of a programme that goes on from the strokes drawn so
    /// far (the snake has not moved yet), or "start over" when none does.
    /// </summary>
    private static Hint FindStroke(HintSearch search, IReadOnlyList<Direction> drawn)
    {
        if (drawn.Count >= search.Rules.Board.MoveCount) return new Hint(HintKind.None);
        return search.NextStroke(drawn.Select(d => (int)d).ToList(), out int stroke) switch
        {
            SolveStatus.Solved => new Hint(HintKind.Move, 0, (Direction)stroke),
            SolveStatus.NoSolution => new Hint(HintKind.StartOver),
            _ => new Hint(HintKind.Unknown),
        };
    }

    /// <summary>
    /// Long levels: the next swipe of the route to the finish that collects the most beads; free
    /// ride: the next swipe of a safe way to the next finish line, or to the last zone level's pocket.
    /// </summary>
    private static Hint FindVariant(BoardSnapshot snapshot, VariantSnapshot variant)
    {
        var search = new VariantSearch(snapshot.level, freeRide: variant.build == 16);
        if (search.Unsupported != null || snapshot.snakes.Count != 1) return new Hint(HintKind.Unknown);
        int head = search.IndexOf(snapshot.snakes[0].head.x, snapshot.snakes[0].head.y);
        if (head < 0) return new Hint(HintKind.Unknown);
        var taken = snapshot.cells.Where(c => c.allocated).Select(c => search.IndexOf(c.key.x, c.key.y)).Where(i => i >= 0);
        var collected = variant.collected.Select(k => search.IndexOf(k.x, k.y)).Where(i => i >= 0);
        var path = variant.path.Select(k => k is { } key ? search.IndexOf(key.x, key.y) : -1).ToList();
        var position = search.Read(head, (int)snapshot.snakes[0].heading, taken, collected, variant.zoneLevel, path);
        int swipe = search.Next(position, out bool complete);
        if (swipe >= 0) return new Hint(HintKind.Move, 0, (Direction)swipe);
        return complete ? new Hint(HintKind.StepBack) : new Hint(HintKind.Unknown);
    }

    /// <summary>A snake whose swipe a shut door cut to nothing on its entrance: it faces the door and has not moved.</summary>
    private static bool FacesShutDoor(Board board, SnakeSnapshot snake, uint shut)
    {
        int head = board.IndexOf(snake.head.x, snake.head.y);
        int ahead = head < 0 ? -1 : board.Neighbour(head, (int)snake.heading);
        return ahead >= 0 && board.DoorBitOfCell[ahead] is int bit && bit >= 0 && (shut & (1u << bit)) != 0;
    }

    /// <summary>The model's board for a board copy: the level, with the pieces collected so far.</summary>
    public static Board BoardOf(BoardSnapshot snapshot) =>
        new(snapshot.level, snapshot.cells.Where(c => c.pieceCollected).Select(c => c.key));

    /// <summary>
    /// What the game has at the position besides the position itself: the moves each snake's cell is
    /// marked with, in the game's own reading (a move needs a target for every allowed direction, and
    /// takes the target at the allowed direction's place in the list), and the swipe that walks it back.
    /// </summary>
    public static ReadPosition ReadPosition(Board board, BoardSnapshot snapshot, in State state)
    {
        var moves = new Rules.Marking?[snapshot.snakes.Count];
        var undo = new int[snapshot.snakes.Count];
        for (int s = 0; s < snapshot.snakes.Count; s++)
        {
            var snake = snapshot.snakes[s];
            undo[s] = snake.undo is { } back ? (int)back : -1;
            if (snake.allowed == null || snake.targets == null) continue;
            var m = new Rules.Marking();
            foreach (var d in snake.allowed) m.AllowedMask |= 1 << (int)d;
            if (snake.targets.Count == snake.allowed.Count)
            {
                for (int k = 0; k < snake.allowed.Count; k++)
                {
                    int target = board.IndexOf(snake.targets[k].x, snake.targets[k].y);
                    if (target >= 0) m.SetTarget((int)snake.allowed[k], target);
                }
            }
            moves[s] = m;
        }
        return new ReadPosition(state, moves, undo);
    }

    /// <summary>The model's position for a board copy; false when the copy holds something the model cannot show.</summary>
    public static bool TryRead(Board board, BoardSnapshot snapshot, out State state)
    {
        state = board.Entrances.Length > 0 ? State.Start(board) : default;
        if (snapshot.snakes.Count != board.Entrances.Length) return false;
        UInt128 taken = UInt128.Zero, walls = UInt128.Zero;
        uint pulled = 0, pushed = 0, twice = 0, shut = 0, gone = 0;
        ulong axes = 0;
        var holders = UInt128.Zero;
        foreach (var cell in snapshot.cells)
        {
            int i = board.IndexOf(cell.key.x, cell.key.y);
            if (i < 0) return false;
            if (cell.allocated) taken |= State.Bit(i);
            if (cell.type == GridPieceType.Default && board.Kind[i] != GridPieceType.Default) walls |= State.Bit(i);
            if (board.PinBitOfCell[i] >= 0 && !cell.blocked) pulled |= 1u << board.PinBitOfCell[i];
            if (board.PushBitOfCell[i] >= 0 && !cell.blocked) pushed |= 1u << board.PushBitOfCell[i];
            int bridge = board.BridgeBitOfCell[i];
            if (bridge >= 0)
            {
                if (cell.pathCount >= 2) twice |= 1u << bridge;
                if ((cell.bridgeWays & 1) != 0) axes |= State.AxisBit(bridge, 0);
                if ((cell.bridgeWays & 2) != 0) axes |= State.AxisBit(bridge, 1);
                for (int s = 0; s < Board.MaxSnakes; s++)
                    if ((cell.holders & (1 << s)) != 0) holders |= State.HolderBit(s, bridge);
            }
            int door = board.DoorBitOfCell[i];
            if (door >= 0 && cell.blocked) shut |= 1u << door;
            if (door >= 0 && cell.doorHidden && !cell.allocated) gone |= 1u << door;
        }
        state = state with { Taken = taken, Walls = walls, Pulled = pulled, Pushed = pushed, BridgesTwice = twice, BridgeAxes = axes, BridgeHolders = holders, DoorsShut = shut, DoorsGone = gone };
        for (int s = 0; s < snapshot.snakes.Count; s++)
        {
            var snake = snapshot.snakes[s];
            int head = board.IndexOf(snake.head.x, snake.head.y);
            if (head < 0) return false;
            // A snake that turned in place since it came to rest keeps its way back.
            if (snake.historyCount > 1) state = state.WithHead(s, head, (int)snake.heading, snake.undo is { } back ? (int)back : -1);
            else if (FacesShutDoor(board, snake, shut)) state = state.Turned(s, (int)snake.heading);
        }
        if (board.Entrances.Length == 1)
            // Negative where walks back over collected pieces have left more body outside than at the start.
            state = state with { Covered = (short)(board.VisibleSegments - snapshot.snakes[0].outsideCount) };
        return true;
    }
}
