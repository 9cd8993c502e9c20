using System.Globalization;

namespace Halvex.Cobbleway;

/// <summary>Short display of money: cut (never rounded up) to two decimals with a unit.</summary>
public static class BigNumberUtils
{
    public const int charA = 'a';
    public const int alphabetSize = 26;
    static readonly string[] units = { "", "K", "M", "B", "T" };

    /// <summary>"999.99", "1.99K", "1.5M", then two letters from 1e15 on ("1aa", "1ab", …).</summary>
    public static string FormatNumber(double value)
    {
        Span<char> text = stackalloc char[MaxChars];
        return new string(text[..FormatNumber(value, text)]);
    }

    /// <summary>Room enough for any number <see cref="FormatNumber(double, Span{char})"/> writes.</summary>
    public const int MaxChars = 40;

    /// <summary>Writes what <see cref="FormatNumber(double)"/> returns into <paramref name="text"/> (at least <see cref="MaxChars"/> long) without allocating; returns its length.</summary>
    public static int FormatNumber(double value, Span<char> text)
    {
        // At or below 0, -0.0 included (it would print "-0").
        if (double.IsNaN(value) || value <= 0) { text[0] = '0'; return 1; }
        if (double.IsPositiveInfinity(value)) value = double.MaxValue;
        int n;
        if (value < 1000)
        {
            Cut(value).TryFormat(text, out n, "0.##", CultureInfo.InvariantCulture);
            return n;
        }

        int k = (int)(Math.Log(value) / Math.Log(1000));
        // Just below a whole power the logarithm can round up to it (999999.9999999999 gives
        // exactly 2, which would show "0.99M"); settle k so that 1000^k <= value < 1000^(k+1).
        while (k > 1 && Math.Pow(1000, k) > value) k--;
        while (Math.Pow(1000, k + 1) <= value) k++;

        Cut(value / Math.Pow(1000, k)).TryFormat(text, out n, "0.##", CultureInfo.InvariantCulture);
        if (k < units.Length)
        {
            units[k].AsSpan().CopyTo(text[n..]);
            return n + units[k].Length;
        }
        int u = k - units.Length;
        text[n++] = (char)(charA + u / alphabetSize);
        text[n++] = (char)(charA + u % alphabetSize);
        return n;
    }

    static double Cut(double v) => Math.Floor(v * 100) / 100;
}
