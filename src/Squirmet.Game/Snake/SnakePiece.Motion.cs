using System.Numerics;
using Squirmet.Game.Data;

namespace Squirmet.Game;

// The per-frame motion of one segment: it walks its slice of the snake's path one entry per cell the
// head passes, turns at corners and tilts and rises over bridges as the rotation log says.
public partial class SnakePiece
{
    // Index in the snake's path of this segment's first path entry. Steps are named by these indices
    // (exact even where a bridge puts the same position in the path twice).
    private int _pathStart;

    /// <summary>Takes this segment's slice of the snake's path at the start of a move.</summary>
    public void UpdatePath(bool isReverse)
    {
        isReversing = isReverse;
        pathPositions.Clear();
        pathPieces.Clear();
        int s0 = snake.moveIndexes[0];
        int s1 = snake.moveIndexes[1];
        var positions = snake.pathPositions;
        var pieces = snake.pathPieces;
        int first = s0 - _index - 1;

        if (!isReverse)
        {
            for (int i = Math.Max(0, first); i <= s1 && i < positions.Count; i++)
            {
                pathPositions.Add(positions[i]);
                pathPieces.Add(pieces[i]);
            }
        }
        else
        {
            int last = Math.Max(0, s1 - _index - 1);
            for (int i = Math.Min(first, positions.Count - 1); i >= last; i--)
            {
                pathPositions.Add(positions[i]);
                pathPieces.Add(pieces[i]);
            }
        }
        _pathStart = Math.Max(0, first);
        CalculateRotation();
    }

    /// <summary>Replaces the path slice with the snake's entries from <paramref name="first"/> on (revival from the stored log).</summary>
    public void ReplacePath(List<GridPiece?> pieces, List<Vector3> positions, int first)
    {
        pathPieces.Clear();
        pathPositions.Clear();
        for (int i = first; i < pieces.Count && i < positions.Count; i++)
        {
            pathPieces.Add(pieces[i]);
            pathPositions.Add(positions[i]);
        }
        _pathStart = first;
    }

    /// <summary>Places the segment <paramref name="value"/> of the way along its current step and turns it.</summary>
    public void MoveHandler(float value)
    {
        int count = pathPositions.Count;
        if (count == 0) return;
        if (count == 1) transform.position = pathPositions[0];
        else transform.position = pathPositions[0] + (pathPositions[1] - pathPositions[0]) * value;

        if (body == null) return;
        var r0 = rotationValues[0];
        var r1 = rotationValues[1];
        if (r0 != r1)
        {
            var e = ReadEuler();
            float z = r0.Z != r1.Z ? TurnAt(r0.Z, r1.Z, value) : e.Z;
            float x = r0.X != r1.X ? TurnAt(r0.X, r1.X, value) : e.X;
            float y = r0.Y != r1.Y ? TurnAt(r0.Y, r1.Y, value) : e.Y;
            body.localEulerAngles = new Vector3(x, y, z);
        }
        if (heightValues[0] != heightValues[1])
        {
            var p = body.localPosition;
            body.localPosition = new Vector3(p.X, p.Y, heightValues[0] + (heightValues[1] - heightValues[0]) * value);
        }
    }

    /// <summary>A turn holds still for the first fifth of a step, turns over the middle and is done for the last fifth.</summary>
    private static float TurnAt(float start, float end, float value)
    {
        if (value < 0.2f) return start;
        if (value > 0.8f) return end;
        return start + (value - 0.2f) * (end - start) / 0.6f;
    }

    /// <summary>The head passed a cell: the segment finishes its step and takes the next one.</summary>
    public void HeadDidPassPiece()
    {
        if (body != null)
        {
            if (rotationValues[0] != rotationValues[1])
            {
                body.localEulerAngles = rotationValues[1];
                currentDirection = targetDirection;
            }
            if (heightValues[0] != heightValues[1])
            {
                var p = body.localPosition;
                body.localPosition = new Vector3(p.X, p.Y, heightValues[1]);
            }
        }

        if (pathPositions.Count > 0)
        {
            pathPositions.RemoveAt(0);
            _pathStart += isReversing ? -1 : 1;
        }
        if (pathPieces.Count > 0) pathPieces.RemoveAt(0);

        if (pathPieces.Count > 0 && !pathPieces.Contains(null))
        {
            var a = pathPieces[0]!;
            var b = pathPieces.Count >= 2 ? pathPieces[1] : null;
            bool goingUnder = b != null && b.type == GridPieceType.Bridge && !a.isBridgeRamp;
            bool onDeckWithoutRamp = b != null && a.type == GridPieceType.Bridge && !b.isBridgeRamp;
            if (connector != null) connector.SetActive(!goingUnder && !onDeckWithoutRamp);
            if (bodyRenderer != null) bodyRenderer.enabled = !onDeckWithoutRamp;
        }

        currentPiece = pathPieces.Count > 0 ? pathPieces[0] : null;
        // A folded long cat shows its segments as they leave the cell; those still hidden for
        // collection wait for their piece.
        if (snake.isLongCat && _index < snake.snakePieces.Count - snake.hiddenPieces.Count)
            sceneObject.SetActive(pathPieces.Count > 0);

        CalculateRotation();
        UpdateLongCatVisibility();

        if (isReversing && currentPiece != null && connector != null)
        {
            var cur = currentPiece;
            GridPiece? next = null;
            var key = Utilities.GetNeighbourKeyAtDirection(cur.key, currentDirection);
            if (snake.engine.DoesPieceExistWithKey(key)) next = snake.engine.GetPieceWithKey(key);
            bool nextIsBridge = next != null && next.type == GridPieceType.Bridge;
            bool nextIsRamp = next != null && next.isBridgeRamp;
            bool hide = (cur.type == GridPieceType.Bridge && !nextIsRamp) || (nextIsBridge && !cur.isBridgeRamp);
            connector.SetActive(!hide);
        }
    }

    /// <summary>
    /// Prepares the turn, tilt and height of the step the segment is taking. The first segment across
    /// a step works it out and logs it; every later segment, and every walk back, replays the log.
    /// </summary>
    public void CalculateRotation()
    {
        // The step's key.
        int from, to;
        int count = pathPositions.Count;
        if (isReversing)
        {
            if (count == 0) { from = 0; to = 0; }
            else { from = _pathStart; to = from + 1; }
        }
        else if (count < 3) { from = 0; to = 0; }
        else { from = _pathStart + 1; to = _pathStart + 2; }

        // Logged: replay (backwards when walking back).
        if (snake.TryCopyLoggedStep(from, to, rotationValues, heightValues, isReversing))
        {
            currentDirection = Utilities.GetDirectionForAngle(rotationValues[0].Z);
            targetDirection = Utilities.GetDirectionForAngle(rotationValues[1].Z);
            return;
        }
        if (body == null) return;

        // Work it out.
        var e = ReadEuler();
        var t = count < 3 ? currentDirection : StepDirection(pathPositions[1], pathPositions[2], currentDirection);
        targetDirection = t;
        rotationValues[0].Z = e.Z;
        rotationValues[1].Z = t == currentDirection ? e.Z : GetAngleForDirection();

        if (pathPieces.Count >= 2 && pathPieces[1] != null)
        {
            var a = pathPieces[0];
            var b = pathPieces[1]!;
            var c = pathPieces.Count >= 3 ? pathPieces[2] : null;
            if (b.isBridgeRamp)
            {
                // Climbing onto a bridge or coming down from one.
                bool up = c != null && c.type == GridPieceType.Bridge;
                var bridge = up ? c : a;
                if (bridge != null && bridge.type == GridPieceType.Bridge)
                {
                    float tilt = up ? bridgeAngle : -bridgeAngle;
                    if (bridge.data.dir != GridPieceDirection.Vertical)
                    {
                        rotationValues[0].Y = e.Y;
                        rotationValues[1].Y = tilt * (currentDirection == Direction.Left ? -1f : 1f);
                    }
                    else
                    {
                        rotationValues[0].X = e.X;
                        rotationValues[1].X = tilt * (currentDirection == Direction.Top ? -1f : 1f);
                    }
                }
                heightValues[0] = body.localPosition.Z;
                heightValues[1] = up ? -bridgeHeight : -defaultHeight;
            }
            else if (b.type == GridPieceType.Bridge && a != null && a.isBridgeRamp)
            {
                // From the ramp onto the deck: level out, staying at deck height.
                bool verticalDeck = b.data.dir == GridPieceDirection.Vertical;
                if (verticalDeck && Utilities.IsDirectionVertical(currentDirection))
                {
                    rotationValues[0].X = currentDirection == Direction.Top ? -bridgeAngle : bridgeAngle;
                    rotationValues[1].X = 0f;
                }
                else if (!verticalDeck && Utilities.IsDirectionHorizontal(currentDirection))
                {
                    rotationValues[0].Y = currentDirection == Direction.Left ? -bridgeAngle : bridgeAngle;
                    rotationValues[1].Y = 0f;
                }
                float h = body.localPosition.Z;
                heightValues[0] = h;
                heightValues[1] = h;
            }
            else if (a != null && a.isBridgeRamp)
            {
                // Stepping off a ramp.
                if (e.X != 0f) { rotationValues[0].X = e.X; rotationValues[1].X = 0f; }
                else if (e.Y != 0f) { rotationValues[0].Y = e.Y; rotationValues[1].Y = 0f; }
                heightValues[0] = -defaultHeight;
                heightValues[1] = -defaultHeight;
            }
            else
            {
                rotationValues[0].X = e.X;
                rotationValues[1].X = 0f;
                rotationValues[0].Y = e.Y;
                rotationValues[1].Y = 0f;
                heightValues[0] = -defaultHeight;
                heightValues[1] = -defaultHeight;
            }
        }

        if (count > 2 && !snake.IsRotationLogged(from, to))
            snake.LogGridPiecePass(from, to, rotationValues, heightValues);
    }

    /// <summary>The direction of a step between two path positions; a step that goes nowhere keeps the heading.</summary>
    private static Direction StepDirection(Vector3 a, Vector3 b, Direction keep)
    {
        if (a.X != b.X) return a.X < b.X ? Direction.Right : Direction.Left;
        if (a.Y != b.Y) return a.Y < b.Y ? Direction.Top : Direction.Bottom;
        return keep;
    }

    /// <summary>
    /// The z angle at the end of a turn from <see cref="currentDirection"/> to <see cref="targetDirection"/>,
    /// chosen so that turning from the present angle (read in [0, 360)) goes 90 degrees the short way.
    /// </summary>
    public float GetAngleForDirection() => currentDirection switch
    {
        Direction.Top => targetDirection == Direction.Right ? -90f : 90f,
        Direction.Right => targetDirection == Direction.Bottom ? 180f : 360f,
        Direction.Bottom => targetDirection == Direction.Left ? 90f : 270f,
        _ => targetDirection == Direction.Top ? 0f : 180f,
    };

    public void RotateBody(Vector3 rotation)
    {
        if (body != null) body.localEulerAngles = rotation;
    }

    /// <summary>A long cat shows one segment fewer than the cells its head has crossed.</summary>
    public void UpdateLongCatVisibility()
    {
        if (!snake.isLongCat || body == null) return;
        body.SetActive(_index < snake.longCatLength - 1);
    }

    /// <summary>
    /// The body's Euler angles as the turn table expects them: the heading in [0, 360), the bridge
    /// tilts signed in (-180, 180] so that levelling out from a downward tilt turns the short way.
    /// </summary>
    private Vector3 ReadEuler()
    {
        var e = body.localEulerAngles;
        return new Vector3(Signed180(e.X), Signed180(e.Y), Wrap360(e.Z));
    }

    internal static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f - 1e-3f) r = 0f;
        return r;
    }

    private static float Signed180(float degrees)
    {
        float r = Wrap360(degrees);
        return r > 180f ? r - 360f : r;
    }
}
