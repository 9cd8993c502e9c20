/*
 * Turns linear progress into eased progress with one stateless function; the tweeners' Render
 * methods use the result to blend from start to end value.
 */
namespace Cobbleway.Engine;

/// <summary>Easing curves for tweens and keyframed clip tracks.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InSine,
    OutSine,
    InOutSine,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
}

public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves leave 0..1: InBack dips to about -0.1 near t = 0.42, and
    /// OutBack mirrors it, peaking near 1.1.
    /// </summary>
    const float BackOvershoot = 1.70158f;

    /// <summary>The eased progress for a linear progress <paramref name="t"/> in 0..1 (clamped).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Both ends return exact values, free of rounding from the sine and cosine curves.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The halves meet at t = 0.5, where both formulas give 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot); }
            // Linear lands here, as does an undefined enum value.
            default: return t;
        }
    }
}
