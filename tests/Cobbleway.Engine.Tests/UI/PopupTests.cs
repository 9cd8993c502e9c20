/*
 * Checks popups, taps and label fitting in a headless world. A test builds its elements on a
 * UiFixture, queues scripted input, lets Run play the queued frames, and then reads counters,
 * popup state or rectangles. Popup builds the popups and leaves them switched off, so a test has
 * to call Show before input can reach one. The lone-release test swaps the world's input source
 * for its own, and the text tests ask a label or the render list how the text was laid out.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.UI;

/// <summary>
/// xUnit does not run test classes of one collection in parallel, so the classes marked "World"
/// never run at the same time as each other.
/// </summary>
[Collection("World")]
public class PopupTests
{
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    // A popup as the game builds one: full-screen root, dimmed backdrop, a panel with a button.
    static (UIPopup popup, UIButton button) Popup(UiFixture f, string name, Vec2 panelSize)
    {
        // The root hangs under the fixture's canvas. The backdrop is added before the panel, and
        // the tests need a tap on the panel's button to reach the button and not the backdrop.
        var root = new SceneObject(name, f.canvas.gameObject);
        root.AddComponent<UIRect>().Stretch();
        UIPopup popup = root.AddComponent<UIPopup>();
        var back = new SceneObject("Backdrop", root);
        back.AddComponent<UIRect>().Stretch();
        back.AddComponent<UIImage>().color = new ColorRgba(0f, 0f, 0f, 0.5f);
        back.AddComponent<UIPopupBackdrop>();
        var panel = new SceneObject("Panel", root);
        popup.panel = panel.AddComponent<UIRect>().Place(Centre, Vec2.zero, panelSize);
        panel.AddComponent<UIImage>();
        UIButton button = f.Button("Ok", Centre, Vec2.zero, new Vec2(100f, 60f), panel);
        // Switched off last, once the panel is wired, so the popup stays hidden until Show.
        root.SetActive(false);
        return (popup, button);
    }

    [Fact]
    public void A_shown_popup_takes_taps_and_the_wheel_from_the_town_and_its_backdrop_and_Esc_close_it()
    {
        var f = new UiFixture();
        PointerProbe building = f.WorldObject("building", new Vec3(-4f, 0f, 0f), new Vec2(2f, 2f));
        var (popup, ok) = Popup(f, "Popup", new Vec2(400f, 300f));
        int oks = 0;
        ok.onClick.AddListener(() => oks++);
        popup.Show();

        // At 72 px per unit, world x -4 is pixel 640 - 288 = 352, left of the panel's 440..840.
        // The tap therefore lies over the building and the backdrop, but not over the panel.
        f.input.TapWorld(new Vec3(-4f, 0f, 0f)).Scroll(1f);
        f.Run();
        Assert.Empty(building.events);
        Assert.False(popup.IsShowing); // the tap landed on the backdrop

        // The backdrop tap hid the popup although no onClose was set, so it must be shown again.
        popup.Show();
        f.input.TapUI(ok);
        f.Run();
        Assert.Equal(1, oks);
        Assert.True(popup.IsShowing); // a tap on the panel is no backdrop tap

        int closes = 0;
        // This handler hides the popup itself. The count of one shows that Escape goes through
        // onClose, and only once per press.
        popup.onClose = () => { closes++; popup.Hide(); };
        f.input.PressKey(KeyCode.Escape);
        f.Run();
        Assert.Equal(1, closes);
        Assert.False(popup.IsShowing);
        Assert.False(PopupManager.For(f.world).AnyShown);

        // The same tap as at the start now reaches the building. Its event list was empty until
        // here, so the single click comes from this tap alone.
        f.input.TapWorld(new Vec3(-4f, 0f, 0f));
        f.Run();
        Assert.Equal(1, building.Clicks);
    }

    [Fact]
    public void Opening_a_game_popup_hides_the_open_one_and_Esc_closes_only_the_top_one()
    {
        var f = new UiFixture();
        var (a, _) = Popup(f, "A", new Vec2(400f, 300f));
        var (b, _) = Popup(f, "B", new Vec2(400f, 300f));
        var (overlay, _) = Popup(f, "Overlay", new Vec2(200f, 100f));
        // Showing B hides A because both keep the default for this flag. Clearing it lets the
        // overlay open above B without hiding it.
        overlay.isGamePopup = false;

        a.Show();
        b.Show();
        Assert.False(a.IsShowing);
        Assert.True(b.IsShowing);
        overlay.Show();
        Assert.True(b.IsShowing);
        Assert.Same(overlay, PopupManager.For(f.world).Top);

        // One key press must close one popup: the overlay on top goes, and B beneath it stays.
        f.input.PressKey(KeyCode.Escape);
        f.Run();
        Assert.False(overlay.IsShowing);
        Assert.True(b.IsShowing);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(480, 270)]
    public void The_panel_stays_inside_the_window_at_any_size_and_after_a_resize(int width, int height)
    {
        // The world starts at 1280 x 720, already smaller than the 1400 x 900 panel. Two frames
        // run at that size before the window changes, so the panel has to adapt to a resize and
        // not just to its first layout.
        var f = new UiFixture();
        var (popup, _) = Popup(f, "Big", new Vec2(1400f, 900f));
        popup.Show();
        f.Run(2);
        f.world.screenWidth = width;
        f.world.screenHeight = height;
        f.Run(2);
        Rect r = popup.panel!.screenRect;
        // The right and bottom edges get half a pixel for rounding; the left and top edges get
        // none.
        Assert.True(r.x >= 0f && r.y >= 0f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{r} in {width}x{height}");
        // Rules out a panel that fits merely by being tiny. One side is enough, since the window
        // and the panel may differ in shape: at 480 x 270 the width must pass 384 or the height
        // 216.
        Assert.True(r.width > width * 0.8f || r.height > height * 0.8f, "the panel uses the window");
    }

    [Fact]
    public void A_press_and_release_on_one_frame_is_a_click_on_buttons_and_world_objects()
    {
        var f = new UiFixture();
        PointerProbe building = f.WorldObject("building", new Vec3(-4f, 0f, 0f), new Vec2(2f, 2f));
        UIButton button = f.Button("button", Centre, Vec2.zero, new Vec2(100f, 100f));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The first tap hits the button at the window's centre, x 590..690. The second hits the
        // building at x 352, well clear of it, and the wait keeps the two taps on separate frames.
        f.input.QuickTap(new Vec2(640f, 360f)).Wait(2).QuickTap(f.input.WorldToScreen(new Vec3(-4f, 0f, 0f)));
        f.Run();
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down", "up", "click" }, building.events);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_release_with_no_press_seen_before_it_counts_as_a_tap()
    {
        var f = new UiFixture();
        UIButton button = f.Button("button", Centre, Vec2.zero, new Vec2(100f, 100f));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var lone = new LoneReleaseInput { position = new Vec2(640f, 360f) };
        f.world.input = lone;
        // Counted from the current frame, so the release falls on the next one, inside the three
        // frames run below.
        lone.upOnFrame = f.world.time.frameCount + 1;
        f.host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Reports a left-button release on one chosen frame and never a press or a held button, so the
    /// UI gets an up with no down before it.
    /// </summary>
    sealed class LoneReleaseInput : IInputSource
    {
        public Vec2 position;
        public long upOnFrame;
        long frame;
        /// <summary>
        /// Remembering the frame number makes GetMouseButtonUp give the same answer however often
        /// it is asked within a frame.
        /// </summary>
        public void BeginFrame(long frameCount) => frame = frameCount;
        public Vec2 mousePosition => position;
        public bool GetMouseButton(int button) => false;
        public bool GetMouseButtonDown(int button) => false;
        public bool GetMouseButtonUp(int button) => button == 0 && frame == upOnFrame;
        public float mouseScrollDelta => 0f;
        public bool touchSupported => false;
        public int touchCount => 0;
        public Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));
    }

    [Theory]
    [InlineData(TextOverflow.Shrink, "Level Up x10", 200f, 40f)]
    [InlineData(TextOverflow.Shrink, "1,234,567.89 aa", 90f, 30f)]
    [InlineData(TextOverflow.Wrap, "This guy help you to automatically manage transports", 260f, 90f)]
    [InlineData(TextOverflow.Wrap, "Earn money to unlock this station!", 120f, 200f)]
    public void A_label_keeps_its_text_inside_its_box(TextOverflow mode, string text, float w, float h)
    {
        var f = new UiFixture();
        UIRect box = f.Element("Box", null, Centre, Vec2.zero, new Vec2(w, h));
        UIText label = box.gameObject.AddComponent<UIText>();
        label.text = text;
        label.fontSize = 32f;
        label.overflow = mode;
        f.Run(1);

        string shown = label.FittedText(w, h);
        float size = label.FittedFontSize(w, h);
        string[] lines = shown.Split('\n');
        foreach (string line in lines)
            Assert.True(ApproxTextMeasure.Instance.MeasureWidth(line, 0, line.Length, size) <= w + 0.01f, $"'{line}' at {size}");
        // The height may be exceeded only when the font is already at its minimum size and cannot
        // shrink further.
        Assert.True(lines.Length * size * UIText.LineSpacing <= h + 0.01f || size <= label.minFontSize);
        // Wrapping may turn a space into a line break, so both are removed before comparing. Any
        // letter lost or added still fails.
        Assert.Equal(text.Replace(" ", ""), shown.Replace("\n", "").Replace(" ", ""));
        if (mode == TextOverflow.Shrink) Assert.Single(lines);
    }

    [Fact]
    public void A_revealed_text_keeps_its_letters_on_the_lines_and_in_the_place_the_whole_text_takes()
    {
        var f = new UiFixture();
        f.host.render = true;
        const string whole = "A long time ago, humans were seeking for the progressive civilization.\nThey traveled anywhere.";
        UIRect box = f.Element("Box", null, Centre, Vec2.zero, new Vec2(600f, 120f));
        UIText label = box.gameObject.AddComponent<UIText>();
        label.fontSize = 30f;
        label.overflow = TextOverflow.Wrap;
        label.revealTarget = whole;

        var tops = new List<float>();
        var shown = new List<string>();
        // The lengths stop inside words as well as between them: 20 ends in "hum", 50 in "progr",
        // and 75 just after "They", past the line break.
        foreach (int n in new[] { 1, 20, 50, 75, whole.Length - 1, whole.Length })
        {
            label.text = whole.Substring(0, n);
            f.Run(1);
            UiCommand c = Array.Find(f.host.renderList.Ui.ToArray(), u => u.kind == UiCommandKind.Text);
            // Finds the top of the text block from the middle of its rectangle, taking the lines
            // as centred there. Going from one line to three would lift the top by one line height
            // unless the label makes up for the lines still to come.
            tops.Add(c.rect.y + c.rect.height * 0.5f - c.text!.Split('\n').Length * c.fontSize * UIText.LineSpacing * 0.5f);
            shown.Add(c.text!);
        }
        // The first line stands where it stands once the whole text is out, from the first letter on.
        foreach (float top in tops) Assert.Equal(tops[^1], top, 2);
        // A word being typed is already on the line it will end on.
        string final = shown[^1];
        for (int k = 0; k < shown.Count; k++) Assert.StartsWith(shown[k], final);
        // The text holds one line break, so a third line proves that wrapping took place and the
        // checks above had something to test.
        Assert.True(final.Split('\n').Length >= 3, final);
    }
}
