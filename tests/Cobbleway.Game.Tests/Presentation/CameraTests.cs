/*
 * Drives the town's camera with scripted mouse, wheel and key input in a running TownRun and
 * checks where it goes, how far it zooms and what the same input does to carts, popups and price
 * signs. Most tests begin with FinishedRun, because the camera ignores the player until the
 * tutorial is finished. They then script input through run.input, run enough frames for it to play
 * out, and read the result from run.Parts. WorldRect and OpenedPlaces take the expected geometry
 * from the town layout rather than from the camera, so a wrong camera limit cannot confirm itself.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Presentation;

/// <summary>The town's camera in the real main scene, moved by the mouse, the wheel and the keys through scripted input.</summary>
public class CameraTests
{
    // The world rectangle the town's view never leaves: the layout's centre limits grown by the first view's half extents.
    static (Vec2 min, Vec2 max) WorldRect()
    {
        TownLayout town = TownRun.Data.Town;
        // An orthographic size is half the view's height, so cameraSize serves as the half height
        // directly and the reference aspect turns it into the half width.
        Vec2 half = new(town.cameraSize * MainScene.ReferenceAspect, town.cameraSize);
        return (town.cameraLowerPoint - half, town.cameraUpperPoint + half);
    }

    /// <summary>
    /// The window size is set before the first Step, so the view is laid out for it from the first
    /// frame. The pointer is parked at half the width and 60% of the height, (640, 432) in the
    /// default window, because a wheel turn over the top bar would not reach the camera. The caller
    /// owns the run and has to dispose it.
    /// </summary>
    static TownRun FinishedRun(int width = 1280, int height = 720)
    {
        var run = new TownRun();
        run.World.screenWidth = width;
        run.World.screenHeight = height;
        run.Step();
        run.Gm.FinishTutorialHandle();
        run.input.MoveTo(new Vec2(width * 0.5f, height * 0.6f));
        run.Step();
        return run;
    }

    /// <summary>
    /// All keys go down together and are released without running another frame, so the game sees
    /// the release only when the caller next steps.
    /// </summary>
    static void Hold(TownRun run, float seconds, params KeyCode[] keys)
    {
        foreach (KeyCode k in keys) run.input.SetKey(k, true);
        run.RunSeconds(seconds);
        foreach (KeyCode k in keys) run.input.SetKey(k, false);
    }

    /// <summary>
    /// Positive amounts zoom in and negative ones zoom out. Each turn gets one frame of a 60th of a
    /// second, with 0.05 s to spare: 6 turns run for 0.15 s, about 9 frames.
    /// </summary>
    static void Wheel(TownRun run, float amount, int turns)
    {
        for (int i = 0; i < turns; i++) run.input.Scroll(amount);
        run.RunSeconds(turns / 60.0 + 0.05);
    }

    /// <summary>
    /// The windows have aspects of 1.78, 1.33 and 3.2: the reference shape, a narrower one and a
    /// wider one, so the spare area falls on neither axis, then above and below, then at the sides.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1280, 400)]
    public void At_the_nearest_and_farthest_zoom_the_composed_view_reaches_every_edge_of_the_world_rectangle_and_never_leaves_it(int width, int height)
    {
        using TownRun run = FinishedRun(width, height);
        Camera cam = run.Parts.camera;
        (Vec2 min, Vec2 max) = WorldRect();
        // Zooming in comes first, so the six turns of the second pass must cross the whole range
        // from size 6 to size 16.
        foreach (float wheel in new[] { 1f, -1f })
        {
            Wheel(run, wheel, 6);
            Assert.Equal(wheel > 0 ? 6f : 16f, cam.orthographicSize, 4);
            // Whatever the window's shape, the same world area is composed: 16:9 at this size.
            float halfW = cam.orthographicSize * MainScene.ReferenceAspect, halfH = cam.orthographicSize;
            Assert.True(cam.viewHalfWidth >= halfW - 1e-3f && cam.viewHalfHeight >= halfH - 1e-3f);
            Assert.True(MathF.Abs(cam.viewHalfWidth - halfW) < 1e-3f || MathF.Abs(cam.viewHalfHeight - halfH) < 1e-3f);
            // One corner uses letters and the other arrows, so two pushes touch all four edges and
            // try both sets of keys.
            foreach (KeyCode[] corner in new[] { new[] { KeyCode.A, KeyCode.S }, new[] { KeyCode.RightArrow, KeyCode.UpArrow } })
            {
                // Twelve seconds must be enough to cross from the opposite corner; time left over
                // presses the camera against its limit, which shows that it holds there.
                Hold(run, 12f, corner);
                Vec3 c = cam.gameObject.position;
                bool lowerLeft = corner[0] == KeyCode.A;
                // The edge is measured with the composed half extents, not the real ones, since a
                // window of another shape shows more than the composed area on one axis.
                Assert.Equal(lowerLeft ? min.x : max.x, lowerLeft ? c.x - halfW : c.x + halfW, 2);
                Assert.Equal(lowerLeft ? min.y : max.y, lowerLeft ? c.y - halfH : c.y + halfH, 2);
            }
        }
    }

    [Fact]
    public void Every_station_can_be_brought_into_view()
    {
        using TownRun run = FinishedRun();
        Camera cam = run.Parts.camera;
        // Zooming out two turns first makes the view larger, so the limits on the camera's centre
        // leave more of the world reachable on screen.
        Wheel(run, -1f, 2);
        foreach (TransportHouse house in run.Parts.stations)
        {
            Vec3 target = house.mainBuilding!.position;
            // Steers towards the station for at most 600 frames. The keys stay as last set when
            // the loop ends, but no frame runs before the next station sets all four again.
            for (int i = 0; i < 600 && !InView(cam, target); i++)
            {
                Vec3 c = cam.gameObject.position;
                // Both keys of an axis are written each frame, so overshooting the target releases
                // one as the other goes down.
                run.input.SetKey(KeyCode.D, target.x > c.x).SetKey(KeyCode.A, target.x < c.x);
                run.input.SetKey(KeyCode.W, target.y > c.y).SetKey(KeyCode.S, target.y < c.y);
                run.Step();
            }
            Assert.True(InView(cam, target), $"station {house.GetHouseId()} at {target} never came into view");
        }
    }

    /// <summary>
    /// The margin of 2 units asks for the point to be clearly inside, not just on the edge: at size
    /// 16 it must lie within 26.44 units sideways and 14 units up or down.
    /// </summary>
    static bool InView(Camera cam, Vec3 p)
    {
        Vec3 c = cam.gameObject.position;
        return MathF.Abs(p.x - c.x) < cam.orthographicSize * MainScene.ReferenceAspect - 2f && MathF.Abs(p.y - c.y) < cam.orthographicSize - 2f;
    }

    [Fact]
    public void A_flick_glides_at_a_decaying_speed_then_floats_and_stops()
    {
        using TownRun run = FinishedRun();
        CameraController cc = run.Parts.cameraController;
        Vec3 start = run.Parts.camera.gameObject.position;
        // 60 px to the left in 0.1 s: 12 units per second at first.
        var from = new Vec2(700f, 400f);
        run.input.Press(from);
        for (int i = 1; i <= 6; i++) run.input.MoveTo(from - new Vec2(10f * i, 0f));
        run.input.Release();
        // Press, six moves and release take eight frames; the extra half frame keeps the end of
        // the wait off a frame boundary, where rounding could drop the last one.
        run.RunSeconds(8.5 / 60.0);
        Assert.True(cc.swipeMoving, $"magnitude {cc.velocityMagnitude} at {run.Parts.camera.gameObject.position} from {start}");
        // By the release the speed has already come down to the floating speed. The direction is
        // kept apart from it as a unit vector, and it points right because dragging the town left
        // moves the camera right.
        Assert.Equal(CameraController.FloatingVelocity, cc.velocityMagnitude, 3);
        Assert.Equal(new Vec2(1f, 0f), cc.velocity);
        Vec3 released = run.Parts.camera.gameObject.position;
        Assert.True(released.x > start.x);
        // The two waits bracket the glide of 0.6 s: it must still be running after 0.5 s and be
        // over after 0.7 s.
        run.RunSeconds(0.5);
        Assert.True(cc.swipeMoving);
        run.RunSeconds(0.2);
        Assert.False(cc.swipeMoving);
        Vec3 end = run.Parts.camera.gameObject.position;
        // Gliding 0.6 s at 7 units per second.
        Assert.InRange(end.x - released.x, 7f * 0.55f, 7f * 0.65f);
        // The position is compared exactly after another half second, so even a slow leftover
        // drift would fail.
        run.RunSeconds(0.5);
        Assert.Equal(end, run.Parts.camera.gameObject.position);
    }

    [Fact]
    public void A_slow_drag_pans_without_a_glide_and_a_drag_over_a_cart_does_not_tap_it()
    {
        using TownRun run = FinishedRun();
        CameraController cc = run.Parts.cameraController;
        TransportController cart = run.Vehicle(1, 1);
        Vec2 onCart = run.Parts.camera.WorldToScreenPoint(cart.gameObject.position + new Vec3(0f, 0.5f, 0f));
        Vec3 start = run.Parts.camera.gameObject.position;
        run.input.Press(onCart);
        // Forty moves of 4 px cover 160 px at 240 px per second, against the flick's 600, which is
        // too slow to start a glide. The wait of 0.8 s is 48 frames, enough for all 42 input
        // steps.
        for (int i = 1; i <= 40; i++) run.input.MoveTo(onCart + new Vec2(4f * i, 0f));
        run.input.Release();
        run.RunSeconds(0.8);
        Assert.False(cc.swipeMoving);
        // Dragged right: the camera goes left by the dragged share of the pan speed.
        Assert.Equal(start.x - 160f / 1280f * CameraController.OriginalPanSpeed, run.Parts.camera.gameObject.position.x, 2);
        Assert.Equal(TransportState.Parking, cart.State);

        // A quick short drag that ends on the cart pans too, and is no tap either.
        onCart = run.Parts.camera.WorldToScreenPoint(cart.gameObject.position + new Vec3(0f, 0.5f, 0f));
        Vec3 before = run.Parts.camera.gameObject.position;
        run.input.Press(onCart);
        for (int i = 1; i <= 4; i++) run.input.MoveTo(onCart + new Vec2(5f * i, 0f));
        run.input.Release();
        run.RunSeconds(0.3);
        Assert.NotEqual(before, run.Parts.camera.gameObject.position);
        Assert.Equal(TransportState.Parking, cart.State);
        // While a plain tap there sends it out.
        run.TapWorld(cart.gameObject.position + new Vec3(0f, 0.5f, 0f));
        run.RunSeconds(0.2);
        Assert.NotEqual(TransportState.Parking, cart.State);
    }

    [Fact]
    public void A_press_that_starts_on_the_top_bar_moves_nothing_but_shows_the_tap_ripple()
    {
        using TownRun run = FinishedRun();
        Vec3 start = run.Parts.camera.gameObject.position;
        UIVFXController ui = run.Parts.uiVfx;
        Vec2 onBar = new(150f, 40f);
        run.input.Press(onBar);
        // The pointer ends 300 px away, at y 340 and well off the bar, and still nothing moves:
        // where the press began decides who owns the whole drag.
        for (int i = 1; i <= 10; i++) run.input.MoveTo(onBar + new Vec2(0f, 30f * i));
        run.input.Release();
        run.RunSeconds(0.3);
        Assert.Equal(start, run.Parts.camera.gameObject.position);
        Assert.False(run.Parts.cameraController.swipeMoving);
        // One press leaves one ripple, however many moves follow it.
        Assert.Single(ui.m_RunningFx.items);
        // The wheel over the bar is the bar's too.
        run.input.MoveTo(onBar);
        run.input.Scroll(1f);
        run.RunSeconds(0.1);
        Assert.Equal(TownRun.Data.Town.cameraSize, run.Parts.camera.orthographicSize);
    }

    [Fact]
    public void Before_the_tutorial_is_over_the_player_cannot_move_the_camera_which_follows_the_first_passenger()
    {
        // Uses a plain TownRun because FinishedRun would end the tutorial, which is the state
        // under test here.
        using var run = new TownRun();
        Camera cam = run.Parts.camera;
        run.Step();
        Vec3 start = cam.gameObject.position;
        run.input.Press(new Vec2(640f, 400f));
        for (int i = 1; i <= 6; i++) run.input.MoveTo(new Vec2(640f - 20f * i, 400f));
        run.input.Release();
        run.input.Scroll(1f);
        // The half second of holding is 30 frames, which also plays out the nine drag and wheel
        // steps scripted before it, so one check covers mouse, wheel and keys.
        Hold(run, 0.5f, KeyCode.D);
        Assert.Equal(start, cam.gameObject.position);
        Assert.Equal(TownRun.Data.Town.cameraSize, cam.orthographicSize);

        // The guide starts the follow two seconds after the first passenger appears.
        Assert.True(run.RunUntil(() => run.World.FindObjectOfType<CameraFollow>()!.target != null, 10));
        CameraFollow follow = cam.gameObject.GetComponent<CameraFollow>()!;
        SceneObject passenger = follow.target!;
        run.Step();
        // The offset is read once and must still give the exact camera position a second later, so
        // the follow neither lags nor drifts. The check after it shows that the camera really
        // moved, which rules out a passenger standing still.
        Vec3 offset = follow.offset;
        run.RunSeconds(1);
        Assert.Equal(passenger.position + offset, cam.gameObject.position);
        Assert.NotEqual(start, cam.gameObject.position);
    }

    [Fact]
    public void A_tap_on_the_mammoth_opens_its_gate_popup_with_a_pop_and_the_camera_leaves_presses_wheel_and_keys_on_the_popup_alone()
    {
        using TownRun run = FinishedRun();
        // The recorder has to be in place before the tap, or the popup's sound would not be in its
        // log.
        var audio = new RecordingAudio();
        run.World.audio = audio;
        Camera cam = run.Parts.camera;
        MammothController mammoth = run.Parts.gates[0].checkinObject!.GetComponent<MammothController>()!;
        run.TapWorld(mammoth.gameObject.position + new Vec3(0.2f, 0.7f, 0f));
        Assert.True(run.Parts.popups.gateUpgrade.IsShowing());
        Assert.Contains(audio.log, p => p.clip.name == GameSounds.OpenPopup);

        Vec3 start = cam.gameObject.position;
        var from = new Vec2(640f, 420f);
        run.input.Press(from);
        for (int i = 1; i <= 6; i++) run.input.MoveTo(from + new Vec2(-20f * i, 10f * i));
        run.input.Release();
        run.RunSeconds(0.5);
        // Puts the pointer over the middle of the window, so the wheel turn lands on the popup.
        run.input.MoveTo(new Vec2(640f, 360f));
        run.input.Scroll(1f);
        run.RunSeconds(0.1);
        Hold(run, 0.3f, KeyCode.D, KeyCode.UpArrow, KeyCode.Plus);
        Assert.Equal(start, cam.gameObject.position);
        Assert.Equal(TownRun.Data.Town.cameraSize, cam.orthographicSize);
    }

    [Fact]
    public void A_wide_window_does_not_give_away_a_locked_station_beyond_the_normal_view_by_its_price()
    {
        using TownRun run = FinishedRun(1280, 400);
        TransportHouse locked = run.Parts.stations[1];
        SceneObject price = locked.unlockCostText!.gameObject;
        run.RunSeconds(0.1);
        // The sign's canvas stays active while the price object on it is switched off, so the two
        // have to be checked separately.
        Assert.True(locked.unlockCostCanvas!.activeInHierarchy);
        Vec3 sign = locked.unlockCostCanvas.position;
        Assert.False(run.Parts.camera.InComposedView(sign));
        // The window is wide enough to reach it, but the normal view is not, and neither is its price.
        Assert.True(MathF.Abs(sign.x - run.Parts.camera.gameObject.position.x) < run.Parts.camera.viewHalfWidth);
        Assert.False(price.activeSelf);
        // Four turns out widen the composed view until it takes in the sign, and the price must
        // then appear without the camera having moved towards it.
        Wheel(run, -1f, 4);
        Assert.True(run.Parts.camera.InComposedView(sign));
        Assert.True(price.activeSelf);
    }

    // Every opened place's ground points, as the town shows them: entrance, unlocked gates, stations working or on offer.
    static List<Vec3> OpenedPlaces(TownRun run)
    {
        MainScene.Parts parts = run.Parts;
        TownLayout town = TownRun.Data.Town;
        var points = new List<Vec3> { town.entrance.building, town.entrance.entryQueuePoint };
        foreach (BoardingGate g in parts.gates)
        {
            if (!g.gateData.IsUnlocked()) continue;
            GateLayout layout = town.FindGate(g.Id)!;
            points.AddRange(new[] { layout.hut, layout.queueStartPoint, layout.firstSlot, layout.transportStop });
        }
        foreach (TransportHouse h in parts.stations)
        {
            // A station that is neither working nor locked is not shown to the player yet, so the
            // view need not hold it.
            if (!h.houseData.IsWorking() && !h.houseData.IsLocked()) continue;
            StationLayout layout = town.FindStation(h.houseData.GetId())!;
            points.Add(layout.building);
            foreach (TransportSlot slot in layout.transportSlots) points.Add(slot.position);
        }
        return points;
    }

    // Zooms fully out with the wheel, then pans towards the middle of the opened places.
    static void ZoomOutOverThePlaces(TownRun run)
    {
        // Forty turns are far more than the range needs; the controller stops the zoom at its
        // current bound.
        Wheel(run, -1f, 40);
        TownViewFit fit = run.Parts.townViewFit;
        Vec2 middle = (fit.lower + fit.upper) * 0.5f;
        Vec3 cam = run.Parts.camera.gameObject.position;
        // ApplyCameraMove takes a displacement, not a destination, so the camera's own position is
        // subtracted. The zero z keeps its depth.
        run.Parts.cameraController.ApplyCameraMove(new Vec3(middle.x - cam.x, middle.y - cam.y, 0f));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Fully_zoomed_out_the_whole_opened_town_fits_in_one_view_early_and_late(int width, int height)
    {
        using TownRun run = FinishedRun(width, height);
        CameraController controller = run.Parts.cameraController;
        Camera camera = run.Parts.camera;

        // A new town fits within the usual bound, which stays as it is.
        run.RunSeconds(1.5);
        Assert.Equal(16f, controller.ZoomOutBound);
        ZoomOutOverThePlaces(run);
        Assert.Equal(16f, camera.orthographicSize);
        foreach (Vec3 p in OpenedPlaces(run)) Assert.True(camera.InComposedView(p), $"{p} is out of the early view");

        // Every station opened, with its gates: the bound widens just enough for all of them.
        foreach (TransportHouse h in run.Parts.stations)
        {
            if (h.houseData.IsWorking()) continue;
            // Each station is credited with exactly its unlock cost before its unlock event is
            // raised, and a frame runs before the next one.
            run.Gm.HandleUserMoneyChanged(MoneyChangeType.Earning, h.houseData.GetUnlockCost());
            EventManager.GetEventObject<UnlockTransportHouseEvent>().Invoke(h.houseData.GetId());
            run.Step();
        }
        // OpenedPlaces skips whatever is closed, so a failed unlock would shorten the list and let
        // the view check pass too easily. These checks and the count above 40 prevent that.
        foreach (TransportHouse h in run.Parts.stations) Assert.True(h.houseData.IsWorking());
        foreach (BoardingGate g in run.Parts.gates) Assert.True(g.gateData.IsUnlocked());
        run.RunSeconds(1.5);
        Assert.True(controller.ZoomOutBound > 16f);
        ZoomOutOverThePlaces(run);
        Assert.Equal(controller.ZoomOutBound, camera.orthographicSize);
        List<Vec3> late = OpenedPlaces(run);
        Assert.True(late.Count > 40);
        foreach (Vec3 p in late) Assert.True(camera.InComposedView(p), $"{p} is out of the late view centred at {camera.gameObject.position}");

        // Zoomed out past the town's rectangle the view holds still instead of jumping between edges.
        Vec3 before = camera.gameObject.position;
        // The three moves add up to zero, so a view that holds still ends near where it began,
        // while one thrown from edge to edge would end far off.
        controller.ApplyCameraMove(new Vec3(30f, 30f, 0f));
        controller.ApplyCameraMove(new Vec3(-60f, -60f, 0f));
        controller.ApplyCameraMove(new Vec3(30f, 30f, 0f));
        Assert.True(Vec2.Distance(new Vec2(before.x, before.y), new Vec2(camera.gameObject.position.x, camera.gameObject.position.y)) < 20f);
    }
}
