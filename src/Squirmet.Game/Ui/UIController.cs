using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The HUD: level number, banners, buttons and the snake tappers.</summary>
public class UIController : Component
{
    public Engine engine = null!;
    public SceneObject restartBtn = null!;

    public void Refresh() { /* TODO */ }
    public void SwitchLevelCompleteBanner(bool state) { /* TODO */ }
    public void ShowSnakeTappers() { /* TODO */ }
    /// <summary>Index of the active snake tapper, or -1.</summary>
    public int CheckSnakeTapper() => -1; // TODO
    public void ShowCoinMultiplier() { /* TODO */ }
}
