using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Model;

namespace Squirmet.Levels.Replay;

// The single gestures of a player, for play that is not a stored solution: one swipe, one pin drag,
// one stroke on the pad, and a look at the doors before a swipe.
public sealed partial class GameReplay
{
    /// <summary>One swipe of snake <paramref name="snakeIndex"/> (its button pressed first when there are several), no waiting.</summary>
    public void SwipeNow(Board board, int snakeIndex, int direction)
    {
        var from = board.Entrances.Length > 1 && board.Pins.Length == 0 ? TapperPoint(snakeIndex) : StartClearOfPins(board);
        _host.PressAt(from.X, from.Y);
        var to = from + Offset(direction) * SwipeLength;
        _host.DragTo(to.X, to.Y, 2);
        _host.Release();
    }

    /// <summary>One swipe of the only snake, from low on the screen.</summary>
    public void SwipeNow(int direction)
    {
        _host.PressAt(FreePoint.X, FreePoint.Y);
        var to = FreePoint + Offset(direction) * SwipeLength;
        _host.DragTo(to.X, to.Y, 2);
        _host.Release();
    }

    /// <summary>Where a swipe starts: of a few points low and high on the screen, the one farthest from every pin, so the press picks no pin.</summary>
    private System.Numerics.Vector2 StartClearOfPins(Board board)
    {
        if (board.Pins.Length == 0) return FreePoint;
        System.Numerics.Vector2[] points = [FreePoint, new(150f, 120f), new(930f, 120f), new(540f, 1750f), new(150f, 1750f), new(930f, 1750f)];
        var pins = board.Pins.Select(p => ScreenPoint(Cell(board, p).transform.position)).ToList();
        return points.OrderByDescending(pt => pins.Min(p => System.Numerics.Vector2.Distance(p, pt))).First();
    }

    /// <summary>Drags the pin of pin bit <paramref name="pin"/> out along its direction.</summary>
    public void DragPin(Board board, int pin) => PullPin(board, pin);

    /// <summary>One straight stroke on the drawing pad.</summary>
    public void DrawStroke(int direction) => Stroke(direction);

    /// <summary>Lets the snakes come to rest (moves, bounces, pushes, the doors' restart); false when they do not.</summary>
    public bool Settle()
    {
        bool rested = _host.RunUntil(() => _engine.movingSnakes.Count == 0 && _engine.snakes.TrueForAll(s => !s.isMoving), 1800);
        _host.StepFrames(3);
        return rested;
    }

    /// <summary>What the doors of an action will be when the head reaches each, if the swipe starts a couple of frames from now.</summary>
    public enum DoorLook { AllOpen, Shut, Unsure }

    /// <summary>
    /// Looks at the doors the action's slides (traced with every door open) will cross: the number of
    /// doors passed open before the first one that will be shut, or <see cref="DoorLook.Unsure"/> when
    /// some door is too close to opening or shutting to tell.
    /// </summary>
    public DoorLook LookAtDoors(Board board, Snake snake, Trace trace, out int shutAt)
    {
        shutAt = -1;
        float dt = Platform.Engine.HeadlessHost.FrameTime;
        float start = _host.clock.time + 2 * dt;
        float offset = 0f;
        var from = snake.snakeHead.position;
        int seen = 0;
        foreach (var slide in trace.Slides)
        {
            if (slide.Cells.Length == 0) continue;
            var target = Cell(board, slide.Cells[^1]).transform.position;
            float duration = snake.CalculateDuration(System.Numerics.Vector3.Distance(from, target));
            int count = slide.Cells.Length + 1;
            foreach (int step in slide.DoorSteps)
            {
                var door = Cell(board, slide.Cells[step - 1]);
                float arrival = start + offset + duration * step / count;
                if (IsSafelyOpen(door, arrival)) { seen++; continue; }
                if (IsSafelyShut(door, arrival)) { shutAt = seen; return DoorLook.Shut; }
                return DoorLook.Unsure;
            }
            offset += MathF.Ceiling(duration / dt) * dt;
            from = target;
        }
        return DoorLook.AllOpen;
    }

    private static bool IsSafelyShut(GridPiece door, float arrival)
    {
        float cycle = Config.doorAnimDuration;
        var closed = Config.doorAnimClosedTimes;
        float t = arrival - door.doorAnimStartTime;
        if (cycle > 0f) while (t > cycle) t -= cycle;
        return t > closed[0] + DoorMargin && t < closed[1] - DoorMargin;
    }

    /// <summary>The game's side of a position, in the model's terms, for the cells the model does not compare elsewhere: doors.</summary>
    public string? CompareDoors(Board board, in State expected)
    {
        var differs = new List<string>();
        for (int cell = 0; cell < board.Count; cell++)
        {
            int bit = board.DoorBitOfCell[cell];
            // A door a cube has landed on is a wall now; walls are compared with the other cells.
            if (bit < 0 || expected.IsWall(cell)) continue;
            var piece = Cell(board, cell);
            string at = board.Describe(cell);
            bool shut = piece.state == GridPieceState.Blocked;
            if (shut != expected.IsShut(bit)) differs.Add(expected.IsShut(bit) ? $"the door on {at} should be shut for good" : $"the door on {at} should not be shut for good");
            bool hidden = piece.door != null && !piece.door.activeSelf;
            bool hiddenFree = hidden && !piece.isAllocated;
            if (hiddenFree != expected.IsGone(bit)) differs.Add(expected.IsGone(bit) ? $"the door on {at} should be hidden" : $"the door on {at} should stand");
        }
        return differs.Count == 0 ? null : string.Join("; ", differs);
    }
}
