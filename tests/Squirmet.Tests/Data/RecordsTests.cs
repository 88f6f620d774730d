/*
 * Checks the player's records that Config and Utilities keep as JSON arrays in the store: stars,
 * attempts and durations by level, and shop receipts by item. Config changes an array in memory,
 * Utilities turns arrays into text under a key and back, and the tests look at both sides, so a
 * change that is not saved fails. Writing past the end of a list fills the gap with zeros. The
 * last tests cover the haptics switch, the touch lock and the first-completion flag in Utilities.
 */
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;

namespace Squirmet.Tests.Data;

public sealed class RecordsTests : IDisposable
{
    private readonly DataFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_result_beyond_the_lists_lands_at_its_own_level_with_empty_levels_before_it()
    {
        // Index 3 on empty lists makes them four long. The gaps get 0 attempts, so only the level
        // played counts as tried.
        Config.UpdateStarCountForLevel(3, 3);
        Assert.Equal(new[] { 0, 0, 0, 3 }, Config.starsForLevels);
        Assert.Equal(new[] { 0, 0, 0, 1 }, Config.attemptsForLevels);
        Assert.Equal("[0,0,0,3]", _f.Store.GetString("StarsForLevels"));
        Assert.Equal("[0,0,0,1]", _f.Store.GetString("AttemptsForLevels"));
        Assert.Equal(3, Config.GetStarCountForLevel(3));
        Assert.Equal(0, Config.GetStarCountForLevel(0));
    }

    [Fact]
    public void A_listed_level_result_replaces_the_stars_and_counts_an_attempt()
    {
        Config.UpdateStarCountForLevel(0, 1);
        Config.UpdateStarCountForLevel(1, 2);
        // The second result for level 0 adds an attempt, giving 2, while the stars hold just the
        // new 3.
        Config.UpdateStarCountForLevel(0, 3);
        Assert.Equal("[3,2]", _f.Store.GetString("StarsForLevels"));
        Assert.Equal("[2,1]", _f.Store.GetString("AttemptsForLevels"));
        Assert.Equal(3, Config.GetStarCountForLevel(0));
        // An index outside the list, past the end or negative, reads as 0 stars instead of
        // throwing.
        Assert.Equal(0, Config.GetStarCountForLevel(2));
        Assert.Equal(0, Config.GetStarCountForLevel(-1));
    }

    [Fact]
    public void A_replaced_duration_is_rounded_to_whole_seconds_an_appended_one_is_not()
    {
        // The first call for a level appends and a later one replaces: 14 gives way to 12.5
        // rounded to 12, but the 12.5 appended for level 1 stays.
        Config.LogLevelDuration(0, 14f);
        Config.LogLevelDuration(0, 12.5f);  // halves to even
        Config.LogLevelDuration(1, 12.5f);
        Config.LogLevelDuration(2, 37f);
        Assert.Equal(new[] { 12f, 12.5f, 37f }, Config.levelDurations);
        Assert.Equal("[12.0,12.5,37.0]", _f.Store.GetString("LevelDurations"));
        Config.LogLevelDuration(1, 13.5f);
        Assert.Equal(14f, Config.levelDurations[1]);
    }

    /// <summary>
    /// Whole numbers get .0 and very large ones the exponent form, so 1E+20 has no fraction. JSON
    /// has no number for NaN, which is written as 0.0 and so cannot be read back as itself.
    /// </summary>
    [Theory]
    [InlineData(new float[0], "[]")]
    [InlineData(new[] { 14f, 37f }, "[14.0,37.0]")]
    [InlineData(new[] { 0.1f, -2.25f, 1e20f }, "[0.1,-2.25,1E+20]")]
    [InlineData(new[] { float.NaN }, "[0.0]")]
    public void Float_arrays_are_written_with_a_fraction_and_read_back(float[] values, string text)
    {
        Utilities.SerializeAndSaveFloat("K", values);
        Assert.Equal(text, _f.Store.GetString("K"));
        if (!values.Any(float.IsNaN)) Assert.Equal(values, Utilities.DeserializeFloat("K"));
    }

    [Theory]
    [InlineData(new int[0], "[]")]
    [InlineData(new[] { 1, 0, 0, 1 }, "[1,0,0,1]")]
    [InlineData(new[] { -5, 2147483647 }, "[-5,2147483647]")]
    public void Int_arrays_are_compact_json_text(int[] values, string text)
    {
        Utilities.SerializeAndSaveInt("K", values);
        Assert.Equal(text, _f.Store.GetString("K"));
        Assert.Equal(values, Utilities.DeserializeInt("K"));
    }

    /// <summary>
    /// One bad element empties the whole array: "[1.5,2]" does not keep the 2, and the quoted "1"
    /// is not converted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,0,")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1.5,2]")]
    [InlineData("[\"1\"]")]
    [InlineData("null")]
    [InlineData("7")]
    public void A_stored_array_text_that_does_not_parse_reads_as_empty_and_is_logged(string text)
    {
        _f.Store.SetString("SkinStoreReceipt", text);
        using var log = new Log.Capture();
        Assert.Empty(Utilities.DeserializeInt("SkinStoreReceipt"));
        Assert.Contains(log.Lines, l => l.StartsWith("SkinStoreReceipt : ", StringComparison.Ordinal) && l.Contains("read as empty"));
    }

    [Fact]
    public void A_damaged_receipt_at_start_up_is_an_empty_receipt_and_the_game_goes_on()
    {
        // Written before Init, which reads the receipt. The level file is needed as well, since
        // Init throws without one.
        _f.Store.SetString("BackgroundStoreReceipt", "[1,1,");
        _f.WriteLevels("Levels-13", 1);
        using var log = new Log.Capture();
        Config.Init(13);
        Assert.Empty(Config.backgroundStoreReceipt);
        Assert.True(log.Contains("BackgroundStoreReceipt : "));
        // Start-up leaves the damaged text in the store instead of overwriting it with [].
        Assert.Equal("[1,1,", _f.Store.GetString("BackgroundStoreReceipt"));
    }

    [Fact]
    public void An_absent_array_reads_as_empty_without_a_log_line()
    {
        // A key that was never stored is no damage, whereas a stored empty string is, and gets
        // logged.
        using var log = new Log.Capture();
        Assert.Empty(Utilities.DeserializeFloat("LevelDurations"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Buying_an_item_charges_coins_marks_it_owned_selects_it_and_saves_the_receipt()
    {
        Config.coins = 500;
        Config.skinStoreReceipt = new[] { 1, 0, 0 };
        Config.UnlockShopItem(ShopType.Skin, 2);
        Assert.Equal(300, Config.coins);
        Assert.Equal(300, _f.Store.GetInt("Coins"));
        Assert.Equal(2, Config.skinIndex);
        Assert.Equal("[1,0,1]", _f.Store.GetString("SkinStoreReceipt"));
        Assert.False(_f.Store.HasKey("BackgroundStoreReceipt"));

        // Owned already: nothing happens.
        Config.skinIndex = 0;
        // With the selection back at 0, a second purchase would show both as 100 coins and as
        // index 2.
        Config.UnlockShopItem(ShopType.Skin, 2);
        Assert.Equal((300, 0), (Config.coins, Config.skinIndex));
    }

    [Fact]
    public void Buying_charges_coins_even_without_the_balance()
    {
        Config.backgroundStoreReceipt = new[] { 1, 0 };
        // UnlockShopItem does not compare price and balance: 0 coins less 200 gives -200, so such
        // a check is up to the caller.
        Config.UnlockShopItem(ShopType.Background, 1);
        Assert.Equal(-200, Config.coins);
        Assert.Equal(1, Config.backgroundIndex);
        Assert.Equal("[1,1]", _f.Store.GetString("BackgroundStoreReceipt"));
    }

    [Fact]
    public void Buying_past_the_end_of_a_receipt_extends_it()
    {
        Config.skinStoreReceipt = new[] { 1 };
        Config.UnlockShopItem(ShopType.Skin, 3);
        Assert.Equal(new[] { 1, 0, 0, 1 }, Config.skinStoreReceipt);
        Assert.Equal("[1,0,0,1]", _f.Store.GetString("SkinStoreReceipt"));
    }

    [Theory]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 1, 1, 1 }, true)]
    [InlineData(new[] { 1, 0, 1 }, false)]
    public void Whole_shop_unlocked(int[] receipt, bool whole)
    {
        // An empty receipt holds no 0 and so counts as whole. The skin receipt is not set here and
        // gives true whatever the background one holds, as the shops are judged apart.
        Config.backgroundStoreReceipt = receipt;
        Assert.Equal(whole, Config.isWholeShopUnlocked(ShopType.Background));
        Assert.True(Config.isWholeShopUnlocked(ShopType.Skin));
    }

    [Fact]
    public void Haptic_requests_reach_the_motor_only_while_haptics_are_on()
    {
        Utilities.Init();
        Utilities.Impact(ImpactFeedback.Medium);
        Utilities.Notify(NotificationFeedback.Error);
        Assert.Equal((1, 1), (_f.Haptics.Impacts(ImpactFeedback.Medium), _f.Haptics.Notifications(NotificationFeedback.Error)));

        Utilities.isHapticFeedbackEnabled = false;
        // With the switch off, no style or kind may reach the motor; the total stays at the 2 from
        // before.
        foreach (ImpactFeedback s in Enum.GetValues<ImpactFeedback>()) Utilities.Impact(s);
        foreach (NotificationFeedback k in Enum.GetValues<NotificationFeedback>()) Utilities.Notify(k);
        Assert.Equal(2, _f.Haptics.Total);
    }

    [Fact]
    public void The_touch_lock_shows_and_hides_the_screen_locker()
    {
        Utilities.touchDisabled = true; // before the HUD registers its locker: only the flag
        Assert.True(Utilities.touchDisabled);

        var locker = new SceneObject("ScreenLocker");
        // Hidden first, so that only the registration can have made it visible.
        locker.SetActive(false);
        Utilities.screenLocker = locker; // registered while locked: shown at once
        Assert.True(locker.activeSelf);
        Utilities.touchDisabled = false;
        Assert.False(locker.activeSelf);
        Utilities.touchDisabled = true;
        Assert.True(locker.activeSelf);
    }

    /// <summary>
    /// The flag is true where the level equals the furthest one, 4 and 4, and false on a replay,
    /// level 4 with 9 reached.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(9, 4, false)]
    public void A_level_is_completed_for_the_first_time_at_the_furthest_level(int max, int level, bool first)
    {
        Config.maxLevelIndex = max;
        Config.levelIndex = level;
        Assert.Equal(first, Utilities.didCompleteLevelFirstTime);
    }
}
