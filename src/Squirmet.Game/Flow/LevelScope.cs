using System.Collections;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Tweening;

namespace Squirmet.Game;

/// <summary>
/// What a level started that must not outlive it. Calls scheduled for the level, tweens and routines
/// run for it go through here, and the parts of the screen that show a level's state (the drawing pad
/// and its row, the hint's arrow and message, the coin-multiplier offer) join once, when they are
/// built. <see cref="End"/> runs in one place, the engine's reset between two levels, so every way of
/// leaving a level (continue, restart, start over, a level from the list, skip, the navigator) ends
/// all of it; a build switch rebuilds the whole scene.
/// </summary>
/// <remarks>
/// The board's own objects (cells, gems, added snakes) are destroyed by the reset, and what they
/// scheduled goes with them; the main snake and the pooled cells reset themselves. This scope holds
/// what lives longer than one level and yet acts for one.
/// </remarks>
public sealed class LevelScope
{
    private readonly List<(Component target, string method)> _calls = new();
    private readonly List<TweenHandle> _tweens = new();
    private readonly List<(Component owner, Routine routine)> _routines = new();
    private readonly List<Action> _parts = new();

    /// <summary>How many calls, tweens and routines of the current level are remembered (for tests).</summary>
    public int startedCount => _calls.Count + _tweens.Count + _routines.Count;

    /// <summary>Calls <paramref name="methodName"/> of <paramref name="target"/> after <paramref name="delay"/> seconds, unless the level ends first.</summary>
    public void Invoke(Component target, string methodName, float delay)
    {
        target.Invoke(methodName, delay);
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].target == target && string.Equals(_calls[i].method, methodName, StringComparison.Ordinal)) return;
        _calls.Add((target, methodName));
    }

    /// <summary>Keeps a tween of this level, stopped (without its completion) when the level ends.</summary>
    public TweenHandle Run(TweenHandle tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Starts a routine on <paramref name="owner"/> for this level; it stops when the level ends.</summary>
    public Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = owner.StartRoutine(body);
        if (routine.isRunning) _routines.Add((owner, routine));
        return routine;
    }

    /// <summary>
    /// A part that shows or holds a level's state ends it with every level: <paramref name="endLevel"/>
    /// runs at each <see cref="End"/>. Parts join once, when they are built.
    /// </summary>
    public void AddPart(Action endLevel) => _parts.Add(endLevel);

    /// <summary>Ends the level: pending calls are cancelled, tweens and routines stopped, and every part clears what it showed.</summary>
    public void End()
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var (target, method) = _calls[i];
            if (!target.isDestroyed) target.CancelInvoke(method);
        }
        _calls.Clear();
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Stop();
        _tweens.Clear();
        for (int i = 0; i < _routines.Count; i++)
        {
            var (owner, routine) = _routines[i];
            if (!owner.isDestroyed) owner.StopRoutine(routine);
        }
        _routines.Clear();
        for (int i = 0; i < _parts.Count; i++) _parts[i]();
    }
}
