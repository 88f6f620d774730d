using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

// Properties, placement at level start, reset and skins.
public partial class Snake
{
    public GridPiece? entrancePiece
    {
        get => _entrancePiece;
        set { _entrancePiece = value; if (value != null) AddTargetPieceHistory(value); }
    }

    public Direction currentDirection
    {
        get => _currentDirection;
        set { _currentDirection = value; /* TODO: turn headBody */ }
    }

    public int outsideCount { get { _outsideCount = 0; return _outsideCount; } } // TODO
    public int index => engine.snakes.IndexOf(this);

    public bool isMoving
    {
        get => _isMoving;
        set
        {
            _isMoving = value;
            if (value) { if (!engine.movingSnakes.Contains(this)) engine.movingSnakes.Add(this); }
            else engine.movingSnakes.Remove(this);
        }
    }

    public int longCatLength { get { _longCatLength = 0; return _longCatLength; } } // TODO
    public Color headColor => default; // TODO

    public void LocateWithLength(int length, int pieceCount) { /* TODO */ }
    public void Reset() { /* TODO */ }
    public void UpdateSkin() { /* TODO */ }
}
