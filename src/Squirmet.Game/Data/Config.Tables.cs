namespace Squirmet.Game.Data;

// Game constants and fixed tables.
public static partial class Config
{
    /// <summary>Long-level builds: coins per body piece at the finish; also the step of the bonus line labels.</summary>
    public const int coinGainPerPiece = 5;

    /// <summary>Price of a shop item in coins.</summary>
    public const int unlockCoinCount = 200;

    /// <summary>Coins granted for a watched reward video in the shop.</summary>
    public const int rewardVideoCoinGain = 100;

    /// <summary>Number of bonus lines and of extra dive cells in long-level builds.</summary>
    public const int bonusLinesCount = 18;

    /// <summary>Price of a skin in gems (gem builds).</summary>
    public const int unlockGemCount = 10;

    /// <summary>Free-ride builds: extra dive cells created beyond the snake length.</summary>
    public const int extraDiveCount = 2;

    /// <summary>Size of the tail of the level list from which random zones are drawn.</summary>
    public const int randomZonePoolCount = 15;

    /// <summary>Switches the capture of level thumbnails at level start (off; not a const, so code behind it still compiles warning-free).</summary>
    public static readonly bool isCaptureEnabled = false;

    /// <summary>Unit steps (dx, dy) per <see cref="Direction"/>: Top, Right, Bottom, Left.</summary>
    public static readonly int[,] directionLocateDifs =
    {
        { 0, 1 },
        { 1, 0 },
        { 0, -1 },
        { -1, 0 },
    };

    /// <summary>Range of the level-file builds; element 1 bounds the random first build.</summary>
    public static readonly int[] buildRange = { 7, 14 };

    /// <summary>Gem builds: gems to place per level index (read at level index mod level count).</summary>
    public static readonly int[] gemLocationKeys =
    {
        0, 1, 0, 1, 0, 0, 2, 0, 0, 1, 0, 0, 2, 0, 0, 1, 0, 0, 2, 0,
        1, 0, 0, 2, 0, 1, 0, 0, 1, 0, 2, 0, 1, 0, 0, 1, 0, 0, 0, 1,
        0, 0, 2, 0, 1, 0, 0, 1, 0, 0, 2, 0, 0, 1, 0, 2, 0, 1, 0, 0,
        2, 0, 1, 0, 0, 1, 0, 0, 2, 0, 0, 1, 0, 1, 0, 0, 0, 2, 0, 0,
        1, 0, 1, 0, 1, 0, 0, 0, 2, 0, 0, 1, 0, 1, 0, 0, 2, 0, 1, 0,
        0, 0, 1, 0, 2, 0, 1, 0, 0, 2, 0, 0, 1, 0, 0, 1, 0, 2, 0, 0,
        0, 1, 0, 2, 0, 0, 1, 0, 1, 0, 0, 2, 0, 0, 0, 1, 0, 1, 0, 1,
        0, 0, 2, 0, 0, 0, 1, 0, 1, 0, 0, 2, 0, 0, 1, 0, 0, 1, 0, 2,
        0, 1, 0, 1, 0, 0, 2, 0, 0, 1, 0, 0, 2, 0, 0, 1, 0, 0, 2, 0,
        1, 0, 0, 0, 1, 0, 0, 1, 0, 2, 0, 1, 0, 0, 1, 0, 2, 0, 0, 1,
    };

    /// <summary>
    /// Level indexes at which puzzles unlock. The first (0) and the last (1000) only close the intervals;
    /// the ten in between unlock the puzzle of the same rank in <see cref="puzzleUnlockLevelNames"/>.
    /// </summary>
    public static readonly int[] puzzleUnlockLevels = { 0, 4, 11, 22, 30, 40, 51, 55, 58, 89, 165, 1000 };

    public static readonly string[] puzzleUnlockLevelNames =
    {
        "BRIDGES", "ARROWS", "PIECES", "TINY SQUIRMET", "SHORT TAIL",
        "PINBALL", "PUSH CUBES", "PUSH HOLES", "TRIPPLE SQUIRMET", "DOORS",
    };
}
