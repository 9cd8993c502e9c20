using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Money as the player chose to see it: the game's units through <see cref="BigNumberUtils.FormatNumber"/>,
/// or scientific notation (1.23e15) from a million up. Like the units, the mantissa is cut, never rounded up.
/// </summary>
public static class NumberDisplay
{
    public const double ScientificFrom = 1e6;

    /// <summary>The mode the HUD and the popups use: the running world's setting.</summary>
    public static NumberDisplayMode Mode =>
        World.HasCurrent ? DesktopShell.Of(World.Current).options.numberDisplay : NumberDisplayMode.GameUnits;

    public static string Format(double value) => Format(value, Mode);

    public static string Format(double value, NumberDisplayMode mode)
    {
        Span<char> text = stackalloc char[BigNumberUtils.MaxChars];
        return new string(text[..Format(value, mode, text)]);
    }

    /// <summary>Writes what <see cref="Format(double, NumberDisplayMode)"/> returns into <paramref name="text"/> (at least <see cref="BigNumberUtils.MaxChars"/> long) without allocating; returns its length.</summary>
    public static int Format(double value, NumberDisplayMode mode, Span<char> text)
    {
        if (mode != NumberDisplayMode.Scientific || !(value >= ScientificFrom)) return BigNumberUtils.FormatNumber(value, text);
        if (double.IsPositiveInfinity(value)) value = double.MaxValue;
        int exponent = (int)Math.Floor(Math.Log10(value));
        // The logarithm can land one off next to a power of ten; settle it so 1 <= mantissa < 10.
        if (Pow10(exponent) > value) exponent--;
        else if (exponent < 308 && Pow10(exponent + 1) <= value) exponent++;
        // Three significant digits as a whole number first, so 1.23e15 does not cut to 1.22.
        double digits = Math.Floor(value / Pow10(exponent - 2) * (1 + 1e-12));
        double mantissa = Math.Min(digits, 999) / 100;
        mantissa.TryFormat(text, out int n, "0.##", CultureInfo.InvariantCulture);
        text[n++] = 'e';
        exponent.TryFormat(text[n..], out int e, default, CultureInfo.InvariantCulture);
        return n + e;
    }

    static double Pow10(int e) => Math.Pow(10, e);
}
