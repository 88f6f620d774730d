using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>A collectable gem lying on a corner cell (gem builds).</summary>
public class Gem : Component
{
    public Engine engine = null!;
    public SceneObject body = null!;
    public SceneObject fx = null!;

    public void Collect() { /* TODO */ }
    private void Pool() { /* TODO */ }
}
