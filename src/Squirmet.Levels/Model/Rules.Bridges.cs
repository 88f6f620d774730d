using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

// Bridges: the one kind of cell a snake's path may take twice, once over the deck and once under it.
// A body lies on a bridge along the axis it came in on and along the one it left by, so a body that
// turns on a bridge, resting there, takes both ways.
public sealed partial class Rules
{
    /// <summary>
    /// Whether a taken cell stops a head moving <paramref name="d"/>: every taken cell does, except a
    /// bridge whose way along <paramref name="d"/> no body lies on yet.
    /// </summary>
    private bool IsTakenFor(in State s, int cell, GridPieceType kind, int d)
    {
        if (!s.IsTaken(cell)) return false;
        if (kind != GridPieceType.Bridge) return true;
        int bit = Board.BridgeBitOfCell[cell];
        return bit < 0 || s.IsBridgeTakenAlong(bit, d);
    }

    /// <summary>The body of a slide in <paramref name="d"/> from <paramref name="from"/> over the cells entered now lies on the bridges among them along <paramref name="d"/>.</summary>
    private void LayOnBridges(ref State s, int snake, int from, int[] cells, int length, int d)
    {
        if (Board.Bridges.Length == 0) return;
        ulong axes = s.BridgeAxes;
        var holders = s.BridgeHolders;
        for (int i = -1; i < length; i++)
        {
            int bit = Board.BridgeBitOfCell[i < 0 ? from : cells[i]];
            if (bit < 0) continue;
            axes |= State.AxisBit(bit, d);
            holders |= State.HolderBit(snake, bit);
        }
        s = s with { BridgeAxes = axes, BridgeHolders = holders };
    }

    /// <summary>
    /// A run never ends on a bridge another snake's body lies on (two snakes would rest on one cell):
    /// such cells are dropped from its end. Returns the run's new length.
    /// </summary>
    private int DropSharedBridgeEnd(in State s, int snake, int[] cells, int length)
    {
        if (Snakes < 2 || Board.Bridges.Length == 0) return length;
        while (length > 0 && IsHeldByAnother(s, snake, cells[length - 1])) length--;
        return length;
    }

    private bool IsHeldByAnother(in State s, int snake, int cell)
    {
        int bit = Board.BridgeBitOfCell[cell];
        if (bit < 0) return false;
        for (int other = 0; other < Snakes; other++)
        {
            if (other != snake && s.HoldsBridge(other, bit)) return true;
        }
        return false;
    }
}
