/*
 * Checks wheel, drag, clipping and short lists on a scroll view in a headless world. ListFixture
 * builds a viewport with a column of buttons, counts the clicks per row, and steps one frame so
 * that the layout is ready before a test reads it. Tests then queue input, run it, and compare the
 * normalized position, where 1 is the top and 0 the bottom, or the rows' screen rectangles. The
 * clip test does without the list and puts one button in a plain clipped frame.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.UI;

[Collection("World")]
public class ScrollViewTests
{
    // A 400 x 300 viewport in the middle of the screen (x 440..840, y 210..510 at 1280 x 720)
    // over a list of rows 100 high, each a button.
    sealed class ListFixture
    {
        public readonly UiFixture f;
        public readonly UIScrollView scroll;
        public readonly List<UIButton> rows = new();
        public readonly int[] clicks;

        public ListFixture(int rowCount, int width = 1280, int height = 720)
        {
            f = new UiFixture(width, height);
            UIRect viewport = f.Element("viewport", null, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(400f, 300f));
            viewport.gameObject.AddComponent<UIImage>().color = new ColorRgba(0.2f, 0.2f, 0.2f);
            scroll = viewport.gameObject.AddComponent<UIScrollView>();
            // Anchored across the viewport's top edge with no size of its own, so it takes the
            // viewport's width, and its height is left to come from the rows.
            UIRect content = f.Element("content", viewport.gameObject, Vec2.zero, Vec2.zero, new Vec2(0f, 0f));
            content.anchorMin = Vec2.zero;
            content.anchorMax = new Vec2(1f, 0f);
            content.gameObject.AddComponent<UIVerticalLayout>();
            scroll.content = content;
            clicks = new int[rowCount];
            for (int i = 0; i < rowCount; i++)
            {
                UIButton b = f.Button($"row{i}", Vec2.zero, Vec2.zero, new Vec2(0f, 100f), content.gameObject);
                // The loop variable is shared by all the closures, so each handler needs its own
                // copy to count its own row.
                int index = i;
                b.onClick.AddListener(() => clicks[index]++);
                rows.Add(b);
            }
            f.host.Step();
        }

        /// <summary>
        /// Turns canvas units into screen pixels, so one drag covers the same canvas distance at
        /// any window size.
        /// </summary>
        public Vec2 Screen(float x, float y) => new(x * f.canvas.scaleFactor, y * f.canvas.scaleFactor);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_both_ends()
    {
        var l = new ListFixture(10);
        // Ten rows of 100 are 1000 high, and 300 of that is visible, which leaves 700 to scroll.
        Assert.Equal(700f, l.scroll.scrollRange, 3);
        Assert.Equal(1f, l.scroll.verticalNormalizedPosition);

        l.f.input.MoveTo(new Vec2(640f, 360f)).Scroll(-5f); // 5 x 40 units towards the bottom
        l.f.Run();
        Assert.Equal(1f - 200f / 700f, l.scroll.verticalNormalizedPosition, 4);

        // A hundred notches ask for 4000 units where only 500 are left, so the position has to
        // stop at exactly 0.
        l.f.input.Scroll(-100f);
        l.f.Run();
        Assert.Equal(0f, l.scroll.verticalNormalizedPosition);
        Assert.Equal(210f + 300f - 100f, l.rows[9].GetComponent<UIRect>()!.screenRect.y, 3); // last row sits on the bottom edge

        l.f.input.Scroll(100f);
        l.f.Run();
        Assert.Equal(1f, l.scroll.verticalNormalizedPosition);

        // The setter clamps too: 7 reads back as 1, and -1 as 0.
        l.scroll.verticalNormalizedPosition = 7f;
        Assert.Equal(1f, l.scroll.verticalNormalizedPosition);
        l.scroll.verticalNormalizedPosition = -1f;
        Assert.Equal(0f, l.scroll.verticalNormalizedPosition);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Dragging_moves_the_list_with_the_finger_in_canvas_units_and_does_not_click_the_row(int width, int height)
    {
        var l = new ListFixture(10, width, height);
        // Drag up by 150 canvas units from the middle of the viewport, over row 1.
        l.f.input.Drag(l.Screen(640f, 360f), l.Screen(640f, 210f), moveFrames: 6);
        l.f.Run();
        Assert.Equal(1f - 150f / 700f, l.scroll.verticalNormalizedPosition, 3);
        // The press starts on a row, so this shows that once it becomes a drag, the release no
        // longer counts as a click.
        Assert.All(l.clicks, c => Assert.Equal(0, c));
        Assert.False(l.rows[1].isPressed);

        // A long drag down runs into the top and stays there.
        l.f.input.Drag(l.Screen(640f, 220f), l.Screen(640f, 700f), moveFrames: 4);
        l.f.Run();
        // The drag covers 480 units, but only 150 had been scrolled, so the rest is dropped at the
        // top.
        Assert.Equal(1f, l.scroll.verticalNormalizedPosition);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_neither_drawn_nor_hit_and_scrolled_in_they_are()
    {
        var l = new ListFixture(10);
        l.f.host.render = true;
        // World y -2.5 lies 180 px below the centre, which puts the area's middle at y 540, where
        // the tap goes.
        PointerProbe below = l.f.WorldObject("below", new Vec3(0f, -2.5f, 0f), new Vec2(4f, 1f)); // under the viewport's bottom edge

        // Row 3 would be at y 510..610, just below the viewport: a tap there goes to the world.
        l.f.input.Tap(new Vec2(640f, 540f));
        l.f.Run();
        Assert.Equal(0, l.clicks[3]);
        Assert.Equal(1, below.Clicks);

        // Drawing: the viewport, then rows 0..2 (row 3 touches the edge), all clipped to the viewport.
        var ui = l.f.host.renderList.Ui;
        // The viewport's own image comes first and is not clipped; only what lies inside it is.
        Assert.False(ui[0].clip);
        for (int i = 1; i < ui.Length; i++)
        {
            Assert.True(ui[i].clip);
            Assert.Equal(new Rect(440f, 210f, 400f, 300f).ToString(), ui[i].clipRect.ToString());
            Assert.True(ui[i].rect.y <= 510f);
        }
        // Four commands are the viewport and three rows. A fifth is allowed for row 3, whose top
        // edge is exactly at 510.
        Assert.InRange(ui.Length, 4, 5);

        l.scroll.ScrollToBottom();
        // A frame must pass so that row 9 is laid out inside the viewport before it is tapped.
        l.f.host.Step();
        l.f.input.TapUI(l.rows[9]);
        l.f.Run();
        Assert.Equal(1, l.clicks[9]);
        Assert.Equal(1, below.Clicks);
    }

    [Fact]
    public void A_clip_keeps_its_childrens_pictures_and_taps_inside_its_rectangle()
    {
        var f = new UiFixture(1280, 720);
        f.host.render = true;
        UIRect frame = f.Element("frame", null, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(400f, 300f));
        frame.gameObject.AddComponent<UIClip>();
        int clicks = 0;
        // Half in the frame (x 740..940 against the frame's 440..840).
        UIButton half = f.Button("half", new Vec2(0.5f, 0.5f), new Vec2(200f, 0f), new Vec2(200f, 100f), frame.gameObject);
        half.onClick.AddListener(() => clicks++);
        f.host.Step();

        var ui = f.host.renderList.Ui;
        Assert.True(ui[^1].clip);
        Assert.Equal(new Rect(440f, 210f, 400f, 300f).ToString(), ui[^1].clipRect.ToString());
        // x 900 is on the button but outside the frame, so the tap must miss; x 800 below is
        // inside both.
        f.input.Tap(new Vec2(900f, 360f));
        f.Run();
        Assert.Equal(0, clicks);
        f.input.Tap(new Vec2(800f, 360f));
        f.Run();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_list_shorter_than_its_viewport_does_not_scroll_and_hidden_rows_take_no_space()
    {
        var l = new ListFixture(3);
        l.rows[1].gameObject.SetActive(false);
        l.f.host.Step();
        // The two visible rows are 200 high in a viewport of 300. The range stops at 0 and does
        // not become -100.
        Assert.Equal(0f, l.scroll.scrollRange);
        // Row 2 moves up into the hidden row's slot, 100 below the viewport's top.
        Assert.Equal(210f + 100f, l.rows[2].GetComponent<UIRect>()!.screenRect.y, 3);

        l.f.input.MoveTo(new Vec2(640f, 300f)).Scroll(-3f);
        l.f.Run();
        l.f.input.Drag(new Vec2(640f, 400f), new Vec2(640f, 250f));
        l.f.Run();
        // With no range, the position stays at 1 whatever the wheel and the drag ask for.
        Assert.Equal(1f, l.scroll.verticalNormalizedPosition);
        Assert.Equal(210f, l.rows[0].GetComponent<UIRect>()!.screenRect.y, 3);
    }
}
