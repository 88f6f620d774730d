namespace Squirmet.Game.Data;

// Per-level stars, attempts and durations (star builds) and the shop's receipts.
public static partial class Config
{
    /// <summary>
    /// Records a result for a level: its stars are replaced and its attempts raised by one. A level beyond
    /// the lists' end first pads them with levels of 0 stars and 0 attempts, so that every entry stays at
    /// its own level's index (levels skipped or won before the star timer was switched on have no result).
    /// Both lists are saved.
    /// </summary>
    public static void UpdateStarCountForLevel(int index, int count)
    {
        if (index < 0) return;
        while (starsForLevels.Count <= index) starsForLevels.Add(0);
        // The two lists are saved together, but a damaged store may have left attempts shorter.
        while (attemptsForLevels.Count <= index) attemptsForLevels.Add(0);
        starsForLevels[index] = count;
        attemptsForLevels[index] += 1;
        SaveStarRecords();
    }

    /// <summary>The stars won at a level, 0 when none are recorded.</summary>
    public static int GetStarCountForLevel(int index) =>
        index >= 0 && index < starsForLevels.Count ? starsForLevels[index] : 0;

    /// <summary>
    /// Records a completion time: a listed level's entry is replaced by the time rounded to whole seconds
    /// (halves to even); otherwise the time is appended as it is. The list is saved.
    /// </summary>
    public static void LogLevelDuration(int index, float duration)
    {
        if (index < 0) return;
        if (index < levelDurations.Count) levelDurations[index] = MathF.Round(duration, MidpointRounding.ToEven);
        else levelDurations.Add(duration);
        Utilities.SerializeAndSaveFloat(LevelDurationsKey, levelDurations);
    }

    private static void SaveStarRecords()
    {
        Utilities.SerializeAndSaveInt(StarsForLevelsKey, starsForLevels);
        Utilities.SerializeAndSaveInt(AttemptsForLevelsKey, attemptsForLevels);
    }

    /// <summary>The receipt of a shop department: element i is non-zero when item i is owned.</summary>
    public static int[] GetStoreReceipt(ShopType type) =>
        type == ShopType.Skin ? skinStoreReceipt : backgroundStoreReceipt;

    /// <summary>
    /// Buys an item: unless it is already owned, lowers <see cref="coins"/> by <see cref="unlockCoinCount"/>
    /// (or, paying with gems, <see cref="gems"/> by <see cref="unlockGemCount"/>), marks it owned, selects it
    /// and saves the receipt. The caller checks the balance.
    /// </summary>
    public static void UnlockShopItem(ShopType type, int index, bool payWithGems = false)
    {
        if (index < 0) return;
        var receipt = GetStoreReceipt(type);
        if (index < receipt.Length && receipt[index] != 0) return;

        if (payWithGems) AddGems(-unlockGemCount);
        else AddCoins(-unlockCoinCount);
        // An item beyond the receipt's end (the shop grew) extends the receipt with unowned entries.
        if (index >= receipt.Length)
        {
            Array.Resize(ref receipt, index + 1);
            if (type == ShopType.Skin) skinStoreReceipt = receipt;
            else backgroundStoreReceipt = receipt;
        }
        receipt[index] = 1;
        if (type == ShopType.Skin) skinIndex = index;
        else backgroundIndex = index;
        SaveSkinStoreReceipt(type);
    }

    /// <summary>Every item of the department is owned (an empty receipt counts as whole).</summary>
    public static bool isWholeShopUnlocked(ShopType type)
    {
        var receipt = GetStoreReceipt(type);
        for (int i = 0; i < receipt.Length; i++)
            if (receipt[i] == 0) return false;
        return true;
    }

    /// <summary>Writes the department's receipt under "SkinStoreReceipt" or "BackgroundStoreReceipt".</summary>
    public static void SaveSkinStoreReceipt(ShopType type)
    {
        if (type == ShopType.Skin) Utilities.SerializeAndSaveInt(SkinStoreReceiptKey, skinStoreReceipt);
        else Utilities.SerializeAndSaveInt(BackgroundStoreReceiptKey, backgroundStoreReceipt);
    }
}
