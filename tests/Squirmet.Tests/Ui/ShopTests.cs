/*
 * Plays the shop through a running test game: stored values go in before the start, taps and waits
 * drive the panel, and the results are read from three places: Config in memory, the key-value
 * store and the scene. An item's number is its position in its department's receipt, where 1 means
 * owned, and it is also the index of its tile. In the coin build a roulette costs 200 coins and
 * draws a locked item; in build 15 a locked tile is bought directly for 10 gems. The waits follow
 * the shop's timings, so a longer spin, slide or count-up needs longer waits here. A second class
 * checks the texts of the shop and the level list in the device's language.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>The shop as a player meets it: opened from the HUD, tabs, the roulette, tapping tiles, the video reward.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// The amount goes in under the currency key of the build, so a gem test passes its gems as
    /// coins and adds a real coin balance through prepare. Without ads the publisher is null, which
    /// leaves the earn button with no video to show.
    /// </summary>
    private static TestGame Game(int coins = 0, int build = 13, Action<MemoryKeyValueStore>? prepare = null, bool ads = false) =>
        new([TestLevels.Hook(), TestLevels.Hook()], build, prepareStore: store =>
        {
            // A zero writes no key at all, so the default call starts from an empty store, as a
            // first start does.
            if (coins != 0) store.SetInt(build == 15 ? "Gems" : "Coins", coins);
            // Runs after the balance is set, so a test that writes the same key here overrides the
            // coins argument.
            prepare?.Invoke(store);
        }, publisher: ads ? PublisherOptions.Default : null);

    private static Shop ShopOf(TestGame game) => game.Engine.shop!;

    /// <summary>
    /// The enum's number is used as the array index, so the order of ShopType must match the order
    /// of the departments.
    /// </summary>
    private static ShopDepartment Department(TestGame game, ShopType type) => ShopOf(game).departments[(int)type];

    /// <summary>Opens the shop with the HUD's button and lets it slide in.</summary>
    private static void OpenShop(TestGame game)
    {
        game.Tap(Shop.ShopBtnName);
        // The extra 0.05 s carries the clock past the end of the slide, so a test begins with the
        // panel at rest.
        game.Wait(Shop.SlideInTime + 0.05f);
    }

    /// <summary>
    /// Copies the indices into an array, so a list taken before a spin stays as it was and can be
    /// compared with a later one to find the item won.
    /// </summary>
    private static int[] Locked(ShopDepartment department) =>
        department.thumbs.Where(t => !t.isUnlocked).Select(t => t.index).ToArray();

    [Fact]
    public void A_first_start_owns_and_applies_item_0_of_each_department_and_shows_the_others_locked()
    {
        using var game = Game();
        // Nothing was put in the store, so the start itself must have written both receipts: eight
        // skins and six backgrounds, with only item 0 owned.
        Assert.Equal("[1,0,0,0,0,0,0,0]", game.Store.GetString("SkinStoreReceipt"));
        Assert.Equal("[1,0,0,0,0,0]", game.Store.GetString("BackgroundStoreReceipt"));

        var skins = Department(game, ShopType.Skin);
        Assert.Equal(Palette.skins.Length, skins.thumbs.Count);
        var first = skins.thumbs[0];
        Assert.True(first.check!.sceneObject.activeSelf);
        // Entry 1 of checkColors is the tick of the applied item; entry 0 is the plain tick of an
        // item that is owned but not in use.
        Assert.Equal(first.checkColors[1], first.check.color);
        Assert.All(skins.thumbs.Skip(1), t =>
        {
            Assert.True(t.questionMark!.sceneObject.activeSelf);
            Assert.False(t.check!.sceneObject.activeSelf);
            Assert.False(t.button!.sceneObject.activeSelf);
        });
    }

    /// <summary>
    /// The spin is looked at twice, 1.6 s and 1.8 s after the press. At the first look the mark is
    /// moving over locked tiles and nothing has been paid; by the second the price, the receipt,
    /// the applied skin and the input lock must all have changed together.
    /// </summary>
    [Fact]
    public void A_roulette_from_200_coins_unlocks_and_applies_one_locked_skin_after_its_spin()
    {
        using var game = Game(coins: 200);
        OpenShop(game);
        Assert.Equal(InputLayer.Panel, game.Engine.input.top);
        var skins = Department(game, ShopType.Skin);
        // Has to be read before the press, because the item won is found as the difference between
        // this list and the one after the spin.
        var lockedBefore = Locked(skins);

        game.Tap(ShopDepartment.SpendCoinBtnName);
        Assert.True(Utilities.touchDisabled);
        Assert.True(game.Engine.uiController.screenLocker!.activeSelf);

        // Nine marks in, 1.6 s after the press, nothing is won yet.
        game.Wait(1.6f);
        // The price is taken when the spin ends and not at the press, so the balance is still 200
        // here.
        Assert.Equal(200, Config.coins);
        Assert.Equal(lockedBefore, Locked(skins));
        int marked = skins.markedThumbIndex;
        Assert.Contains(marked, lockedBefore);
        Assert.Equal(skins.thumbs[marked].questionColors[1], skins.thumbs[marked].questionMark!.color);

        game.Wait(0.2f);
        // What was locked before and is no longer locked now is the prize. The draw may land on
        // any locked skin, so the checks below use this index and not a fixed one.
        var won = lockedBefore.Except(Locked(skins)).ToArray();
        Assert.Single(won);
        Assert.Equal(won[0], skins.markedThumbIndex);
        Assert.Equal(0, Config.coins);
        // Config and the store are checked separately, since a value changed only in memory would
        // be lost at the next start.
        Assert.Equal(0, game.Store.GetInt("Coins"));
        Assert.Equal(won[0], Config.skinIndex);
        Assert.Equal(won[0], game.Store.GetInt("SkinIndex"));
        Assert.Equal(1, Utilities.DeserializeInt("SkinStoreReceipt")[won[0]]);
        // Compares references: the head must carry the very material object from the skin list,
        // not one that looks like it.
        Assert.Same(game.Snake().skinHeadMaterials[won[0]], game.Snake().headBody.GetComponent<Squirmet.Platform.Engine.MeshRenderer>()!.sharedMaterial);
        Assert.False(Utilities.touchDisabled);
        // Seven skins less the one won are still locked, so it is the empty balance, below the
        // price of 200, that turns the button off.
        Assert.False(skins.buttons[0].interactable);

        // The won tile shows its picture and the applied tick; the old one its plain tick.
        var tile = skins.thumbs[won[0]];
        Assert.Same(tile.skinThumbnailSprites[won[0]], tile.thumbnail!.texture);
        Assert.Equal(tile.checkColors[1], tile.check!.color);
        Assert.Equal(tile.checkColors[0], skins.thumbs[0].check!.color);
        // The shop's counter counts down to the new total.
        game.Wait(0.55f);
        Assert.Equal("0", ShopOf(game).coinBoxTxt.txt!.text);
    }

    /// <summary>
    /// The first two rows sit on either side of the price: 199 is one coin short and 200 is just
    /// enough. The third has coins for two spins but owns all eight skins, so nothing is left to
    /// draw.
    /// </summary>
    [Theory]
    [InlineData(199, "[1,0,0,0,0,0,0,0]", false)]
    [InlineData(200, "[1,0,0,0,0,0,0,0]", true)]
    [InlineData(400, "[1,1,1,1,1,1,1,1]", false)]
    public void The_spend_button_needs_the_price_and_something_left_to_win(int coins, string receipt, bool enabled)
    {
        using var game = Game(coins, prepare: store => store.SetString("SkinStoreReceipt", receipt));
        OpenShop(game);
        Assert.Equal(enabled, Department(game, ShopType.Skin).buttons[0].interactable);
        Assert.Equal("200", Department(game, ShopType.Skin).buttonLabels[0].text);
    }

    /// <summary>
    /// Only item 3 is locked, so the random draw has one possible result and the test can name it.
    /// Starting from 600 leaves 400 coins, enough for another spin, which shows that the button
    /// goes off because nothing is left to win.
    /// </summary>
    [Fact]
    public void Winning_the_last_locked_background_turns_its_spend_button_off()
    {
        using var game = Game(coins: 600, prepare: store => store.SetString("BackgroundStoreReceipt", "[1,1,1,0,1,1]"));
        OpenShop(game);
        game.Tap("BACKGROUNDSTab");
        Assert.Equal(1, ShopOf(game).shownTabIndex);
        var backgrounds = Department(game, ShopType.Background);
        game.Tap(backgrounds.buttons[0].sceneObject);
        game.Wait(1.8f);

        Assert.Equal("[1,1,1,1,1,1]", game.Store.GetString("BackgroundStoreReceipt"));
        Assert.Equal(3, Config.backgroundIndex);
        // The floor's background list is one behind the item numbers: item 3 uses entry 2, just as
        // item 2 uses entry 1.
        Assert.Same(game.Engine.floor.backgrounds[2], game.Engine.floor.floor3DRenderer.sharedMaterial!.mainTexture);
        Assert.Equal(400, Config.coins);
        Assert.False(backgrounds.buttons[0].interactable);
    }

    /// <summary>
    /// In the first row three entries are filled up with zeros to eight and skin 2 stays applied.
    /// In the second, skin 9 is owned but lies beyond the eight on sale, so the applied skin falls
    /// back to 0 while all ten stored entries stay.
    /// </summary>
    [Theory]
    [InlineData("[1,0,1]", 2, "[1,0,1,0,0,0,0,0]", 2)]            // items added since: new ones not owned
    [InlineData("[1,0,0,1,0,0,0,0,1,1]", 9, "[1,0,0,1,0,0,0,0,1,1]", 0)]  // items removed: kept whole, the applied one gone
    [InlineData("[1,1,0,0,0,0,0,0]", 1, "[1,1,0,0,0,0,0,0]", 1)]  // a fitting receipt stays as it is
    public void A_stored_receipt_of_another_length_is_fitted_to_the_items_on_sale(string stored, int skin, string expected, int expectedSkin)
    {
        using var game = Game(prepare: store =>
        {
            store.SetString("SkinStoreReceipt", stored);
            store.SetInt("SkinIndex", skin);
        });
        Assert.Equal(expected, game.Store.GetString("SkinStoreReceipt"));
        Assert.Equal(expectedSkin, game.Store.GetInt("SkinIndex"));
        // The receipt in memory has one entry per skin on sale in each of the rows, even where the
        // stored one keeps ten.
        Assert.Equal(8, Config.skinStoreReceipt.Length);
    }

    /// <summary>
    /// Within the shop's eight skins only item 7 is locked, so the roulette must land on it. Saving
    /// the win must change that one entry and carry entries 8 and 9 over from the stored text,
    /// though the receipt in memory does not hold them.
    /// </summary>
    [Fact]
    public void A_skin_won_with_a_receipt_longer_than_the_shop_keeps_the_entries_beyond_its_items()
    {
        using var game = Game(coins: 200, prepare: store => store.SetString("SkinStoreReceipt", "[1,1,1,1,1,1,1,0,1,1]"));
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 0], Config.skinStoreReceipt);
        OpenShop(game);
        game.Tap(ShopDepartment.SpendCoinBtnName);
        game.Wait(1.9f);

        Assert.Equal(7, Config.skinIndex);
        Assert.Equal("[1,1,1,1,1,1,1,1,1,1]", game.Store.GetString("SkinStoreReceipt"));
    }

    /// <summary>
    /// The texts fail in different ways: no brackets, a number with a decimal point, a list cut
    /// short, and the word null. In each case the run goes on with a fresh receipt in memory, but
    /// the stored value is not overwritten.
    /// </summary>
    [Theory]
    [InlineData("1,1,1,1,1,1,1,1")]
    [InlineData("[1,1.0,0]")]
    [InlineData("[1,1,")]
    [InlineData("null")]
    [InlineData(null)] // a value of another type: a number where the text should be
    public void A_receipt_that_cannot_be_read_stays_in_the_store_and_the_run_owns_only_the_first_item(string? stored)
    {
        // Must be created before the game, because the receipts are read, and the message logged,
        // while the game starts.
        using var log = new Squirmet.Platform.Diagnostics.Log.Capture();
        using var game = Game(prepare: store =>
        {
            if (stored == null) store.SetInt("SkinStoreReceipt", 11);
            else store.SetString("SkinStoreReceipt", stored);
        });

        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0], Config.skinStoreReceipt);
        if (stored == null) Assert.Equal(11, game.Store.GetInt("SkinStoreReceipt"));
        else Assert.Equal(stored, game.Store.GetString("SkinStoreReceipt"));
        // Exactly one line may match, so the failure is reported once and not again at each later
        // read.
        Assert.Single(log.Lines, l => l.StartsWith("SkinStoreReceipt : stored value", StringComparison.Ordinal)
            && l.EndsWith("the stored value is kept", StringComparison.Ordinal));
        // One unreadable receipt does not hold back the other department, whose first receipt is
        // written as usual.
        Assert.Equal("[1,0,0,0,0,0]", game.Store.GetString("BackgroundStoreReceipt"));
    }

    [Fact]
    public void A_skin_won_in_an_earlier_session_dresses_the_whole_snake_at_the_next_start()
    {
        using var game = Game(prepare: store =>
        {
            store.SetString("SkinStoreReceipt", "[1,1,0,1,0,0,0,0]");
            store.SetInt("SkinIndex", 3);
        });
        var snake = game.Snake();
        Assert.Same(snake.skinHeadMaterials[3], snake.headBody.GetComponent<MeshRenderer>()!.sharedMaterial);
        for (int i = 0; i < snake.snakePieces.Count; i++)
        {
            var piece = snake.snakePieces[i];
            // Pieces alternate from the head on: 0 is light, 1 dark, 2 light. Both material lists
            // are indexed by the skin number, here 3.
            Assert.Same(i % 2 == 1 ? piece.skinDarkMaterials[3] : piece.skinLightMaterials[3], piece.bodyRenderer.sharedMaterial);
        }
    }

    [Fact]
    public void Tapping_an_owned_background_applies_it_and_a_locked_tile_in_the_coin_build_does_nothing()
    {
        using var game = Game(prepare: store => store.SetString("BackgroundStoreReceipt", "[1,0,1,0,0,0]"));
        OpenShop(game);
        game.Tap("BACKGROUNDSTab");
        var backgrounds = Department(game, ShopType.Background);

        game.Tap(backgrounds.thumbs[2].button!.sceneObject);
        Assert.Equal(2, game.Store.GetInt("BackgroundIndex"));
        Assert.Same(game.Engine.floor.backgrounds[1], game.Engine.floor.floor3DRenderer.sharedMaterial!.mainTexture);
        Assert.Equal(backgrounds.thumbs[2].checkColors[1], backgrounds.thumbs[2].check!.color);

        // The tap goes to the tile itself, since the button of a locked tile is switched off in
        // this build. Background 2 must stay applied and the receipt unchanged.
        game.Tap(backgrounds.thumbs[1].sceneObject);
        Assert.Equal(2, Config.backgroundIndex);
        Assert.Equal("[1,0,1,0,0,0]", game.Store.GetString("BackgroundStoreReceipt"));
    }

    /// <summary>
    /// The price is 10 gems, so 10 buys the skin and leaves 0, while 9 is one short and stays 9.
    /// The 500 coins would cover the price many times over; finding them untouched shows that coins
    /// are not accepted instead.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void In_the_gem_build_a_locked_skin_is_bought_by_tapping_it_for_gems_not_coins(int gems, bool bought)
    {
        using var game = Game(coins: gems, build: 15, prepare: store => store.SetInt("Coins", 500));
        OpenShop(game);
        var tile = Department(game, ShopType.Skin).thumbs[3];
        Assert.True(tile.lockIcon!.activeSelf);
        Assert.True(tile.price!.activeSelf);
        Assert.Equal("10", tile.priceTxt!.text);
        // In this build a locked tile has its button on only when the gems cover its price.
        Assert.Equal(bought, tile.button!.sceneObject.activeSelf);

        game.Tap(tile.sceneObject);
        Assert.Equal(bought, tile.isUnlocked);
        Assert.Equal(bought ? 0 : 9, game.Store.GetInt("Gems"));
        Assert.Equal(bought ? 3 : 0, Config.skinIndex);
        Assert.Equal(500, game.Store.GetInt("Coins"));
    }

    [Fact]
    public void The_gem_build_s_shop_pays_in_gems_only_with_no_coin_roulette_or_coin_video_and_its_box_counts_gems()
    {
        // Ads are on, so a missing video cannot be the reason why the earn button is hidden.
        using var game = Game(coins: 12, build: 15, ads: true, prepare: store => store.SetInt("Coins", 500));
        OpenShop(game);
        var shop = ShopOf(game);
        Assert.All(shop.departments.SelectMany(d => d.buttons), b => Assert.False(b.sceneObject.activeInHierarchy));
        Assert.Equal("12", shop.coinBoxTxt.txt!.text);
        Assert.True(shop.gemIcon!.activeInHierarchy);
        Assert.False(shop.coinIcon!.activeInHierarchy);

        game.Tap(Department(game, ShopType.Skin).thumbs[2].sceneObject);
        // 12 gems less the price of 10.
        Assert.Equal("2", shop.coinBoxTxt.txt!.text);
        game.Tap("BACKGROUNDSTab");
        // Checked again after the change of tab, because activeInHierarchy also depends on the
        // parents, and a department that is not shown would pass whatever its buttons do.
        Assert.All(shop.departments.SelectMany(d => d.buttons), b => Assert.False(b.sceneObject.activeInHierarchy));
        Assert.Equal(500, game.Store.GetInt("Coins"));
    }

    public static TheoryData<float, int> Videos => new()
    {
        { AdOverlay.RewardedVideoLength + 0.2f, 140 }, // watched to the end: 100 coins
        { 2f, 40 },                                    // closed early: nothing
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void The_earn_button_pays_100_coins_for_a_video_watched_to_the_end_counted_up_in_the_shop(float watched, int coins)
    {
        using var game = Game(coins: 40, ads: true);
        OpenShop(game);
        var skins = Department(game, ShopType.Skin);
        // Button 0 spends coins on the roulette and button 1 earns them with a video.
        Assert.True(skins.buttons[1].interactable);
        Assert.Equal("100", skins.buttonLabels[1].text);
        var hudCoins = game.Engine.uiController.coinCountTxt!.txt!;
        Assert.Equal("40", hudCoins.text);

        game.Tap(skins.buttons[1].sceneObject);
        Assert.Equal(AdOverlayKind.RewardedVideo, Pellora.overlay.kind);
        Assert.True(Utilities.touchDisabled);
        game.Wait(watched);
        // The close mark is known only as a rectangle in canvas units, so its centre is converted
        // to screen coordinates and tapped through the host.
        var close = game.Scene.canvas!.mapping.CanvasToScreen(AdLayout.VideoClose.center);
        game.Host.Tap(close.X, close.Y);
        game.StepFrames(2);
        Assert.False(Utilities.touchDisabled);
        // The store holds the full amount at once; only the number shown in the shop takes time to
        // catch up.
        Assert.Equal(coins, game.Store.GetInt("Coins"));

        // The shop's counter counts the reward up over a second and a half; the HUD's waits for the shop to close.
        if (coins > 40)
        {
            game.Wait(0.75f);
            // Halfway through the count from 40 to 140 an even climb would show about 90; the wide
            // range leaves room for frame steps and easing.
            Assert.InRange(int.Parse(ShopOf(game).coinBoxTxt.txt!.text), 60, 120);
        }
        game.Wait(0.8f);
        Assert.Equal(coins.ToString(), ShopOf(game).coinBoxTxt.txt!.text);
        Assert.Equal("40", hudCoins.text);

        game.Tap(Shop.ShopBackBtnName);
        // The HUD takes the new total at the tap on the back button, before the panel has slid
        // out.
        Assert.Equal(coins.ToString(), hudCoins.text);
        game.Wait(Shop.SlideOutTime + 0.05f);
        Assert.False(ShopOf(game).rectTransform.sceneObject.activeSelf);
        Assert.True(Utilities.swipeEnabled);
    }

    /// <summary>
    /// Five backgrounds are still locked, so only the lack of coins can turn this roulette off. The
    /// button must therefore be refreshed by a purchase made in the other tab.
    /// </summary>
    [Fact]
    public void An_item_won_in_one_tab_leaves_the_other_tab_s_roulette_off_when_the_coins_are_spent()
    {
        using var game = Game(coins: 200);
        OpenShop(game);
        game.Tap(ShopDepartment.SpendCoinBtnName);
        game.Wait(1.8f);
        Assert.Equal(0, Config.coins);

        game.Tap("BACKGROUNDSTab");
        var backgrounds = Department(game, ShopType.Background);
        Assert.False(backgrounds.buttons[0].interactable);
        game.Tap(backgrounds.buttons[0].sceneObject);
        // As long as a whole spin, so a roulette started by mistake would have paid out by now.
        game.Wait(1.8f);
        Assert.Equal(0, game.Store.GetInt("Coins"));
        Assert.Equal("[1,0,0,0,0,0]", game.Store.GetString("BackgroundStoreReceipt"));
    }

    /// <summary>
    /// 100 coins plus the reward of 100 make exactly the price, and the button must come on without
    /// waiting for the counter to finish.
    /// </summary>
    [Fact]
    public void Coins_earned_by_the_shop_s_video_turn_the_roulette_on_at_once()
    {
        using var game = Game(coins: 100, ads: true);
        OpenShop(game);
        var skins = Department(game, ShopType.Skin);
        Assert.False(skins.buttons[0].interactable);
        game.Tap(skins.buttons[1].sceneObject);
        game.Wait(AdOverlay.RewardedVideoLength + 0.2f);
        var close = game.Scene.canvas!.mapping.CanvasToScreen(AdLayout.VideoClose.center);
        game.Host.Tap(close.X, close.Y);
        game.StepFrames(2);
        Assert.Equal(200, Config.coins);
        Assert.True(skins.buttons[0].interactable);
    }

    [Fact]
    public void Without_a_video_to_show_the_earn_button_is_off()
    {
        using var game = Game(coins: 40);
        OpenShop(game);
        Assert.False(Department(game, ShopType.Skin).buttons[1].interactable);
    }

    [Fact]
    public void The_panel_slides_in_from_the_right_and_the_board_stays_still_while_it_is_open()
    {
        using var game = Game();
        var panel = ShopOf(game).rectTransform.sceneObject;
        Assert.False(panel.activeSelf);
        game.Tap(Shop.ShopBtnName);
        Assert.True(panel.localPosition.X > 800f);
        game.Wait(0.1f);
        Assert.InRange(panel.localPosition.X, 300f, 800f);
        game.Wait(0.15f);
        // 0.25 s after the tap the panel must rest at exactly 0, not merely near it.
        Assert.Equal(0f, panel.localPosition.X);

        // A swipe behind the open shop does not move the snake.
        var head = game.Snake().sceneObject.localPosition;
        game.Swipe(Squirmet.Game.Data.Direction.Top);
        game.StepFrames(20);
        Assert.Empty(game.Engine.movingSnakes);
        Assert.Equal(head, game.Snake().sceneObject.localPosition);
    }

    /// <summary>The "action" of every "UIAction" line the analytics file holds so far, in order.</summary>
    private static string[] ReportedActions(TestGame game) =>
        File.ReadAllLines(game.AnalyticsPath)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "custom" && e.GetProperty("name").GetString() == "UIAction")
            .Select(e => e.GetProperty("properties").GetProperty("action").GetString()!)
            .ToArray();

    [Fact]
    public void Analytics_hear_of_each_item_won_and_applied_by_its_department()
    {
        // Background 2 is already owned, so tapping it reports a selection and no unlock, while
        // the skin won by the roulette reports both.
        using var game = Game(coins: 200, prepare: store => store.SetString("BackgroundStoreReceipt", "[1,0,1,0,0,0]"));
        OpenShop(game);
        game.Tap(ShopDepartment.SpendCoinBtnName);
        // Touches are off during the spin, so the tab can be tapped only once it has ended.
        game.Wait(1.8f);
        game.Tap("BACKGROUNDSTab");
        game.Tap(Department(game, ShopType.Background).thumbs[2].button!.sceneObject);

        // The roulette's and the tab's presses are not reported; the HUD's shop button is.
        Assert.Equal(["ShopBtn", "UnlockSkin", "SelectSkin", "SelectBackground"], ReportedActions(game));
    }

    /// <summary>
    /// The unlock is reported under the skin's name even for a background; only the selection that
    /// follows tells the department.
    /// </summary>
    [Fact]
    public void Analytics_call_an_item_bought_with_gems_UnlockSkin_whatever_its_department()
    {
        using var game = Game(coins: 10, build: 15);
        OpenShop(game);
        game.Tap("BACKGROUNDSTab");
        game.Tap(Department(game, ShopType.Background).thumbs[3].sceneObject);

        Assert.Equal(3, Config.backgroundIndex);
        Assert.Equal(["ShopBtn", "UnlockSkin", "SelectBackground"], ReportedActions(game));
    }

    /// <summary>
    /// Closing the shop normally turns swipes back on. Here the two moves have already won the
    /// level, so they must stay off.
    /// </summary>
    [Fact]
    public void Closing_the_shop_over_a_won_level_keeps_the_board_still()
    {
        using var game = Game();
        game.Play(Squirmet.Game.Data.Direction.Top, Squirmet.Game.Data.Direction.Right);
        OpenShop(game);
        game.Tap(Shop.ShopBackBtnName);
        game.Wait(0.2f);
        Assert.False(Utilities.swipeEnabled);
    }
}

/// <summary>The shop's and the level list's texts in the device's language, with the shipped localization asset.</summary>
public sealed class LocalizedPanelsTests
{
    /// <summary>
    /// Dutch has no translation and falls back to the English texts.
    /// </summary>
    [Theory]
    [InlineData(Squirmet.Platform.Localization.SystemLanguage.Portuguese, "LOJA", "GANHAR UM", "NÍVEIS", "NÍVEL 2")]
    [InlineData(Squirmet.Platform.Localization.SystemLanguage.Japanese, "ショップ", "ひとつ当てる", "レベル一覧", "レベル 2")]
    [InlineData(Squirmet.Platform.Localization.SystemLanguage.Dutch, "SHOP", "WIN ONE", "LEVELS", "LEVEL 2")]  // not translated: English
    public void The_shop_and_the_list_speak_the_device_language(Squirmet.Platform.Localization.SystemLanguage language,
        string shopTitle, string winOne, string listTitle, string secondLevel)
    {
        using var game = new TestGame([TestLevels.Hook(), TestLevels.Hook()], language: language);
        game.Tap(Shop.ShopBtnName);
        game.Wait(0.3f);
        var panel = game.Engine.shop!.rectTransform.sceneObject;
        Assert.Equal(shopTitle, panel.FindDeep("Title")!.GetComponent<UiText>()!.text);
        Assert.Equal(winOne, game.Engine.shop.departments[0].buttons[0].sceneObject.FindDeep("Caption")!.GetComponent<UiText>()!.text);
        game.Tap(Shop.ShopBackBtnName);
        // Lets the shop slide out before the level list is opened.
        game.Wait(0.3f);

        game.Tap(PanelsLayout.LevelsBtnName);
        game.Wait(0.3f);
        var selector = game.Engine.levelSelector!;
        Assert.Equal(listTitle, selector.panel.FindDeep("Title")!.GetComponent<UiText>()!.text);
        // Tiles count from 0 and their labels from 1, so tile 1 reads as level 2.
        Assert.Equal(secondLevel, selector.thumbs[1].levelNumTxt!.text);
    }
}
