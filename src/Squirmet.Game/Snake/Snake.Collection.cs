using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Tweening;

namespace Squirmet.Game;

// Growing by collected pieces, arriving at a finish line, the free-ride revival and the dive-off run.
public partial class Snake
{
    private Action<float>? _diveHandler;

    /// <summary>
    /// The head crossed <paramref name="pieceCount"/> piece cells in the last move: as many hidden
    /// segments are revealed, one after the other, and the tail tip moves to the newest last segment.
    /// </summary>
    public void DidCollectPiece(int pieceCount)
    {
        collectedPieceCountForLevel += pieceCount;
        for (int i = 0; i < pieceCount && hiddenPieces.Count > 0; i++)
        {
            var piece = hiddenPieces[0];
            MarkTailPiece(piece, false);
            if (i > 0 || collectedQueue.Count > 0) collectedQueue.Add(piece);
            else ShowHiddenPiece(piece);
            hiddenPieces.RemoveAt(0);
        }
    }

    public void ShowHiddenPiece(SnakePiece piece)
    {
        piece.sceneObject.SetActive(true);
        piece.PostCollectionPrepare(0f);
    }

    /// <summary>Shows the next revealed segment waiting for its turn; scheduled by name after each appearance.</summary>
    public void ShowFromCollectedQueue()
    {
        if (collectedQueue.Count == 0) return;
        var piece = collectedQueue[0];
        collectedQueue.RemoveAt(0);
        ShowHiddenPiece(piece);
    }

    /// <summary>Moves the tail tip under <paramref name="piece"/>; after placement it pops in with a short bounce.</summary>
    public void MarkTailPiece(SnakePiece piece, bool isInitial)
    {
        if (tail == null || piece.body == null) return;
        tail.SetParent(piece.body, false);
        tail.localPosition = tailLocalPos;
        tail.localEulerAngles = Vector3.Zero;
        if (tailRenderer != null && piece.bodyRenderer != null) tailRenderer.sharedMaterial = piece.bodyRenderer.sharedMaterial;

        float size = snakePieceTemplate != null ? snakePieceTemplate.bodyDefaultSize : piece.bodyDefaultSize;
        var scale = tailDefaultScale / size;
        if (isInitial)
        {
            tail.localScale = scale;
            return;
        }
        Tween.Stop(tail);
        tail.localScale = Vector3.Zero;
        Tween.Scale(tail, scale, 0.25f).Delay(0.125f).Ease("easeOutElastic");
    }

    /// <summary>The head reached a finish line: no undo past it, and the zone level or the level ends.</summary>
    public void DidArriveAtFinishLine()
    {
        if (targetPieceHistory.Count > 1)
            targetPieceHistory.RemoveRange(0, targetPieceHistory.Count - 1);
        if (Config.isFreeRide)
        {
            engine.DidCompleteZoneLevel();
            return;
        }
        // Long levels: the bar the whole body reached up the dive lane is the one the player earns.
        engine.floor.MarkBonusLine(Config.longLevelSnakeLength - 1);
        engine.DidCompleteLevel();
    }

    /// <summary>
    /// Free-ride: continues a snake from the stored log exactly where the last zone level left it.
    /// False, with the snake left at the entrance, when there is no usable log.
    /// </summary>
    public bool Revive()
    {
        if (!ReadZoneLevelLog()) return false;

        currentPieceIndex = pathPieces.Count - 1;
        var cell = pathPieces[currentPieceIndex]!;
        currentPiece = cell;
        targetPieceHistory.Clear();
        _entrancePiece = cell;
        AddTargetPieceHistory(cell);

        var cellPos = cell.transform.position;
        snakeHead.position = new Vector3(cellPos.X, cellPos.Y, sceneObject.position.Z);

        // Segment i ends up on path entry Count - 2 - i, the head on the last.
        int n = snakePieces.Count;
        int start = Math.Max(0, pathPieces.Count - (n + 1));
        for (int i = n - 1; i >= 0; i--)
        {
            int first = Math.Min(pathPieces.Count - 1, start + (n - 1 - i));
            var piece = snakePieces[i];
            piece.ReplacePath(pathPieces, pathPositions, first);
            piece.currentPiece = pathPieces[first];
            piece.transform.position = pathPositions[first];
        }

        UpdatePathPieceAddCounts();
        MarkTargetsForPiece(currentPiece, false);
        return true;
    }

    /// <summary>
    /// The dive-off run: the body runs sideways off the board over a lane of extra cells, each a
    /// little deeper than the one before.
    /// </summary>
    public void Dive()
    {
        var cur = currentPiece;
        if (cur == null || snakePieces.Count == 0) return;
        int a = currentDirection == Direction.Right ? 1 : -1;
        var dives = engine.divePieces;
        for (int k = 0; k < dives.Count; k++)
        {
            var cell = dives[k];
            cell.sceneObject.SetActive(true);
            cell.data = new GridPieceData(GridPieceType.Blank, GridPieceDirection.None, cur.key.x + a * (k + 1), cur.key.y);
            cell.Locate();
            var p = cell.transform.position;
            cell.transform.position = new Vector3(p.X, p.Y, k + 0.1f);
        }
        if (dives.Count == 0) return;

        movePath.Clear();
        var last = snakePieces[^1].pathPieces;
        for (int i = 0; i < last.Count; i++)
        {
            if (last[i] != null) movePath.Add(last[i]!);
        }
        movePath.AddRange(dives);
        moveValues[0] = cur.transform.position;
        moveValues[1] = dives[^1].transform.position;
        _diveHandler ??= DiveHandler;
        Tween.Value(sceneObject, 0f, 1f, CalculateDuration(Utilities.Calculate2Distance(moveValues[0], moveValues[1])))
            .Name("DiveTween")
            .OnStep(_diveHandler);
    }

    public void DiveHandler(float value)
    {
        var m0 = moveValues[0];
        var m1 = moveValues[1];
        snakeHead.position = m0 + (m1 - m0) * value;
        float full = Utilities.Calculate2Distance(m0, m1);
        int l = (int)MathF.Floor(Utilities.Calculate2Distance(m0, snakeHead.position));
        int n = snakePieces.Count;
        for (int i = 0; i < n; i++)
        {
            int j = movePath.Count - n - Config.extraDiveCount - 2 + l - i;
            if (j < 0 || j + 1 >= movePath.Count) continue;
            var from = movePath[j].transform.position;
            var to = movePath[j + 1].transform.position;
            var piece = snakePieces[i];
            var dir = Utilities.TargetDirection(from, to);
            float angle = dir switch
            {
                Direction.Top => 0f,
                Direction.Bottom => 180f,
                Direction.Right => -90f,
                _ => 90f,
            };
            piece.body.localEulerAngles = new Vector3(0f, 0f, angle);
            piece.transform.position = from + (to - from) * (full * value - l);
        }
    }
}
