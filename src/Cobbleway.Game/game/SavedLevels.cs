using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Repairs of numbers read from a damaged or hand-edited save, with a warning naming the
/// record's key and the field. Only what no play can produce is repaired: a number that is not
/// finite, a negative amount, a multiplier at 0 or below. Amounts, multipliers and times have no
/// upper bound here, because long play reaches sizes no fixed limit foresees and a value that was
/// played must load back as it was written.
/// </summary>
public static class SavedValues
{
    // Per thread, as each world runs on one.
    [ThreadStatic] static int repairs;

    /// <summary>Values repaired so far on this thread; the game manager compares it across a load.</summary>
    public static int Repairs => repairs;

    /// <summary>Counts a repair made elsewhere (a field that could not be read).</summary>
    public static void CountRepair() => repairs++;

    /// <summary>A finite amount of at least 0 is kept; a negative one becomes 0, one that is no number <paramref name="fallback"/>.</summary>
    public static double NotNegative(string key, string field, double value, double fallback = 0)
    {
        if (value >= 0 && double.IsFinite(value)) return value;
        double fixedValue = double.IsFinite(value) ? 0 : fallback;
        repairs++;
        Log.Warning($"SavedData - {key}.{field}: saved {Text(value)} is no amount the game can have; using {Text(fixedValue)}");
        return fixedValue;
    }

    public static float NotNegative(string key, string field, float value, float fallback = 0)
    {
        if (value >= 0 && float.IsFinite(value)) return value;
        float fixedValue = float.IsFinite(value) ? 0 : fallback;
        repairs++;
        Log.Warning($"SavedData - {key}.{field}: saved {Text(value)} is no amount the game can have; using {Text(fixedValue)}");
        return fixedValue;
    }

    public static int Clamp(string key, string field, int value, int min, int max)
    {
        if (max < min) max = min;
        if (value >= min && value <= max) return value;
        int fixedValue = Math.Clamp(value, min, max);
        Warn(key, field, value.ToString(CultureInfo.InvariantCulture), min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture), fixedValue.ToString(CultureInfo.InvariantCulture));
        return fixedValue;
    }

    /// <summary>A multiplier: a finite value above 0 is kept, however large; at 0 or below, or not a finite number, it becomes <paramref name="fallback"/>.</summary>
    public static double Positive(string key, string field, double value, double fallback)
    {
        if (value > 0 && double.IsFinite(value)) return value;
        repairs++;
        Log.Warning($"SavedData - {key}.{field}: saved {Text(value)} is no multiplier the game can have (above 0); using {Text(fallback)}");
        return fallback;
    }

    /// <summary>An enumeration value the game does not know becomes <paramref name="fallback"/>.</summary>
    public static T Known<T>(string key, string field, T value, T fallback) where T : struct, Enum
    {
        if (Enum.IsDefined(value)) return value;
        repairs++;
        Log.Warning($"SavedData - {key}.{field}: saved {Convert.ToInt64(value, CultureInfo.InvariantCulture)} is no known value; using {fallback}");
        return fallback;
    }

    static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    static void Warn(string key, string field, string value, string min, string max, string fixedValue)
    {
        repairs++;
        Log.Warning($"SavedData - {key}.{field}: saved {value} is outside {min}..{max}; using {fixedValue}");
    }
}

/// <summary>Repairs of levels read from a damaged or hand-edited save, which the design cannot price.</summary>
public static class SavedLevels
{
    /// <summary>The value when it lies in 1..max, else the nearest end of that range, with a warning naming the key and field.</summary>
    public static int Clamp(string key, string field, int value, int max) => SavedValues.Clamp(key, field, value, 1, Math.Max(1, max));
}
