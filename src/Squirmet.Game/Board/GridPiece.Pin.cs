using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;

namespace Squirmet.Game;

// Pull pins and pinballs.
public partial class GridPiece
{
    // Screen pixels per board unit when a finger drags a pin.
    private const float PinPixelsPerUnit = 100f;
    private const float PinMaxOffset = 1.5f;
    private const float PinFreeOffset = 1.25f;

    /// <summary>Moves the pin with the finger along its pull axis; the state the cell would have at this offset.</summary>
    public GridPieceState MovePin(Vector2 tapPos, Vector2 currentPos)
    {
        var p = pullPin.localPosition;
        var d = (currentPos - tapPos) / PinPixelsPerUnit;
        switch (_data.dir)
        {
            case GridPieceDirection.Top: p.Y = Math.Clamp(d.Y, 0f, PinMaxOffset); break;
            case GridPieceDirection.Right: p.X = Math.Clamp(d.X, 0f, PinMaxOffset); break;
            case GridPieceDirection.Bottom: p.Y = Math.Clamp(d.Y, -PinMaxOffset, 0f); break;
            case GridPieceDirection.Left: p.X = Math.Clamp(d.X, -PinMaxOffset, 0f); break;
        }
        pullPin.localPosition = p;
        return GetStateForPullPin(p);
    }

    /// <summary>Settles the pin when the drag ends: fully out (and no longer pickable) or back in.</summary>
    public void CheckPin()
    {
        var p = pullPin.localPosition;
        state = GetStateForPullPin(p);
        if (state == GridPieceState.Blocked)
        {
            pullPin.localPosition = Vector3.Zero;
        }
        else
        {
            pullPin.localPosition = _data.dir switch
            {
                GridPieceDirection.Right => new Vector3(PinMaxOffset, 0f, p.Z),
                GridPieceDirection.Left => new Vector3(-PinMaxOffset, 0f, p.Z),
                GridPieceDirection.Top => new Vector3(0f, PinMaxOffset, p.Z),
                _ => new Vector3(0f, -PinMaxOffset, p.Z),
            };
            var collider = pullPin.GetComponent<BoxCollider>();
            if (collider != null) collider.enabled = false;
        }
        Utilities.Impact(ImpactFeedback.Heavy);
    }

    private GridPieceState GetStateForPullPin(Vector3 pinPos) => _data.dir switch
    {
        GridPieceDirection.Top or GridPieceDirection.Bottom when MathF.Abs(pinPos.Y) >= PinFreeOffset => GridPieceState.Passable,
        GridPieceDirection.Right or GridPieceDirection.Left when MathF.Abs(pinPos.X) >= PinFreeOffset => GridPieceState.Passable,
        _ => GridPieceState.Blocked,
    };

    // Where a snake leaves a deflector, by the deflector's facing (rows) and the arrival direction (columns).
    private static readonly Direction[,] PinBallExits =
    {
        { Direction.Left, Direction.Bottom, Direction.Left, Direction.Left },      // Top
        { Direction.Top, Direction.Top, Direction.Left, Direction.Top },           // Right
        { Direction.Right, Direction.Right, Direction.Right, Direction.Top },      // Bottom
        { Direction.Right, Direction.Bottom, Direction.Bottom, Direction.Bottom }, // Left
    };

    /// <summary>The direction a snake leaves this pinball in, given the direction it arrived moving in.</summary>
    public Direction GetPinBallDirection(Direction arriveDirection) => PinBallExit(_data.dir, arriveDirection);

    /// <summary>Where a snake leaves a deflector facing <paramref name="deflector"/>, given the direction it arrived moving in (Top for a deflector facing no single side).</summary>
    public static Direction PinBallExit(GridPieceDirection deflector, Direction arriveDirection)
    {
        int row = (int)deflector - 1;
        if (row < 0 || row > 3) return Direction.Top;
        return PinBallExits[row, (int)arriveDirection & 3];
    }
}
