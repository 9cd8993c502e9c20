/*
 * Does the same kind of arithmetic on three components, with z taking part in lengths, distances
 * and equality just like x and y. Two positions that differ only in z are therefore neither equal
 * nor at distance 0. MoveTowards builds on the subtraction, magnitude and scaling defined here,
 * and Lerp clamps t so that it blends only between its two ends.
 */
namespace Cobbleway.Engine;

/// <summary>A triple of 32-bit floats. Scene positions use x and y; z is carried along.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x;
    public float y;
    public float z;

    public Vec3(float x, float y, float z = 0f) { this.x = x; this.y = y; this.z = z; }

    public static readonly Vec3 zero = new(0f, 0f, 0f);
    public static readonly Vec3 one = new(1f, 1f, 1f);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    public readonly Vec3 normalized
    {
        get
        {
            float m = magnitude;
            return m > 1e-5f ? new Vec3(x / m, y / m, z / m) : zero;
        }
    }

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);
    /// <summary>
    /// z is lost here, so a trip to Vec2 and back returns it as 0.
    /// </summary>
    public static explicit operator Vec2(Vec3 v) => new(v.x, v.y);

    public static float Distance(Vec3 a, Vec3 b) => (a - b).magnitude;
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Vec3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    }

    /// <summary>Moves from current towards target by at most maxDelta, never past it.</summary>
    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        Vec3 d = target - current;
        float dist = d.magnitude;
        // Within reach the target itself is returned, so the last step lands on it exactly. The
        // second test guards the division below when dist is 0 and maxDelta is negative, a case
        // the first test lets through.
        if (dist <= maxDelta || dist < 1e-12f) return target;
        // d / dist is the unit direction: from (0, 0, 0) towards (3, 4, 0) by 1, dist is 5 and the
        // result about (0.6, 0.8, 0).
        return current + d / dist * maxDelta;
    }

    public readonly bool Equals(Vec3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec3 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x:0.###}, {y:0.###}, {z:0.###})";
}
