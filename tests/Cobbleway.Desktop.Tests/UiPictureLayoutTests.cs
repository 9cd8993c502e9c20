using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Tests;

public class UiPictureLayoutTests
{
    const int W = 640, H = 360, Cell = UiCells.Cell;
    static readonly ColorRgba White = new(1f, 1f, 1f, 1f);

    static UiCommand Image(float x, float y, float w, float h) =>
        new() { kind = UiCommandKind.Image, rect = new Rect(x, y, w, h), spriteId = 3, tint = White };

    // A panel top left, a button top right, a badge in the bottom corner (the last row is 8 px high).
    static readonly UiCommand[] Hud = [Image(16, 12, 300, 60), Image(560, 20, 60, 50), Image(600, 353, 30, 6)];
    // Solid bars just past each edge of the screen, as the game draws them: no pixel inside.
    static readonly UiCommand[] Edges = [Image(-50, 0, 50, H), Image(W, 0, 50, H), Image(0, -50, W, 50), Image(0, H, W, 50)];
    static readonly UiCommand Popup = Image(200, 100, 240, 200);

    static bool Frame(UiCells cells, UiPictureLayout layout, int w, int h, params UiCommand[][] parts)
    {
        cells.Begin(w, h);
        foreach (UiCommand[] part in parts)
            foreach (UiCommand c in part) cells.Add(in c, 0UL);
        cells.End();
        return layout.Fit(cells, cells.DirtyCount > 0 || cells.LiveCount > 0);
    }

    // Every covered cell has a place in the picture, columns (rows) in screen order side by side,
    // and the picture is no bigger than the covered columns by the covered rows.
    static void AssertHolds(UiCells cells, UiPictureLayout layout)
    {
        int width = 0, height = 0;
        for (int c = 0; c < cells.Columns; c++)
        {
            bool any = false;
            for (int r = 0; r < cells.Rows; r++) any |= cells.IsCovered(c, r);
            if (any) Assert.Equal(width, layout.ColumnAt(c));
            if (any) width += Math.Min(Cell, cells.Width - c * Cell);
        }
        for (int r = 0; r < cells.Rows; r++)
        {
            bool any = false;
            for (int c = 0; c < cells.Columns; c++) any |= cells.IsCovered(c, r);
            if (any) Assert.Equal(height, layout.RowAt(r));
            if (any) height += Math.Min(Cell, cells.Height - r * Cell);
        }
        Assert.Equal((width, height), (layout.Width, layout.Height));
    }

    [Fact]
    public void The_picture_holds_only_the_rows_and_columns_the_ui_covers()
    {
        var cells = new UiCells(ApproxTextMeasure.Instance);
        var layout = new UiPictureLayout();
        Assert.True(Frame(cells, layout, W, H, Hud, Edges));
        AssertHolds(cells, layout);
        Assert.Equal(-1, layout.ColumnAt(12));
        Assert.Equal(-1, layout.RowAt(5));
        Assert.Equal(Cell * 3 + 8, layout.Height);
        Assert.Equal(13 * Cell, layout.Width);
        // Runs of kept columns, as the picture is drawn block by block.
        Assert.True(layout.NextColumns(0, out int first, out int end));
        Assert.Equal((0, 10), (first, end));
        Assert.True(layout.NextColumns(end, out first, out end));
        Assert.Equal((17, 20), (first, end));
        Assert.False(layout.NextColumns(end, out _, out _));
        Assert.False(Frame(cells, layout, W, H, Hud, Edges));
    }

    // A popup makes the picture bigger at once, keeping what it held; closed, the picture stays
    // until it has been twice too big for a while, then shrinks to what the UI needs; opened again
    // meanwhile, nothing is made again.
    [Fact]
    public void A_popup_grows_the_picture_and_its_closing_shrinks_it_later()
    {
        var cells = new UiCells(ApproxTextMeasure.Instance);
        var layout = new UiPictureLayout();
        Frame(cells, layout, W, H, Hud);
        (int w0, int h0) = (layout.Width, layout.Height);

        Assert.True(Frame(cells, layout, W, H, Hud, [Popup]));
        AssertHolds(cells, layout);
        Assert.True(layout.Width * layout.Height > 2 * w0 * h0);
        for (int i = 0; i < 10; i++) Assert.False(Frame(cells, layout, W, H, Hud));
        Assert.False(Frame(cells, layout, W, H, Hud, [Popup]));
        for (int i = 1; i < UiPictureLayout.ShrinkAfter; i++) Assert.False(Frame(cells, layout, W, H, Hud));
        Assert.True(Frame(cells, layout, W, H, Hud));
        Assert.Equal((w0, h0), (layout.Width, layout.Height));
        AssertHolds(cells, layout);

        // A thing in a new column only: the picture grows by it and keeps the rest.
        UiCommand toast = Image(400, 20, 40, 40);
        Assert.True(Frame(cells, layout, W, H, Hud, [toast]));
        AssertHolds(cells, layout);
        Assert.False(Frame(cells, layout, W, H, Hud));
    }

    [Fact]
    public void A_new_window_size_or_a_ui_gone_lays_the_picture_again()
    {
        var cells = new UiCells(ApproxTextMeasure.Instance);
        var layout = new UiPictureLayout();
        Frame(cells, layout, W, H, Hud);
        Assert.True(Frame(cells, layout, 800, 600, Hud));
        Assert.Equal(25, layout.Columns);
        AssertHolds(cells, layout);

        Assert.False(Frame(cells, layout, 800, 600));
        for (int i = 2; i < UiPictureLayout.ShrinkAfter; i++) Assert.False(Frame(cells, layout, 800, 600));
        Assert.True(Frame(cells, layout, 800, 600));
        Assert.Equal((0, 0), (layout.Width, layout.Height));
        // Nothing to hold: it stays so, and the next UI gets its picture at once.
        for (int i = 0; i < 2 * UiPictureLayout.ShrinkAfter; i++) Assert.False(Frame(cells, layout, 800, 600));
        Assert.True(Frame(cells, layout, 800, 600, Hud));
        AssertHolds(cells, layout);
    }
}
