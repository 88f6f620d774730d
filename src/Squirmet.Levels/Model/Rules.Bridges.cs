namespace Squirmet.Levels.Model;

// Bridges: the one kind of cell a snake's path may take twice, once over and once under.
public sealed partial class Rules
{
    /// <summary>
    /// A run over a bridge that is already taken: the second crossing. A third crossing, or coming to
    /// rest on a bridge the body already lies on, is beyond what the game's path bookkeeping keeps, so
    /// the model does not offer it.
    /// </summary>
    private bool CrossBridgeAgain(int cell, ref uint twice, bool endsHere)
    {
        int bit = Board.BridgeBitOfCell[cell];
        if (bit < 0 || endsHere) return false;
        if ((twice & (1u << bit)) != 0) return false;
        twice |= 1u << bit;
        return true;
    }
}
