using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// One board cell. Level set-up copies one per cell record, assigns <see cref="data"/> and calls
/// <see cref="Locate"/>; the snakes then read and write its per-move fields (state, allowed
/// directions, targets, paths, allocation).
/// </summary>
public partial class GridPiece : AnimationEventHandler
{
    // Scene references, wired by the scene builder.
    public Engine engine = null!;
    public Junction junctionTemplate = null!;
    public Arrow arrowTemplate = null!;
    public SceneObject bridgeTemplate = null!;
    public SceneObject body = null!;
    public MeshRenderer? bodyRenderer;
    /// <summary>The light tile under the cell, hidden where the checker square takes its place.</summary>
    public SpriteRenderer tileRenderer = null!;
    public SpriteRenderer bottomRenderer = null!;
    public SceneObject finishLineBody = null!;
    public Junction? junction;
    public Arrow? arrow;
    public SceneObject? bridge;
    public SceneObject snakePiece = null!;
    public SceneObject door = null!;
    public SceneObject pullPin = null!;
    public SceneObject pinBall = null!;
    public SceneObject hole = null!;
    public GridPiece? holePiece;
    public GridPiece? pushCubeTarget;
    /// <summary>The snake whose push is under way, set by the snake as the push starts.</summary>
    public Snake? pusher;
    public Gem? gem;
    public SceneObject[] fx = [];
    public Color[] bottomColors = new Color[2];
    public ClipAnimation doorAnim = null!;

    private GridPieceData _data;
    public GridPieceState state = GridPieceState.Passable;
    public GridPieceKey key;
    public bool isBridgeRamp;
    public bool isCorner;
    private bool _isAllocated;
    private bool _isFinishLine;
    public readonly Dictionary<Direction, List<GridPiece>> pathsForDirections = new();
    public readonly List<Direction> allowedDirections = new();
    public readonly List<GridPiece> targetPieces = new();
    public Direction snakeHeadDirection;
    public Vector3[] pushPos = new Vector3[3];
    public readonly float[] pushHoleAnimDurations = [0.7f, 0.3f];
    public Material[] bodyMaterials = [];
    public GridPieceType type;
    public float doorAnimStartTime = -1f;
    public float doorAnimArriveTime;
    public float doorAnimLastStartTime;
    public string doorAnimStopEvent = "";
}
