/*
 * Runs the town's main scene as a touch device and checks that a one-finger drag pans by the same
 * share of the window as a mouse drag, unless the finger landed on the top bar. TouchRun must
 * switch touch on before the first step.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Presentation;

/// <summary>The town's camera on a touch screen: one-finger drags through scripted touches.</summary>
public class CameraTouchTests
{
    static TownRun TouchRun()
    {
        var run = new TownRun();
        run.World.screenWidth = 1280;
        run.World.screenHeight = 720;
        run.input.touchSupported = true;
        run.Step();
        run.Gm.FinishTutorialHandle();
        run.Step();
        return run;
    }

    [Fact]
    public void A_finger_drag_pans_against_the_finger_and_a_finger_that_lands_on_the_top_bar_never_pans()
    {
        using TownRun run = TouchRun();
        Camera cam = run.Parts.camera;
        Vec3 start = cam.gameObject.position;
        var from = new Vec2(640f, 420f);
        run.input.TouchBegin(3, from);
        // Slower than a flick.
        for (int i = 1; i <= 40; i++) run.input.TouchMove(3, from + new Vec2(4f * i, 0f));
        // The finger lifts where the last move left it, so the lift adds no distance to the 160
        // pixels.
        run.input.TouchEnd(3, from + new Vec2(160f, 0f));
        run.RunSeconds(1.0);
        Assert.Equal(start.x - 160f / 1280f * CameraController.OriginalPanSpeed, cam.gameObject.position.x, 2);
        Assert.False(run.Parts.cameraController.swipeMoving);

        Vec3 before = cam.gameObject.position;
        var onBar = new Vec2(150f, 40f);
        // Reuses finger 3, which has just panned, so nothing of its earlier drag may carry over to
        // this touch.
        run.input.TouchBegin(3, onBar);
        for (int i = 1; i <= 10; i++) run.input.TouchMove(3, onBar + new Vec2(0f, 30f * i));
        run.input.TouchEnd(3, onBar + new Vec2(0f, 300f));
        run.RunSeconds(0.5);
        Assert.Equal(before, cam.gameObject.position);
        Assert.NotEmpty(run.Parts.uiVfx.m_RunningFx.items);
    }
}
