/*
 * Turns a tween's progress into an eased fraction. Parse maps a library-style name to an enum
 * value, and Evaluate does the arithmetic for that value. Neither keeps state, so a result depends
 * only on the arguments.
 */
namespace Squirmet.Platform.Tweening;

public enum Ease { EaseOutExpo, Linear, EaseOutElastic, EaseInOutQuad, EaseOutQuad, EaseInQuad, EaseOutBack }

/// <summary>Robert Penner's easing curves over a normalised time t in [0, 1]; every curve gives 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // These guards pin both ends and clamp times outside the range. EaseOutExpo relies on the
        // upper one, since its formula gives 1 - 2^-10, about 0.999, at t = 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.EaseOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.EaseOutElastic:
            {
                const float period = 0.3f;
                // A quarter-period shift makes the sine -1 at t = 0, so the curve starts at 0.
                const float shift = period / 4f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / period) + 1f;
            }
            // The halves meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.EaseInQuad: return t * t;
            case Ease.EaseOutBack:
            {
                // Sets the overshoot: the curve peaks near 1.1 around t = 0.58, then settles back
                // to 1.
                const float s = 1.70158f;
                float u = t - 1f;
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            default: return t;
        }
    }

    /// <summary>The curve named as in tweening libraries ("linear", "easeOutExpo", "easeOutElastic", ...).</summary>
    /// <exception cref="ArgumentException">Unknown name.</exception>
    public static Ease Parse(string name) => name switch
    {
        "linear" => Ease.Linear,
        "easeOutExpo" => Ease.EaseOutExpo,
        "easeOutElastic" => Ease.EaseOutElastic,
        "easeInOutQuad" => Ease.EaseInOutQuad,
        "easeOutQuad" => Ease.EaseOutQuad,
        "easeInQuad" => Ease.EaseInQuad,
        "easeOutBack" => Ease.EaseOutBack,
        _ => throw new ArgumentException($"No easing curve named '{name}'.", nameof(name)),
    };
}
