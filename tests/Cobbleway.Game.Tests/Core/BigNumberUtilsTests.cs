/*
 * Pins down how large numbers become short text: cut, not rounded, to two decimals and followed by
 * a unit for the power of a thousand. The table covers the edges, where a logarithm or a
 * multiplication in floating point could pick the wrong unit or digit, and the loop walks the unit
 * sequence up to the top of the double range.
 */
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Core;

public class BigNumberUtilsTests
{
    [Theory]
    [InlineData(-5.0, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(0.0, "0")]
    [InlineData(-1e-300, "0")]
    [InlineData(0.29, "0.28")]      // 0.29 × 100 is just below 29 and is cut down
    [InlineData(0.5, "0.5")]
    [InlineData(12.0, "12")]
    [InlineData(999.999, "999.99")]
    [InlineData(1000.0, "1K")]
    [InlineData(1500.0, "1.5K")]
    [InlineData(1999.0, "1.99K")]
    [InlineData(999999.0, "999.99K")]
    [InlineData(999999.9999999999, "999.99K")]   // the logarithm rounds up to 2 here
    [InlineData(999999999999999.9, "999.99T")]
    [InlineData(1e6, "1M")]
    [InlineData(2.345e9, "2.34B")]
    [InlineData(1e12, "1T")]
    [InlineData(1e15, "1aa")]
    [InlineData(1e18, "1ab")]
    [InlineData(1e90, "1az")]       // k = 30
    [InlineData(1e93, "1ba")]       // k = 31
    [InlineData(1e96, "1bb")]       // k = 32
    [InlineData(2.5e3, "2.5K")]
    public void FormatNumber_CutsToTwoDecimalsWithAUnit(double value, string expected)
    {
        Assert.Equal(expected, BigNumberUtils.FormatNumber(value));
    }

    // xunit takes -0.0 for a duplicate of 0.0 in the table above.
    [Fact]
    public void FormatNumber_OfNegativeZero_IsZero() => Assert.Equal("0", BigNumberUtils.FormatNumber(-0.0));

    [Fact]
    public void FormatNumber_OfEveryPowerOfAThousand_StartsANewUnit()
    {
        string last = "";
        // 1000 to the power 102 is 1e306, the last whole power of a thousand that a double can
        // hold.
        for (int k = 1; k <= 102; k++)
        {
            string s = BigNumberUtils.FormatNumber(Math.Pow(1000, k));
            Assert.StartsWith("1", s);
            // An exact power must print as a bare 1 plus its unit; a logarithm falling just short
            // would give something like 999.99 of the unit before.
            Assert.DoesNotContain(".", s);
            Assert.NotEqual(last, s);
            last = s;
        }
        // Infinity is shown like the largest double, about 1.7976e308, which is 179.76 times
        // 1e306. Counting k = 5 as aa, k = 102 is 97 places on, 3 × 26 + 19, which gives dt.
        Assert.Equal("179.76dt", BigNumberUtils.FormatNumber(double.PositiveInfinity));
    }
}
