using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

// When a level is won.
public sealed partial class Rules
{
    private UInt128 _fillable;
    private bool _fillableKnown;

    /// <summary>
    /// One snake: it has moved, its cell offers no direction at all and its whole body is on the
    /// board. Several snakes: together they have taken every cell that is not a wall.
    /// </summary>
    public bool IsWon(in State s)
    {
        if (Snakes > 1)
        {
            var fill = Fillable();
            return ((s.Taken | s.Walls) & fill) == fill;
        }
        if (!s.HasMoved(0) || Outside(s, 0) != 0) return false;
        return Mark(s, 0).AllowedMask == 0;
    }

    private UInt128 Fillable()
    {
        if (_fillableKnown) return _fillable;
        for (int i = 0; i < Board.Count; i++)
        {
            if (Board.Exists[i] && Board.Kind[i] != GridPieceType.Default) _fillable |= State.Bit(i);
        }
        _fillableKnown = true;
        return _fillable;
    }
}
