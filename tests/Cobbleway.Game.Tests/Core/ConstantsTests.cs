/*
 * Guards the integer keys of visual effects, which must be distinct and, for the one compared,
 * equal to the hash of its name.
 */
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Core;

public class ConstantsTests
{
    [Fact]
    public void EffectKeys_AreDistinct_AndMatchTheHashOfTheTemplateNames()
    {
        var keys = new[]
        {
            Configs.VfxHashEarningMoney, Configs.VfxHashTapOnScreen, Configs.VfxHashAngry,
            Configs.VfxHashSmile, Configs.VfxHashBuyNewTransport, Configs.VfxHashUnlockStation,
        };
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.Equal(TextHash.StringToHash("angry"), Configs.VfxHashAngry);
        // The hash depends on case, so a template name must be spelled exactly as it was hashed.
        Assert.NotEqual(TextHash.StringToHash("Angry"), Configs.VfxHashAngry);
    }

    /// <summary>
    /// Fixed expected values matter because .NET's own string hash changes from one process to the
    /// next. The unchecked casts let literals above the int range wrap to negative numbers.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)2166136261u))]
    [InlineData("a", unchecked((int)0x2b24d044u))]
    public void StringToHash_IsStableAcrossRuns(string text, int expected)
    {
        Assert.Equal(expected, TextHash.StringToHash(text));
    }
}
