using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The board's floor and, in long levels, the bonus lines beyond the top edge.</summary>
public class Floor : Component
{
    public void Refresh() { /* TODO */ }
}
