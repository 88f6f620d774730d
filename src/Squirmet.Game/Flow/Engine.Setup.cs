using System.Globalization;
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;

namespace Squirmet.Game;

// Start-up and level set-up.
public partial class Engine
{
    /// <summary>Where the camera rig stands for a drawing-pad level: lowered to make room for the pad.</summary>
    public static readonly Vector3 drawingPadCameraPosition = new(0f, -2.5f, 0f);

    // Reused across levels by the set-up so a level start allocates only the objects it creates.
    private readonly SortedDictionary<int, GridPiece> _finishRows = new();
    private readonly List<GridPiece> _corners = new();

    /// <summary>The number of SnakePiece cells of the current level.</summary>
    public int levelPieceCount { get; private set; }

    /// <summary>The body length given to every snake at the current level's start.</summary>
    public int levelSnakeLength { get; private set; }

    public bool isDrawingPad
    {
        get => _isDrawingPad;
        set
        {
            _isDrawingPad = value;
            if (mainCamera != null && mainCamera.container != null)
                mainCamera.container.localPosition = value ? drawingPadCameraPosition : Vector3.Zero;
        }
    }

    /// <summary>The height of the lowest head or visible segment of the snakes as they wait at the level's start.</summary>
    private float LowestWaitingSegment()
    {
        float lowest = float.MaxValue;
        foreach (var snake in snakes)
        {
            if (!snake.sceneObject.activeSelf) continue;
            lowest = MathF.Min(lowest, snake.snakeHead.position.Y);
            foreach (var piece in snake.snakePieces)
                if (piece.sceneObject.activeSelf) lowest = MathF.Min(lowest, piece.transform.position.Y);
        }
        return lowest == float.MaxValue ? 0f : lowest;
    }

    protected override void Awake()
    {
        levelScope.AddPart(EndLevel);
        var s = scene;
        if (s == null) return;
        s.vSyncCount = 0;
        s.targetFrameRate = 60;
    }

    protected override void Start()
    {
        int cohortBuild = BuildForCohort(Pellora.GetPlayerCohort());
        Log.Line("vsBuild : " + cohortBuild.ToString(CultureInfo.InvariantCulture));
        Config.Init(cohortBuild);
        // The main snake started before the progress was loaded: its head takes the stored skin now.
        if (snakes.Count > 0) snakes[0].UpdateSkin();

        if (!Config.hasStarSystem && starController != null) starController.sceneObject.SetActive(false);

        if (cohortBuild == 18) Pellora.SetInterstitialAdsDisplayConditions(60, 45, 3, -1);
        else Pellora.SetInterstitialAdsDisplayConditions(30, 30, 3, -1);

        // Before any text of the scene starts, since those read the tables.
        if (localizer != null)
        {
            Config.AddLocalizations(localizer);
            LocalizedText.PrepareFonts();
        }

        confetti = confettis.Length > 1 ? confettis[1] : null;
        StartLevel(true);

        Log.Line("initialVersionNum : " + Config.initialVersionNum.ToString(CultureInfo.InvariantCulture)
            + " build :" + Config.build.ToString(CultureInfo.InvariantCulture));
        Pellora.ShowBanner(null);
    }

    /// <summary>The build a player's test cohort plays: none or "Control" 13, "Long Level" 17, any other 18.</summary>
    public static int BuildForCohort(string? cohort) => cohort switch
    {
        null or "" or "Control" => 13,
        "Long Level" => 17,
        _ => 18,
    };

    /// <summary>Builds the board of the current level; every call but the first tears the previous level down first.</summary>
    public void StartLevel(bool isInitial)
    {
        if (!isInitial) Reset();
        var level = Config.levelData;
        bool zoneVariant = Config.isFreeRide || Config.isLongLevel;

        if (zoneVariant) Config.zoneLevelCount = Config.CalculateZoneLevelCount();
        levelStatus = LevelStatus.Started;

        if (Config.isCameraOrtographic) mainCamera.size = level.cameraSize;
        else mainCamera.fov = level.cameraSize;
        mainCamera.moveLimit = Config.isLongLevel ? 1000f : level.rows * 0.5f - level.cols * 0.5f;

        int halfCols = level.cols / 2;

        isDrawingPad = level.moveCount > 0;
        if (isDrawingPad && drawPad != null) drawPad.moveCount = level.moveCount;

        Config.doesLevelHavePieces = false;
        _finishRows.Clear();
        var mainSnake = snakes[0];
        int pieceCount = 0;
        int lengthCount = -1;
        int longCats = 0;
        GridPiece? entrance = null;
        // The entrance of the level before is gone with its cells.
        mainSnake.entrancePiece = null;

        var records = level.grid;
        for (int i = 0; i < records.Length; i++)
        {
            var record = records[i];
            var cell = TakeCell(record.type);
            cell.engine = this;
            cell.gem = null;
            cell.data = record;

            if (record.type == GridPieceType.SnakePiece)
            {
                pieceCount++;
                gridHasPiece = true;
            }
            if (record.type == GridPieceType.FinishLine) _finishRows.TryAdd(record.y, cell);
            else if (record.type == GridPieceType.PullPin) pinGridPieces[cell.pullPin] = cell;

            gridPieces.Add(cell);
            pieceLocations[cell.key] = cell;

            if (zoneVariant)
            {
                if (record.type == GridPieceType.Entry) entrance = cell;
            }
            else if (record.type is not (GridPieceType.Default or GridPieceType.PushCube))
            {
                lengthCount++;
                if (record.type == GridPieceType.Blank && (Math.Abs(record.x) == halfCols || Math.Abs(record.y) == halfCols))
                    entrance = cell;
            }

            if (record.type == GridPieceType.LongCat)
            {
                if (longCats > 0) AddSnake();
                var longSnake = snakes[longCats];
                longCats++;
                if (!longSnake.isLongCat)
                {
                    longSnake.isLongCat = true;
                    longSnake.entrancePiece = cell;
                }
            }

            cell.sceneObject.SetParent(grid, false);
            cell.Locate();

            if (record.type == GridPieceType.Bridge) lengthCount++;
        }

        // The entrance is settled once the whole board is read: the last qualifying cell in file order.
        // Assigning it once keeps the snake's history of resting cells to the entrance alone, and a
        // main snake that starts as a long cat keeps its own cell.
        if (entrance != null && !mainSnake.isLongCat) mainSnake.entrancePiece = entrance;

        if (zoneVariant) MarkFinishLines(halfCols);
        FindCornersAndRegisterBridges();
        if (Config.hasGemSystem) PlaceGems();

        if (!mainSnake.isLongCat && mainSnake.entrancePiece != null)
        {
            var entranceKey = mainSnake.entrancePiece.key;
            for (int d = 0; d < 4; d++)
            {
                var neighbourKey = Utilities.GetNeighbourKeyAtDirection(entranceKey, (Direction)d);
                if (DoesPieceExistWithKey(neighbourKey) && GetPieceWithKey(neighbourKey).type == GridPieceType.Blank)
                {
                    mainSnake.startDirection = (Direction)d;
                    break;
                }
            }
        }

        levelPieceCount = pieceCount;
        // A board with nothing to fill (or a long level that does not set the length) gives no body, never a negative one.
        levelSnakeLength = level.snakeLength >= 1
            ? level.snakeLength - 1 + (Config.isLongLevel ? pieceCount : 0)
            : Math.Max(0, lengthCount);

        if (Config.isCaptureEnabled && !Utilities.LevelImageExists(Config.levelIndex))
        {
            for (int i = 0; i < snakes.Count; i++) snakes[i].sceneObject.SetActive(false);
            mainCamera.Capture();
        }

        for (int i = 0; i < snakes.Count; i++)
        {
            var snake = snakes[i];
            if (snake.entrancePiece == null)
            {
                Log.Line("Level " + Config.levelNum.ToString(CultureInfo.InvariantCulture) + " gives snake " + i.ToString(CultureInfo.InvariantCulture) + " no entrance");
                continue;
            }
            snake.LocateWithLength(levelSnakeLength, pieceCount);
        }
        for (int i = 0; i < snakes.Count; i++)
        {
            var start = snakes[i].entrancePiece;
            if (start != null) start.isAllocated = true;
        }
        if (isDrawingPad && drawPad != null) drawPad.PlaceBelow(LowestWaitingSegment());

        if (multipleSnakesExist) uiController.ShowSnakeTappers();
        Utilities.swipeEnabled = true;

        floor.Refresh();
        confetti?.SetActive(false);
        mainCamera.levelCompleteFader?.SetActive(false);
        ResetStarTimer();

        if (Config.isFreeRide)
        {
            // A stored zone log that cannot be used leaves the snake at the entrance: the zone is ridden
            // again from its first zone level.
            if (Config.zoneLevelIndex >= 1 && !mainSnake.Revive() && Config.hasZoneLevelLog) Config.RestartZoneThisRun();
            CreateDivePieces(levelSnakeLength + Config.extraDiveCount);
            mainCamera.container.localPosition = CalculateCamPos();
            uiController.CreateZoneLevels();
        }
        else if (Config.isLongLevel)
        {
            CreateDivePieces(Config.bonusLinesCount);
            floor.ShowBonusLine();
        }

        Pellora.OnGameStarted(Config.levelNum.ToString("000", CultureInfo.InvariantCulture));
    }

    /// <summary>Sets the current level (stored) and builds it.</summary>
    public void LoadLevel(int index)
    {
        Config.levelIndex = index;
        StartLevel(false);
    }

    private void Reset()
    {
        levelScope.End();
        for (int i = 0; i < gridPieces.Count; i++)
        {
            var cell = gridPieces[i];
            if (cell.type == GridPieceType.Default)
            {
                defaultGridPiecesPool.Add(cell);
                cell.Reset();
            }
            else
            {
                SceneObject.Destroy(cell.sceneObject);
            }
        }
        for (int i = 0; i < divePieces.Count; i++) SceneObject.Destroy(divePieces[i].sceneObject);
        gridPieces.Clear();
        pieceLocations.Clear();
        allocations.Clear();
        divePieces.Clear();

        for (int i = 0; i < gems.Count; i++) SceneObject.Destroy(gems[i].sceneObject);
        gems.Clear();

        Config.coinEarningMultiplier = 1;

        snakes[0].Reset();
        for (int i = snakes.Count - 1; i >= 1; i--)
        {
            SceneObject.Destroy(snakes[i].sceneObject);
            snakes.RemoveAt(i);
        }

        uiController.Refresh();

        selectedPinGridPiece = null;
        gridHasPiece = false;
        pinGridPieces.Clear();
        pushHolePieceKeys.Clear();
        doorPieceKeys.Clear();

        uiController.SwitchLevelCompleteBanner(false);
    }

    /// <summary>
    /// The engine's part of a level's end: the camera's ending and the zone level's confetti stop where
    /// they are, a gesture begun on the level before moves nothing on the next one, and its caption goes.
    /// </summary>
    private void EndLevel()
    {
        // The gem build's pull-back at the end of the level before would otherwise carry the rig off
        // the place the next level gives it (lowered for the drawing pad).
        cameraContainerAnim?.Stop();
        HideZoneLevelComplete();
        isTapDown = false;
        isDrawing = false;
        _strokeBegunOnPad = false;
        selectedPinGridPiece = null;
        boardCaption?.Hide();
    }

    /// <summary>Copies the snake template into the scene beside the main snake and adds it to the level's snakes.</summary>
    public void AddSnake()
    {
        var snake = SceneObject.InstantiateAtOrigin(snakeTemplate, null);
        snake.engine = this;
        snakes.Add(snake);
        snake.sceneObject.SetParent(sceneObject.parent, false);
    }

    public Gem AddGem()
    {
        var gem = SceneObject.InstantiateAtOrigin(gemTemplate, null);
        gem.engine = this;
        gems.Add(gem);
        return gem;
    }

    public void RemoveGem(Gem gem)
    {
        gems.Remove(gem);
        SceneObject.Destroy(gem.sceneObject);
    }

    // Default cells come from the pool (front first); every other cell is a fresh copy of the template.
    private GridPiece TakeCell(GridPieceType type)
    {
        if (type == GridPieceType.Default && defaultGridPiecesPool.Count > 0)
        {
            var pooled = defaultGridPiecesPool[0];
            defaultGridPiecesPool.RemoveAt(0);
            pooled.sceneObject.SetActive(true);
            return pooled;
        }
        var cell = SceneObject.InstantiateAtOrigin(gridPieceTemplate, null);
        cell.sceneObject.SetActive(true);
        return cell;
    }

    // One finish point per finish row, rows ascending; the whole row across the board is finish line.
    private void MarkFinishLines(int halfCols)
    {
        finishPoints.Clear();
        foreach (var pair in _finishRows) finishPoints.Add(pair.Value);
        for (int i = 0; i < finishPoints.Count; i++)
        {
            var point = finishPoints[i];
            point.isFinishLine = true;
            int row = point.key.y;
            for (int x = -halfCols; x <= halfCols; x++)
            {
                var rowKey = new GridPieceKey(x, row);
                if (DoesPieceExistWithKey(rowKey)) GetPieceWithKey(rowKey).isFinishLine = true;
            }
        }
    }

    // Bridges mark their ramps as they come; a Blank or SnakePiece cell that is not (yet) a ramp is a
    // corner when exactly two of its neighbours are Default blocks on adjacent sides.
    private void FindCornersAndRegisterBridges()
    {
        _corners.Clear();
        for (int i = 0; i < gridPieces.Count; i++)
        {
            var cell = gridPieces[i];
            if (cell.type == GridPieceType.Bridge)
            {
                RegisterBridge(cell);
                continue;
            }
            if (cell.type is not (GridPieceType.Blank or GridPieceType.SnakePiece) || cell.isBridgeRamp) continue;

            int walls = 0, count = 0;
            for (int d = 0; d < 4; d++)
            {
                var neighbourKey = Utilities.GetNeighbourKeyAtDirection(cell.key, (Direction)d);
                if (DoesPieceExistWithKey(neighbourKey) && GetPieceWithKey(neighbourKey).type == GridPieceType.Default)
                {
                    walls |= 1 << d;
                    count++;
                }
            }
            cell.isCorner = count == 2 && walls is 0b0011 or 0b0110 or 0b1100 or 0b1001;
            if (cell.isCorner) _corners.Add(cell);
        }
    }

    // Gem builds: the level's gems lie on its first corner cells; a restarted level shows only those not yet taken.
    private void PlaceGems()
    {
        int n = Config.levelGemCount >= 0
            ? Config.levelGemCount
            : Config.gemLocationKeys[Config.levelIndex % Math.Max(1, Config.levelCount) % Config.gemLocationKeys.Length];
        Config.levelGemCount = n;
        for (int i = 0; i < _corners.Count && n >= 1; i++)
        {
            var corner = _corners[i];
            var gem = AddGem();
            corner.gem = gem;
            gem.sceneObject.SetParent(corner.sceneObject, false);
            gem.transform.localPosition = Vector3.Zero;
            n--;
        }
    }

    private void CreateDivePieces(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var cell = SceneObject.InstantiateAtOrigin(gridPieceTemplate, null);
            cell.gem = null;
            cell.engine = this;
            cell.sceneObject.SetParent(grid, false);
            divePieces.Add(cell);
            cell.sceneObject.SetActive(false);
        }
    }
}
