using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Repairs of numbers read from a damaged or hand-edited save: each is brought into the range
/// the game can work with, and a warning names the record's key and the field.
/// </summary>
public static class SavedValues
{
    /// <summary>More money (or income per second) than any play reaches, far below where sums stop being numbers.</summary>
    public const double MaxAmount = 1e50;
    /// <summary>Above any prestige multiplier or income coefficient a player can earn.</summary>
    public const double MaxMultiplier = 1e12;
    /// <summary>Game-clock times: the year 5000 is far enough.</summary>
    public const double MaxTime = 1e11;
    /// <summary>Seconds of play: three thousand years.</summary>
    public const float MaxPlayingTime = 1e11f;

    public static int Clamp(string key, string field, int value, int min, int max)
    {
        if (max < min) max = min;
        if (value >= min && value <= max) return value;
        int fixedValue = Math.Clamp(value, min, max);
        Warn(key, field, value.ToString(CultureInfo.InvariantCulture), min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture), fixedValue.ToString(CultureInfo.InvariantCulture));
        return fixedValue;
    }

    /// <summary>A value outside min..max goes to the nearer end; one that is not a finite number to <paramref name="fallback"/>.</summary>
    public static double Clamp(string key, string field, double value, double min, double max, double fallback)
    {
        if (value >= min && value <= max) return value;
        double fixedValue = double.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
        Warn(key, field, Text(value), Text(min), Text(max), Text(fixedValue));
        return fixedValue;
    }

    /// <summary>A multiplier: above 0 it is kept (up to <paramref name="max"/>); at 0 or below, or not a number, it becomes <paramref name="fallback"/>.</summary>
    public static double Positive(string key, string field, double value, double max, double fallback)
    {
        if (value > 0 && value <= max) return value;
        double fixedValue = value > max ? max : fallback;
        Warn(key, field, Text(value), "0 (excluded)", Text(max), Text(fixedValue));
        return fixedValue;
    }

    public static float Clamp(string key, string field, float value, float min, float max, float fallback) =>
        (float)Clamp(key, field, (double)value, min, max, fallback);

    /// <summary>An enumeration value the game does not know becomes <paramref name="fallback"/>.</summary>
    public static T Known<T>(string key, string field, T value, T fallback) where T : struct, Enum
    {
        if (Enum.IsDefined(value)) return value;
        Log.Warning($"SavedData - {key}.{field}: saved {Convert.ToInt64(value, CultureInfo.InvariantCulture)} is no known value; using {fallback}");
        return fallback;
    }

    static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    static void Warn(string key, string field, string value, string min, string max, string fixedValue) =>
        Log.Warning($"SavedData - {key}.{field}: saved {value} is outside {min}..{max}; using {fixedValue}");
}

/// <summary>Repairs of levels read from a damaged or hand-edited save, which the design cannot price.</summary>
public static class SavedLevels
{
    /// <summary>The value when it lies in 1..max, else the nearest end of that range, with a warning naming the key and field.</summary>
    public static int Clamp(string key, string field, int value, int max) => SavedValues.Clamp(key, field, value, 1, Math.Max(1, max));
}
