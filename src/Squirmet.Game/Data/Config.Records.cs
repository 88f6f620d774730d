using System.Globalization;
using Squirmet.Platform.Diagnostics;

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

    /// <summary>
    /// Writes the department's receipt under "SkinStoreReceipt" or "BackgroundStoreReceipt", followed by
    /// the entries a stored receipt held beyond the items on sale.
    /// </summary>
    public static void SaveSkinStoreReceipt(ShopType type)
    {
        var tail = _receiptTails[(int)type];
        var receipt = GetStoreReceipt(type);
        Utilities.SerializeAndSaveInt(ReceiptKey(type), tail.Length == 0 ? receipt : [.. receipt, .. tail]);
        _receiptsUnreadable[(int)type] = false;
    }

    private static string ReceiptKey(ShopType type) => type == ShopType.Skin ? SkinStoreReceiptKey : BackgroundStoreReceiptKey;

    // Per department: the stored receipt could not be read (it stays in the store as it is until a
    // purchase saves the receipt), and the entries a stored receipt holds beyond the items on sale
    // (written by a shop that had more; saved back with the receipt, so that it never gets shorter).
    private static readonly bool[] _receiptsUnreadable = new bool[2];
    private static readonly int[][] _receiptTails = [[], []];

    private static void ForgetReceiptsKept()
    {
        _receiptsUnreadable[0] = _receiptsUnreadable[1] = false;
        _receiptTails[0] = _receiptTails[1] = [];
    }

    /// <summary>The stored receipt of a department; empty when there is none or it cannot be read (logged, kept in the store).</summary>
    private static int[] LoadReceipt(ShopType type)
    {
        string key = ReceiptKey(type);
        _receiptTails[(int)type] = [];
        bool read = Utilities.TryDeserializeInt(key, out var receipt, out string text);
        _receiptsUnreadable[(int)type] = !read;
        if (!read)
            Log.Line($"{key} : stored value {Utilities.Quote(text)} cannot be read as a list of whole numbers; " +
                     "a receipt owning only the first item is used this run and the stored value is kept");
        return receipt;
    }

    /// <summary>
    /// Makes the department's receipt fit its <paramref name="count"/> items on sale. A first start gets
    /// a receipt with only item 0 owned, and saves it. A receipt the store could not read gets the same
    /// for this run, and the store keeps its value. A receipt saved when the shop had fewer items is
    /// grown (the new items not owned) and saved; one saved when it had more is used for the items on
    /// sale, and the rest is kept in the store, never cut off.
    /// </summary>
    public static void FitStoreReceipt(ShopType type, int count)
    {
        var receipt = GetStoreReceipt(type);
        count = Math.Max(0, count);
        if (receipt.Length == count && count > 0) return;
        int[] fitted = new int[count];
        bool save = true;
        if (receipt.Length == 0)
        {
            if (count > 0) fitted[0] = 1;
            save = !_receiptsUnreadable[(int)type];
        }
        else if (receipt.Length > count)
        {
            Array.Copy(receipt, fitted, count);
            _receiptTails[(int)type] = receipt[count..];
            save = false;
            Log.Line($"{ReceiptKey(type)} : {receipt.Length.ToString(CultureInfo.InvariantCulture)} entries for " +
                     $"{count.ToString(CultureInfo.InvariantCulture)} items; the entries beyond are kept in the store");
        }
        else
        {
            Array.Copy(receipt, fitted, receipt.Length);
            Log.Line($"{ReceiptKey(type)} : {receipt.Length.ToString(CultureInfo.InvariantCulture)} entries for " +
                     $"{count.ToString(CultureInfo.InvariantCulture)} items; the new items are added, not owned");
        }
        if (type == ShopType.Skin) skinStoreReceipt = fitted;
        else backgroundStoreReceipt = fitted;
        if (save) SaveSkinStoreReceipt(type);
    }
}
