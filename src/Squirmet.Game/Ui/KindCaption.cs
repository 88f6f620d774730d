using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// A line on the screen that names a new kind of cell and its rule ("Bridges: cross them twice") on
/// the first level of the file where the kind appears, and only there. A short-tail level says on
/// every level of its kind that the snake is short, since the board alone does not show which cells
/// the win can leave empty. Not in the free-ride and long-level builds, whose files teach no kinds.
/// </summary>
public sealed class KindCaption : Component
{
    public Engine engine = null!;
    public UiText text = null!;
    /// <summary>The hint's message and the board's caption, said in the same place for a while.</summary>
    public SceneObject?[] giveWayTo = [];

    /// <summary>A kind with its caption's text id, the caption as designed, and the test whether a level shows it.</summary>
    public readonly record struct Kind(string Id, string Designed, Func<LevelData, bool> Shows);

    public const string ShortTailId = "Kind.ShortTail";

    /// <summary>The kinds in the order they are checked; where a level brings in two, the first wins.</summary>
    public static readonly Kind[] Kinds =
    [
        new("Kind.Bridge", "Bridges: cross them twice", l => Has(l, GridPieceType.Bridge)),
        new("Kind.Arrow", "Arrows: pass only the way they point", l => Has(l, GridPieceType.Arrow)),
        new("Kind.Pieces", "Pieces: collect them to grow longer", l => Has(l, GridPieceType.SnakePiece)),
        new("Kind.TinySquirmet", "Tiny squirmet: it starts curled up on the board", l => Cats(l) >= 1),
        new("Kind.TwoSquirmets", "Two squirmets: pick one by its button, fill together", l => Cats(l) == 2),
        new("Kind.ThreeSquirmets", "Three squirmets: fill the board together", l => Cats(l) >= 3),
        new(ShortTailId, "Short tail: your snake is short, fill what you can", l => l.snakeLength > 0),
        new("Kind.PinBall", "Pinballs: they turn your snake", l => Has(l, GridPieceType.PinBall)),
        new("Kind.PushCube", "Cubes: push one and it slides to the far end", l => Has(l, GridPieceType.PushCube)),
        new("Kind.PushHole", "Holes: push the block and it drops into its hole", l => Has(l, GridPieceType.PushHole)),
        new("Kind.PullPin", "Pins: drag a pin away to open the way", l => Has(l, GridPieceType.PullPin)),
        new("Kind.Junction", "Junctions: stop there, then swipe along an arrow", l => Has(l, GridPieceType.Junction)),
        new("Kind.Door", "Doors: they open and shut, wait for an open one", l => Has(l, GridPieceType.Door)),
    ];

    private static bool Has(LevelData level, GridPieceType type)
    {
        foreach (var c in level.grid) if (c.type == type) return true;
        return false;
    }

    private static int Cats(LevelData level)
    {
        int n = 0;
        foreach (var c in level.grid) if (c.type == GridPieceType.LongCat) n++;
        return n;
    }

    private List<LevelData>? _firstsOf;
    private int[] _firsts = [];
    private int _shownFor = -1;
    private Kind? _kind;

    /// <summary>The caption level <paramref name="index"/> of <paramref name="levels"/> shows, or null; <paramref name="firsts"/> is <see cref="FirstLevels"/> of the same list.</summary>
    public static Kind? For(IReadOnlyList<LevelData> levels, int index, int[] firsts)
    {
        if (index < 0 || index >= levels.Count) return null;
        for (int k = 0; k < Kinds.Length; k++)
            if (firsts[k] == index) return Kinds[k];
        return levels[index].snakeLength > 0 ? Kinds[Array.FindIndex(Kinds, k => k.Id == ShortTailId)] : null;
    }

    /// <summary>For each kind the index of the first level that shows it, or -1.</summary>
    public static int[] FirstLevels(IReadOnlyList<LevelData> levels)
    {
        var firsts = new int[Kinds.Length];
        for (int k = 0; k < Kinds.Length; k++)
        {
            firsts[k] = -1;
            for (int i = 0; i < levels.Count; i++)
            {
                if (!Kinds[k].Shows(levels[i])) continue;
                firsts[k] = i;
                break;
            }
        }
        return firsts;
    }

    protected override void Update()
    {
        bool playing = engine.levelStatus == LevelStatus.Started && !Config.isFreeRide && !Config.isLongLevel;
        if (!playing)
        {
            if (text.sceneObject.activeSelf) text.sceneObject.SetActive(false);
            _shownFor = -1;
            return;
        }
        if (_shownFor == Config.levelIndex)
        {
            bool giveWay = false;
            foreach (var other in giveWayTo) giveWay |= other != null && other.activeSelf;
            if (_kind != null && text.sceneObject.activeSelf == giveWay) text.sceneObject.SetActive(!giveWay);
            return;
        }
        _shownFor = Config.levelIndex;
        if (!ReferenceEquals(_firstsOf, Config.levels))
        {
            _firstsOf = Config.levels;
            _firsts = FirstLevels(Config.levels);
        }
        var kind = _kind = For(Config.levels, Config.levelIndex, _firsts);
        if (kind == null) text.sceneObject.SetActive(false);
        else Show(kind.Value);
    }

    /// <summary>Shows the caption of <paramref name="kind"/> in the player's language.</summary>
    public void Show(Kind kind)
    {
        LocalizedText.ApplyFont(text);
        text.text = LocalizedText.Get(kind.Id, kind.Designed);
        text.sceneObject.SetActive(true);
    }

    /// <summary>The line sits under the header's second row, above the board, where the hint's messages and the board's captions show: it gives way while one does.</summary>
    public static KindCaption Build(Scene scene, Engine engine)
    {
        var root = new SceneObject("KindCaption", scene);
        var caption = root.AddComponent<KindCaption>();
        caption.engine = engine;
        var canvas = engine.uiController.sceneObject;
        var label = HudKit.Element(canvas, "KindCaptionText", new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(1000f, 100f)).AddComponent<UiText>();
        // Some languages need two lines for the rule.
        label.fontSize = 40f;
        label.wrap = true;
        label.color = HudKit.TextColor;
        label.shadow = true;
        label.shadowColor = new Color(1f, 1f, 1f, 0.8f);
        caption.text = label;
        caption.giveWayTo = [canvas.FindDeep("HintMessage"), canvas.FindDeep("BoardCaption")];
        label.sceneObject.SetActive(false);
        return caption;
    }
}
