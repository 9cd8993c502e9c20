/*
 * Pins the results of the static Utils helpers: facing directions, the isometric transform, game
 * time, state labels, countdown texts and the radial progress speed. Each test calls a helper and
 * compares with fixed values, so the rows double as a table of the edge cases callers can meet.
 * Rounding runs through several of them: both the game time and the countdown texts go to the
 * nearest whole second, with exact halves to the even one.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Core;

public class UtilsTests
{
    /// <summary>
    /// East is along +x and North along +y. The zero vector counts as East, and so does a vector a
    /// hair below the x axis, whose angle must not fall out of range at the wrap from 360 to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, LookingDirection.East)]
    [InlineData(0f, 1f, LookingDirection.North)]
    [InlineData(-1f, 0f, LookingDirection.West)]
    [InlineData(0f, -1f, LookingDirection.South)]
    [InlineData(1f, 1f, LookingDirection.NorthEast)]
    [InlineData(-1f, 1f, LookingDirection.NorthWest)]
    [InlineData(-1f, -1f, LookingDirection.SouthWest)]
    [InlineData(1f, -1f, LookingDirection.SouthEast)]
    [InlineData(1f, -0.0001f, LookingDirection.East)]
    [InlineData(0f, 0f, LookingDirection.East)]
    [InlineData(10f, 4f, LookingDirection.East)]        // 21.8°
    [InlineData(10f, 4.2f, LookingDirection.NorthEast)] // 22.8°
    public void GetLookingDirection_OfVectors(float x, float y, LookingDirection expected)
    {
        Assert.Equal(expected, Utils.GetLookingDirection(new Vec2(x, y)));
    }

    /// <summary>
    /// Sectors are 45 degrees wide and include their lower bound, so NorthEast runs from 22.5 up to
    /// but not including 67.5. East wraps round, from 337.5 through 360 and 0 to 22.5. The values
    /// 22.499998 and 337.49997 are the nearest floats below their bounds, so a swapped comparison
    /// shows up at once.
    /// </summary>
    [Theory]
    [InlineData(0f, LookingDirection.East)]
    [InlineData(22.499998f, LookingDirection.East)]
    [InlineData(22.5f, LookingDirection.NorthEast)]
    [InlineData(67.5f, LookingDirection.North)]
    [InlineData(112.5f, LookingDirection.NorthWest)]
    [InlineData(157.5f, LookingDirection.West)]
    [InlineData(202.5f, LookingDirection.SouthWest)]
    [InlineData(247.5f, LookingDirection.South)]
    [InlineData(292.5f, LookingDirection.SouthEast)]
    [InlineData(337.49997f, LookingDirection.SouthEast)]
    [InlineData(337.5f, LookingDirection.East)]
    [InlineData(360f, LookingDirection.East)]
    public void GetLookingDirection_SectorBoundariesBelongToTheSectorAbove(float angle, LookingDirection expected)
    {
        Assert.Equal(expected, Utils.GetLookingDirection(angle));
    }

    /// <summary>
    /// A vector without a usable angle must throw rather than pick a default. This includes an
    /// infinite x with y 0, although it lies along the East axis.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void GetLookingDirection_OfABrokenVector_FailsWithItsMessage(float x, float y)
    {
        var ex = Assert.Throws<InvalidOperationException>(() => Utils.GetLookingDirection(new Vec2(x, y)));
        Assert.Equal("GetLookingDirection: It should never get here.", ex.Message);
    }

    /// <summary>
    /// Only two nonzero components of the signs (+,+), (-,+) or (-,-) give NorthEast, NorthWest or
    /// SouthWest. The rest falls to SouthEast, even (-1, 0) and (0, 5). The z of 9 must not matter.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, LookingDirection.NorthEast)]
    [InlineData(0f, 5f, LookingDirection.SouthEast)]
    [InlineData(2f, -3f, LookingDirection.SouthEast)]
    [InlineData(0f, 0f, LookingDirection.SouthEast)]
    [InlineData(-1f, 2f, LookingDirection.NorthWest)]
    [InlineData(-1f, -1f, LookingDirection.SouthWest)]
    [InlineData(-1f, 0f, LookingDirection.SouthEast)]
    public void GetTransportDirection_PicksADiagonal(float x, float y, LookingDirection expected)
    {
        Assert.Equal(expected, Utils.GetTransportDirection(new Vec3(x, y, 9f)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(-3.5f, 2.25f)]
    [InlineData(12.75f, -8.5f)]
    [InlineData(100f, 40f)]
    public void IsometricTransforms_AreInverses(float x, float y)
    {
        var p = new Vec2(x, y);
        Vec2 back = Utils.TransformIsometricToCartesian(Utils.TransformCartesianToIsometric(p));
        // The tolerance grows with the coordinate because float error does: 0.01 at 100, but never
        // less than 0.0001, so that 0 can be compared.
        Assert.Equal(x, back.x, 1e-4f * MathF.Max(1f, MathF.Abs(x)));
        Assert.Equal(y, back.y, 1e-4f * MathF.Max(1f, MathF.Abs(y)));
    }

    [Fact]
    public void IsometricAxes_FollowTheTwoToOneGrid()
    {
        // One step along an isometric axis moves two across for one up.
        Vec2 c = Utils.TransformIsometricToCartesian(new Vec2(0f, 1f));
        Assert.Equal(2f, c.x / c.y, 1e-5f);
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(86400.0, 86400.0)]
    [InlineData(86400.4, 86400.0)]
    [InlineData(86400.5, 86400.0)]   // halves to even
    [InlineData(86401.5, 86402.0)]
    [InlineData(-10.0, -10.0)]
    public void GetUnixTime_CountsWholeSecondsFromTheLocalEpoch(double secondsAfterBase, double expected)
    {
        // Half a second is exactly 5,000,000 ticks, so the .5 rows reach the rounding as true
        // halves.
        DateTime t = Utils.BASE_TIME.AddTicks((long)(secondsAfterBase * TimeSpan.TicksPerSecond));
        Assert.Equal(expected, Utils.GetUnixTime(t));
    }

    [Fact]
    public void GetUnixTime_OfAKnownLocalTime_IsUnixTimePlusTheOffsetChange()
    {
        var utc = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        DateTime local = utc.ToLocalTime();
        TimeSpan offsetNow = TimeZoneInfo.Local.GetUtcOffset(utc);
        TimeSpan offset1970 = TimeZoneInfo.Local.GetUtcOffset(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // 1767225600 is the Unix time of the UTC instant above. The base is a local time of 1970,
        // so a change of the zone's offset since then shifts the result: a zone at +1 h in 1970
        // and +0 h in 2026 gives 3600 less.
        double expected = 1767225600 + (offsetNow - offset1970).TotalSeconds;
        Assert.Equal(expected, Utils.GetUnixTime(local));
        // The same instant given in UTC lands on the same game time.
        Assert.Equal(expected, Utils.GetUnixTime(utc));
    }

    /// <summary>
    /// The two states without a label give null, not an empty text, so a caller has to expect it.
    /// </summary>
    [Theory]
    [InlineData(TransportState.Parking, "Parking")]
    [InlineData(TransportState.JustArrived, "Parking")]
    [InlineData(TransportState.MovingToBoardingGate, "Preparing")]
    [InlineData(TransportState.Boarding, "Boarding")]
    [InlineData(TransportState.OnTheWayAway, "Going")]
    [InlineData(TransportState.StillFarAway, "Going")]
    [InlineData(TransportState.MoveBackToParkingSlot, "Returning")]
    [InlineData(TransportState.NoData, null)]
    [InlineData(TransportState.DataInit, null)]
    public void GetTransportStateDescription_OfEachState(TransportState s, string? expected)
    {
        Assert.Equal(expected, Utils.GetTransportStateDescription(s));
    }

    /// <summary>
    /// Rounding comes before the split into minutes, so 59.5 becomes 60 and reads 01:00, never
    /// 00:60. Negative and NaN input read 00:00. Minutes do not roll over into hours: 6000 s is
    /// 100:00.
    /// </summary>
    [Theory]
    [InlineData(59.5f, "01:00")]
    [InlineData(0.4f, "00:00")]
    [InlineData(0.5f, "00:00")]
    [InlineData(1.5f, "00:02")]
    [InlineData(-7f, "00:00")]
    [InlineData(65f, "01:05")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(float.NaN, "00:00")]
    public void GetRemainingTimeInMMSS(float seconds, string expected)
    {
        Assert.Equal(expected, Utils.GetRemainingTimeInMMSS(seconds));
    }

    [Fact]
    public void A_countdown_gives_the_same_string_for_the_same_whole_second()
    {
        // Both inputs round to 65, and Assert.Same asks for the very same string object, not just
        // equal text.
        Assert.Same(Utils.GetRemainingTimeInMMSS(65.2f), Utils.GetRemainingTimeInMMSS(64.8f));
        Assert.Same(Utils.GetRemainingTimeInXmYs(65.2f), Utils.GetRemainingTimeInXmYs(64.8f));
        Assert.Equal("01:05", Utils.GetRemainingTimeInMMSS(65.2f));
        Assert.Equal("1m5s", Utils.GetRemainingTimeInXmYs(65.2f));
        // Beyond the kept range the text is still right.
        Assert.Equal("200:00", Utils.GetRemainingTimeInMMSS(12000f));
        Assert.Equal("200m", Utils.GetRemainingTimeInXmYs(12000f));
    }

    /// <summary>
    /// A part that is zero is dropped, so 120 is 2m and 45 is 45s, but a total of zero still reads
    /// 0s. Rounding comes first here too: 59.5 gives 1m.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0s")]
    [InlineData(-3f, "0s")]
    [InlineData(1800f, "30m")]
    [InlineData(120f, "2m")]
    [InlineData(65f, "1m5s")]
    [InlineData(45f, "45s")]
    [InlineData(59.4f, "59s")]
    [InlineData(59.5f, "1m")]
    [InlineData(3725f, "62m5s")]
    public void GetRemainingTimeInXmYs(float seconds, string expected)
    {
        Assert.Equal(expected, Utils.GetRemainingTimeInXmYs(seconds));
    }

    /// <summary>
    /// The speed is 100 divided by the loading time, so 4 s gives 25 per second and the progress
    /// reaches 100 just as loading ends.
    /// </summary>
    [Theory]
    [InlineData(4f, 25f)]
    [InlineData(0.5f, 200f)]
    public void CalculateRadialProgressSpeed_FillsInTheLoadingTime(float loading, float speed)
    {
        Assert.Equal(speed, Utils.CalculateRadialProgressSpeed(loading), 1e-4f);
    }
}
