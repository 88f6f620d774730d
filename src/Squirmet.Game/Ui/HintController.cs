using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// The hint: on H (sent by the input owner while the board has the input) or the hint button it hands a copy of the board to the <see cref="IHintProvider"/>,
/// and when the answer is in (read between frames, on the main thread) shows the next swipe as an
/// arrow on the board, the pin to pull as an arrow on the pin, or a short message. It only looks at
/// the game; the arrow goes away as soon as a snake moves or the level changes.
/// </summary>
public sealed class HintController : Component
{
    public const string HintBtnName = "HintBtn";
    public const string StepBackText = "STEP BACK FIRST";
    public const string StartOverText = "START OVER FIRST";
    public const string NoHintText = "NO HINT HERE";
    private const float MessageSeconds = 2f;

    /// <summary>The hint button: in the header's slim second row, left of the level list's button under the shop's.</summary>
    public static readonly Vector2 ButtonSize = new(150f, HudLayout.SecondRowButtonSize.Y);
    public static readonly Vector2 ButtonPosition = new(-(30f + HudLayout.HeaderButtonSize + 24f + ButtonSize.X * 0.5f), HudLayout.SecondRowButtonY);

    public Engine engine = null!;
    public IHintProvider? provider;
    public SceneObject arrow = null!;
    public UiText message = null!;
    public SceneObject button = null!;

    private Task<Hint>? _pending;
    private CancellationTokenSource? _cancel;
    private int _movesAtRequest = -1;
    private float _messageUntil;

    /// <summary>The last answer shown, for the HUD and tests.</summary>
    public Hint? shown { get; private set; }

    protected override void Update()
    {
        if (scene == null) return;
        button.SetActive(provider != null);

        if (_pending is { IsCompleted: true } done)
        {
            _pending = null;
            if (done.IsCompletedSuccessfully && MovesNow() == _movesAtRequest) Show(done.Result);
        }
        if (shown != null && (MovesNow() != _movesAtRequest || engine.movingSnakes.Count > 0)) Hide();
        if (message.sceneObject.activeSelf && scene.clock.time >= _messageUntil) message.sceneObject.SetActive(false);
    }

    /// <summary>Asks for a hint for the board as it is, unless one is on its way or the snakes are busy.</summary>
    public void RequestHint()
    {
        if (provider == null || _pending != null || !Utilities.swipeEnabled || engine.movingSnakes.Count > 0) return;
        if (engine.levelStatus != LevelStatus.Started) return;
        // Once the programme plays, nothing is left to draw.
        if (engine.isDrawingPad && (engine.drawPad == null || engine.drawPad.isPlaying)) return;
        _cancel?.Cancel();
        _cancel = new CancellationTokenSource();
        _movesAtRequest = MovesNow();
        _pending = provider.FindHint(BoardSnapshot.Of(engine), _cancel.Token);
    }

    public void ButtonClicked(string _) => RequestHint();

    /// <summary>The level is over: an answer on its way is dropped, and the arrow and the message go with the board they were about.</summary>
    public void EndLevel()
    {
        _cancel?.Cancel();
        _pending = null;
        Hide();
        message.sceneObject.SetActive(false);
    }

    /// <summary>Every accepted or refused swipe counts, so a board that changed since the request shows no stale hint.</summary>
    private int MovesNow()
    {
        int moves = Config.levelIndex * 100_000;
        foreach (var snake in engine.snakes) moves += snake.moveCount + snake.targetPieceHistory.Count * 1000;
        if (engine.isDrawingPad && engine.drawPad != null) moves += engine.drawPad.directions.Count * 10 + (engine.drawPad.isPlaying ? 5 : 0);
        return moves;
    }

    private void Show(Hint hint)
    {
        Hide();
        shown = hint;
        switch (hint.kind)
        {
            case HintKind.Move when engine.isDrawingPad && engine.drawPad != null:
                // The stroke to draw next, drawn across the middle of the pad.
                PlaceArrow(engine.drawPad.transform.position - Step(hint.direction) * 0.75f * PadArrowScale, hint.direction, PadArrowScale);
                break;
            case HintKind.Move when hint.snake < engine.snakes.Count && engine.snakes[hint.snake].currentPiece != null:
                PlaceArrow(engine.snakes[hint.snake].currentPiece!.transform.position, hint.direction);
                break;
            case HintKind.PullPin when engine.DoesPieceExistWithKey(hint.pin):
                var pin = engine.GetPieceWithKey(hint.pin);
                PlaceArrow(pin.transform.position - Step(Utilities.GridDirectionToDirection(pin.data.dir)), Utilities.GridDirectionToDirection(pin.data.dir));
                break;
            case HintKind.StepBack:
                Say(LocalizedText.Get("Hint.StepBack", StepBackText));
                break;
            case HintKind.StartOver:
                Say(LocalizedText.Get("Hint.StartOver", StartOverText));
                break;
            case HintKind.Unknown:
                Say(LocalizedText.Get("Hint.None", NoHintText));
                break;
        }
    }

    /// <summary>The pad's arrow is drawn bigger than a cell's: it stands for a stroke across the pad.</summary>
    private const float PadArrowScale = 2f;

    /// <summary>The arrow starts on the cell and points one cell on, raised above the snake's body.</summary>
    private void PlaceArrow(Vector3 cell, Direction d, float scale = 1f)
    {
        var step = Step(d);
        arrow.position = new Vector3(cell.X + step.X * 0.75f * scale, cell.Y + step.Y * 0.75f * scale, -1.6f);
        arrow.localEulerAngles = new Vector3(0f, 0f, -90f * (int)d);
        arrow.localScale = new Vector3(scale, scale, 1f);
        arrow.SetActive(true);
    }

    /// <summary>Where the message sits under the header; in free ride below the zone bar, which takes its place.</summary>
    private const float MessageY = -370f;
    private const float MessageHeight = 100f;
    private static float MessageYNow => Config.isFreeRide
        ? ProgressBarsLayout.ZoneBarY - ProgressBarsLayout.MarkerSize * 0.625f - 24f - MessageHeight / 2f
        : MessageY;

    private void Say(string text)
    {
        var rect = message.sceneObject.GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition = new Vector2(0f, MessageYNow);
        LocalizedText.ApplyFont(message);
        message.text = text;
        message.sceneObject.SetActive(true);
        _messageUntil = (scene?.clock.time ?? 0f) + MessageSeconds;
    }

    private void Hide()
    {
        shown = null;
        arrow.SetActive(false);
    }

    private static Vector3 Step(Direction d) => d switch
    {
        Direction.Top => Vector3.UnitY,
        Direction.Right => Vector3.UnitX,
        Direction.Bottom => -Vector3.UnitY,
        _ => -Vector3.UnitX,
    };

    /// <summary>Builds the hint's arrow, message and button beside the HUD.</summary>
    public static HintController Build(Scene scene, Engine engine, IHintProvider? provider)
    {
        var root = new SceneObject("Hint", scene);
        var hints = root.AddComponent<HintController>();
        hints.engine = engine;
        hints.provider = provider;
        engine.levelScope.AddPart(hints.EndLevel);

        var material = SceneKit.Flat(Palette.hint, "Hint");
        hints.arrow = SceneKit.Node(root, "HintArrow");
        SceneKit.Mesh(hints.arrow, "Shaft", MeshShape.Cube, material, new Vector3(0f, -0.15f, 0f), new Vector3(0.16f, 0.7f, 0.1f));
        SceneKit.Chevron(hints.arrow, "Head", material, new Vector3(0f, 0.3f, 0f), 0.45f, 0.16f, 0.1f);
        hints.arrow.SetActive(false);

        // The first header row is full: the hint sits in the second, clear of the coin box and the stars.
        var canvas = engine.uiController.sceneObject;
        var btn = HudKit.CaptionButton(canvas, HintBtnName, "HINT", HudKit.TopRight, ButtonPosition, ButtonSize, Palette.hint, null, 44f);
        btn.GetComponent<UiButton>()!.onClick = hints.ButtonClicked;
        Localized.Add(btn.FindDeep("Caption")!.GetComponent<UiText>()!, "Hint");
        hints.button = btn;

        var text = HudKit.Element(canvas, "HintMessage", new Vector2(0.5f, 1f), new Vector2(0f, MessageY), new Vector2(900f, MessageHeight)).AddComponent<UiText>();
        text.fontSize = 60f;
        text.wrap = false;
        text.color = Palette.hint;
        hints.message = text;
        text.sceneObject.SetActive(false);
        return hints;
    }
}
