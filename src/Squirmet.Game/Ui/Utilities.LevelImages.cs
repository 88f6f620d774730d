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

    /// <summary>Stored pictures are not shown: every level counts as having none.</summary>
    public static bool LevelImageExists(int levelIndex) => false;

    /// <summary>The stored picture of a level as a texture; only reached after <see cref="LevelImageExists"/>.</summary>
    public static Texture LoadLevelImage(int levelIndex)
    {
        var bytes = File.ReadAllBytes(GameServices.DataFolder + "/" + GetLevelImageName(levelIndex) + ".png");
        var texture = new Texture(1, 1, GetLevelImageName(levelIndex));
        texture.LoadPng(bytes);
        return texture;
    }
}
