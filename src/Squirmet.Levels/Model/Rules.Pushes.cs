using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

// Push cubes and push holes: blocks that stop a run and are shoved when the head rests in front of them.
public sealed partial class Rules
{
    /// <summary>
    /// The step along the slide of the first pin, push hole or push cube still in place, or of a cell a
    /// cube has turned into a wall since the run was marked; -1 when there is none.
    /// </summary>
    private int FirstStopper(in State s, int[] cells, int length)
    {
        for (int i = 0; i < length; i++)
        {
            int c = cells[i];
            if (s.IsWall(c)) return i;
            int pin = Board.PinBitOfCell[c];
            if (pin >= 0 && !s.IsPulled(pin)) return i;
            int push = Board.PushBitOfCell[c];
            if (push >= 0 && !s.IsPushed(push)) return i;
        }
        return -1;
    }

    /// <summary>
    /// A cube stopping the head slides to the far end of the run, whatever lies there, which becomes a
    /// wall; where the run ends on the cube itself, the cube's own cell becomes the wall.
    /// </summary>
    private static void CubeLanding(int[] cells, int length, out int landing) => landing = cells[length - 1];

    /// <summary>
    /// After a move, the cell right ahead is pushed when it is a push hole still in place (its block
    /// drops into the hole and both cells open) or the cube this move ran into. True when a push happened.
    /// </summary>
    private bool PushAhead(ref State s, int snake, int head, int d, int cubeHit)
    {
        int ahead = Board.Neighbour(head, d);
        if (ahead < 0) return false;
        int bit = Board.PushBitOfCell[ahead];
        // A cube that landed on a push hole or push cube made it a wall: there is nothing to push.
        if (bit < 0 || s.IsWall(ahead)) return false;
        if (Board.Kind[ahead] == GridPieceType.PushHole)
        {
            if (s.IsPushed(bit) || Board.HoleOf[bit] < 0) return false;
            // Once the block has dropped the push hole stops being anybody's target.
            s = s with { Pushed = s.Pushed | (1u << bit), Terminated = (sbyte)ahead };
            return true;
        }
        if (ahead != cubeHit) return false;
        s = s with { Pushed = s.Pushed | (1u << bit) };
        return true;
    }

    /// <summary>Facing a push cube, the snake can only push: every other direction of its cell is dropped.</summary>
    private void PushAhead(in State s, int snake, ref Marking m)
    {
        int heading = s.Heading(snake);
        int n = Board.Neighbour(s.Head(snake), heading);
        if (n < 0 || Board.Kind[n] != GridPieceType.PushCube || s.IsTaken(n) || !m.Allowed(heading)) return;
        bool hasTarget = (m.TargetMask & (1 << heading)) != 0;
        int target = m.Target(heading);
        m = new Marking { AllowedMask = 1 << heading };
        if (hasTarget) m.SetTarget(heading, target);
    }
}
