using System.Globalization;
using System.Text.Json;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Storage;

namespace Squirmet.Game.Data;

/// <summary>
/// The build variant and its switches, the player's progress, game constants and the level list.
/// Static for the whole run. Every persisted property's setter writes its key to the store at once,
/// so there is no separate save step.
/// </summary>
public static partial class Config
{
    // The store's keys. "RandomLevelIdex" is spelled as players' stores already hold it.
    internal const string InitialVersionKey = "InitialVersion";
    internal const string BuildKey = "Build";
    internal const string LevelIndexKey = "LevelIndex";
    internal const string ZoneIndexKey = "ZoneIndex";
    internal const string ZoneLevelIndexKey = "ZoneLevelIndex";
    internal const string MaxLevelIndexKey = "MaxLevelIndex";
    internal const string RandomLevelIndexKey = "RandomLevelIdex";
    internal const string RandomZoneIndexKey = "RandomZoneIndex";
    internal const string GemsKey = "Gems";
    internal const string LevelGemCountKey = "LevelGemCount";
    internal const string CoinsKey = "Coins";
    internal const string SkinIndexKey = "SkinIndex";
    internal const string BackgroundIndexKey = "BackgroundIndex";
    internal const string SkinStoreReceiptKey = "SkinStoreReceipt";
    internal const string BackgroundStoreReceiptKey = "BackgroundStoreReceipt";
    internal const string PlayTimeKey = "PlayTime";
    internal const string StarsForLevelsKey = "StarsForLevels";
    internal const string AttemptsForLevelsKey = "AttemptsForLevels";
    internal const string LevelDurationsKey = "LevelDurations";
    internal const string ZoneLevelLogKey = "ZoneLevelLog";

    private static int _build;
    private static int _levelIndex;
    private static int _zoneIndex;
    private static int _zoneLevelIndex;
    private static int _maxLevelIndex;
    private static int _randomLevelIndex;
    private static int _randomZoneIndex;
    private static int _gems;
    private static int _levelGemCount;
    private static int _coins;
    private static int _skinIndex;
    private static int _backgroundIndex;
    private static float _playTime;

    public static bool isInited { get; private set; }

    // ---- Persisted progress ----

    /// <summary>The build variant number.</summary>
    public static int build { get => _build; set => SetInt(ref _build, BuildKey, value); }

    /// <summary>Index of the current level in the play sequence.</summary>
    public static int levelIndex { get => _levelIndex; set => SetInt(ref _levelIndex, LevelIndexKey, value); }

    /// <summary>The one-based number of the current level.</summary>
    public static int levelNum => _levelIndex + 1;

    /// <summary>Free-ride builds: index of the current zone.</summary>
    public static int zoneIndex { get => _zoneIndex; set => SetInt(ref _zoneIndex, ZoneIndexKey, value); }

    /// <summary>Free-ride builds: index of the current zone level inside the zone.</summary>
    public static int zoneLevelIndex { get => _zoneLevelIndex; set => SetInt(ref _zoneLevelIndex, ZoneLevelIndexKey, value); }

    /// <summary>Highest level index reached.</summary>
    public static int maxLevelIndex { get => _maxLevelIndex; set => SetInt(ref _maxLevelIndex, MaxLevelIndexKey, value); }

    /// <summary>The level record in play once the list is exhausted.</summary>
    public static int randomLevelIndex { get => _randomLevelIndex; set => SetInt(ref _randomLevelIndex, RandomLevelIndexKey, value); }

    /// <summary>Gems owned (gem builds).</summary>
    public static int gems { get => _gems; set => SetInt(ref _gems, GemsKey, value); }

    /// <summary>Gem builds: gems still lying in the current level; -1 after a completed level.</summary>
    public static int levelGemCount { get => _levelGemCount; set => SetInt(ref _levelGemCount, LevelGemCountKey, value); }

    /// <summary>Coins owned (coin builds). Stored as given; callers check the balance before spending.</summary>
    public static int coins { get => _coins; set => SetInt(ref _coins, CoinsKey, value); }

    /// <summary>Earns (or, negative, spends) coins; the balance stops at the limits of an int instead of wrapping round.</summary>
    public static void AddCoins(int amount) => coins = SaturatingSum(_coins, amount);

    /// <summary>Earns (or, negative, spends) gems; the count stops at the limits of an int instead of wrapping round.</summary>
    public static void AddGems(int amount) => gems = SaturatingSum(_gems, amount);

    internal static int SaturatingSum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    internal static int SaturatingProduct(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    public static int skinIndex { get => _skinIndex; set => SetInt(ref _skinIndex, SkinIndexKey, value); }

    public static int backgroundIndex { get => _backgroundIndex; set => SetInt(ref _backgroundIndex, BackgroundIndexKey, value); }

    /// <summary>Total whole seconds spent in completed levels.</summary>
    public static float playTime
    {
        get => _playTime;
        set
        {
            _playTime = value;
            GameServices.Store.SetFloat(PlayTimeKey, value);
        }
    }

    /// <summary>
    /// Opens the one store commit of an outcome that changes progress: a won level, zone level or zone,
    /// a purchase by the roulette or by gems, a paid video, a skip, start over, restart, continue, a level
    /// picked from the list and a build switch. Every key written until the scope is disposed reaches the
    /// disk together, so a game closed or killed in between keeps all of them or none. Commits nest: the
    /// outermost one writes, so an outcome made of others (a won zone ends with a won level) stays one.
    /// </summary>
    public static IDisposable Commit() => GameServices.Store.BeginBatch();

    private static void SetInt(ref int field, string key, int value)
    {
        field = value;
        GameServices.Store.SetInt(key, value);
    }

    /// <summary>
    /// Free-ride state of the snakes in the current zone, keyed by name (see the zone level log);
    /// null when nothing is stored. Setting null removes the key.
    /// </summary>
    public static Dictionary<string, string>? zoneLevelLog
    {
        get
        {
            var store = GameServices.Store;
            if (!store.HasKey(ZoneLevelLogKey)) return null;
            string text = store.GetString(ZoneLevelLogKey);
            try
            {
                var log = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
                if (log != null) return log;
            }
            catch (JsonException)
            {
            }
            Log.Line($"{ZoneLevelLogKey} : stored text is not a JSON object of strings; read as none");
            return null;
        }
        set
        {
            if (value == null) GameServices.Store.DeleteKey(ZoneLevelLogKey);
            else GameServices.Store.SetString(ZoneLevelLogKey, JsonSerializer.Serialize(value));
        }
    }

    /// <summary>The store holds a zone level log, readable or not.</summary>
    public static bool hasZoneLevelLog => GameServices.Store.HasKey(ZoneLevelLogKey);

    // ---- Shop receipts: element i is 1 when item i is owned. The shop creates them when empty. ----

    public static int[] skinStoreReceipt { get; set; } = Array.Empty<int>();

    public static int[] backgroundStoreReceipt { get; set; } = Array.Empty<int>();

    // ---- Star builds: per level index ----

    public static List<int> starsForLevels { get; private set; } = new();

    public static List<int> attemptsForLevels { get; private set; } = new();

    /// <summary>Recorded completion time per level index, seconds.</summary>
    public static List<float> levelDurations { get; private set; } = new();

    // ---- Per-run state (not persisted) ----

    /// <summary>Number of zone levels in the current zone, set at level start.</summary>
    public static int zoneLevelCount { get; set; }

    /// <summary>Multiplier of the level-end coin reward; back to 1 at every level reset.</summary>
    public static int coinEarningMultiplier { get; set; } = 1;

    /// <summary>Long-level builds: final snake length of the level just finished.</summary>
    public static int longLevelSnakeLength { get; set; }

    /// <summary>Length of one door cycle, read from the door clip.</summary>
    public static float doorAnimDuration { get; set; }

    /// <summary>Start of closing and start of opening inside the door cycle.</summary>
    public static float[] doorAnimClosedTimes { get; set; } = new float[2];

    /// <summary>Set to false at every level start.</summary>
    public static bool doesLevelHavePieces { get; set; }

    /// <summary>Master switch of the star timer: off unless the player asks for it (the --stars option), before start-up.</summary>
    public static bool isStarSystemActivated { get; set; }

    // ---- Version ----

    /// <summary>The application version stored at the first start.</summary>
    public static string initialVersion => GameServices.Store.GetString(InitialVersionKey);

    /// <summary>
    /// The first three dot-separated parts a.b.c as a × 100 + b × 10 + c (1.0.2 gives 102).
    /// Missing or non-numeric parts count as 0.
    /// </summary>
    public static int initialVersionNum => isInited ? _initialVersionNum : ParseVersionNum(initialVersion);

    // The stored version never changes after the first start, so Init parses it once; readers such as
    // the star switch then cost nothing per frame.
    private static int _initialVersionNum;

    private static int ParseVersionNum(string version)
    {
        var parts = version.Split('.', StringSplitOptions.RemoveEmptyEntries);
        return VersionPart(parts, 0) * 100 + VersionPart(parts, 1) * 10 + VersionPart(parts, 2);
    }

    private static int VersionPart(string[] parts, int index) =>
        index < parts.Length && int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : 0;

    // ---- Build switches ----

    public static bool hasGemSystem => _build == 15;

    public static bool hasCoinSystem => _build == 13 || _build == 17 || _build == 18;

    public static bool isFreeRide => _build == 16;

    public static bool isLongLevel => _build == 17;

    public static bool isCameraOrtographic => _build == 16 || _build == 17;

    public static bool hasStarSystem => isStarSystemActivated && initialVersionNum >= 102;

    /// <summary>Coins earned by a completed level.</summary>
    public static int coinGain => isLongLevel ? coinGainPerPiece * longLevelSnakeLength : 20;

    /// <summary>Seconds a snake needs per cell of a move.</summary>
    public static float snakeMoveDurationPerPiece => _build == 15 && !doesLevelHavePieces ? 0.03f : 0.05f;

    // ---- Start-up ----

    /// <summary>
    /// Settles the build (a stored build wins over <paramref name="forceBuild"/>), loads its level file and
    /// the stored progress. Runs once. A bad level file throws a <see cref="StartupException"/>; the keys
    /// written before the file was read stay, nothing after it is written.
    /// </summary>
    public static void Init(int forceBuild)
    {
        if (isInited) return;
        isInited = true;

        Utilities.Init();
        var store = GameServices.Store;

        if (!store.HasKey(InitialVersionKey)) store.SetString(InitialVersionKey, GameServices.Version);
        _initialVersionNum = ParseVersionNum(initialVersion);

        SettleBuild(forceBuild);

        try
        {
            LoadJson(LevelFileNameForBuild(_build));
        }
        catch
        {
            // Start-up does not go on; let a later attempt (after the file is fixed) run Init again.
            isInited = false;
            throw;
        }

        LoadStored(ref _levelIndex, LevelIndexKey, 0, 0, LevelIndexLimit);
        if (isFreeRide)
        {
            LoadStored(ref _zoneIndex, ZoneIndexKey, 0, 0, LevelIndexLimit);
            // A zone level lies inside its zone, and the zone's first level is not before the first level.
            LoadStored(ref _zoneLevelIndex, ZoneLevelIndexKey, 0, 0, Math.Min(CalculateZoneLevelCount() - 1, _levelIndex));
        }
        // A furthest level behind the current one (a skip used to leave that) is mended to the current one.
        LoadStored(ref _maxLevelIndex, MaxLevelIndexKey, _levelIndex, _levelIndex, LevelIndexLimit);
        // The balances are read in every build, though only their own build shows and spends them: after
        // a build switch (the developer panels) the game must hold what the store holds, never a 0 that
        // the next credit would write over the stored balance.
        if (hasGemSystem)
        {
            LoadStored(ref _gems, GemsKey, 0, 0);
            LoadStored(ref _levelGemCount, LevelGemCountKey, 0);
        }
        else ReadStored(ref _gems, GemsKey);
        if (hasCoinSystem) LoadStored(ref _coins, CoinsKey, 0, 0);
        else ReadStored(ref _coins, CoinsKey);

        skinStoreReceipt = LoadReceipt(ShopType.Skin);
        LoadStored(ref _skinIndex, SkinIndexKey, 0);
        backgroundStoreReceipt = LoadReceipt(ShopType.Background);
        LoadStored(ref _backgroundIndex, BackgroundIndexKey, 0);

        // Absent, these stay 0 and are not written; present, the random level must be one of the list's.
        if (store.HasKey(RandomLevelIndexKey)) LoadStored(ref _randomLevelIndex, RandomLevelIndexKey, 0, 0, levelCount - 1);
        if (store.HasKey(RandomZoneIndexKey)) LoadStored(ref _randomZoneIndex, RandomZoneIndexKey, 0);

        if (store.TryGetFloat(PlayTimeKey, out float stored)) playTime = stored;
        else if (store.HasKey(PlayTimeKey)) KeepUnreadable(PlayTimeKey, "a number", "0");
        else playTime = 0f;

        if (hasStarSystem) LoadStarRecords();
    }

    /// <summary>Level and zone indexes beyond this are damage, not progress: no player gets that far.</summary>
    internal const int LevelIndexLimit = 999_999;

    /// <summary>
    /// A stored build wins over <paramref name="forceBuild"/>, as long as a level file serves it. A stored
    /// build that cannot be read, or that no level file serves (a build whose file is not shipped, a
    /// damaged number), is kept in the store for a later version, and this run plays the default build.
    /// </summary>
    private static void SettleBuild(int forceBuild)
    {
        var store = GameServices.Store;
        int fallback = forceBuild > 0 ? forceBuild : 0;
        if (!store.HasKey(BuildKey))
        {
            build = fallback > 0 ? fallback : DrawFirstBuild();
            return;
        }
        if (store.TryGetInt(BuildKey, out int stored) && IsPlayableBuild(stored))
        {
            build = stored;
            return;
        }
        if (fallback == 0) fallback = DrawFirstBuild();
        string what = store.TryGetInt(BuildKey, out stored)
            ? $"stored build {stored.ToString(CultureInfo.InvariantCulture)} is not a build to play"
            : "stored value cannot be read as a whole number";
        Log.Line($"{BuildKey} : {what}; build {fallback.ToString(CultureInfo.InvariantCulture)} is played this run and the stored value is kept");
        _build = fallback;
    }

    /// <summary>
    /// Loads a stored int through its persisting setter, or <paramref name="fallback"/> when the key is
    /// absent. A value outside <paramref name="min"/>..<paramref name="max"/> is brought into range and
    /// logged. A value that cannot be read as an int is left in the store as it is (a later version may
    /// read it), and this run uses the fallback.
    /// </summary>
    private static void LoadStored(ref int field, string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var store = GameServices.Store;
        if (!store.TryGetInt(key, out int value))
        {
            if (store.HasKey(key))
            {
                KeepUnreadable(key, "a whole number", fallback.ToString(CultureInfo.InvariantCulture));
                field = fallback;
                return;
            }
            value = fallback;
        }
        if (max < min) max = min;
        if (value < min || value > max)
        {
            int repaired = Math.Clamp(value, min, max);
            Log.Line($"{key} : stored value {value.ToString(CultureInfo.InvariantCulture)} is outside " +
                     $"{min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; " +
                     $"{repaired.ToString(CultureInfo.InvariantCulture)} is used");
            value = repaired;
        }
        SetInt(ref field, key, value);
    }

    /// <summary>
    /// Free ride with a stored zone log that cannot be used: this run rides the zone again from its first zone level,
    /// its level numbers back by as many. The store keeps its values until the next zone level is won.
    /// </summary>
    internal static void RestartZoneThisRun()
    {
        Log.Line($"{ZoneLevelIndexKey} : the zone log cannot be used for zone level {(_zoneLevelIndex + 1).ToString(CultureInfo.InvariantCulture)}; the zone starts again from its first zone level");
        _levelIndex = Math.Max(0, _levelIndex - _zoneLevelIndex);
        _zoneLevelIndex = 0;
    }

    /// <summary>Takes a stored int as it is, without writing anything; an absent or unreadable key leaves the field alone.</summary>
    private static void ReadStored(ref int field, string key)
    {
        if (GameServices.Store.TryGetInt(key, out int value)) field = value;
    }

    private static void KeepUnreadable(string key, string expected, string used) =>
        Log.Line($"{key} : stored value cannot be read as {expected}; {used} is used this run and the stored value is kept");

    private static void LoadStarRecords()
    {
        var store = GameServices.Store;
        if (store.HasKey(StarsForLevelsKey))
        {
            starsForLevels = new List<int>(Utilities.DeserializeInt(StarsForLevelsKey));
            attemptsForLevels = new List<int>(Utilities.DeserializeInt(AttemptsForLevelsKey));
        }
        else
        {
            starsForLevels = new List<int>();
            attemptsForLevels = new List<int>();
            SaveStarRecords();
        }

        if (store.HasKey(LevelDurationsKey))
        {
            levelDurations = new List<float>(Utilities.DeserializeFloat(LevelDurationsKey));
        }
        else
        {
            levelDurations = new List<float>();
            Utilities.SerializeAndSaveFloat(LevelDurationsKey, levelDurations);
        }
    }

    /// <summary>A uniform first build from 0 to element 1 of <see cref="buildRange"/>, both included.</summary>
    internal static int DrawFirstBuild() => GameServices.Random.Range(0, buildRange[1] + 1);

    /// <summary>The level file a build plays: build 15 plays "Levels-9", build 18 plays "Levels-13".</summary>
    public static string LevelFileNameForBuild(int buildNumber) => buildNumber switch
    {
        15 => "Levels-9",
        18 => "Levels-13",
        _ => "Levels-" + buildNumber.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Restores every static start value, for a new run in the same process (<see cref="GameStateScope"/>).</summary>
    internal static void ResetState()
    {
        isInited = false;
        _build = _levelIndex = _zoneIndex = _zoneLevelIndex = _maxLevelIndex = 0;
        _randomLevelIndex = _randomZoneIndex = 0;
        _gems = _levelGemCount = _coins = _skinIndex = _backgroundIndex = 0;
        _playTime = 0f;
        _initialVersionNum = 0;
        skinStoreReceipt = Array.Empty<int>();
        backgroundStoreReceipt = Array.Empty<int>();
        ForgetReceiptsKept();
        starsForLevels = new List<int>();
        attemptsForLevels = new List<int>();
        levelDurations = new List<float>();
        zoneLevelCount = 0;
        coinEarningMultiplier = 1;
        longLevelSnakeLength = 0;
        doorAnimDuration = 0f;
        doorAnimClosedTimes = new float[2];
        doesLevelHavePieces = false;
        isStarSystemActivated = false;
        levels = new List<LevelData>();
        randomLevels.Clear();
        randomZones.Clear();
        localizations.Clear();
        localizationFonts.Clear();
    }
}
