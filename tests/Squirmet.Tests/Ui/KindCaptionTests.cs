/*
 * Checks when the caption naming a kind of cell appears, what it says and when it gives way. One
 * theory calls the kind lookup directly on a list of levels, with no game running. The other tests
 * start a TestGame on a small list in which index 1 is the first bridge level, step some frames,
 * and read the caption's text and active state from the scene. The last test compares the table of
 * kinds with the shipped localization asset. Frames have to be stepped before the caption is read,
 * because it follows the game's state as the scene updates.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Localization;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>The line that names a new kind of cell on its first level, as a player meets it.</summary>
public sealed class KindCaptionTests
{
    /// <summary>
    /// Has no kind worth a caption, so index 0 expects null and a change to this level must hide
    /// the caption.
    /// </summary>
    private static readonly LevelData Plain = BoardText.Parse([". . .", ". # #", "S # #"]);
    private static readonly LevelData Bridge = BoardText.Parse(["# # . . . .", "# . B|. # .", ". . . . # S"]);
    /// <summary>
    /// The rows do not give the tail length, so it is set to 3 on a copy made by the with
    /// expression.
    /// </summary>
    private static readonly LevelData ShortTail = BoardText.Parse([". . . .", "S . . ."]) with { snakeLength = 3 };
    private static readonly LevelData TwoCats = BoardText.Parse(["L . .", ". # .", ". . L"]);

    /// <summary>
    /// Each row is an index into the list of seven levels built in the theory and the id expected
    /// there, null meaning no caption. The order of that list and these indexes have to change
    /// together.
    /// </summary>
    public static TheoryData<int, string?> Captions => new()
    {
        { 0, null },
        // The first bridge names it; the second level with a bridge does not.
        { 1, "Kind.Bridge" },
        { 2, null },
        // A short tail says so on every level of its kind, the first one included.
        { 3, "Kind.ShortTail" },
        { 4, "Kind.ShortTail" },
        // Two long cats are the first of the tiny squirmets and the first two snakes: the first kind of the list wins.
        { 5, "Kind.TinySquirmet" },
        { 6, null },
    };

    [Theory]
    [MemberData(nameof(Captions))]
    public void A_kind_is_named_on_the_first_level_it_appears_on_and_a_short_tail_on_each_of_its_levels(int index, string? id)
    {
        LevelData[] levels = [Plain, Bridge, Bridge, ShortTail, ShortTail, TwoCats, TwoCats];

        // FirstLevels is worked out over the whole list and handed to For, which compares it with
        // the index. The bridge is first met at index 1, so index 2 yields null although its board
        // is the same.
        Assert.Equal(id, KindCaption.For(levels, index, KindCaption.FirstLevels(levels))?.Id);
    }

    /// <summary>
    /// Looks the caption up in the scene on each call, so a reading taken after a level change does
    /// not rest on an older reference.
    /// </summary>
    private static UiText Caption(TestGame game) => game.Scene.Find("KindCaption")!.GetComponent<KindCaption>()!.text;

    [Fact]
    public void The_caption_shows_while_the_kinds_first_level_is_played_and_goes_when_it_is_won()
    {
        using var game = new TestGame([Plain, Bridge, Bridge], levelIndex: 1);
        game.StepFrames(2);

        Assert.True(Caption(game).sceneObject.activeSelf);
        Assert.Equal("Bridges: cross them twice", Caption(game).text);

        game.Engine.LoadLevel(0);
        game.StepFrames(2);
        Assert.False(Caption(game).sceneObject.activeSelf);

        // Going back to level 1 brings the caption back: it depends on which level is in play, not
        // on whether the player has already seen it.
        game.Engine.LoadLevel(1);
        game.StepFrames(2);
        Assert.True(Caption(game).sceneObject.activeSelf);
    }

    [Fact]
    public void The_caption_goes_once_the_level_is_won()
    {
        // The solver supplies the winning moves, so the test holds no hand-written path. Its
        // status is asserted first, because an unsolved board would otherwise show up later as a
        // confusing caption failure.
        var board = new Squirmet.Levels.Model.Board(Bridge);
        var solved = new Squirmet.Levels.Solving.Solver(new Squirmet.Levels.Model.Rules(board)).Solve();
        Assert.Equal(Squirmet.Levels.Solving.SolveStatus.Solved, solved.Status);
        using var game = new TestGame([Plain, Bridge], levelIndex: 1);
        game.StepFrames(2);
        Assert.True(Caption(game).sceneObject.activeSelf);

        foreach (int step in solved.Steps)
        {
            // DirOf takes the direction out of the encoded step. The cast to the game's Direction
            // relies on both enums numbering their directions alike.
            game.Swipe((Direction)Squirmet.Levels.Model.Act.DirOf(step));
            // The solver's next step assumes the previous move has ended, so the board must come
            // to rest before another swipe.
            game.RunUntilResting();
        }
        game.StepFrames(30);

        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.False(Caption(game).sceneObject.activeSelf);
    }

    /// <summary>
    /// Answers every request with a step-back hint in an already completed task, whatever the
    /// board, so the hint test does not depend on a search or its timing.
    /// </summary>
    private sealed class StepBackHints : IHintProvider
    {
        public Task<Hint> FindHint(BoardSnapshot board, CancellationToken cancel) => Task.FromResult(new Hint(HintKind.StepBack));
    }

    [Fact]
    public void The_caption_gives_way_while_the_hint_says_something_in_its_place()
    {
        using var game = new TestGame([Plain, Bridge], levelIndex: 1, hints: new StepBackHints());
        game.StepFrames(2);
        var message = game.Scene.Find("Hint")!.GetComponent<HintController>()!.message.sceneObject;

        game.PressKey(Key.Hint);
        Assert.True(game.RunUntil(() => message.activeSelf, 60));
        // One further frame lets the caption react to the message, whichever of the two was
        // updated first in the frame before.
        game.StepFrames(1);
        Assert.False(Caption(game).sceneObject.activeSelf);

        // The message leaves by itself, without another key press, and the caption must then
        // return because the level is still being played.
        Assert.True(game.RunUntil(() => !message.activeSelf, 600));
        game.StepFrames(1);
        Assert.True(Caption(game).sceneObject.activeSelf);
    }

    [Fact]
    public void The_caption_gives_way_while_the_board_says_what_went_wrong()
    {
        using var game = new TestGame([Plain, Bridge], levelIndex: 1);
        game.StepFrames(2);

        // Asks the board caption directly for a brief text, which spares the test from playing the
        // mistake that would cause it. The wait below ends when shown is null again.
        game.Engine.boardCaption!.SayBriefly("Pad.FirstUp", BoardCaption.FirstMoveUpText);
        game.StepFrames(1);
        Assert.False(Caption(game).sceneObject.activeSelf);

        Assert.True(game.RunUntil(() => game.Engine.boardCaption.shown == null, 600));
        game.StepFrames(1);
        Assert.True(Caption(game).sceneObject.activeSelf);
    }

    [Fact]
    public void The_caption_is_said_in_the_players_language()
    {
        using var game = new TestGame([Plain, Bridge], levelIndex: 1, language: SystemLanguage.German);
        game.StepFrames(2);

        Assert.Equal("Brücken: zweimal überqueren", Caption(game).text);
    }

    /// <summary>
    /// Ties each kind in the code to the asset: its id occurs exactly once, its designed text
    /// equals the English entry, and none of the eleven fields is null or blank. A new kind without
    /// a complete entry fails here, with its id in the message.
    /// </summary>
    [Fact]
    public void Every_caption_is_in_the_eleven_languages_and_its_english_is_the_designed_text()
    {
        var asset = LocalizationFile.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", LocalizationFile.FileName)));
        foreach (var kind in KindCaption.Kinds)
        {
            var item = Assert.Single(asset.localizedItems, i => i.id == kind.Id);
            Assert.Equal(kind.Designed, item.translations.english);
            string?[] all = [item.translations.english, item.translations.japanese, item.translations.french, item.translations.chinese,
                item.translations.german, item.translations.portuguese, item.translations.spanish, item.translations.italian,
                item.translations.russian, item.translations.korean, item.translations.indonesian];
            Assert.All(all, t => Assert.False(string.IsNullOrWhiteSpace(t), kind.Id));
        }
    }
}
