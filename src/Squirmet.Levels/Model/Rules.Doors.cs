using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

// Doors: the game judges a door by its state when the head will get there, so the player times the swipe.
public sealed partial class Rules
{
    /// <summary>
    /// A door that once stopped a snake stays shut; a snake resting with its head toward it has no
    /// forward move at all, whichever way the swipe goes, until an undo takes it away (one stopped
    /// on its entrance has nothing to undo).
    /// </summary>
    private bool FacesShutDoor(in State s, int snake)
    {
        if (s.DoorsShut == 0 || s.Head(snake) == State.NoCell) return false;
        int ahead = Board.Neighbour(s.Head(snake), s.Heading(snake));
        return ahead >= 0 && Board.DoorBitOfCell[ahead] is int bit && bit >= 0 && s.IsShut(bit);
    }

    /// <summary>A door still standing in its cell: not under a snake, not hidden since one left it, not turned into a wall by a cube.</summary>
    private bool DoorStands(in State s, int cell) =>
        Board.Kind[cell] == GridPieceType.Door && !s.IsTaken(cell) && !s.IsGone(Board.DoorBitOfCell[cell]) && !s.IsWall(cell);

    /// <summary>Seconds a door stays open in each cycle, less a safety margin at both ends.</summary>
    public const float DoorOpenWindow = 2.0f - 2 * 0.25f;

    /// <summary>The slowest time per cell any build gives a move.</summary>
    public const float SlowestCellTime = 0.05f;

    /// <summary>
    /// Finds the doors the slide crosses while they still stand (a door a snake lies on is gone). All
    /// doors run in step, so one wait can open them all when the head reaches each of them within one
    /// open window. A slide that cannot be timed so is left out: it could only stop at a shut door,
    /// which leaves the snake facing it with nothing but an undo.
    /// </summary>
    private bool DoorsCanBeTimed(in State s, int[] cells, int length, out int[] steps)
    {
        steps = [];
        int first = -1, last = -1, count = 0;
        for (int i = 0; i < length; i++)
        {
            if (!DoorStands(s, cells[i])) continue;
            if (first < 0) first = i;
            last = i;
            count++;
        }
        if (count == 0) return true;
        if ((last - first) * SlowestCellTime > DoorOpenWindow) return false;
        steps = new int[count];
        int k = 0;
        for (int i = 0; i < length; i++)
        {
            if (DoorStands(s, cells[i])) steps[k++] = i + 1;
        }
        return true;
    }
}
