using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;

namespace Squirmet.Tests.Snakes;

/// <summary>What every resting snake must look like, read from the board and the body.</summary>
internal static class BodyChecks
{
    /// <summary>
    /// At rest the head stands on path entry currentPieceIndex and segment k on entry
    /// currentPieceIndex - 1 - k, cell and position alike.
    /// </summary>
    public static void AssertBodyOnPath(Game.Snake snake)
    {
        int head = snake.currentPieceIndex;
        Assert.Equal(snake.pathPieces.Count, snake.pathPositions.Count);
        Assert.Same(snake.currentPiece, snake.pathPieces[head]);
        AssertNear(snake.pathPositions[head], snake.snakeHead.position);
        for (int k = 0; k < snake.snakePieces.Count; k++)
        {
            int at = head - 1 - k;
            if (at < 0) break;
            var piece = snake.snakePieces[k];
            Assert.True(ReferenceEquals(snake.pathPieces[at], piece.currentPiece),
                $"segment {k} is on {piece.currentPiece?.key} but path entry {at} is {snake.pathPieces[at]?.key}");
            AssertNear(snake.pathPositions[at], piece.transform.position);
        }
    }

    /// <summary>Every visible segment on the board faces the cell of the one in front of it (the head for segment 0).</summary>
    public static void AssertSegmentsFaceForward(Game.Snake snake)
    {
        for (int k = 0; k < snake.snakePieces.Count; k++)
        {
            var piece = snake.snakePieces[k];
            var front = k == 0 ? snake.currentPiece : snake.snakePieces[k - 1].currentPiece;
            if (!piece.isInside || !piece.body.activeSelf || front == null || front == piece.currentPiece) continue;
            Assert.True(Utilities.DirectionBetweenGridPieces(piece.currentPiece!.data, front.data) == Facing(piece.body),
                $"segment {k} on {piece.currentPiece.key} faces {Facing(piece.body)}, the one in front is on {front.key}");
        }
    }

    public static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f,
            $"expected ({expected.X}, {expected.Y}) but was ({actual.X}, {actual.Y})");
    }

    /// <summary>The keys of the cells the body lies on, head first.</summary>
    public static List<(int x, int y)> BodyKeys(Game.Snake snake)
    {
        var keys = new List<(int, int)> { Key(snake.currentPiece!) };
        foreach (var piece in snake.snakePieces)
        {
            if (piece.currentPiece != null && piece.sceneObject.activeSelf) keys.Add(Key(piece.currentPiece));
        }
        return keys;
    }

    public static (int x, int y) Key(GridPiece cell) => (cell.key.x, cell.key.y);

    /// <summary>The heading a body's z angle shows.</summary>
    public static Direction Facing(Squirmet.Platform.Engine.SceneObject body) => Utilities.GetDirectionForAngle(body.localEulerAngles.Z);
}
