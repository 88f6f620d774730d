using System.Globalization;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// A label that counts from one whole number to another in steps of one over a given time, with an
/// optional prefix ("+" on the level-complete earnings). The steps are calls of <see cref="UpdateValues"/>
/// scheduled by name on this component. A step never runs more than once a frame, so where the
/// interval is shorter than a frame (a long count) a step catches up by the intervals that passed:
/// the count still ends on time.
/// </summary>
public class AnimatedNumber : Component
{
    public UiText? txt;
    public TextLabel? txtPro;
    public bool isRunning;
    public int value;
    public int[] values = new int[2];
    public float speed;
    public string prefix = "";
    public int currentValue;
    private float _countStart;
    private int _stepsTaken;

    /// <summary>Counts from <paramref name="start"/> to <paramref name="target"/>: one step at once, then one every duration / |target - start| seconds.</summary>
    public void Count(int start, int target, float duration, string prefix)
    {
        if (isRunning) GoToTarget();
        value = start;
        values[0] = start;
        values[1] = target;
        this.prefix = prefix;
        // A float division: with start = target the interval is unbounded and the first step ends the count.
        speed = duration / MathF.Abs(target - start);
        _countStart = Now();
        _stepsTaken = 0;
        UpdateValues();
        Invoke(nameof(UpdateValues), speed);
        isRunning = true;
    }

    /// <summary>One step of the count toward its target; at the target the count closes.</summary>
    public void UpdateValues()
    {
        int target = values[1];
        if (value == target)
        {
            GoToTarget();
            return;
        }
        int due = float.IsFinite(speed) && speed > 0f ? 1 + (int)MathF.Floor((Now() - _countStart) / speed + 1e-3f) : 1;
        int steps = Math.Min(Math.Max(1, due - _stepsTaken), Math.Abs(target - value));
        _stepsTaken += steps;
        value += values[0] < target ? steps : -steps;
        currentValue = value;
        UpdateText(prefix + value.ToString(CultureInfo.InvariantCulture), -1);
        Invoke(nameof(UpdateValues), speed);
    }

    /// <summary>Shows a text at once; a <paramref name="numValue"/> of 0 or more also becomes <see cref="currentValue"/>.</summary>
    public void UpdateText(string str, int numValue)
    {
        if (isRunning) CancelCount();
        if (numValue >= 0) currentValue = numValue;
        if (txt != null) txt.text = str;
        else if (txtPro != null) txtPro.text = str;
    }

    /// <summary>Ends the count at its target now.</summary>
    public void GoToTarget()
    {
        CancelCount();
        int target = values[1];
        UpdateText(prefix + target.ToString(CultureInfo.InvariantCulture), -1);
        currentValue = target;
    }

    private float Now() => scene?.clock.time ?? 0f;

    /// <summary>Stops the scheduled steps where they are.</summary>
    public void CancelCount()
    {
        CancelInvoke(nameof(UpdateValues));
        isRunning = false;
    }
}
