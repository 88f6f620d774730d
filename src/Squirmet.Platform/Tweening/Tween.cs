using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Platform.Tweening;

/// <summary>
/// Starting and stopping tweens. A tween belongs to an owner object of a scene; it runs until it
/// completes, is stopped, or its owner is destroyed. Defaults: time 1 second, easing easeOutExpo,
/// no delay, no name. Configure the returned handle fluently:
/// <code>Tween.Value(sceneObject, 0, 1, t).OnStep(MoveHandler).OnComplete(DidCompleteMove);</code>
/// </summary>
public static class Tween
{
    public const float DefaultTime = 1f;

    /// <summary>A value tween from <paramref name="from"/> to <paramref name="to"/>; the step handler receives each value.</summary>
    public static TweenHandle Value(SceneObject owner, float from, float to, float time = DefaultTime) =>
        RunnerOf(owner).Start(TweenKind.Value, owner, from, to, default, time);

    public static TweenHandle Value(SceneObject owner, float from, float to, float time, Action<float> onStep, Action? onComplete = null) =>
        Value(owner, from, to, time).OnStep(onStep).OnComplete(onComplete);

    /// <summary>Moves the owner's world position to <paramref name="to"/> (from where it is when the tween begins, after any delay).</summary>
    public static TweenHandle Move(SceneObject owner, Vector3 to, float time = DefaultTime) =>
        RunnerOf(owner).Start(TweenKind.Move, owner, 0, 1, to, time);

    /// <summary>Moves the owner's local position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(SceneObject owner, Vector3 to, float time = DefaultTime) =>
        RunnerOf(owner).Start(TweenKind.MoveLocal, owner, 0, 1, to, time);

    /// <summary>Scales the owner's local scale to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(SceneObject owner, Vector3 to, float time = DefaultTime) =>
        RunnerOf(owner).Start(TweenKind.Scale, owner, 0, 1, to, time);

    /// <summary>Stops every tween of <paramref name="owner"/>; completions do not run.</summary>
    public static void Stop(SceneObject owner) => owner.scene?.tweens.Stop(owner);

    /// <summary>Stops every tween named <paramref name="name"/> in <paramref name="scene"/>; completions do not run.</summary>
    public static void Stop(Scene scene, string name) => scene.tweens.Stop(name);

    public static bool IsTweening(SceneObject owner) => owner.scene?.tweens.IsTweening(owner) ?? false;

    private static TweenRunner RunnerOf(SceneObject owner) =>
        owner.scene?.tweens ?? throw new InvalidOperationException($"'{owner.name}' is not in a scene; tweens run on scene objects.");
}

/// <summary>
/// A started tween. Setters return the handle for chaining; a handle whose tween has ended (or was
/// recycled for another tween) does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenRecord? _record;
    private readonly int _generation;
    private readonly TweenRunner? _runner;

    internal TweenHandle(TweenRecord record, int generation, TweenRunner runner)
    {
        _record = record;
        _generation = generation;
        _runner = runner;
    }

    private TweenRecord? Live => _record != null && _record.generation == _generation && _record.active ? _record : null;

    public bool isRunning => Live != null;

    public string? name => Live?.name;

    public TweenHandle Name(string tweenName) { if (Live is { } r) r.name = tweenName; return this; }
    public TweenHandle Delay(float seconds) { if (Live is { } r) r.delay = Math.Max(0f, seconds); return this; }
    public TweenHandle Ease(Ease ease) { if (Live is { } r) r.ease = ease; return this; }
    public TweenHandle Ease(string easeName) => Ease(Easing.Parse(easeName));

    /// <summary>Per-step handler: the current value (value tweens) or the eased fraction 0..1 (move and scale tweens).</summary>
    public TweenHandle OnStep(Action<float>? handler) { if (Live is { } r) r.onStep = handler; return this; }

    public TweenHandle OnComplete(Action? handler) { if (Live is { } r) r.onComplete = handler; return this; }

    /// <summary>Stops the tween; its completion does not run.</summary>
    public void Stop()
    {
        if (Live is { } r) _runner!.Stop(r);
    }
}
