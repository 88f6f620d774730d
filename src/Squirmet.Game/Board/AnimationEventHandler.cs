using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>A component that receives the string events of its clip animations.</summary>
public class AnimationEventHandler : Component
{
    public virtual void AnimationEvent(string type) { }
}

/// <summary>
/// Sits on an animated child object and forwards the string events of its clips to a handler
/// elsewhere, typically on a parent (a cell's door forwards to its cell).
/// </summary>
public class AnimationEventSender : Component
{
    public AnimationEventHandler? handler;

    /// <summary>The method name that clip events call on this relay.</summary>
    public const string EventMethod = nameof(EventHandler);

    public void EventHandler(string type) => handler?.AnimationEvent(type);
}
