/*
 * Turns linear progress into eased progress as a pure function of the chosen shape and the time.
 * Evaluate settles both ends first, then picks a formula, so the formulas only handle progress
 * strictly between 0 and 1; the bounce has its own helper.
 */
namespace Sneakpaw.Engine.Animation;

/// <summary>Shapes of a 0..1 progress, used by tweens and by curve segments.</summary>
public enum Easing
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    OutElastic,
    OutBounce,
    /// <summary>Holds the start value until the end of the segment, then jumps.</summary>
    Step,
}

public static class Easings
{
    private const float Back = 1.70158f;

    /// <summary>Eased progress for <paramref name="t"/> in 0..1 (clamped). Back and elastic shapes overshoot 0..1 on purpose.</summary>
    public static float Evaluate(Easing easing, float t)
    {
        if (t <= 0f) return 0f;
        // Step relies on this line for its jump, and OutElastic for landing exactly on 1, as its
        // formula ends near 1.0005.
        if (t >= 1f) return 1f;
        switch (easing)
        {
            case Easing.Linear: return t;
            case Easing.InQuad: return t * t;
            case Easing.OutQuad: return t * (2f - t);
            case Easing.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Easing.InCubic: return t * t * t;
            case Easing.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Easing.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Easing.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Easing.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Easing.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            // Negative while t is below Back / (Back + 1), about 0.63, with a dip to about -0.1
            // near t = 0.42.
            case Easing.InBack: return t * t * ((Back + 1f) * t - Back);
            case Easing.OutBack: { float u = t - 1f; return 1f + u * u * ((Back + 1f) * u + Back); }
            case Easing.InOutBack:
            {
                const float s = Back * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                // Shifts the second half to -1..0; both halves give 0.5 at t = 0.5, so the curve
                // has no jump there.
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Easing.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Easing.OutBounce: return OutBounce(t);
            case Easing.Step: return 0f;
            // An undefined enum value acts as Linear.
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        // Since n = d * d, this arc reaches exactly 1 at t = 1 / d; changing either constant alone
        // breaks the joins.
        if (t < 1f / d) return n * t * t;
        // Centres the parabola on its low point: 0.75 there, and 0.25 + 0.75 = 1 at both borders.
        // The later arcs work alike, with shallower dips.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
