using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Repairs of levels read from a damaged or hand-edited save, which the design cannot price.</summary>
public static class SavedLevels
{
    /// <summary>The value when it lies in 1..max, else the nearest end of that range, with a warning naming the place.</summary>
    public static int Clamp(string place, string what, int value, int max)
    {
        if (value >= 1 && value <= max) return value;
        int fixedValue = Math.Clamp(value, 1, max);
        Log.Warning($"{place} - saved {what} {value} is outside 1..{max}; using {fixedValue}");
        return fixedValue;
    }
}
