using Squirmet.Platform;

namespace Squirmet.Game.Data;

// Which level record is current: the list in order, then random records from its last part for ever.
// In the free-ride build the records are zones, each split by finish lines into zone levels.
public static partial class Config
{
    /// <summary>Draw bag of random level indexes (not persisted; refilled when empty).</summary>
    public static readonly List<int> randomLevels = new();

    /// <summary>Draw bag of random zone indexes (not persisted; refilled when empty).</summary>
    public static readonly List<int> randomZones = new();

    private const int RandomDrawsPerRefill = 50;

    /// <summary>Size of the tail of the list from which random levels are drawn.</summary>
    private static int randomLevelPoolCount => isLongLevel ? 50 : 80;

    private static bool didPassLevelLimit => _levelIndex >= levelCount;

    private static bool didPassZoneLimit => _zoneIndex >= levelCount;

    /// <summary>
    /// The zone record in play once the zones are exhausted. A stored value outside the last
    /// <see cref="randomZonePoolCount"/> records is replaced (and stored) on read.
    /// </summary>
    public static int randomZoneIndex
    {
        get
        {
            int high = levelCount - 1;
            int low = Math.Max(0, levelCount - randomZonePoolCount);
            if (_randomZoneIndex >= low && _randomZoneIndex <= high) return _randomZoneIndex;
            // The repair never draws the last record itself, though a stored last record is kept.
            randomZoneIndex = GameServices.Random.Range(low, high);
            return _randomZoneIndex;
        }
        set => SetInt(ref _randomZoneIndex, RandomZoneIndexKey, value);
    }

    /// <summary>The current record, returned by value; take it afresh whenever it is needed.</summary>
    public static LevelData levelData
    {
        get
        {
            if (levelCount == 0) return EmptyLevel;
            if (isFreeRide) return levels[didPassZoneLimit ? randomZoneIndex : Math.Max(0, _zoneIndex)];
            return levels[CurrentLevelRecordIndex()];
        }
    }

    private static readonly LevelData EmptyLevel = new() { grid = Array.Empty<GridPieceData>() };

    // The level record of the ordinary sequence: the list in order, then the stored random record.
    // A stored random record that the loaded list does not hold (a shorter level file than the one it
    // was drawn from) is drawn afresh rather than read past the end of the list.
    private static int CurrentLevelRecordIndex()
    {
        if (!didPassLevelLimit) return Math.Max(0, _levelIndex);
        if ((uint)_randomLevelIndex >= (uint)levelCount) randomLevelIndex = GetRandomLevelIndex();
        return _randomLevelIndex;
    }

    /// <summary>
    /// Moves on to the next level, as a win and a paid skip do. Moving past the furthest level reached
    /// raises it too, so a skipped level counts as reached and the list never locks a level the player
    /// has played. Beyond the list's end the next random record is drawn, so moving on plays a fresh
    /// draw rather than the board just left (or the list's first record); past the last zone the next
    /// random zone is drawn.
    /// </summary>
    public static void AdvanceLevel()
    {
        levelIndex += 1;
        if (_levelIndex > _maxLevelIndex) maxLevelIndex = _levelIndex;
        if (_levelIndex >= levelCount) randomLevelIndex = GetRandomLevelIndex();
        if (_zoneIndex >= levelCount) randomZoneIndex = GetRandomZoneIndex();
    }

    /// <summary>The next random level index, refilling the bag first when it is empty.</summary>
    public static int GetRandomLevelIndex() => DrawFromBag(randomLevels, randomLevelPoolCount);

    /// <summary>The next random zone index, refilling the bag first when it is empty.</summary>
    public static int GetRandomZoneIndex() => DrawFromBag(randomZones, randomZonePoolCount);

    // A refill makes 50 draws from the last `pool` records and keeps each index once, in the order
    // first drawn. A list shorter than the pool draws from the whole list.
    private static int DrawFromBag(List<int> bag, int pool)
    {
        if (bag.Count == 0)
        {
            int low = Math.Max(0, levelCount - pool);
            for (int i = 0; i < RandomDrawsPerRefill; i++)
            {
                int r = GameServices.Random.Range(low, levelCount);
                if (!bag.Contains(r)) bag.Add(r);
            }
        }
        int next = bag[0];
        bag.RemoveAt(0);
        return next;
    }

    /// <summary>The number of zone levels of the current record: its finish-line cells plus one.</summary>
    public static int CalculateZoneLevelCount()
    {
        var grid = levelData.grid;
        int count = 1;
        for (int i = 0; i < grid.Length; i++)
            if (grid[i].type == GridPieceType.FinishLine) count++;
        return count;
    }

    public static bool isLastZoneLevel => zoneLevelCount == _zoneLevelIndex + 1;

    /// <summary>
    /// How many entries the level list shows: 360, or one past the furthest level beyond that, so a player
    /// far on who replays an early level still finds the furthest one in the list.
    /// </summary>
    public static int totalLevelCount => Math.Max(360, Math.Max(_levelIndex, _maxLevelIndex) + 1);

    /// <summary>
    /// The star timer's seconds for the current level: its duration, plus 5 % per recorded attempt at
    /// <paramref name="index"/>, counting at most five.
    /// </summary>
    public static float CalculateLevelDuration(int index)
    {
        int attempts = index >= 0 && Utilities.ListHasIndex(attemptsForLevels.Count, index) ? attemptsForLevels[index] : 0;
        attempts = Math.Clamp(attempts, 0, 5);
        float duration = levelCount == 0 ? 0f : levels[CurrentLevelRecordIndex()].duration;
        return (1f + 0.05f * attempts) * duration;
    }
}
