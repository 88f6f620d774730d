using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Tweening;

namespace Squirmet.Game;

// Properties, placement at level start, reset, the segment pool and skins.
public partial class Snake
{
    private MeshRenderer? _headRenderer;

    public GridPiece? entrancePiece
    {
        get => _entrancePiece;
        set { _entrancePiece = value; if (value != null) AddTargetPieceHistory(value); }
    }

    /// <summary>
    /// The heading. The head turns to it, except while walking back: an undo keeps the head facing
    /// the way it came, so it turns to the opposite of the walking direction.
    /// </summary>
    public Direction currentDirection
    {
        get => _currentDirection;
        set
        {
            _currentDirection = value;
            var facing = isUndo ? Utilities.OppositeDirection(value) : value;
            if (headBody != null) headBody.localEulerAngles = new Vector3(0f, 0f, -90f * (int)facing);
        }
    }

    /// <summary>Visible segments that are not on the board yet (hidden ones wait to be collected and do not count).</summary>
    public int outsideCount
    {
        get
        {
            // Hidden segments are always the last ones of the body: they are hidden from the tail and
            // revealed lowest index first.
            int visible = snakePieces.Count - hiddenPieces.Count;
            int count = 0;
            for (int i = 0; i < visible; i++)
            {
                if (!snakePieces[i].isInside) count++;
            }
            _outsideCount = count;
            return count;
        }
    }

    public int index => engine.snakes.IndexOf(this);

    public int[] currentKey
    {
        get => _currentKey;
        set { _currentKey[0] = value[0]; _currentKey[1] = value[1]; }
    }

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

    /// <summary>How many board cells the head has entered (a long cat shows one segment fewer than this).</summary>
    public int longCatLength
    {
        get
        {
            int count = 0;
            for (int i = 0; i < pathPieces.Count; i++)
            {
                if (pathPieces[i] != null) count++;
            }
            _longCatLength = count;
            return count;
        }
    }

    public Color headColor
    {
        get
        {
            var material = ItemAt(skinHeadMaterials, Config.skinIndex);
            return material != null ? material.GetColor(Material.TopColorProperty) : Color.white;
        }
    }

    // The tail's scale is read when the snake is created, before any level set-up has resized it.
    protected override void Awake()
    {
        if (tail != null) tailDefaultScale = tail.localScale;
    }

    protected override void Start() => UpdateSkin();

    /// <summary>
    /// Lays the snake out for a new level: the head waits just outside the entrance, the body lies
    /// curled in back-and-forth rows below the board (a long cat sits folded on its own cell), and the
    /// last <paramref name="pieceCount"/> segments stay hidden until the pieces on the board are collected.
    /// </summary>
    public void LocateWithLength(int length, int pieceCount)
    {
        var entrance = entrancePiece;
        if (entrance == null) return;
        length = Math.Max(0, length);
        // The level set-up may have offered several border cells before settling on this one: the
        // resting history starts at the entrance alone.
        targetPieceHistory.Clear();
        AddTargetPieceHistory(entrance);
        pieceCount = Math.Clamp(pieceCount, 0, Math.Max(0, length - 1));

        // The head's place.
        Vector3 entrancePos = entrance.transform.position;
        var (dx, dy) = HeadOffset(startDirection, entrance.type);
        Vector3 headPos = isLongCat
            ? entrancePos
            : new Vector3(entrancePos.X + dx, entrancePos.Y + dy, sceneObject.position.Z);
        snakeHead.position = headPos;

        // The segments, from the pool first.
        for (int i = 0; i < length; i++)
        {
            SnakePiece piece;
            if (snakePiecePool.Count > 0)
            {
                piece = snakePiecePool[0];
                snakePiecePool.RemoveAt(0);
                piece.sceneObject.SetActive(true);
            }
            else
            {
                piece = SceneObject.InstantiateAtOrigin(snakePieceTemplate, sceneObject);
            }
            snakePieces.Add(piece);
            piece.SetIndexSilently(i);
            piece.snake = this;
            piece.UpdateSkin();
            piece.transform.SetParent(sceneObject, true);
            piece.transform.position = headPos + new Vector3(dx, dy, 0f) * (i + 1);
            pathPieces.Add(null);
        }

        // The first moves, from the entrance; an entrance right in front of a junction waits at it
        // from the start, as a cell reached by a move would.
        currentPiece = entrance;
        MarkTargetsForPiece(entrance, false);
        CheckJunctionAhead();

        // The head's own entry.
        pathPieces.Add(null);
        pathPositions.Add(headPos);

        // The curl below the board.
        LayOutCurl(entrance, headPos);

        // The tail tip under the last visible segment.
        int tailIndex = length - pieceCount - 1;
        if (tailIndex >= 0) MarkTailPiece(snakePieces[tailIndex], true);

        // Long levels show the tail tip only once the first collected piece has appeared.
        if (tail != null) tail.SetActive(!Config.isLongLevel);

        // Segments earned by collecting pieces stay hidden until then, lowest index first.
        for (int i = length - 1; i >= length - pieceCount; i--)
        {
            var piece = snakePieces[i];
            piece.sceneObject.SetActive(false);
            hiddenPieces.Add(piece);
        }
        hiddenPieces.Reverse();

        // Long cats wear their own eyes.
        if (eyes.Length > 0 && eyes[0] != null) eyes[0].SetActive(!isLongCat);
        if (eyes.Length > 1 && eyes[1] != null) eyes[1].SetActive(isLongCat);
    }

    /// <summary>
    /// Where the head waits relative to the entrance cell: one cell back from the way in, so that the
    /// first move carries it straight onto the entrance. That holds for sideways entrances too: a snake
    /// entering rightward waits to the left of its entrance, off the board, not on the cell beyond it.
    /// An Entry cell of the free-ride and long-level variants holds the head on the cell itself when
    /// the way in is sideways.
    /// </summary>
    private static (int dx, int dy) HeadOffset(Direction start, GridPieceType entranceType) => start switch
    {
        Direction.Top => (0, -1),
        Direction.Bottom => (0, 1),
        Direction.Right => entranceType == GridPieceType.Entry ? (0, 0) : (-1, 0),
        _ => entranceType == GridPieceType.Entry ? (0, 0) : (1, 0),
    };

    /// <summary>
    /// Lays the segments in rows below the entrance, running toward the far side first and turning
    /// one column short of the board's outer columns. Fills <see cref="pathPositions"/> in front of
    /// the head's entry, last segment first.
    /// </summary>
    private void LayOutCurl(GridPiece entrance, Vector3 headPos)
    {
        int half = Config.levelData.cols / 2;
        // A board narrower than four columns still needs two columns to turn between: with turning
        // columns at 0 (which no cell has) the rows would never turn and the curl would run off sideways.
        int rightBound = Math.Max(1, half - 1);
        int leftBound = Math.Min(-1, 1 - half);
        int x = entrance.key.x;
        int y = entrance.key.y - (isLongCat ? 1 : 2);
        int step = x < 1 ? 1 : -1;
        bool turned = false;

        for (int i = 0; i < snakePieces.Count; i++)
        {
            var piece = snakePieces[i];
            Vector3 pos = GetCurlPos(x, y);
            piece.currentDirection = turned || i == 0 || isLongCat
                ? Direction.Top
                : step < 0 ? Direction.Right : Direction.Left;

            if (isLongCat)
            {
                pos = snakeHead.position;
                turned = false;
            }
            else if ((x >= rightBound && step > 0) || (x <= leftBound && step < 0))
            {
                step = -step;
                y -= 1;
                turned = true;
            }
            else
            {
                x += step;
                if (x == 0) x = step;
                turned = false;
            }

            piece.LocateAtOutsidePos(pos);
            pathPositions.Insert(0, pos);
        }
    }

    private Vector3 GetCurlPos(int x, int y) => new(x < 0 ? x + 0.5f : x - 0.5f, y + 0.5f, 0f);

    /// <summary>Clears the snake between levels and returns its segments to the pool.</summary>
    public void Reset()
    {
        if (tail != null) tail.localScale = tailDefaultScale;
        collectedQueue.Clear();
        CancelInvoke(nameof(ShowFromCollectedQueue));
        // A level can be left while a move, a bounce or the free-ride dive still runs: none of them
        // may step or complete on the next level's board.
        Tween.Stop(sceneObject);
        for (int i = 0; i < snakePieces.Count; i++) snakePieces[i].Reset();
        snakePiecePool.AddRange(snakePieces);
        snakePieces.Clear();
        targetPieceHistory.Clear();
        targetPieceHistoryGarbage.Clear();
        pathPieces.Clear();
        pathPositions.Clear();
        pathPieceAddCount.Clear();
        ClearRotationLog();
        hiddenPieces.Clear();
        undoTriggerRegistrars.Clear();
        chainedStops.Clear();
        movePath.Clear();
        isMoving = false;
        isUndo = false;
        collectedPieceCountForLevel = 0;
        collectedPieceCountForMove = 0;
        moveCount = 0;
        if (headBody != null) headBody.localEulerAngles = Vector3.Zero;
        isLongCat = false;
        junctionPiece = null;
        currentPiece = null;
        currenTargetPiece = null;
        currentDirection = Direction.Top;
    }

    public void UpdateSkin()
    {
        _headRenderer ??= headBody?.GetComponent<MeshRenderer>();
        int snakeIndex = engine != null ? index : 0;
        var headMaterial = snakeIndex != 0
            ? ItemAt(headBodyMaterials, snakeIndex)
            : ItemAt(skinHeadMaterials, Config.skinIndex);
        if (_headRenderer != null && headMaterial != null) _headRenderer.sharedMaterial = headMaterial;

        for (int i = 0; i < snakePieces.Count; i++) snakePieces[i].UpdateSkin();
        if (snakePieces.Count > 0 && tailRenderer != null)
        {
            var last = snakePieces[^1].bodyRenderer;
            if (last != null) tailRenderer.sharedMaterial = last.sharedMaterial;
        }
    }

    /// <summary>The entry at <paramref name="i"/>, or null when the scene supplied fewer entries.</summary>
    internal static T? ItemAt<T>(T[] items, int i) where T : class => i >= 0 && i < items.Length ? items[i] : null;
}
