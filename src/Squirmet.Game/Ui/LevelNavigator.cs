using System.Globalization;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// The developer's level navigator: "Show" opens a panel of build buttons (restart the scene on another
/// build variant, from its first level) and level buttons (jump forwards or backwards by fixed steps,
/// closing the panel on the new level).
/// </summary>
public class LevelNavigator : Component
{
    public const string ShowBtnName = "Show";
    /// <summary>Build button i stands for this build plus i.</summary>
    public const int FirstBuild = 7;

    public Engine engine = null!;
    public SceneObject buttonContainer = null!;
    public SceneObject[] levelButtons = [];
    public UiButton[] buildButtons = [];
    public readonly int[] levelDif = [1, -1, 5, -5, 10, -10, 25, -25, 50, -50];

    public void ButtonHandler(UiButton sender)
    {
        string buttonName = sender.sceneObject.name;
        if (buttonName == ShowBtnName)
        {
            buttonContainer.SetActive(!buttonContainer.activeSelf);
            for (int i = 0; i < buildButtons.Length; i++) buildButtons[i].interactable = LevelFileExists(i + FirstBuild);
            int current = Config.build - FirstBuild;
            if (current >= 0 && current < buildButtons.Length) buildButtons[current].interactable = false;
            return;
        }
        if (buttonName.Contains('b', StringComparison.Ordinal))
        {
            LoadBuild(Array.IndexOf(buildButtons, sender) + FirstBuild);
            return;
        }
        int position = Array.IndexOf(levelButtons, sender.sceneObject);
        if (position < 0 || position >= levelDif.Length) return;
        // Like a level picked from the list, the jump closes the panel: the new level has the input.
        buttonContainer.SetActive(false);
        using (Config.Commit())
        {
            Config.levelIndex = Math.Clamp(Config.levelIndex + levelDif[position], 0, 100000);
            engine.StartLevel(false);
        }
    }

    /// <summary>Restarts the scene on another build, from its first level. A build without a level file is refused.</summary>
    private void LoadBuild(int build)
    {
        string fileName = Config.LevelFileNameForBuild(build);
        if (!LevelFileExists(build))
        {
            Log.Line("LevelNavigator : no level file " + fileName + " for build " + build.ToString(CultureInfo.InvariantCulture));
            return;
        }
        try
        {
            Config.LoadJson(fileName);
        }
        catch (Squirmet.Platform.StartupException e)
        {
            // The file is damaged: the game goes on with the build and levels it has.
            Log.Line("LevelNavigator : " + e.Message);
            return;
        }
        using (Config.Commit())
        {
            Config.build = build;
            Config.levelIndex = 0;
            Config.zoneLevelIndex = 0;
            Config.zoneIndex = 0;
        }
        var s = scene;
        if (s == null) return;
        s.LoadScene(s.name);
    }

    private static bool LevelFileExists(int build) =>
        File.Exists(Path.Combine(Config.levelsFolder, Config.LevelFileNameForBuild(build) + ".json"));
}
