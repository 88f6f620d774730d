/*
 * Crosses every stack of layers with every input and compares a snapshot of the game from before
 * the input with one from after it. Make builds the stack, Give sends the input and lets the game
 * settle, and Look takes the snapshot. Expected names the effect the input should have, which
 * decides how the two snapshots are compared. A second test closes the top layer and checks that
 * the layer under it answers again.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>
/// The input owner over every layer and every input: only the top layer acts, and closing a layer
/// gives the input back to the layer under it as it was.
/// </summary>
public sealed class InputOwnerTests
{
    /// <summary>A stack of layers put together as a player would, the top one named.</summary>
    public enum Layers
    {
        /// <summary>Level 1 in play, one swipe up made.</summary>
        Board,
        /// <summary>Level 1 won: the banner and CONTINUE.</summary>
        Banner,
        ShopOverBoard,
        ShopOverBanner,
        ListOverBoard,
        ListOverBanner,
        SettingsOverBoard,
        DeveloperLoaderOverBoard,
        NavigatorOverBoard,
        /// <summary>The shop's roulette spins over the board.</summary>
        RouletteOverBoard,
        ConsentOverBoard,
        /// <summary>
        /// Left out of LayersAndTheLayerUnder, because none of the inputs closes it.
        /// </summary>
        InterstitialOverBoard,
    }

    /// <summary>
    /// Give turns each of these into one key press, except Swipe, which is a swipe down. That is
    /// why Swipe and Down share an effect on the board.
    /// </summary>
    public enum Input { Swipe, Enter, R, H, Up, Down, Left, Right, Tab, ShiftTab, Esc, Start }

    /// <summary>What the input did, as far as a player sees.</summary>
    public enum Effect { Nothing, MovesSnake, WinsLevel, StartsOver, Continues, AsksHint, ClosesPanel, ClosesScreen, OpensSettings }

    /// <summary>
    /// The layer the engine must report on top once Make is done. A new Layers value counts as a
    /// panel unless it gets its own arm here.
    /// </summary>
    private static InputLayer LayerOf(Layers layers) => layers switch
    {
        Layers.Board => InputLayer.Board,
        Layers.Banner => InputLayer.Banner,
        Layers.RouletteOverBoard => InputLayer.Locked,
        Layers.ConsentOverBoard or Layers.InterstitialOverBoard => InputLayer.Publisher,
        _ => InputLayer.Panel,
    };

    /// <summary>
    /// A press outside closes these three. The shop and the level list stay open, so a swipe over
    /// them is expected to do nothing.
    /// </summary>
    private static bool IsDropDown(Layers layers) =>
        layers is Layers.SettingsOverBoard or Layers.DeveloperLoaderOverBoard or Layers.NavigatorOverBoard;

    /// <summary>What the top layer does with each input; everything under it does nothing.</summary>
    private static Effect Expected(Layers layers, Input input) => (LayerOf(layers), input) switch
    {
        // From the top of the hook's stem: down goes back, right wins, up and left are refused.
        (InputLayer.Board, Input.Swipe or Input.Down) => Effect.MovesSnake,
        (InputLayer.Board, Input.Right) => Effect.WinsLevel,
        (InputLayer.Board, Input.R) => Effect.StartsOver,
        (InputLayer.Board, Input.H) => Effect.AsksHint,
        (InputLayer.Banner, Input.Enter) => Effect.Continues,
        (InputLayer.Banner, Input.R) => Effect.StartsOver,
        (InputLayer.Board or InputLayer.Banner, Input.Start) => Effect.OpensSettings,
        (InputLayer.Panel, Input.Esc) => Effect.ClosesPanel,
        (InputLayer.Panel, Input.Start) when layers == Layers.SettingsOverBoard => Effect.ClosesPanel,
        // A press outside a drop-down closes it, and reaches nothing else.
        (InputLayer.Panel, Input.Swipe) when IsDropDown(layers) => Effect.ClosesPanel,
        (InputLayer.Publisher, Input.Enter or Input.Esc) when layers == Layers.ConsentOverBoard => Effect.ClosesScreen,
        _ => Effect.Nothing,
    };

    /// <summary>
    /// Twelve stacks times twelve inputs give 144 cases. A new enum value joins by itself, but a
    /// new input also needs a case in Give: without one nothing is sent, and the rows that expect
    /// Nothing pass without testing it.
    /// </summary>
    public static TheoryData<Layers, Input> AllLayersAndInputs()
    {
        var data = new TheoryData<Layers, Input>();
        foreach (var layers in Enum.GetValues<Layers>())
            foreach (var input in Enum.GetValues<Input>())
                data.Add(layers, input);
        return data;
    }

    /// <summary>
    /// The caller keeps the hints object it passes in, because Look reads the count of questions
    /// from it.
    /// </summary>
    private static TestGame Make(Layers layers, InputUnderLayersTests.CountingHints hints)
    {
        var preview = layers switch
        {
            Layers.ConsentOverBoard => AdOverlayKind.Consent,
            Layers.InterstitialOverBoard => AdOverlayKind.Interstitial,
            _ => AdOverlayKind.None,
        };
        // Two levels, so that winning the first leaves one to continue to; the coins are there for
        // the roulette to spend.
        var game = new TestGame([TestLevels.Hook(), TestLevels.Hook()], prepareStore: store => store.SetInt("Coins", 400),
            publisher: preview == AdOverlayKind.None ? null : PublisherOptions.NoAds with { preview = preview },
            developer: true, hints: hints);
        game.Play(Direction.Top);
        if (layers is Layers.Banner or Layers.ShopOverBanner or Layers.ListOverBanner) game.Play(Direction.Right);
        // Null for the stacks that need no button: the board, the banner and the two publisher
        // screens.
        string? opener = layers switch
        {
            Layers.ShopOverBoard or Layers.ShopOverBanner or Layers.RouletteOverBoard => Shop.ShopBtnName,
            Layers.ListOverBoard or Layers.ListOverBanner => PanelsLayout.LevelsBtnName,
            Layers.SettingsOverBoard => UIController.SettingsBtnName,
            Layers.DeveloperLoaderOverBoard => UIController.BuildLoaderBtnName,
            Layers.NavigatorOverBoard => LevelNavigator.ShowBtnName,
            _ => null,
        };
        if (opener != null)
        {
            game.Tap(opener);
            game.Wait(0.3f);
        }
        // The spin is started from inside the shop, so this tap has to come after the one that
        // opened it.
        if (layers == Layers.RouletteOverBoard) game.Tap(ShopDepartment.SpendCoinBtnName);
        return game;
    }

    private static void Give(TestGame game, Input input)
    {
        switch (input)
        {
            case Input.Swipe: game.Swipe(Direction.Bottom); break;
            case Input.Enter: game.PressKey(Key.Confirm); break;
            case Input.R: game.PressKey(Key.Restart); break;
            case Input.H: game.PressKey(Key.Hint); break;
            case Input.Up: game.PressKey(Key.Up); break;
            case Input.Down: game.PressKey(Key.Down); break;
            case Input.Left: game.PressKey(Key.Left); break;
            case Input.Right: game.PressKey(Key.Right); break;
            case Input.Tab: game.PressKey(Key.Next); break;
            case Input.ShiftTab: game.PressKey(Key.Previous); break;
            case Input.Esc: game.PressKey(Key.Back); break;
            case Input.Start: game.PressKey(Key.Settings); break;
        }
        // Let the snake finish its run and a panel finish closing, or the next snapshot would
        // catch them halfway.
        game.RunUntilResting();
        game.Wait(0.3f);
    }

    /// <summary>
    /// Record equality compares every field, so one assert on a whole snapshot also proves that
    /// nothing else changed. A field added here is checked by those asserts at once.
    /// </summary>
    private sealed record Seen(
        int level, LevelStatus status, GridPiece? head, int cellsHeld, int coins, string? panel, AdOverlayKind screen,
        int hintAsks, bool settingsOpen);

    private static Seen Look(TestGame game, InputUnderLayersTests.CountingHints hints)
    {
        var panel = game.Engine.input.topPanel?.name;
        return new Seen(Config.levelIndex, game.Engine.levelStatus, game.Snake().currentPiece, game.Snake().targetPieceHistory.Count,
            Config.coins, panel, Pellora.overlay.kind, hints.asks, game.Engine.uiController.settingsButtons[0].activeSelf);
    }

    [Theory]
    [MemberData(nameof(AllLayersAndInputs))]
    public void Only_the_top_layer_acts_on_an_input(Layers layers, Input input)
    {
        var hints = new InputUnderLayersTests.CountingHints();
        using var game = Make(layers, hints);
        // Make sure the stack was really built; otherwise a row expecting Nothing could pass on
        // the wrong layer.
        Assert.Equal(LayerOf(layers), game.Engine.input.top);
        var before = Look(game, hints);

        Give(game, input);
        var after = Look(game, hints);

        switch (Expected(layers, input))
        {
            case Effect.Nothing:
                Assert.Equal(before, after);
                break;
            case Effect.MovesSnake:
                Assert.NotEqual(before.head, after.head);
                // The new head and length are copied from the later snapshot, so any other
                // difference, such as in coins or level, fails.
                Assert.Equal(before with { head = after.head, cellsHeld = after.cellsHeld }, after);
                break;
            case Effect.WinsLevel:
                Assert.Equal(LevelStatus.Completed, after.status);
                // The index moves on at the win itself, from 0 to 1, not at CONTINUE.
                Assert.Equal(before.level + 1, after.level);
                break;
            case Effect.StartsOver:
                Assert.Equal(LevelStatus.Started, after.status);
                // Zero rather than before.level: over the banner the index is already 1, and R
                // goes back to the level just won.
                Assert.Equal(0, after.level);
                ScenarioAsserts.HeadAtEntrance(game.Snake());
                break;
            case Effect.Continues:
                Assert.Equal(LevelStatus.Started, after.status);
                // The win has already raised the index, so continuing must not raise it again.
                Assert.Equal(before.level, after.level);
                ScenarioAsserts.HeadAtEntrance(game.Snake());
                break;
            case Effect.AsksHint:
                Assert.Equal(before with { hintAsks = before.hintAsks + 1 }, after);
                break;
            case Effect.ClosesPanel:
                Assert.NotEqual(before.panel, after.panel);
                // settingsOpen is copied because it changes only when the closed panel is the
                // settings.
                Assert.Equal(before with { panel = after.panel, settingsOpen = after.settingsOpen }, after);
                break;
            case Effect.ClosesScreen:
                Assert.Equal(before with { screen = AdOverlayKind.None }, after);
                break;
            case Effect.OpensSettings:
                Assert.Equal(before with { panel = "Settings", settingsOpen = true }, after);
                break;
        }
    }

    /// <summary>
    /// The roulette spins over the shop, so a panel lies under it, not the board.
    /// </summary>
    public static TheoryData<Layers, InputLayer> LayersAndTheLayerUnder() => new()
    {
        { Layers.ShopOverBoard, InputLayer.Board },
        { Layers.ShopOverBanner, InputLayer.Banner },
        { Layers.ListOverBoard, InputLayer.Board },
        { Layers.ListOverBanner, InputLayer.Banner },
        { Layers.SettingsOverBoard, InputLayer.Board },
        { Layers.DeveloperLoaderOverBoard, InputLayer.Board },
        { Layers.NavigatorOverBoard, InputLayer.Board },
        { Layers.RouletteOverBoard, InputLayer.Panel },
        { Layers.ConsentOverBoard, InputLayer.Board },
    };

    [Theory]
    [MemberData(nameof(LayersAndTheLayerUnder))]
    public void Closing_a_layer_gives_the_input_back_to_the_layer_under_it_as_it_was(Layers layers, InputLayer under)
    {
        var hints = new InputUnderLayersTests.CountingHints();
        using var game = Make(layers, hints);
        var before = Look(game, hints);

        // No input ends a spin, so it is waited out; Esc closes the others.
        if (layers == Layers.RouletteOverBoard) game.Wait(2.5f);
        else Give(game, Input.Esc);

        Assert.Equal(under, game.Engine.input.top);
        var closed = Look(game, hints);
        Assert.Equal(before.level, closed.level);
        Assert.Equal(before.status, closed.status);
        Assert.Equal(before.head, closed.head);

        // The layer under acts as it did before anything lay over it.
        game.Swipe(game.Snake().targetPieceHistory.Count > 1 ? Direction.Bottom : Direction.Top);
        game.RunUntilResting();
        var swiped = Look(game, hints);
        // Only the board lets the swipe move the snake. Under the banner or the shop, nothing but
        // the panel's name may differ.
        if (under == InputLayer.Board) Assert.NotEqual(closed.head, swiped.head);
        else Assert.Equal(closed with { panel = swiped.panel }, swiped);
        if (under != InputLayer.Banner) return;
        Give(game, Input.Enter);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        // The index and coins still stand where the win left them, so opening and closing the
        // panel did not count the win twice.
        Assert.Equal(before.level, Config.levelIndex);
        Assert.Equal(before.coins, Config.coins);
    }
}
