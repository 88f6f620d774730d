using System.Globalization;
using Squirmet.Platform.Storage;

namespace Squirmet.Game.Data;

// Starting a chosen build from outside the game (the desktop command line), the way the developer
// build buttons switch builds.
public static partial class Config
{
    /// <summary>Whether the game ships a level file for <paramref name="buildNumber"/>.</summary>
    public static bool HasLevelFileForBuild(int buildNumber) =>
        FileKinds.Of(Path.Combine(levelsFolder, LevelFileNameForBuild(buildNumber) + ".json")) == FileKind.Regular;

    /// <summary>The build variants there are: any other number, even one a level file is named after, is no build to play.</summary>
    private static readonly int[] VariantBuilds = [13, 15, 16, 17, 18];

    /// <summary>A build variant whose level file the game ships.</summary>
    public static bool IsPlayableBuild(int buildNumber) =>
        Array.IndexOf(VariantBuilds, buildNumber) >= 0 && HasLevelFileForBuild(buildNumber);

    /// <summary>The build variants the game has levels for, ascending.</summary>
    public static List<int> PlayableBuilds() => VariantBuilds.Where(IsPlayableBuild).ToList();

    /// <summary>
    /// Stores <paramref name="buildNumber"/> as the build, before start-up, so that it wins over the
    /// cohort's. Switching to another build starts it from its first level (and first zone), as a
    /// build button does; asking again for the build already stored keeps the player's progress in it.
    /// </summary>
    public static void ChooseBuild(IKeyValueStore store, int buildNumber)
    {
        if (store.HasKey(BuildKey) && store.GetInt(BuildKey) == buildNumber) return;
        store.SetInt(BuildKey, buildNumber);
        store.SetInt(LevelIndexKey, 0);
        store.SetInt(ZoneIndexKey, 0);
        store.SetInt(ZoneLevelIndexKey, 0);
        Platform.Diagnostics.Log.Line("build chosen : " + buildNumber.ToString(CultureInfo.InvariantCulture));
    }
}
