using System.Numerics;
using Squirmet.Game.Data;

namespace Squirmet.Game;

// Squaring the body up when a move ends.
public partial class Snake
{
    /// <summary>
    /// At the end of every move: the head faces the way it had when it first arrived on its cell, and
    /// every segment on the board faces the cell of the one in front of it.
    /// </summary>
    public void FixSnakePieceRotations()
    {
        isUndo = false;
        if (currentPiece != null) currentDirection = currentPiece.snakeHeadDirection;

        for (int i = 0; i < snakePieces.Count; i++)
        {
            var piece = snakePieces[i];
            if (piece.isInside)
            {
                var front = i == 0 ? currentPiece : snakePieces[i - 1].currentPiece;
                var own = piece.currentPiece;
                if (front != null && own != null && front != own)
                {
                    piece.currentDirection = Utilities.DirectionBetweenGridPieces(own.data, front.data);
                    var e = piece.body != null ? piece.body.localEulerAngles : Vector3.Zero;
                    piece.RotateBody(new Vector3(e.X, e.Y, -90f * (int)piece.currentDirection));
                }
            }
            if (isLongCat) piece.UpdateLongCatVisibility();
        }
    }
}
