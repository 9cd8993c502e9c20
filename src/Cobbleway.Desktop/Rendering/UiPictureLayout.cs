namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// Where the screen cells the UI covers sit in the UI's picture. Only the columns and rows of
/// cells the UI reaches are kept, side by side in screen order, so the picture is the size of
/// their crossing rather than of the window (the town's UI covers a fifth of the screen). The
/// layout grows at once when the UI reaches further (a popup opens), keeping what it had so a
/// thing that comes and goes does not make it again and again, and shrinks to what the UI needs
/// once it has held twice that for <see cref="ShrinkAfter"/> frames (the popup closed).
/// </summary>
public sealed class UiPictureLayout
{
    const int Cell = UiCells.Cell;
    /// <summary>Frames the picture holds twice the area the UI needs before it is made smaller.</summary>
    public const int ShrinkAfter = 120;

    // Picture x (y) of each screen column (row), -1 where it is left out.
    int[] colAt = Array.Empty<int>(), rowAt = Array.Empty<int>();
    bool[] needCol = Array.Empty<bool>(), needRow = Array.Empty<bool>();
    int screenW, screenH, needW, needH, slackFrames;

    /// <summary>The picture's size in pixels; 0 while the UI covers nothing.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Columns => colAt.Length;
    public int Rows => rowAt.Length;

    /// <summary>Picture x of a screen column's left edge, -1 when the column is left out.</summary>
    public int ColumnAt(int col) => colAt[col];
    /// <summary>Picture y of a screen row's top edge, -1 when the row is left out.</summary>
    public int RowAt(int row) => rowAt[row];

    /// <summary>
    /// Fits the layout to the cells covered in the frame <paramref name="cells"/> last ended;
    /// <paramref name="changed"/> false when no cell changed (so what is covered did not either).
    /// True when the layout changed: the picture is made again at <see cref="Width"/> × <see cref="Height"/> and drawn whole.
    /// </summary>
    public bool Fit(UiCells cells, bool changed)
    {
        bool resized = cells.Columns != colAt.Length || cells.Rows != rowAt.Length || cells.Width != screenW || cells.Height != screenH;
        if (resized)
        {
            screenW = cells.Width;
            screenH = cells.Height;
            colAt = new int[cells.Columns];
            rowAt = new int[cells.Rows];
            needCol = new bool[cells.Columns];
            needRow = new bool[cells.Rows];
            Array.Fill(colAt, -1);
            Array.Fill(rowAt, -1);
            Width = Height = 0;
            changed = true;
        }
        bool fits = true;
        if (changed)
        {
            Array.Clear(needCol);
            Array.Clear(needRow);
            for (int r = 0; r < rowAt.Length; r++)
                for (int c = 0; c < colAt.Length; c++)
                    if (cells.IsCovered(c, r)) { needCol[c] = true; needRow[r] = true; }
            needW = needH = 0;
            for (int c = 0; c < colAt.Length; c++)
            {
                if (!needCol[c]) continue;
                needW += Span(c, screenW);
                if (colAt[c] < 0) fits = false;
            }
            for (int r = 0; r < rowAt.Length; r++)
            {
                if (!needRow[r]) continue;
                needH += Span(r, screenH);
                if (rowAt[r] < 0) fits = false;
            }
        }
        if (!fits)
        {
            Lay(keep: true);
            return true;
        }
        if ((long)needW * needH * 2 > (long)Width * Height || Width * Height == 0)
        {
            slackFrames = 0;
            return resized;
        }
        if (++slackFrames < ShrinkAfter) return resized;
        Lay(keep: false);
        return true;
    }

    /// <summary>The next run of kept columns from <paramref name="from"/> on: its first column and the one past it; false when none is left.</summary>
    public bool NextColumns(int from, out int first, out int end) => Next(colAt, from, out first, out end);

    /// <summary>The next run of kept rows from <paramref name="from"/> on.</summary>
    public bool NextRows(int from, out int first, out int end) => Next(rowAt, from, out first, out end);

    static bool Next(int[] at, int from, out int first, out int end)
    {
        first = from;
        while (first < at.Length && at[first] < 0) first++;
        end = first;
        while (end < at.Length && at[end] >= 0) end++;
        return first < at.Length;
    }

    // Kept columns (rows) are what the UI needs now, and with keep what the layout had.
    void Lay(bool keep)
    {
        int x = 0, y = 0;
        for (int c = 0; c < colAt.Length; c++)
        {
            bool kept = needCol[c] || (keep && colAt[c] >= 0);
            colAt[c] = kept ? x : -1;
            if (kept) x += Span(c, screenW);
        }
        for (int r = 0; r < rowAt.Length; r++)
        {
            bool kept = needRow[r] || (keep && rowAt[r] >= 0);
            rowAt[r] = kept ? y : -1;
            if (kept) y += Span(r, screenH);
        }
        // A picture with nothing in one direction has nothing in the other either.
        Width = y == 0 ? 0 : x;
        Height = x == 0 ? 0 : y;
        slackFrames = 0;
    }

    // Pixels of a column (row) on the screen: the last may be cut by the edge.
    static int Span(int index, int size) => Math.Min(Cell, size - index * Cell);
}
