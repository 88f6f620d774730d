using System.Globalization;
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

// The developer loader: its buttons reload the scene on another build variant or level. The
// buttons' names carry what they load: "Build_" and a build number, "Lvl_" and a level number,
// "LevelLeft" and "LevelRight".
public partial class UIController
{
    public const string BuildButtonPrefix = "Build_";
    public const string LevelButtonPrefix = "Lvl_";
    public const string LevelLeftName = "LevelLeft";
    public const string LevelRightName = "LevelRight";

    /// <summary>Loads the build named by the button (its name from the seventh character on) and reloads the scene.</summary>
    public void LoadBuild(UiButton sender)
    {
        string name = sender.sceneObject.name;
        if (name.Length <= 6 || !int.TryParse(name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int build))
        {
            Log.Line("LoadBuild : no build number in the button name \"" + name + "\"");
            return;
        }
        try
        {
            Config.LoadJson("Levels-" + build.ToString(CultureInfo.InvariantCulture));
        }
        catch (StartupException e)
        {
            // The level list is left as it was: nothing is loaded.
            Log.Line("LoadBuild : " + e.Message);
            return;
        }
        Config.build = build;
        ReloadScene();
    }

    /// <summary>Moves to the level the button names (one back, one on, or a 1-based number) and reloads the scene.</summary>
    public void LoadLevel(UiButton sender)
    {
        string name = sender.sceneObject.name;
        int index;
        if (name == LevelLeftName) index = Config.levelIndex - 1;
        else if (name == LevelRightName) index = Config.levelIndex + 1;
        else if (name.Length > 4 && int.TryParse(name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int number)) index = number - 1;
        else
        {
            Log.Line("LoadLevel : no level number in the button name \"" + name + "\"");
            return;
        }
        Config.levelIndex = Math.Max(0, index);
        ReloadScene();
    }

    private void ReloadScene()
    {
        var s = scene;
        s?.LoadScene(s.name);
    }
}
