using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// The game controller: starts the game, builds each level's board and snakes, keeps the board's
/// registries, reads the pointer and decides what follows a won or lost level. Its concerns live in
/// the partial files beside this one.
/// </summary>
public partial class Engine : Component
{
    public Snake snakeTemplate = null!;
    public GridPiece gridPieceTemplate = null!;
    public Gem gemTemplate = null!;
    public readonly List<Snake> snakes = new();
    public UIController uiController = null!;
    public StarController starController = null!;
    public ClipAnimation? cameraContainerAnim;
    public MainCamera mainCamera = null!;
    public SceneObject[] confettis = [];
    public DrawPad drawPad = null!;
    /// <summary>The line under the header that says why a level was lost or a stroke not taken; none in scenes built without it.</summary>
    public BoardCaption? boardCaption;
    /// <summary>The translations and fonts per language; may be absent, and then texts show as designed.</summary>
    public Localizer? localizer;
    public SceneObject grid = null!;
    public Floor floor = null!;
    public Snake? selectedSnake;
    public readonly List<Snake> movingSnakes = new();
    public readonly List<GridPiece> gridPieces = new();
    public readonly List<GridPiece> defaultGridPiecesPool = new();
    public readonly Dictionary<GridPieceKey, GridPiece> pieceLocations = new();
    public readonly List<GridPiece> allocations = new();
    public readonly List<GridPiece> finishPoints = new();
    public bool gridHasPiece;
    public GridPiece? selectedPinGridPiece;
    public readonly Dictionary<SceneObject, GridPiece> pinGridPieces = new();
    public readonly List<GridPieceKey> doorPieceKeys = new();
    public readonly List<GridPieceKey> pushHolePieceKeys = new();
    public readonly List<GridPiece> divePieces = new();
    public readonly List<Gem> gems = new();
    public LevelStatus levelStatus = LevelStatus.None;
    public readonly float swipeDistance = 50f;
    public bool isTapDown;
    public Vector2 tapStartPos;
    public Vector2 tapLastPos;
    public SceneObject? confetti;
    public float levelStartTime;
    public readonly float[] cameraFOVRange = [90f, 150f];
    public readonly float[] confettiScaleRange = [5f, 15f];
    public readonly float cameraFinalFOVScale = 10f;
    public readonly float cameraFinalAnimDuration = 0.5f;
    private bool _isDrawingPad;
    public bool isDrawing;
    public Vector3 camVelocity;
    public RewardVideoType rewardVideoType;
    public InterstitialType interstitialType;

    /// <summary>What the current level started; the reset between two levels ends it all in one place.</summary>
    public readonly LevelScope levelScope = new();

    public bool multipleSnakesExist => snakes.Count > 1;
    public bool movingSnakeExists => movingSnakes.Count > 0;
}
