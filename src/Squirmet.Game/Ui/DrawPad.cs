using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// The drawing pad of drawing-pad levels: the player draws the level's moves as straight strokes, the
/// first pointing up; each stroke becomes one queued direction, shown in a row of legend icons, and
/// the main snake then plays the queue in order.
/// </summary>
public class DrawPad : Component
{
    /// <summary>Distance between neighbouring legend icons on the reference canvas.</summary>
    public const float LegendSpacing = 140f;

    public RectTransform drawingPadLegendContainer = null!;
    public DrawingPadLegend drawingPadLegendTemplate = null!;
    public LineRenderer lineRenderer = null!;
    public readonly List<Vector3> positions = new();
    public readonly float distanceLimit = 0.1f;
    public readonly float[] angleLimits = [30f, 150f];
    public readonly List<Direction> directions = new();
    public readonly List<DrawingPadLegend> legends = new();
    private int _moveCount;
    private bool _isPlaying;

    /// <summary>Shows the pad with an empty row for the level's number of strokes.</summary>
    public int moveCount
    {
        get => _moveCount;
        set
        {
            Activate();
            directions.Clear();
            _isPlaying = false;
            for (int i = 0; i < legends.Count; i++) legends[i].sceneObject.SetActive(false);
            _moveCount = value;
            while (legends.Count < value) legends.Add(Instantiate(drawingPadLegendTemplate, drawingPadLegendContainer.sceneObject));

            // Only the legends this level needs are shown, so the row never promises more strokes than it takes.
            for (int i = 0; i < value; i++)
            {
                var legend = legends[i];
                legend.sceneObject.SetActive(true);
                legend.Clear(i);
                var rect = legend.GetComponent<RectTransform>();
                if (rect != null) rect.anchoredPosition = new Vector2(i * LegendSpacing, 0f);
            }
            var at = drawingPadLegendContainer.anchoredPosition;
            drawingPadLegendContainer.anchoredPosition = new Vector2(-(value - 1) * LegendSpacing / 2f, _rowY ?? at.Y);
        }
    }

    /// <summary>Every stroke the level needs has been drawn.</summary>
    public bool didCompleteDrawing => _moveCount == directions.Count;

    /// <summary>No drawn move is left to play.</summary>
    public bool didCompleteMoves => directions.Count == 0;

    /// <summary>The snake has started playing the drawn moves; no stroke is taken any more.</summary>
    public bool isPlaying => _isPlaying;

    /// <summary>Forgets the stroke being drawn.</summary>
    public void Reset()
    {
        positions.Clear();
        RedrawLine();
    }

    /// <summary>Offers a point of the current stroke; points that would bend the stroke sideways are dropped.</summary>
    public void AddPosition(Vector3 pos)
    {
        if (positions.Contains(pos)) return;
        int count = positions.Count;
        if (count > 0 && Vector3.Distance(pos, positions[count - 1]) < distanceLimit) return;
        if (count >= 2)
        {
            float angle = Utilities.AngleBetweenPoints(pos, positions[count - 1], positions[count - 2]);
            if (angle > angleLimits[0] && angle < angleLimits[1]) return;
        }
        positions.Add(pos);
        RedrawLine();
    }

    /// <summary>The direction of the current stroke, from its first to its last point; None for fewer than two points.</summary>
    public GridPieceDirection Process()
    {
        if (positions.Count < 2) return GridPieceDirection.None;
        var first = positions[0];
        var last = positions[positions.Count - 1];
        float dx = last.X - first.X, dy = last.Y - first.Y;
        if (MathF.Abs(dy) > MathF.Abs(dx)) return dy > 0f ? GridPieceDirection.Top : GridPieceDirection.Bottom;
        return dx > 0f ? GridPieceDirection.Right : GridPieceDirection.Left;
    }

    /// <summary>Queues a drawn direction; the first one must point up.</summary>
    public bool AddDirection(Direction direction)
    {
        if (directions.Count == 0 && direction != Direction.Top) return false;
        if (directions.Count < legends.Count) legends[directions.Count].direction = direction;
        directions.Add(direction);
        return true;
    }

    /// <summary>
    /// The level is over, whichever way it was left: the stroke, the queue and the row are forgotten
    /// and the pad goes. The next drawing-pad level shows it again (<see cref="moveCount"/>).
    /// </summary>
    public void EndLevel()
    {
        positions.Clear();
        RedrawLine();
        directions.Clear();
        _isPlaying = false;
        Deactivate();
    }

    /// <summary>
    /// Strokes closer than this to a diagonal, in degrees, are too slanted to read: the player may have
    /// meant either way, so the stroke is not taken.
    /// </summary>
    public const float SlantBand = 10f;

    /// <summary>The current stroke runs within <see cref="SlantBand"/> degrees of a diagonal (false for fewer than two points).</summary>
    public bool isSlanted
    {
        get
        {
            if (positions.Count < 2) return false;
            var d = positions[positions.Count - 1] - positions[0];
            float degrees = MathF.Atan2(MathF.Abs(d.Y), MathF.Abs(d.X)) * (180f / MathF.PI);
            return MathF.Abs(degrees - 45f) < SlantBand;
        }
    }

    /// <summary>Shows that the first move must be up: the first slot of the row pulses in the warning colour.</summary>
    public void WarnFirstMove()
    {
        if (legends.Count > 0 && legends[0].sceneObject.activeSelf) legends[0].Warn();
    }

    /// <summary>How far the row rises when a drawn move is refused, in canvas units.</summary>
    public const float RefusedRowLift = 170f;

    // The row's usual height on the canvas, noted when it first rises.
    private float? _rowY;

    /// <summary>The place in the row (0 = the first) of the move taken off the queue last; -1 before any.</summary>
    public int lastTakenIndex => _isPlaying ? _moveCount - directions.Count - 1 : -1;

    /// <summary>
    /// A drawn move could not be played: the pad goes, the row stays with that move's slot marked, so
    /// the player sees which stroke failed.
    /// </summary>
    public void MarkRefused()
    {
        sceneObject.SetActive(false);
        // The row rises into the pad's place, above the restart button that now takes its own.
        var at = drawingPadLegendContainer.anchoredPosition;
        _rowY ??= at.Y;
        drawingPadLegendContainer.anchoredPosition = at with { Y = _rowY.Value + RefusedRowLift };
        int index = lastTakenIndex;
        if (index >= 0 && index < legends.Count) legends[index].Warn();
    }

    /// <summary>Takes the next drawn direction off the queue.</summary>
    public Direction GetNextDirection()
    {
        _isPlaying = true;
        if (directions.Count == 0) return Direction.Top;
        var next = directions[0];
        directions.RemoveAt(0);
        return next;
    }

    /// <summary>World units between the lowest waiting segment's edge and the pad's top edge.</summary>
    public const float BodyClearance = 0.8f;

    /// <summary>
    /// Puts the pad under the snake that waits curled below the board (<paramref name="lowestBody"/>
    /// is the lowest segment's centre), never higher than its usual place, so the pad hides no segment.
    /// </summary>
    public void PlaceBelow(float lowestBody)
    {
        var at = HudLayout.DrawPadPosition;
        float top = lowestBody - BodyClearance;
        transform.localPosition = at with { Y = MathF.Min(at.Y, top - HudLayout.DrawPadSize.Y / 2f) };
    }

    public void Activate()
    {
        sceneObject.SetActive(true);
        drawingPadLegendContainer.sceneObject.SetActive(true);
    }

    public void Deactivate()
    {
        sceneObject.SetActive(false);
        drawingPadLegendContainer.sceneObject.SetActive(false);
        if (_rowY is { } y) drawingPadLegendContainer.anchoredPosition = drawingPadLegendContainer.anchoredPosition with { Y = y };
    }

    /// <summary>The stroke is drawn just in front of the pad's surface, in the pad's own space.</summary>
    private const float LineDepth = -0.08f;

    /// <summary>
    /// Where the pointer's ray meets the plane the stroke is drawn on, in the pad's own space: taken on
    /// the plane it is drawn on, the line lies under the finger whatever the camera's perspective.
    /// </summary>
    public Vector3 StrokePointUnder(Ray ray)
    {
        var local = Vector3.Transform(ray.origin, transform.worldToLocalMatrix);
        var localDirection = Vector3.TransformNormal(ray.direction, transform.worldToLocalMatrix);
        float t = localDirection.Z != 0f ? (LineDepth - local.Z) / localDirection.Z : 0f;
        return (local + localDirection * t) with { Z = LineDepth };
    }

    private void RedrawLine()
    {
        var points = lineRenderer.points;
        points.Clear();
        for (int i = 0; i < positions.Count; i++) points.Add(positions[i]);
    }
}
