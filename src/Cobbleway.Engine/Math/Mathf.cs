/*
 * Clamps, blends and steps numbers; Lerp and SmoothStep01 pass t through Clamp01 first, so a t
 * outside 0..1 acts as the nearer end.
 */
namespace Cobbleway.Engine;

/// <summary>Small float helpers the game code leans on.</summary>
public static class Mathf
{
    public static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);
    public static int Clamp(int v, int min, int max) => v < min ? min : (v > max ? max : v);
    public static float Clamp01(float v) => v < 0f ? 0f : (v > 1f ? 1f : v);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning target when it is within reach prevents overshoot: by 3 towards 10, 9 gives 10
        // and 2 gives 5.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }
    public static float SmoothStep01(float t) { t = Clamp01(t); return t * t * (3f - 2f * t); }
}
