using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

// Pinballs: a move that ends on a pinball goes on at once in the direction its deflector gives.
public sealed partial class Rules
{
    private const int MaxBounces = 64;

    /// <summary>
    /// The bounce after coming to rest on <paramref name="head"/>, when it is a pinball: a move in the
    /// deflected direction if the snake may make it there (or into a junction waiting straight on),
    /// else the snake stays on the pinball.
    /// False when the bounce leads where the model does not follow.
    /// </summary>
    private bool Bounce(ref State s, int snake, int head, int arrived, Trace? trace, int bounces)
    {
        if (Board.Kind[head] != GridPieceType.PinBall) return true;
        if (bounces >= MaxBounces) return false;
        int exit = CellKinds.PinBallExit(Board.Dir[head], arrived);
        if (!CanMove(s, snake, exit, out var m))
        {
            // Thrown straight on at a junction waiting ahead, the head goes into it (and through, along its arm).
            if (exit == arrived && TryJunction(s, snake, exit, out var through, trace)) s = through;
            return true;
        }
        return Slide(s, snake, exit, m.Target(exit), out s, trace, bounces + 1);
    }
}
