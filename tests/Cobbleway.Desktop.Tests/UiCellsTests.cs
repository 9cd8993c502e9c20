using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Tests;

public class UiCellsTests
{
    const int W = 640, H = 360;
    static readonly ColorRgba White = new(1f, 1f, 1f, 1f);

    static UiCommand Image(float x, float y, float w, float h, int sprite = 3) =>
        new() { kind = UiCommandKind.Image, rect = new Rect(x, y, w, h), spriteId = sprite, tint = White };

    static UiCommand Text(string text, float x, float y, float w, float h, TextAlign align = TextAlign.Left) =>
        new() { kind = UiCommandKind.Text, rect = new Rect(x, y, w, h), text = text, fontSize = 20f, align = align, tint = White };

    /// <summary>One frame of the given commands (salt 0); returns the tracker for its cells.</summary>
    static UiCells Frame(UiCells cells, params UiCommand[] ui)
    {
        cells.Begin(W, H);
        foreach (UiCommand c in ui) cells.Add(in c, 0UL);
        cells.End();
        return cells;
    }

    static bool Dirty(UiCells cells, float x, float y) => cells.IsDirty((int)x / UiCells.Cell, (int)y / UiCells.Cell);

    // The top bar as the game has it: a panel, a coin, the money text, a button far to the right.
    static UiCommand[] Bar(string money, float buttonScale = 1f) =>
    [
        Image(16, 12, 330, 80),
        Image(30, 30, 50, 50, 4),
        Text(money, 95, 20, 200, 40),
        Image(560 - 30 * (buttonScale - 1f), 20, 60 * buttonScale, 60 * buttonScale, 5),
    ];

    [Fact]
    public void A_steady_ui_redraws_nothing_after_the_first_frame()
    {
        var cells = new UiCells(ApproxTextMeasure.Instance);
        Frame(cells, Bar("100"));
        Assert.Equal(cells.Columns * cells.Rows, cells.DirtyCount);
        Frame(cells, Bar("100"));
        Assert.Equal(0, cells.DirtyCount);
        Assert.True(cells.IsCovered(1, 1));
        Assert.False(cells.IsCovered(10, 8));
    }

    // What changed dirties its own cells and leaves the rest of the UI alone: a text that reads
    // differently, a pulsing button, a panel that went away (its cells must lose it).
    [Theory]
    [InlineData("text")]
    [InlineData("pulse")]
    [InlineData("gone")]
    [InlineData("tint")]
    public void A_change_dirties_only_the_cells_it_touches(string change)
    {
        var cells = new UiCells(ApproxTextMeasure.Instance);
        Frame(cells, Bar("100"));
        Frame(cells, Bar("100"));
        UiCommand[] next = change switch
        {
            "text" => Bar("101"),
            "pulse" => Bar("100", 1.1f),
            "gone" => Bar("100")[..3],
            _ => Bar("100"),
        };
        if (change == "tint") next[3].tint = new ColorRgba(0.9f, 0.9f, 0.9f, 1f);
        Frame(cells, next);
        Assert.True(cells.DirtyCount > 0);
        bool textCell = Dirty(cells, 120, 40), buttonCell = Dirty(cells, 590, 50);
        Assert.Equal(change == "text", textCell);
        Assert.Equal(change != "text", buttonCell);
        (int x0, int _, int x1, int _) = cells.DirtyBox;
        if (change == "text") Assert.True(x1 <= 400, $"the box reaches {x1}");
        else Assert.True(x0 >= 500, $"the box starts at {x0}");
        if (change == "gone") Assert.False(cells.IsCovered(590 / UiCells.Cell, 50 / UiCells.Cell));
    }

    // Typing text changes frame after frame: its cells turn live (drawn directly, out of the
    // picture) on the second change and stop being dirty while they change; the rest of the UI
    // stays in the picture. Once they have held still long enough they come back, dirty once (the
    // picture draws them again). A change now and then (money twice a second) never turns live.
    [Fact]
    public void Cells_that_change_frame_after_frame_are_live_until_they_hold_still()
    {
        var cells = new UiCells(ApproxTextMeasure.Instance);
        Frame(cells, Bar("100"));
        Frame(cells, Bar("100"));
        Frame(cells, Bar("101"));
        Assert.True(Dirty(cells, 120, 40));
        Assert.False(cells.IsLive(120 / UiCells.Cell, 40 / UiCells.Cell));
        Frame(cells, Bar("102"));
        Assert.True(cells.IsLive(120 / UiCells.Cell, 40 / UiCells.Cell));
        Assert.True(Dirty(cells, 120, 40));
        Assert.False(cells.IsFromPicture(120 / UiCells.Cell, 40 / UiCells.Cell));
        Assert.True(cells.IsFromPicture(590 / UiCells.Cell, 50 / UiCells.Cell));
        for (int i = 0; i < 10; i++)
        {
            Frame(cells, Bar("1" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(0, cells.DirtyCount);
            Assert.True(cells.LiveCount > 0);
            Assert.False(cells.Animating);
        }
        // The change to "still" and then StillAfter frames without one.
        for (int i = 0; i <= UiCells.StillAfter; i++)
        {
            Frame(cells, Bar("still"));
            Assert.Equal(0, cells.DirtyCount);
        }
        Frame(cells, Bar("still"));
        Assert.True(Dirty(cells, 120, 40));
        Assert.False(Dirty(cells, 590, 50));
        Assert.Equal(0, cells.LiveCount);
        Assert.True(cells.IsFromPicture(120 / UiCells.Cell, 40 / UiCells.Cell));

        for (int i = 0; i < 3; i++)
        {
            for (int k = 0; k < 30; k++) Frame(cells, Bar("2" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(0, cells.LiveCount);
        }
    }

    // A tween over most of the screen, frame after frame: drawn directly, whole, until it has held
    // still long enough; then the picture is drawn again whole once.
    [Fact]
    public void A_ui_that_changes_all_over_animates_until_it_holds_still()
    {
        var cells = new UiCells(ApproxTextMeasure.Instance);
        UiCommand Panel(float grow) => Image(40 - grow, 40 - grow, 560 + 2 * grow, 280 + 2 * grow);
        Frame(cells, Panel(0));
        for (int i = 1; i <= 2 + UiCells.AnimatingAfter; i++) Frame(cells, Panel(i));
        Assert.True(cells.Animating);
        Frame(cells, Panel(0));
        for (int i = 1; i < UiCells.StillAfter; i++)
        {
            Assert.True(cells.Animating);
            Frame(cells, Panel(0));
        }
        bool settled = false;
        for (int i = 0; i < 2 * UiCells.StillAfter && !settled; i++)
        {
            Frame(cells, Panel(0));
            settled = cells.Settled;
        }
        Assert.True(settled);
        Assert.False(cells.Animating);
    }

    [Fact]
    public void A_resize_or_a_lost_picture_dirties_every_cell()
    {
        var cells = new UiCells(ApproxTextMeasure.Instance);
        Frame(cells, Bar("100"));
        Frame(cells, Bar("100"));
        cells.Invalidate();
        Frame(cells, Bar("100"));
        Assert.Equal(cells.Columns * cells.Rows, cells.DirtyCount);

        cells.Begin(800, 600);
        foreach (UiCommand c in Bar("100")) cells.Add(in c, 0UL);
        cells.End();
        Assert.Equal(25 * 19, cells.Columns * cells.Rows);
        Assert.Equal(cells.Columns * cells.Rows, cells.DirtyCount);
        Assert.Equal((0, 0, 800, 600), cells.DirtyBox);
    }

    [Fact]
    public void The_same_command_drawn_another_way_is_a_change()
    {
        // Under a popup's cover the same top bar is drawn dimmed: the tracker is told by the salt.
        var cells = new UiCells(ApproxTextMeasure.Instance);
        Frame(cells, Bar("100"));
        cells.Begin(W, H);
        foreach (UiCommand c in Bar("100")) cells.Add(in c, 42UL);
        cells.End();
        Assert.True(Dirty(cells, 120, 40));
        Assert.True(Dirty(cells, 590, 50));
    }

    [Fact]
    public void Bounds_reach_where_the_pixels_go()
    {
        var cells = new UiCells(ApproxTextMeasure.Instance);
        cells.Begin(W, H);
        // A centred line wider than its rectangle spills out on both sides.
        UiCommand wide = Text("a rather long line of text", 300, 100, 20, 30, TextAlign.Center);
        Assert.True(cells.Bounds(in wide, out float x0, out _, out float x1, out _));
        float width = ApproxTextMeasure.Instance.MeasureWidth(wide.text!, 0, wide.text!.Length, 20f);
        Assert.True(x0 <= 310 - width / 2 && x1 >= 310 + width / 2, $"{x0}..{x1} for {width}");

        // A scroll view's clip cuts what it holds; what is invisible or empty covers nothing.
        UiCommand clipped = Image(100, 100, 200, 200);
        clipped.clip = true;
        clipped.clipRect = new Rect(120, 150, 50, 40);
        Assert.True(cells.Bounds(in clipped, out x0, out float y0, out x1, out float y1));
        Assert.Equal((120f, 150f, 170f, 190f), (x0, y0, x1, y1));
        UiCommand clear = Image(10, 10, 50, 50);
        clear.tint = new ColorRgba(1f, 1f, 1f, 0f);
        Assert.False(cells.Bounds(in clear, out _, out _, out _, out _));
        Assert.False(cells.Bounds(Text("", 10, 10, 50, 50), out _, out _, out _, out _));
        Assert.False(cells.Bounds(Image(700, 10, 50, 50), out _, out _, out _, out _));

        // A bar just off the screen's edge draws nothing on it; an edge between pixels reaches into that pixel only.
        Assert.False(cells.Bounds(Image(-4, 0, 4, H), out _, out _, out _, out _));
        Assert.False(cells.Bounds(Image(0, H, W, 4), out _, out _, out _, out _));
        Assert.True(cells.Bounds(Image(31.5f, 40, 32.5f, 24), out x0, out y0, out x1, out y1));
        Assert.Equal((31f, 40f, 64f, 64f), (x0, y0, x1, y1));
        Frame(cells, Image(-4, 0, 4, H), Image(32, 32, 32, 32));
        Assert.False(cells.IsCovered(0, 2));
        Assert.True(cells.IsCovered(1, 1));
        Assert.False(cells.IsCovered(2, 1));
        Assert.False(cells.IsCovered(1, 2));
    }

    // The boxes the picture is laid in (or live cells drawn in) cover exactly those cells, each
    // once, a plain panel in one box; the window's edge cuts the last column and row.
    [Fact]
    public void Boxes_cover_exactly_their_cells_once()
    {
        var cells = new UiCells(ApproxTextMeasure.Instance);
        UiCommand[] ui = [.. Bar("100"), Image(100, 200, 300, 90), Image(600, 330, 40, 30)];
        UiCommand[] typing = [.. ui, Text("a", 120, 220, 60, 30)];
        Frame(cells, ui);
        Frame(cells, typing);
        typing[^1].text = "ab";
        Frame(cells, typing);
        Assert.True(cells.LiveCount > 0);

        var boxes = new UiCells.Box[1];
        foreach (bool live in new[] { false, true })
        {
            int n = cells.Boxes(live, ref boxes);
            var hits = new int[cells.Columns, cells.Rows];
            for (int k = 0; k < n; k++)
            {
                UiCells.Box b = boxes[k];
                Assert.True(b.x1 <= W && b.y1 <= H && b.x0 < b.x1 && b.y0 < b.y1);
                for (int y = b.y0; y < b.y1; y += UiCells.Cell)
                    for (int x = b.x0; x < b.x1; x += UiCells.Cell)
                        hits[x / UiCells.Cell, y / UiCells.Cell]++;
            }
            for (int r = 0; r < cells.Rows; r++)
                for (int c = 0; c < cells.Columns; c++)
                    Assert.Equal(live ? cells.IsLive(c, r) : cells.IsFromPicture(c, r), hits[c, r] == 1);
            Assert.InRange(n, 1, live ? 2 : 8);
        }

        Frame(cells, Image(40, 40, 200, 100));
        Frame(cells, Image(40, 40, 200, 100));
        Assert.Equal(1, cells.Boxes(live: false, ref boxes));
        Assert.Equal((32, 32, 256, 160), (boxes[0].x0, boxes[0].y0, boxes[0].x1, boxes[0].y1));
    }
}
