namespace Squirmet.Game.Data;

// Per-level stars, attempts and durations (star builds) and the shop's receipts.
public static partial class Config
{
    /// <summary>
    /// Records a result for a level: a level not yet listed gets a new entry at the end (whatever index is);
    /// a listed one has its stars replaced and its attempts raised by one. Both lists are saved.
    /// </summary>
    public static void UpdateStarCountForLevel(int index, int count)
    {
        if (index < 0) return;
        if (starsForLevels.Count < index + 1)
        {
            starsForLevels.Add(count);
            attemptsForLevels.Add(1);
        }
        else
        {
            starsForLevels[index] = count;
            // The two lists are saved together, but a damaged store may have left attempts shorter.
            while (attemptsForLevels.Count <= index) attemptsForLevels.Add(0);
            attemptsForLevels[index] += 1;
        }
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
    /// Buys an item: unless it is already owned, lowers <see cref="coins"/> by <see cref="unlockCoinCount"/>,
    /// marks it owned, selects it and saves the receipt. The caller checks the balance (and the currency).
    /// </summary>
    public static void UnlockShopItem(ShopType type, int index)
    {
        if (index < 0) return;
        var receipt = GetStoreReceipt(type);
        if (index < receipt.Length && receipt[index] != 0) return;

        coins -= unlockCoinCount;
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
