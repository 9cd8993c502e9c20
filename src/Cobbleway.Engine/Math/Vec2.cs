/*
 * Gives 2D arithmetic on plain values: operators and helpers return a new vector and leave their
 * operands as they were. Distance and normalized rest on magnitude, while Angle combines Dot with
 * the squared lengths. Equality is exact on both components. Conversion to Vec3 is implicit and
 * sets z to 0; the way back, which drops z, needs a cast.
 */
namespace Cobbleway.Engine;

/// <summary>A pair of 32-bit floats: a scene position, a direction or a size.</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float x;
    public float y;

    public Vec2(float x, float y) { this.x = x; this.y = y; }

    public static readonly Vec2 zero = new(0f, 0f);
    public static readonly Vec2 one = new(1f, 1f);
    public static readonly Vec2 right = new(1f, 0f);
    public static readonly Vec2 up = new(0f, 1f);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly float sqrMagnitude => x * x + y * y;
    public readonly Vec2 normalized
    {
        get
        {
            float m = magnitude;
            // A vector this short gives zero instead of a direction, which also avoids dividing by
            // zero, so callers can't count on a result of length 1.
            return m > 1e-5f ? new Vec2(x / m, y / m) : zero;
        }
    }

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.x * s, a.y * s);
    public static Vec2 operator /(Vec2 a, float s) => new(a.x / s, a.y / s);
    public static bool operator ==(Vec2 a, Vec2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);
    public static implicit operator Vec3(Vec2 v) => new(v.x, v.y, 0f);

    public static float Distance(Vec2 a, Vec2 b) => (a - b).magnitude;
    public static float Dot(Vec2 a, Vec2 b) => a.x * b.x + a.y * b.y;
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Vec2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    }

    /// <summary>Unsigned angle in degrees (0..180) between two vectors; 0 when either is zero.</summary>
    public static float Angle(Vec2 from, Vec2 to)
    {
        // One root of the multiplied squares gives the product of both lengths: for (3, 0) and (0,
        // 2) it is sqrt(9 * 4) = 6.
        float denom = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denom < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1 for parallel vectors, and Acos would then
        // return NaN.
        float dot = Mathf.Clamp(Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * (180f / MathF.PI);
    }

    public readonly bool Equals(Vec2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec2 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x:0.###}, {y:0.###})";
}
