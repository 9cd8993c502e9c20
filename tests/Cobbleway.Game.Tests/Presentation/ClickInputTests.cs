/*
 * Checks tap handling in a small headless world: which presses count as clicks in
 * ClickHandlerBase, and which object InputModuleV2 reports under a pointer. The constructor builds
 * a camera, scripted input and one tappable stone, afresh for each test case, so click counts
 * start at zero. Tests queue input and then run the host's frames to have it delivered.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Presentation;

public class ClickInputTests
{
    sealed class Tappable : ClickHandlerBase
    {
        public int clicks;
        public override void HandleClick() => clicks++;
    }

    /// <summary>
    /// Leaves HandleClick as inherited, to reach the base version.
    /// </summary>
    sealed class Bare : ClickHandlerBase { }

    readonly HeadlessHost host = new();
    readonly ScriptedInput input;
    readonly Tappable target;

    public ClickInputTests()
    {
        new SceneObject(host.world, "Camera").AddComponent<Camera>();
        input = ScriptedInput.Install(host.world);
        var o = new SceneObject(host.world, "Stone");
        o.position = new Vec3(1f, 1f, 0f);
        o.AddComponent<ClickArea>().size = new Vec2(1f, 1f);
        target = o.AddComponent<Tappable>();
        host.RunFrames(3);
    }

    // At 60 frames a second: 12 frames is 0.2 s, 18 exactly the threshold, 30 a camera drag.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 1)]
    [InlineData(18, 1)]
    [InlineData(19, 0)]
    [InlineData(30, 0)]
    public void ATapCounts_OnlyUpToThreeTenthsOfASecond(int holdFrames, int expectedClicks)
    {
        // The point is slightly off the stone's centre at (1, 1) but within its area. The three
        // extra frames below let the release arrive.
        input.TapWorld(new Vec3(1.2f, 0.9f, 0f), holdFrames);
        host.RunFrames(holdFrames + 3);
        Assert.Equal(expectedClicks, target.clicks);
    }

    [Fact]
    public void ATapOnEmptyGround_ReachesNoHandler()
    {
        input.TapWorld(new Vec3(-3f, -3f, 0f), 2);
        host.RunFrames(5);
        Assert.Equal(0, target.clicks);
    }

    // A release whose press was never recorded measures from clock 0.
    [Theory]
    [InlineData(6, 1)]
    [InlineData(18, 1)]
    [InlineData(24, 0)]
    public void AReleaseWithoutAPress_CountsOnlyEarlyInTheGame(int framesSinceStart, int expectedClicks)
    {
        // A host of its own, since the shared one has already run three frames. With no press the
        // hold equals the clock: 18 frames give 0.3 s and count, 24 give 0.4 s and do not.
        var fresh = new HeadlessHost();
        var t = new SceneObject(fresh.world, "Gift").AddComponent<Tappable>();
        fresh.RunFrames(framesSinceStart);
        t.OnPointerClick(new PointerEventData());
        Assert.Equal(expectedClicks, t.clicks);
    }

    [Fact]
    public void TheBaseHandler_RefusesToHandleATap()
    {
        var bare = new SceneObject(host.world, "Plain").AddComponent<Bare>();
        // Pressing at the same clock time makes the hold zero, so the click passes the time limit
        // and reaches HandleClick, which throws.
        bare.OnPointerDown(new PointerEventData());
        Assert.Throws<NotImplementedException>(() => bare.OnPointerClick(new PointerEventData()));
    }

    [Fact]
    public void ObjectUnderPointer_NamesTheObjectUnderTheMouse_AndNoneForAFingerNeverSeen()
    {
        InputModuleV2 module = InputModuleV2.Instance;
        Assert.Same(module, InputModuleV2.Instance);
        Assert.Null(module.ObjectUnderPointer(3));

        input.MoveTo(input.WorldToScreen(new Vec3(1f, 1f, 0f)));
        // The module sees the new mouse position only after a frame.
        host.Step();
        Assert.Same(target.gameObject, module.ObjectUnderPointer());
        Assert.Same(target.gameObject, module.ObjectUnderPointer(PointerEventData.MousePointerId));

        input.MoveTo(input.WorldToScreen(new Vec3(-3f, 2f, 0f)));
        host.Step();
        Assert.Null(module.ObjectUnderPointer());
    }
}
