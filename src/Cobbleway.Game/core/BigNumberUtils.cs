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
        // At or below 0, -0.0 included (it would print "-0").
        if (double.IsNaN(value) || value <= 0) return "0";
        if (double.IsPositiveInfinity(value)) value = double.MaxValue;
        if (value < 1000) return Cut(value).ToString("0.##", CultureInfo.InvariantCulture);

        int k = (int)(Math.Log(value) / Math.Log(1000));
        // Just below a whole power the logarithm can round up to it (999999.9999999999 gives
        // exactly 2, which would show "0.99M"); settle k so that 1000^k <= value < 1000^(k+1).
        while (k > 1 && Math.Pow(1000, k) > value) k--;
        while (Math.Pow(1000, k + 1) <= value) k++;

        string number = Cut(value / Math.Pow(1000, k)).ToString("0.##", CultureInfo.InvariantCulture);
        if (k < units.Length) return number + units[k];
        int n = k - units.Length;
        return string.Concat(number, ((char)(charA + n / alphabetSize)).ToString(), ((char)(charA + n % alphabetSize)).ToString());
    }

    static double Cut(double v) => Math.Floor(v * 100) / 100;
}
