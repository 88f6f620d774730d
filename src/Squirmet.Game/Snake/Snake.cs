/*
 * Holds the state that target marking, segment motion and the rotation log share. A move is a span
 * of moveIndexes over the path lists, from which each segment cuts its own slice in UpdatePath.
 * Steps are logged under path indices, so the path lists and both logs must stay in step when a
 * move is undone or a path is restored.
 */
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// One player-controlled snake: a head, a chain of body segments and a tail tip. Placement,
/// target marking, moves, segment motion, completion and collection live in the partial files
/// beside this one.
/// </summary>
public partial class Snake : Component
{
    public Engine engine = null!;
    public SceneObject tail = null!;
    public MeshRenderer tailRenderer = null!;
    public SnakePiece snakePieceTemplate = null!;
    public SceneObject snakeHead = null!;
    public SceneObject headBody = null!;
    public SceneObject[] eyes = new SceneObject[2];
    public ClipAnimation[] eyesRoll = new ClipAnimation[2];
    public Material[] headBodyMaterials = [];
    public Material[] skinHeadMaterials = [];
    public Direction startDirection;
    private GridPiece? _entrancePiece;
    /// <summary>
    /// Ordered from the head back: FixSnakePieceRotations turns entry 0 towards currentPiece and
    /// each later entry towards the one before it.
    /// </summary>
    public readonly List<SnakePiece> snakePieces = new();
    public readonly List<SnakePiece> snakePiecePool = new();
    public GridPiece? currentPiece;
    public int currentPieceIndex;
    public int currentMovePieceIndex;
    private Direction _currentDirection;
    private int _outsideCount;
    public List<GridPiece> movePath = new();
    public readonly List<GridPiece> targetPieceHistory = new();
    public readonly List<GridPiece> targetPieceHistoryGarbage = new();
    /// <summary>
    /// Runs index for index with pathPositions; UpdatePath bounds its loop by the positions alone.
    /// An entry is null where a restored cell is not on the board.
    /// </summary>
    public readonly List<GridPiece?> pathPieces = new();
    public readonly List<Vector3> pathPositions = new();
    public readonly Dictionary<GridPiece, int> pathPieceAddCount = new();
    public readonly List<SnakePiece> hiddenPieces = new();
    public GridPiece? junctionPiece;
    public Direction junctionDirection;
    public Direction postJunctionDirection;
    private readonly int[] _currentKey = new int[2];
    private bool _isMoving;
    public bool isUndo;
    public int moveCount;
    public GridPiece? currenTargetPiece;
    public readonly Vector3[] moveValues = new Vector3[2];
    /// <summary>
    /// Path indices where the move starts and ends. With a start of 10, the segment with _index 2
    /// begins its slice at 10 - 2 - 1 = 7.
    /// </summary>
    public readonly int[] moveIndexes = new int[2];
    public readonly List<GridPiece> undoTriggerRegistrars = new();
    public bool isLongCat;
    private int _longCatLength;
    public readonly Vector3 tailLocalPos = new(0f, -0.4f, 0f);
    public int lastPassedPieceIndex = -1;
    public int collectedPieceCountForMove;
    public int collectedPieceCountForLevel;
    public Vector3 tailDefaultScale = Vector3.One;
    public readonly List<SnakePiece> collectedQueue = new();
    /// <summary>
    /// Keyed by from * 10000 + to, so step 3 to 4 is 30004 and dividing by 10000 gives back 3. Each
    /// value holds the start and end angles, swapped when replayed in reverse.
    /// </summary>
    public readonly Dictionary<int, Vector3[]> rotationLog = new();
    public readonly Dictionary<int, float[]> heightLog = new();
    public readonly bool gameOverForMazeTailHit = false;
}
