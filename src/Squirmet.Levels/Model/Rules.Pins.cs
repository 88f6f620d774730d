namespace Squirmet.Levels.Model;

// Pull pins: a pin blocks its cell until the player drags it out, which frees the cell for good.
public sealed partial class Rules
{
    private bool TryPull(in State s, int pin, out State next, Trace? trace)
    {
        next = s;
        if (pin < 0 || pin >= Board.Pins.Length || s.IsPulled(pin)) return false;
        int cell = Board.Pins[pin];
        if (s.IsTaken(cell) || CellKinds.SingleDirection(Board.Dir[cell]) < 0) return false;
        next = s with { Pulled = s.Pulled | (1u << pin) };
        if (trace != null) trace.PulledPin = pin;
        return true;
    }
}
