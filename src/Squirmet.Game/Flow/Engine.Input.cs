using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;

namespace Squirmet.Game;

// Reading the pointer once per frame while the board has the input: swipes move the selected snake,
// a press on a snake tapper picks that snake, a drag on a pull pin pulls it, and on a drawing-pad
// level strokes on the pad are queued as moves that the main snake then plays one after another.
public partial class Engine
{
    /// <summary>Says which layer has the input; the board reads the pointer only while it is on top.</summary>
    public InputOwner input = null!;

    /// <summary>Physics layer of the pins and the drawing pad's surface.</summary>
    public const int PickLayer = 8;
    public const string PullPinTag = "PullPin";
    public const string DrawPadTag = "DrawPad";

    /// <summary>Seconds between the end of one drawn move and the start of the next.</summary>
    private const float DrewMoveDelay = 0.025f;

    protected override void Update()
    {
        var currentScene = RequireGameScene();
        if (currentScene.targetFrameRate != 60) currentScene.targetFrameRate = 60;
        if (!input.boardHasPointer)
        {
            DropGesture();
            return;
        }

        var pointer = currentScene.pointer;
        if (pointer.pressed) PointerPressed(pointer.position);
        else if (!_pressSeen) return;
        else if (pointer.held) PointerHeld(pointer.position);
        else if (pointer.released) PointerReleased();
    }

    /// <summary>The board pressed on since the last release: a hold or a release belongs to the board only after its own press.</summary>
    private bool _pressSeen;

    /// <summary>
    /// Something came over the board (the banner, a panel, an advertisement): the gesture in progress
    /// ends without acting, so a finger still down does not swipe, pull or draw when the board is back.
    /// </summary>
    private void DropGesture()
    {
        _pressSeen = false;
        isTapDown = false;
        isDrawing = false;
        if (selectedPinGridPiece == null) return;
        selectedPinGridPiece.CheckPin();
        selectedPinGridPiece = null;
    }

    private void PointerPressed(Vector2 position)
    {
        // A release that came while input was locked (say, during the level-complete banner) was
        // never seen: every press starts from a clean gesture.
        isTapDown = false;
        isDrawing = false;
        _pressSeen = true;
        int tapperIndex = -1;
        if (pinGridPieces.Count > 0 || isDrawingPad)
        {
            if (!PickOnBoard(position, out var hit))
            {
                if (!isDrawingPad) isTapDown = true;
            }
            else if (hit.sceneObject.tag == PullPinTag)
            {
                selectedPinGridPiece = FindPinPiece(hit.sceneObject);
                Utilities.Impact(ImpactFeedback.Medium);
            }
            else if (!isDrawingPad)
            {
                isTapDown = true;
            }
            else if (hit.sceneObject.tag == DrawPadTag)
            {
                isDrawing = true;
                _strokeBegunOnPad = true;
                drawPad.Reset();
                Utilities.Impact(ImpactFeedback.Medium);
                NoteFirstMove();
            }
        }
        else
        {
            if (snakes.Count >= 2) tapperIndex = uiController.CheckSnakeTapper();
            isTapDown = true;
        }

        tapStartPos = position;
        tapLastPos = position;
        selectedSnake = snakes[tapperIndex > 0 && tapperIndex < snakes.Count ? tapperIndex : 0];
    }

    private void PointerHeld(Vector2 position)
    {
        if (isTapDown && selectedSnake != null && !selectedSnake.isMoving
            && Vector2.Distance(tapStartPos, position) >= swipeDistance)
        {
            // A refused swipe is answered once: the held finger measures its next try from here, so
            // it must move past the threshold again before the snake is asked (and the feedback plays) again.
            if (!selectedSnake.Move(SwipeDirection(tapStartPos, position))) tapStartPos = position;
            NoteFirstMove();
        }
        else if (selectedPinGridPiece != null)
        {
            if (selectedPinGridPiece.MovePin(tapStartPos, position) == GridPieceState.Passable)
            {
                selectedPinGridPiece.CheckPin();
                selectedPinGridPiece = null;
            }
            else if (position != tapLastPos)
            {
                Utilities.Impact(ImpactFeedback.Light);
            }
        }
        else if (isDrawingPad && isDrawing)
        {
            // A stroke that leaves the pad stops adding points until the next press on it.
            isDrawing = false;
            if (PickOnBoard(position, out var hit) && hit.sceneObject.tag == DrawPadTag)
            {
                drawPad.AddPosition(drawPad.StrokePointUnder(mainCamera.mainCam.ScreenPointToRay(position)));
                isDrawing = true;
            }
        }
        tapLastPos = position;
    }

    private bool _strokeBegunOnPad;

    private void PointerReleased()
    {
        _pressSeen = false;
        isTapDown = false;
        if (selectedPinGridPiece != null)
        {
            selectedPinGridPiece.CheckPin();
            selectedPinGridPiece = null;
        }
        else if (isDrawingPad)
        {
            isDrawing = false;
            // Only a stroke begun on the pad is read: a press beside it would read the last stroke again.
            if (!_strokeBegunOnPad) return;
            _strokeBegunOnPad = false;
            var stroke = drawPad.Process();
            // Strokes drawn while the programme already plays would change moves under the snake's feet.
            if (drawPad.isPlaying) return;
            if (stroke == GridPieceDirection.None)
            {
                boardCaption?.SayBriefly("Pad.TooShort", BoardCaption.TooShortText);
                return;
            }
            if (drawPad.isSlanted)
            {
                boardCaption?.SayBriefly("Pad.TooSlanted", BoardCaption.TooSlantedText);
                drawPad.Reset();
                return;
            }
            if (!drawPad.AddDirection(Utilities.GridDirectionToDirection(stroke)))
            {
                mainCamera.Shake();
                drawPad.WarnFirstMove();
                boardCaption?.SayBriefly("Pad.FirstUp", BoardCaption.FirstMoveUpText);
            }
            else
            {
                boardCaption?.Hide();
                if (drawPad.didCompleteDrawing) snakes[0].Move(drawPad.GetNextDirection());
            }
        }
    }

    /// <summary>
    /// The swipe's direction: the axis that changed more; a tie counts as horizontal.
    /// </summary>
    public static Direction SwipeDirection(Vector2 start, Vector2 current)
    {
        if (MathF.Abs(current.Y - start.Y) > MathF.Abs(current.X - start.X))
            return start.Y < current.Y ? Direction.Top : Direction.Bottom;
        return current.X < start.X ? Direction.Left : Direction.Right;
    }

    /// <summary>Called by a snake when one of its moves has ended, before the level's outcome is decided.</summary>
    public void SnakeDidCompleteMove()
    {
        // A finger still down measures its next swipe from where it is now, so holding it chains moves.
        if (isTapDown) tapStartPos = RequireGameScene().pointer.position;
        if (isDrawingPad)
        {
            CancelInvoke(nameof(DrewMove));
            levelScope.Invoke(this, nameof(DrewMove), DrewMoveDelay);
        }
    }

    /// <summary>
    /// Plays the next drawn move of a drawing-pad level. A programme that is refused, or that runs out
    /// without winning (up, then back down), hides the pad and offers restart: the snake no longer
    /// stands where a new programme could begin.
    /// </summary>
    public void DrewMove()
    {
        if (levelStatus != LevelStatus.Started)
        {
            drawPad.Deactivate();
            return;
        }
        var snake = snakes[0];
        // Still bouncing off a pinball or pushing a cube: the drawn move (or the verdict) waits for it.
        if (snake.isMoving)
        {
            levelScope.Invoke(this, nameof(DrewMove), DrewMoveDelay);
            return;
        }
        if (drawPad.didCompleteMoves) ProgrammeFailed(refused: false);
        else if (!snake.Move(drawPad.GetNextDirection())) ProgrammeFailed(refused: true);
    }

    /// <summary>
    /// The programme cannot win: restart is offered. A move that could not be played keeps the row on
    /// screen with that move's box marked, and the caption names it until the level is played again.
    /// </summary>
    private void ProgrammeFailed(bool refused)
    {
        uiController.restartBtn.SetActive(true);
        mainCamera.Shake();
        if (!refused)
        {
            drawPad.Deactivate();
            return;
        }
        drawPad.MarkRefused();
        var pad = drawPad;
        boardCaption?.Say("Pad.Refused", BoardCaption.MoveRefusedText, BoardCaption.Place.AboveRisenRow, () => pad.isPlaying, pad.lastTakenIndex + 1);
    }

    /// <summary>
    /// A direction key (or the pad's stick) moves the selected snake as a swipe would: not while it
    /// moves, and not on a drawing-pad level, where only strokes on the pad act. The input owner calls
    /// it while the board has the input.
    /// </summary>
    public void MoveByKey(Direction direction)
    {
        if (isDrawingPad) return;
        // The last press chose the snake; before any press of this level it is the main snake.
        var snake = selectedSnake != null && snakes.Contains(selectedSnake) ? selectedSnake : snakes[0];
        if (snake.isMoving) return;
        snake.Move(direction);
        NoteFirstMove();
    }

    /// <summary>
    /// The level's clock starts at its first swipe (or first stroke on the pad). With the star system
    /// the star timer starts with it. Without it the clock runs until the level is won or lost, so the
    /// stored play time adds up the time actually played rather than the time since the game started.
    /// </summary>
    private void NoteFirstMove()
    {
        if (Config.hasStarSystem)
        {
            if (starController.didStart) return;
            starController.didStart = true;
            levelStartTime = clock.time;
        }
        else if (!_levelClockRunning)
        {
            _levelClockRunning = true;
            levelStartTime = clock.time;
        }
    }

    private bool _levelClockRunning;

    private bool PickOnBoard(Vector2 screenPosition, out RaycastHit hit)
    {
        var ray = mainCamera.mainCam.ScreenPointToRay(screenPosition);
        return RequireGameScene().physics.Raycast(ray, 1 << PickLayer, out hit);
    }

    /// <summary>The pull-pin cell of a hit pin object (or of the pin the hit part belongs to).</summary>
    private GridPiece? FindPinPiece(SceneObject hitObject)
    {
        for (var obj = hitObject; obj != null; obj = obj.parent)
            if (pinGridPieces.TryGetValue(obj, out var piece)) return piece;
        return null;
    }

    private Scene RequireGameScene() => scene ?? throw new InvalidOperationException("The engine is not in a scene.");
}
