using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Tweening;

namespace Squirmet.Game;

// Push cubes and push holes.
public partial class GridPiece
{
    // The push-hole block slides for this share of its animation, then drops into the hole.
    private const float PushHoleDuration = 0.25f;
    private const float HoleDepth = 0.98f;

    // The neighbour on the side the hole lies (the cell's single direction).
    private GridPieceKey GetHoleKey() =>
        Utilities.GetNeighbourKeyAtDirection(key, Utilities.GridDirectionToDirection(_data.dir));

    /// <summary>
    /// Starts a push when this cell is a push cube or push hole; false for every other cell. Where the
    /// cube lands and where the hole lies are fixed beforehand, so the push direction is not needed.
    /// </summary>
    public bool CheckPushability(Direction pushDirection)
    {
        if (type == GridPieceType.PushHole)
        {
            if (holePiece == null)
            {
                var holeKey = GetHoleKey();
                if (!engine.DoesPieceExistWithKey(holeKey)) return false;
                holePiece = engine.GetPieceWithKey(holeKey);
            }
            var v = holePiece.transform.position - transform.position;
            pushPos = [Vector3.Zero, new Vector3(v.X, v.Y, 0f), new Vector3(v.X, v.Y, HoleDepth)];
            StartPushTween("PushHole", PushHoleDuration);
            return true;
        }
        if (type == GridPieceType.PushCube)
        {
            if (pushCubeTarget == null) return false;
            var v = pushCubeTarget.transform.position - transform.position;
            pushPos = [Vector3.Zero, v];
            StartPushTween("PushCube", Config.snakeMoveDurationPerPiece * v.Length());
            return true;
        }
        return false;
    }

    private void StartPushTween(string tweenName, float duration) =>
        Tween.Value(sceneObject, 0f, 1f, duration).Name(tweenName).OnStep(PushHandler).OnComplete(DidCompletePush);

    public void PushHandler(float value)
    {
        if (type == GridPieceType.PushHole)
        {
            float slide = pushHoleAnimDurations[0];
            body.localPosition = value <= slide
                ? pushPos[0] + (pushPos[1] - pushPos[0]) * (value / slide)
                : pushPos[1] + (pushPos[2] - pushPos[1]) * ((value - slide) / pushHoleAnimDurations[1]);
        }
        else
        {
            body.localPosition = pushPos[0] + (pushPos[1] - pushPos[0]) * value;
        }
    }

    public void DidCompletePush()
    {
        // The snake that pushed (with several snakes on the board it need not be the first) is freed.
        var snake = pusher ?? (engine.snakes.Count > 0 ? engine.snakes[0] : null);
        pusher = null;
        if (type == GridPieceType.PushHole)
        {
            if (holePiece != null)
            {
                holePiece.hole.SetActive(false);
                holePiece.state = GridPieceState.Passable;
            }
            snake?.MarkTargetsForCurrentPiece(true);
            engine.TerminateTargetPiece(this);
        }
        else if (pushCubeTarget != null)
        {
            // The landing cell blocks like a wall from now on, but it still looks like the cube it is.
            pushCubeTarget.bodyRenderer ??= pushCubeTarget.body.GetComponentInChildren<MeshRenderer>(true);
            bodyRenderer ??= body.GetComponentInChildren<MeshRenderer>(true);
            if (pushCubeTarget.bodyRenderer != null && bodyRenderer != null)
                pushCubeTarget.bodyRenderer.sharedMaterial = bodyRenderer.sharedMaterial;
            pushCubeTarget.body.SetActive(true);
            body.SetActive(false);
        }
        Utilities.Impact(ImpactFeedback.Heavy);
        state = GridPieceState.Passable;
        if (snake != null) snake.isMoving = false;
    }

    private void LocatePushHole()
    {
        state = GridPieceState.Blocked;
        var holeKey = GetHoleKey();
        if (engine.DoesPieceExistWithKey(holeKey))
        {
            holePiece = engine.GetPieceWithKey(holeKey);
            holePiece.OpenHole();
        }
        else
        {
            engine.RegisterPushHolePiece(holeKey);
        }
    }
}
