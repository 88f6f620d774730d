using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The star timer (switched off in every shipped build).</summary>
public class StarController : Component
{
    public bool didStart;
}
