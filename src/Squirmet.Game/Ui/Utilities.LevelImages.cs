using System.Globalization;
using Squirmet.Platform;
using Squirmet.Platform.Engine;

namespace Squirmet.Game.Data;

// Level pictures: their file names, whether one exists, and reading one back.
public static partial class Utilities
{
    /// <summary>"Level_" and the level index written with at least three digits (7 gives Level_007).</summary>
    public static string GetLevelImageName(int index) =>
        "Level_" + index.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>Where the picture of a level is kept: the player's data folder.</summary>
    public static string LevelImagePath(int levelIndex) =>
        Path.Combine(GameServices.DataFolder, GetLevelImageName(levelIndex) + ".png");

    /// <summary>Whether a picture of the level was captured and kept in the data folder.</summary>
    public static bool LevelImageExists(int levelIndex) => File.Exists(LevelImagePath(levelIndex));

    /// <summary>The stored picture of a level as a texture; only reached after <see cref="LevelImageExists"/>.</summary>
    public static Texture LoadLevelImage(int levelIndex)
    {
        var bytes = File.ReadAllBytes(LevelImagePath(levelIndex));
        var texture = new Texture(1, 1, GetLevelImageName(levelIndex));
        texture.LoadPng(bytes);
        return texture;
    }
}
