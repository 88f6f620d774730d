using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>Fires the burst on its object each time the object is shown, so showing an effect plays it.</summary>
public sealed class BurstOnEnable : Component
{
    public int count = 24;

    protected override void OnEnable()
    {
        var burst = GetComponent<ParticleBurst>();
        if (burst == null || scene == null) return;
        burst.Clear();
        burst.Emit(count);
    }
}
