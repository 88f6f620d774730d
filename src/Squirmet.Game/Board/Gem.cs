using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>A collectable gem lying on a corner cell (gem builds).</summary>
public class Gem : Component
{
    public Engine engine = null!;
    public SceneObject body = null!;
    public SceneObject fx = null!;

    private const float PoolDelay = 1f;

    /// <summary>Counts the gem, plays its effect and removes it a second later.</summary>
    public void Collect()
    {
        Config.AddGems(1);
        Config.levelGemCount -= 1;
        body.SetActive(false);
        fx.SetActive(true);
        engine.uiController.Refresh();
        Invoke(nameof(Pool), PoolDelay);
    }

    private void Pool() => engine.RemoveGem(this);
}
