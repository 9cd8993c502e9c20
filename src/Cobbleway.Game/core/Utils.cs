using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Isometric geometry, looking directions, the game clock and small text formats.</summary>
public static partial class Utils
{
    /// <summary>Epoch of the game clock: 1970-01-01 00:00:00 UTC as a local date-time.</summary>
    public static readonly DateTime BASE_TIME = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime();

    // Sector of each 22.5° slice, counter-clockwise from East; 360° itself is the 17th entry.
    static readonly LookingDirection[] directionBySector =
    {
        LookingDirection.East, LookingDirection.NorthEast, LookingDirection.NorthEast,
        LookingDirection.North, LookingDirection.North, LookingDirection.NorthWest, LookingDirection.NorthWest,
        LookingDirection.West, LookingDirection.West, LookingDirection.SouthWest, LookingDirection.SouthWest,
        LookingDirection.South, LookingDirection.South, LookingDirection.SouthEast, LookingDirection.SouthEast,
        LookingDirection.East, LookingDirection.East,
    };

    const float IsoScale = 1.7888544f;    // 4 / sqrt(5)
    const float IsoCos = 0.8944272f;      // 2 / sqrt(5) = cos(atan(0.5))
    const float IsoSin = 0.4472136f;      // 1 / sqrt(5) = sin(atan(0.5))

    /// <summary>Eight-way direction of a vector; the zero vector looks East.</summary>
    public static LookingDirection GetLookingDirection(Vec2 lookVector)
    {
        float angle = Vec2.Angle(Vec2.right, lookVector);
        if (lookVector.y < 0f) angle = 360f - angle;
        return GetLookingDirection(angle);
    }

    /// <summary>Direction of an angle in degrees (0 to 360, counter-clockwise from East); a boundary belongs to the sector above it.</summary>
    internal static LookingDirection GetLookingDirection(float angle)
    {
        if (!(angle >= 0f && angle <= 360f)) throw new InvalidOperationException("GetLookingDirection: It should never get here.");
        int index = (int)MathF.Floor(angle / 22.5f);
        if (index < 0 || index >= directionBySector.Length) throw new InvalidOperationException("GetLookingDirection: It should never get here.");
        return directionBySector[index];
    }

    /// <summary>One of the four diagonals for a vehicle; z is ignored.</summary>
    public static LookingDirection GetTransportDirection(Vec3 lookVector)
    {
        float x = lookVector.x, y = lookVector.y;
        if (x > 0f && y > 0f) return LookingDirection.NorthEast;
        if (x >= 0f) return LookingDirection.SouthEast;
        if (x < 0f && y > 0f) return LookingDirection.NorthWest;
        if (x < 0f && y < 0f) return LookingDirection.SouthWest;
        // x < 0 with y = 0, and any vector with a missing coordinate.
        return LookingDirection.SouthEast;
    }

    public static Vec2 TransformCartesianToIsometric(Vec2 c) =>
        new((c.x - 2f * c.y) / IsoScale, (c.x + 2f * c.y) / IsoScale);

    public static Vec2 TransformIsometricToCartesian(Vec2 i) =>
        new((i.x + i.y) * IsoCos, (i.y - i.x) * IsoSin);

    /// <summary>
    /// The game clock: whole seconds (halves to even) from <see cref="BASE_TIME"/> to a local
    /// date-time. Differences between two such values are plain seconds.
    /// </summary>
    public static double GetUnixTime(DateTime localTime)
    {
        // Callers pass local time; a UTC value is moved to local so both ends are on one scale.
        if (localTime.Kind == DateTimeKind.Utc) localTime = TimeZoneInfo.ConvertTimeFromUtc(localTime, clockZone);
        return Math.Round((localTime - baseWall).TotalSeconds, MidpointRounding.ToEven);
    }

    /// <summary>The state text of a vehicle item; null for states that show none.</summary>
    public static string? GetTransportStateDescription(TransportState s) => s switch
    {
        TransportState.Parking or TransportState.JustArrived => Strings.ParkingText,
        TransportState.MovingToBoardingGate => Strings.MovingToGateText,
        TransportState.Boarding => Strings.BoardingText,
        TransportState.OnTheWayAway or TransportState.StillFarAway => Strings.OnTheWayText,
        TransportState.MoveBackToParkingSlot => Strings.MovingBackText,
        _ => null,
    };

    /// <summary>"MM:SS" of the remaining whole seconds; minutes may run past two digits.</summary>
    public static string GetRemainingTimeInMMSS(float seconds)
    {
        long s = RoundSeconds(seconds);
        if (s <= 0) return "00:00";
        return s < CachedSeconds ? mmssTexts[s] ??= MMSS(s) : MMSS(s);
    }

    static string MMSS(long s) => (s / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);

    // Countdowns are shown every frame but change once a second: each whole second's text is made
    // once and kept, so a countdown allocates nothing and its label sees the same string again.
    const int CachedSeconds = 2 * 3600;
    static readonly string?[] mmssTexts = new string?[CachedSeconds];
    static readonly string?[] xmysTexts = new string?[CachedSeconds];

    /// <summary>"2m", "45s" or "1m5s" of the remaining whole seconds.</summary>
    public static string GetRemainingTimeInXmYs(float seconds)
    {
        long s = RoundSeconds(seconds);
        if (s <= 0) return "0s";
        return s < CachedSeconds ? xmysTexts[s] ??= XmYs(s) : XmYs(s);
    }

    static string XmYs(long s)
    {
        if (s % 60 == 0) return (s / 60).ToString(CultureInfo.InvariantCulture) + "m";
        if (s <= 59) return s.ToString(CultureInfo.InvariantCulture) + "s";
        return (s / 60).ToString(CultureInfo.InvariantCulture) + "m" + (s % 60).ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>Percent per second for a radial widget that must fill in <paramref name="loadingTime"/> seconds.</summary>
    public static float CalculateRadialProgressSpeed(float loadingTime) => 100f / loadingTime;

    // Nearest whole second, halves to even; a missing value counts as nothing left.
    static long RoundSeconds(float seconds)
    {
        if (float.IsNaN(seconds)) return 0;
        double r = Math.Round((double)seconds, MidpointRounding.ToEven);
        if (r >= long.MaxValue) return long.MaxValue;
        if (r <= long.MinValue) return long.MinValue;
        return (long)r;
    }
}
