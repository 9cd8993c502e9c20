/*
 * Runs the radial ring and the straight progress bar on a headless host and checks what they write
 * to the graphic or rect beside them. A ring counts currentValue up to 100 at Speed units a
 * second, shows it as a fill from 0 to 1, and raises DoneEvent one frame after it is full.
 * MakeRing and MakeBar build the objects, and the tests count frames of 1/60 s to know what to
 * expect. The bar has no clock and changes when UpdateProgress is called.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Presentation;

public class ProgressWidgetTests
{
    readonly HeadlessHost host = new();

    (UIRadialProgress ring, SpriteRenderer bar, List<long> doneFrames) MakeRing(float speed)
    {
        var o = new SceneObject(host.world, "Ring");
        // The renderer goes on before the ring, since the first test expects it to be set to an
        // empty radial fill before any frame has run.
        SpriteRenderer bar = o.AddComponent<SpriteRenderer>();
        UIRadialProgress ring = o.AddComponent<UIRadialProgress>();
        ring.Speed = speed;
        var frames = new List<long>();
        // Keeps the frame number of each event, so a test can check both how often it came and
        // when.
        ring.DoneEvent.AddListener(() => frames.Add(host.world.time.frameCount));
        return (ring, bar, frames);
    }

    [Fact]
    public void AFiveSecondRing_IsFullAfterFiveSeconds_AndIsDoneOnceOnTheFollowingFrame()
    {
        var (ring, bar, done) = MakeRing(Utils.CalculateRadialProgressSpeed(5f));
        Assert.Equal(FillMethod.Radial360, bar.fillMethod);
        Assert.Equal(0f, bar.fillAmount);
        long start = host.world.time.frameCount;

        // Five seconds are 300 frames. After 299 the fill is about 0.997, still short of full.
        host.RunFrames(299);
        Assert.True(bar.fillAmount < 1f);
        host.Step();
        Assert.Equal(1f, bar.fillAmount, 3);
        Assert.Empty(done);
        Assert.True(ring.gameObject.activeSelf);

        // The event comes on frame 301, so the full circle is visible for one frame before the
        // ring switches itself off.
        host.Step();
        Assert.Equal(new[] { start + 301 }, done);
        Assert.False(ring.gameObject.activeSelf);

        host.RunFrames(60);
        Assert.Single(done);
    }

    [Fact]
    public void ShowingTheRingAgain_StartsAnEmptyCircle()
    {
        var (ring, bar, done) = MakeRing(20f);
        // 120 frames are 2 s, and 2 s at 20 a second make 40 of 100, a fill of 0.4.
        host.RunFrames(120);
        Assert.Equal(0.4f, bar.fillAmount, 3);

        // No frame runs between switching the ring on and the checks, so activation itself must
        // empty the circle.
        ring.gameObject.SetActive(false);
        ring.gameObject.SetActive(true);
        Assert.Equal(0f, ring.currentValue);
        Assert.Equal(0f, bar.fillAmount);

        // 300 frames to fill from empty and one more for the event.
        host.RunFrames(301);
        Assert.Single(done);

        // The owner shows it again after it finished: a whole new five seconds.
        ring.gameObject.SetActive(true);
        host.RunFrames(300);
        Assert.Single(done);
        host.Step();
        Assert.Equal(2, done.Count);
    }

    [Fact]
    public void TwoRings_RaiseOnlyTheirOwnDoneEvents()
    {
        var (_, _, fast) = MakeRing(50f);
        var (_, _, slow) = MakeRing(10f);
        // At speed 50 the ring is full after 120 frames and done on the next; at speed 10 it has
        // only reached about 21 of 100.
        host.RunFrames(125);
        Assert.Single(fast);
        Assert.Empty(slow);
    }

    [Fact]
    public void ARingOnTheUi_DrivesItsImage()
    {
        var canvas = new SceneObject(host.world, "Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject(host.world, "Ring", canvas);
        o.AddComponent<UIRect>();
        UIImage image = o.AddComponent<UIImage>();
        UIRadialProgress ring = o.AddComponent<UIRadialProgress>();
        ring.Speed = 50f;
        host.RunFrames(60);
        Assert.Equal(FillMethod.Radial360, image.fillMethod);
        Assert.Equal(0.5f, image.fillAmount, 3);
    }

    UIProgress MakeBar(float width)
    {
        var canvas = new SceneObject(host.world, "Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject(host.world, "Bar", canvas);
        // The size is set before UIProgress is added, because the bar keeps this first width as
        // its full width.
        o.AddComponent<UIRect>().Place(new Vec2(0f, 0f), Vec2.zero, new Vec2(width, 20f));
        // A scale other than one lets the theory see that UpdateProgress puts it back to one.
        o.localScale = new Vec3(0.5f, 0.5f, 1f);
        return o.AddComponent<UIProgress>();
    }

    /// <summary>
    /// Values outside 0 to 1, and NaN, give the full width and are not moved to the nearest end:
    /// -0.1 gives 240, not 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 120f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 240f)]
    [InlineData(1.2f, 240f)]
    [InlineData(-0.1f, 240f)]
    [InlineData(float.NaN, 240f)]
    public void TheBar_FollowsAFractionOfItsFirstWidth(float progress, float expectedWidth)
    {
        UIProgress bar = MakeBar(240f);
        UIRect rect = bar.GetComponent<UIRect>()!;
        bar.UpdateProgress(progress);
        Assert.Equal(240f, bar.originalwidth);
        Assert.Equal(expectedWidth, rect.size.x, 3);
        Assert.Equal(20f, rect.size.y);
        Assert.Equal(Vec3.one, bar.gameObject.localScale);
    }

    [Fact]
    public void TheBar_RestoresItsFullWidthAfterShrinking()
    {
        UIProgress bar = MakeBar(200f);
        UIRect rect = bar.GetComponent<UIRect>()!;
        // Shrinking to 0 first shows that the next fraction is taken from the kept width: 0.25 of
        // 200 is 50, where 0.25 of the current width would stay 0.
        bar.UpdateProgress(0f);
        bar.UpdateProgress(0.25f);
        Assert.Equal(50f, rect.size.x, 3);
        bar.UpdateProgress(1f);
        Assert.Equal(200f, rect.size.x, 3);
    }
}
