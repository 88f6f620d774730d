using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>A component that receives the string events of its clip animations.</summary>
public class AnimationEventHandler : Component
{
    public virtual void AnimationEvent(string type) { }
}
