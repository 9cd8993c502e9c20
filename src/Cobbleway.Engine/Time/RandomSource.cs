namespace Cobbleway.Engine;

/// <summary>Uniform random numbers.</summary>
public interface IRandomSource
{
    /// <summary>An integer from min (included) to max (excluded); min when max is not greater.</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>A float from min to max, both included.</summary>
    float Range(float minInclusive, float maxInclusive);
    /// <summary>A double in [0, 1).</summary>
    double NextDouble();
}

/// <summary>A seedable generator (xoshiro128**); the same seed gives the same run.</summary>
public sealed class SeededRandom : IRandomSource
{
    uint s0, s1, s2, s3;

    public SeededRandom(int seed)
    {
        // SplitMix32 spreads a small seed over the whole state.
        uint x = (uint)seed;
        s0 = Mix(ref x); s1 = Mix(ref x); s2 = Mix(ref x); s3 = Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public static SeededRandom FromTime() => new(Environment.TickCount ^ (int)DateTime.UtcNow.Ticks);

    static uint Mix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        // 24 random bits over 2^24 - 1 steps reach both ends exactly.
        float u = (NextUInt() >> 8) / 16777215f;
        float v = minInclusive + (maxInclusive - minInclusive) * u;
        return u >= 1f ? maxInclusive : v;
    }

    public double NextDouble()
    {
        ulong bits = ((ulong)(NextUInt() >> 6) << 27) | (NextUInt() >> 5);
        return bits * (1.0 / 9007199254740992.0);
    }
}

/// <summary>Static access to the running world's random source.</summary>
public static class GameRandom
{
    public static int Range(int minInclusive, int maxExclusive) => World.Current.random.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => World.Current.random.Range(minInclusive, maxInclusive);
    public static float value => World.Current.random.Range(0f, 1f);
}
