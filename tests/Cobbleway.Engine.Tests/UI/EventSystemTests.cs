/*
 * Tests how scripted pointer, touch and button input reaches UI buttons and world objects through
 * the EventSystem. A test builds a UiFixture, which supplies a world, a host that steps frames, a
 * canvas and a scripted input; it places objects, queues input and runs frames. Results are read
 * from click counters, from the event lists that PointerProbe records, and from
 * ObjectUnderPointer. Queued input has no effect until frames run, so assertions follow f.Run or
 * f.host.Step. The second class covers several button events that fall between two frames.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.UI;

[Collection("World")]
public class EventSystemTests
{
    /// <summary>
    /// Used as an anchor: with a zero offset an element sits in the middle of its parent, at pixel
    /// (640, 360) of a 1280 by 720 window. Vec2.one anchors to the bottom-right corner.
    /// </summary>
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void A_button_over_a_world_object_takes_the_click_and_the_object_gets_taps_beside_it()
    {
        var f = new UiFixture();
        PointerProbe building = f.WorldObject("building", Vec3.zero, new Vec2(2f, 2f));
        UIButton button = f.Button("button", Centre, Vec2.zero, new Vec2(100f, 100f));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The middle of the window shows the world's origin, so button and building both lie under
        // this tap.
        f.input.Tap(new Vec2(640f, 360f));
        f.Run();
        Assert.Equal(1, clicks);
        Assert.Empty(building.events);

        // (0.9, 0.9) in the world is outside the button but inside the building.
        f.input.TapWorld(new Vec3(0.9f, 0.9f, 0f));
        f.Run();
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down", "up", "click" }, building.events);
    }

    /// <summary>
    /// A case gives layer, y and order for A and for B, then whether they have sprites, then the
    /// winner. The rows check the sort keys in turn: layer, then lower y, then higher order, then
    /// later creation. In the last row y is equal, so order 2 beats order 1.
    /// </summary>
    [Theory]
    [InlineData(SortingLayer.Default, 0f, 0, SortingLayer.Default, -0.5f, 0, true, "B")]   // lower y is nearer
    [InlineData(SortingLayer.Overlay, 0f, 0, SortingLayer.Default, -0.5f, 0, true, "A")]   // layer beats depth
    [InlineData(SortingLayer.Default, 0f, 1, SortingLayer.Default, 0f, 0, true, "A")]      // order breaks a depth tie
    [InlineData(SortingLayer.Default, 0f, 0, SortingLayer.Default, 0f, 0, true, "B")]      // then the later drawn
    [InlineData(SortingLayer.Default, 0f, 0, SortingLayer.Default, -0.5f, 0, false, "B")]  // areas without a sprite sort alike
    [InlineData(SortingLayer.Default, -0.5f, 2, SortingLayer.Default, -0.5f, 1, false, "A")]
    public void Of_two_overlapping_world_objects_the_one_drawn_on_top_gets_the_click(
        int layerA, float yA, int orderA, int layerB, float yB, int orderB, bool sprites, string expected)
    {
        var f = new UiFixture();
        PointerProbe a = f.WorldObject("A", new Vec3(0f, yA, 0f), new Vec2(2f, 2f), layerA, orderA, sprites);
        PointerProbe b = f.WorldObject("B", new Vec3(0f, yB, 0f), new Vec2(2f, 2f), layerB, orderB, sprites);

        // An object at y 0 covers -1 to 1 and one at -0.5 covers -1.5 to 0.5, so y -0.25 is inside
        // both in every row.
        f.input.TapWorld(new Vec3(0f, -0.25f, 0f));
        f.Run();

        PointerProbe winner = expected == "A" ? a : b, loser = expected == "A" ? b : a;
        Assert.Equal(1, winner.Clicks);
        Assert.Empty(loser.events);
        // -1 is the mouse. It stays where the tap ended, so the hover query must name the same
        // object that got the click.
        Assert.Equal(winner.gameObject, EventSystem.For(f.world).ObjectUnderPointer(-1));
    }

    [Fact]
    public void A_release_over_another_object_gives_no_click_and_coming_back_before_release_does()
    {
        var f = new UiFixture();
        PointerProbe left = f.WorldObject("left", new Vec3(-2f, 0f, 0f), new Vec2(1f, 1f));
        PointerProbe right = f.WorldObject("right", new Vec3(2f, 0f, 0f), new Vec2(1f, 1f));
        Vec2 l = f.input.WorldToScreen(new Vec3(-2f, 0f, 0f)), r = f.input.WorldToScreen(new Vec3(2f, 0f, 0f));

        // The press fixes the target: the object under the release gets no event of its own.
        f.input.Press(l).MoveTo(r).Release(r);
        f.Run();
        Assert.Equal(new[] { "down", "up" }, left.events);   // pointer-up still goes to the pressed object
        Assert.Empty(right.events);

        left.events.Clear();
        // Leaving the object during the press does not cancel the click; what counts is where the
        // release happens.
        f.input.Press(l).MoveTo(r).MoveTo(l).Release(l);
        f.Run();
        Assert.Equal(new[] { "down", "up", "click" }, left.events);

        // The same holds for UI: press one button, release on its neighbour.
        UIButton b1 = f.Button("b1", Centre, new Vec2(-100f, 250f), new Vec2(80f, 80f));
        UIButton b2 = f.Button("b2", Centre, new Vec2(100f, 250f), new Vec2(80f, 80f));
        int c1 = 0, c2 = 0;
        b1.onClick.AddListener(() => c1++);
        b2.onClick.AddListener(() => c2++);
        // The buttons have their centres at (540, 610) and (740, 610) and are 80 wide, so they
        // don't touch and the release is clearly on the other one.
        f.input.Press(b1.GetComponent<UIRect>()!.GetScreenCenter()).Release(b2.GetComponent<UIRect>()!.GetScreenCenter());
        f.Run();
        Assert.Equal((0, 0), (c1, c2));
        // The release ends the pressed state even though it landed on another button.
        Assert.False(b1.isPressed);
    }

    [Fact]
    public void A_button_that_is_not_interactable_gets_no_click_and_still_covers_the_world()
    {
        var f = new UiFixture();
        PointerProbe building = f.WorldObject("building", Vec3.zero, new Vec2(2f, 2f));
        UIButton button = f.Button("button", Centre, Vec2.zero, new Vec2(100f, 100f));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.interactable = false;

        f.input.TapUI(button);
        f.Run();
        Assert.Equal(0, clicks);
        // A disabled button still takes the hit. If it were skipped in the hit test, a tap on it
        // would act on the building behind it.
        Assert.Empty(building.events);
        Assert.Equal(0.5f, button.GetComponent<UIImage>()!.drawColor.a); // shown disabled

        button.interactable = true;
        f.input.TapUI(button);
        f.Run();
        Assert.Equal(1, clicks);
        // Enabling the button again must restore its full colour as well as its clicks.
        Assert.Equal(ColorRgba.white, button.GetComponent<UIImage>()!.drawColor);
    }

    /// <summary>
    /// Hides either the button itself or its parent panel; an inactive ancestor has to hide the
    /// button just as well.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("panel")]
    public void A_hidden_button_is_not_hit_and_the_tap_reaches_the_world_under_it(string hide)
    {
        var f = new UiFixture();
        PointerProbe building = f.WorldObject("building", Vec3.zero, new Vec2(2f, 2f));
        UIRect panel = f.Element("panel", null, Centre, Vec2.zero, new Vec2(300f, 300f));
        UIButton button = f.Button("button", Centre, Vec2.zero, new Vec2(100f, 100f), panel.gameObject);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        (hide == "button" ? button.gameObject : panel.gameObject).SetActive(false);
        f.input.Tap(new Vec2(640f, 360f));
        f.Run();

        Assert.Equal(0, clicks);
        // In the "button" case the panel is still active over the building, but it was given no
        // image or handler here and lets the tap through.
        Assert.Equal(1, building.Clicks);
    }

    [Fact]
    public void A_hidden_world_object_is_not_hit()
    {
        var f = new UiFixture();
        var town = new SceneObject("town");
        PointerProbe building = f.WorldObject("building", Vec3.zero, new Vec2(2f, 2f));
        building.gameObject.SetParent(town);
        // Only the parent is switched off; the building's own state is not touched, so the hit
        // test has to take ancestors into account.
        town.SetActive(false);

        f.input.TapWorld(Vec3.zero);
        f.Run();
        Assert.Empty(building.events);
        // Hover follows the same rule as the click: nothing hidden is reported under the mouse.
        Assert.Null(EventSystem.For(f.world).ObjectUnderPointer(-1));

        town.SetActive(true);
        f.input.TapWorld(Vec3.zero);
        f.Run();
        Assert.Equal(1, building.Clicks);
    }

    [Fact]
    public void A_tap_on_a_part_without_handlers_reaches_the_nearest_ancestor_with_one_and_carries_the_press_time()
    {
        var f = new UiFixture();
        // The station has the handler but no click area, while its child, the roof, has the area
        // but no handler. The hit on the roof must climb to the station.
        var station = new SceneObject("station");
        PointerProbe probe = station.AddComponent<PointerProbe>();
        var roof = new SceneObject("roof", station);
        roof.localPosition = new Vec3(3f, 1f, 0f);
        roof.AddComponent<ClickArea>().size = new Vec2(1f, 1f);

        // Holding for some frames puts press and release at different times, so passing on the
        // release time would fail the last assertion.
        f.input.TapWorld(new Vec3(3f, 1f, 0f), holdFrames: 3);
        // Has to be worked out before Run, which moves the world's time on.
        double pressFrameTime = f.world.time.time + f.host.frameTime; // the press lands on the next frame
        f.Run();

        Assert.Equal(new[] { "down", "up", "click" }, probe.events);
        Assert.Equal(pressFrameTime, probe.lastPressTime, 6);
    }

    /// <summary>
    /// The expected scale is the smaller of width / narrowest and height / 720. For 800 by 600 that
    /// is min(0.625, 0.833) = 0.625; with a narrowest width of 1000 it is min(0.8, 0.833) = 0.8. At
    /// 1280 by 720 the narrower limit changes nothing, since the height already holds the scale at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1280, 1024, 1f)]   // taller window: the bottom edge moves down, the scale stays
    [InlineData(2560, 720, 1f)]    // wider window: the right edge moves right
    [InlineData(800, 600, 0.625f)]
    [InlineData(800, 600, 0.8f, 1000f)] // a UI made to fit 1000 units across stays larger in a 4:3 window
    [InlineData(1280, 720, 1f, 1000f)]
    public void The_canvas_scales_to_the_window_and_a_corner_button_moves_its_hit_rect_with_it(int width, int height, float scale, float narrowest = 1280f)
    {
        var f = new UiFixture(width, height);
        f.canvas.narrowestWidth = narrowest;
        // Bottom-right corner, 20 units in from both edges.
        UIButton button = f.Button("corner", Vec2.one, new Vec2(-20f, -20f), new Vec2(100f, 50f));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // One frame lays out the canvas with the width set above; the scale and the screen
        // rectangle are read after it.
        f.host.Step();

        Assert.Equal(scale, f.canvas.scaleFactor, 4);
        Rect r = button.GetComponent<UIRect>()!.screenRect;
        // 120 is the 20 unit margin plus the width of 100, and 70 below is the margin plus the
        // height of 50. At 1920 by 1080 the scale is 1.5, which puts the corner at (1740, 975).
        Assert.Equal(width - 120f * scale, r.x, 3);
        Assert.Equal(height - 70f * scale, r.y, 3);
        Assert.Equal(100f * scale, r.width, 3);
        Assert.Equal(50f * scale, r.height, 3);

        // The button's middle: 20 + 50 units from the right edge and 20 + 25 from the bottom,
        // scaled to pixels.
        f.input.Tap(new Vec2(width - 70f * scale, height - 45f * scale));
        f.Run();
        Assert.Equal(1, clicks);

        // Where the button sits at the reference size is empty at any other size.
        if (width != 1280 || height != 720)
        {
            f.input.Tap(new Vec2(1280f - 70f, 720f - 45f));
            f.Run();
            Assert.Equal(1, clicks);
        }
    }

    [Fact]
    public void Later_siblings_draw_on_top_and_take_the_hit()
    {
        var f = new UiFixture();
        // Switched on because this test also reads the render list, to compare the drawing order
        // with the hit order.
        f.host.render = true;
        UIRect panel = f.Element("panel", null, Centre, Vec2.zero, new Vec2(400f, 400f));
        panel.gameObject.AddComponent<UIImage>().color = new ColorRgba(0f, 0f, 1f);
        PointerProbe under = f.Element("under", panel.gameObject, Centre, Vec2.zero, new Vec2(100f, 100f)).gameObject.AddComponent<PointerProbe>();
        under.gameObject.AddComponent<UIImage>().color = new ColorRgba(1f, 0f, 0f);
        // Shifted 20 to the right, it covers x 610 to 710 while "under" covers 590 to 690, so the
        // two overlap without being equal.
        PointerProbe over = f.Element("over", panel.gameObject, Centre, new Vec2(20f, 0f), new Vec2(100f, 100f)).gameObject.AddComponent<PointerProbe>();
        over.gameObject.AddComponent<UIImage>().color = new ColorRgba(0f, 1f, 0f);
        var label = over.gameObject.AddComponent<UIText>();
        label.text = "Buy";
        label.fontSize = 20f;
        // The last sibling, covering x 615 to 665. If it were active it would be on top at the
        // tapped point and add a fifth draw command.
        var hidden = f.Element("hidden", panel.gameObject, Centre, Vec2.zero, new Vec2(50f, 50f));
        hidden.gameObject.AddComponent<UIImage>();
        hidden.gameObject.SetActive(false);

        // x 650 lies inside both probes, so the sibling order alone decides who gets the click.
        f.input.Tap(new Vec2(650f, 360f));
        f.Run();
        Assert.Equal(1, over.Clicks);
        Assert.Empty(under.events);

        var ui = f.host.renderList.Ui;
        Assert.Equal(4, ui.Length); // panel, under, over and its label; nothing for the hidden one
        Assert.Equal(new ColorRgba(0f, 0f, 1f), ui[0].tint);
        Assert.Equal(new ColorRgba(1f, 0f, 0f), ui[1].tint);
        Assert.Equal(new ColorRgba(0f, 1f, 0f), ui[2].tint);
        // The label shares its object with the green image and is drawn right after it, so the
        // text ends up on top.
        Assert.Equal(UiCommandKind.Text, ui[3].kind);
        Assert.Equal(new Rect(610f, 310f, 100f, 100f).ToString(), ui[2].rect.ToString());
        Assert.False(ui[2].clip);
    }

    [Fact]
    public void The_object_under_a_pointer_is_the_hit_one_this_frame_for_the_mouse_and_each_finger()
    {
        var f = new UiFixture();
        var es = EventSystem.For(f.world);
        // The system fetched for this world is also the static current one, so code using either
        // sees the same pointer state.
        Assert.Same(es, EventSystem.current);
        PointerProbe building = f.WorldObject("building", new Vec3(-3f, 0f, 0f), new Vec2(1f, 1f));
        UIButton button = f.Button("button", Centre, Vec2.zero, new Vec2(100f, 100f));
        var label = f.Element("label", button.gameObject, Centre, Vec2.zero, new Vec2(80f, 30f)).gameObject.AddComponent<UIText>();
        label.text = "Go";

        // Moves without pressing: hovering alone has to update the object under the pointer.
        f.input.MoveTo(f.input.WorldToScreen(new Vec3(-3f, 0f, 0f)));
        f.Run();
        Assert.Same(building.gameObject, es.ObjectUnderPointer());
        Assert.False(es.IsPointerOverUI(-1));

        f.input.MoveTo(new Vec2(640f, 360f)); // on the label, which lets the pointer through to the button
        f.Run();
        Assert.Same(button.gameObject, es.ObjectUnderPointer(-1));
        Assert.True(es.IsPointerOverUI(-1));
        // A button made through the fixture is on the UI layer, so the layer tells a UI hit from a
        // world hit.
        Assert.Equal(Canvas.UILayer, es.ObjectUnderPointer(-1)!.layer);

        f.input.MoveTo(new Vec2(100f, 100f));
        f.Run();
        Assert.Null(es.ObjectUnderPointer(-1));

        // Fingers: none before touching, tracked while down and on the frame they lift, then gone.
        f.input.touchSupported = true;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Assert.Null(es.ObjectUnderPointer(3));
        // Both fingers land in the same frame. Single steps are used from here on, because the
        // state is checked between touching, lifting and the frame after.
        f.input.TouchBegin(3, new Vec2(640f, 360f)).TouchBegin(4, f.input.WorldToScreen(new Vec3(-3f, 0f, 0f)));
        f.host.Step();
        Assert.True(es.IsPointerOverUI(3));
        Assert.Same(building.gameObject, es.ObjectUnderPointer(4));
        // Finger 3 lifts on its button and clicks. Finger 4 lifts in the window's corner, away
        // from the building, so the building gets "up" without "click".
        f.input.TouchEnd(3, new Vec2(640f, 360f)).TouchEnd(4, new Vec2(0f, 0f));
        f.host.Step();
        // The lifting frame still reports the object, so click handlers that run in it can ask
        // what the finger was on.
        Assert.Same(button.gameObject, es.ObjectUnderPointer(3));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down", "up" }, building.events); // lifted elsewhere
        f.host.Step();
        Assert.Null(es.ObjectUnderPointer(3));
        Assert.Null(es.ObjectUnderPointer(4));
    }

    [Fact]
    public void Scripted_button_edges_last_exactly_one_frame()
    {
        var f = new UiFixture();
        var seen = new List<string>();
        var spy = new SceneObject("spy").AddComponent<InputSpy>();
        spy.seen = seen;

        f.input.Press(new Vec2(10f, 10f)).Wait(1).Release();
        // Four frames give four entries, one for each Update of the spy.
        f.host.RunFrames(4);
        Assert.Equal(new[] { "down held", "held", "up", "-" }, seen);
    }

    /// <summary>
    /// Records the mouse button state once per frame as a short text, "-" standing for no button
    /// activity.
    /// </summary>
    sealed class InputSpy : Component
    {
        public List<string> seen = new();
        protected internal override void Update()
        {
            var i = world.input;
            // Down and up are edges that last one frame, held is a state. The pressing frame reads
            // "down held", the releasing frame just "up", so any overlap between held and up would
            // show as "heldup".
            string s = (i.GetMouseButtonDown(0) ? "down " : "") + (i.GetMouseButton(0) ? "held" : "") + (i.GetMouseButtonUp(0) ? "up" : "");
            seen.Add(s.Length == 0 ? "-" : s.Trim());
        }
    }
}

/// <summary>
/// The host polls one pointer position per frame, yet several presses and releases can happen in
/// between, each at its own place. ButtonEventsBetweenFrames takes the polled position first, then
/// the events as (point, pressed) pairs in the order they happened. The tests demand that each
/// event is hit-tested at its own point.
/// </summary>
[Collection("World")]
public class ButtonEventReplayTests
{
    // Two buttons side by side; the pointer as the host polled it still rests on the left one.
    sealed class Pair
    {
        public readonly UiFixture f = new(1280, 720);
        public readonly UIButton left, right;
        public readonly List<string> clicks = new();
        /// <summary>
        /// The centres of the two buttons: 640 - 300 and 640 + 300. Each is 200 wide, so they cover
        /// x 240 to 440 and 840 to 1040 with a wide gap between them.
        /// </summary>
        public readonly Vec2 leftAt = new(340f, 360f), rightAt = new(940f, 360f);

        public Pair()
        {
            left = f.Button("left", new Vec2(0.5f, 0.5f), new Vec2(-300f, 0f), new Vec2(200f, 100f));
            right = f.Button("right", new Vec2(0.5f, 0.5f), new Vec2(300f, 0f), new Vec2(200f, 100f));
            left.onClick.AddListener(() => clicks.Add("left"));
            right.onClick.AddListener(() => clicks.Add("right"));
            // Rests the pointer on the left button and runs frames first, so layout and hover are
            // settled before a test queues its events.
            f.input.MoveTo(leftAt);
            f.Run();
        }
    }

    [Fact]
    public void Presses_and_releases_between_frames_land_where_each_happened_in_order()
    {
        var p = new Pair();
        // A zero-length click on the right button while the polled pointer is still on the left one.
        p.f.input.ButtonEventsBetweenFrames(p.leftAt, (p.rightAt, true), (p.rightAt, false));
        p.f.Run();
        // Using the polled position instead of the event's own would have given "left" here.
        Assert.Equal(["right"], p.clicks);

        // Two quick clicks in one frame, each on its own button, in their order.
        p.clicks.Clear();
        p.f.input.ButtonEventsBetweenFrames(p.leftAt, (p.rightAt, true), (p.rightAt, false), (p.leftAt, true), (p.leftAt, false));
        p.f.Run();
        Assert.Equal(["right", "left"], p.clicks);

        // Pressed on one button and let go over the other: no click at all.
        p.clicks.Clear();
        p.f.input.ButtonEventsBetweenFrames(p.leftAt, (p.rightAt, true), (p.leftAt, false));
        p.f.Run();
        Assert.Empty(p.clicks);
        // The press began on the right button, which must not stay pressed after the release on
        // the left one.
        Assert.False(p.right.isPressed);
    }

    [Fact]
    public void A_button_a_replayed_click_shows_takes_the_next_click_of_the_same_frame()
    {
        var p = new Pair();
        p.right.gameObject.SetActive(false);
        // The left button shows the right one; a click there right after lands on it.
        p.left.onClick.AddListener(() => p.right.gameObject.SetActive(true));
        // Lets frames pass with the right button hidden, so the events below start from that
        // state.
        p.f.Run();
        p.f.input.ButtonEventsBetweenFrames(p.leftAt, (p.leftAt, true), (p.leftAt, false), (p.rightAt, true), (p.rightAt, false));
        p.f.Run();
        // The second click lands only if its target is looked up after the first click's handler
        // has run. Looking up all targets in advance would find the right button still hidden.
        Assert.Equal(["left", "right"], p.clicks);
    }

    [Fact]
    public void A_press_replayed_at_its_point_stays_held_and_its_later_release_clicks_there()
    {
        var p = new Pair();
        p.f.input.ButtonEventsBetweenFrames(p.leftAt, (p.rightAt, true));
        p.f.Run();
        // The press holds the button at the event's point, not the one under the polled pointer,
        // and stays held because no release has been queued.
        Assert.True(p.right.isPressed);
        Assert.False(p.left.isPressed);
        Assert.Empty(p.clicks);
        // The release comes in a later frame at the same point and completes the click that the
        // replayed press began.
        p.f.input.Release(p.rightAt);
        p.f.Run();
        Assert.Equal(["right"], p.clicks);
    }
}
