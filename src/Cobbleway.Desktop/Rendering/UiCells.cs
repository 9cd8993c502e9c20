using Cobbleway.Engine;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// Which screen cells the UI covers and which of them changed since the last frame. Every UI
/// command is hashed (what it draws, where, how) into the cells its pixels can reach, in drawing
/// order; a cell whose hash differs from the last frame's is dirty. So a text that reads
/// differently, a pulsing button or a tween dirties only the cells it touches, and a frame whose UI
/// is the same as the last one dirties none. A cell that changes again within a few frames (typing
/// text, a tween) is live: it is left out of the picture and drawn directly, alone, until it has
/// held still a while, so the rest of the UI stays one copy from the picture. Nothing here
/// allocates once the window's size is set.
/// </summary>
public sealed class UiCells
{
    public const int Cell = 32;
    const ulong Empty = 14695981039346656037UL;

    ulong[] hash = Array.Empty<ulong>();
    ulong[] last = Array.Empty<ulong>();
    bool[] covered = Array.Empty<bool>();
    bool[] dirty = Array.Empty<bool>();
    bool[] live = Array.Empty<bool>();
    int[] lastChange = Array.Empty<int>();
    int frame;
    bool invalid = true;
    readonly ITextMeasure? measure;

    public UiCells(ITextMeasure? measure) => this.measure = measure;

    public int Columns { get; private set; }
    public int Rows { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Cells that changed in the last <see cref="End"/>.</summary>
    public int DirtyCount { get; private set; }
    /// <summary>Cells the UI covered in the last <see cref="End"/>.</summary>
    public int CoveredCount { get; private set; }
    /// <summary>Live cells in the last <see cref="End"/>: changed again within <see cref="StillAfter"/> frames, drawn directly.</summary>
    public int LiveCount { get; private set; }
    /// <summary>
    /// Much of the UI changes frame after frame (a popup's tween): drawing it cell by cell costs
    /// more than drawing it all directly. Set after <see cref="AnimatingAfter"/> frames in a row
    /// with more than <see cref="MaxLiveShare"/> of the screen live, cleared after
    /// <see cref="StillAfter"/> frames with less.
    /// </summary>
    public bool Animating { get; private set; }
    /// <summary>True on the frame <see cref="Animating"/> was cleared: the picture, left alone meanwhile, is drawn again whole.</summary>
    public bool Settled { get; private set; }
    public const int AnimatingAfter = 3, StillAfter = 20;
    public const float MaxLiveShare = 0.25f;
    int changedFrames, stillFrames;

    /// <summary>The box of the dirty cells in screen pixels (x0, y0, x1, y1); empty when none.</summary>
    public (int x0, int y0, int x1, int y1) DirtyBox { get; private set; }

    public bool IsDirty(int col, int row) => dirty[row * Columns + col];
    public bool IsCovered(int col, int row) => covered[row * Columns + col];
    /// <summary>Whether the UI covers the cell and it is laid from the picture (not live).</summary>
    public bool IsFromPicture(int col, int row) => covered[row * Columns + col] && !live[row * Columns + col];
    /// <summary>Whether the cell changes frame after frame: it is drawn directly, not from the picture.</summary>
    public bool IsLive(int col, int row) => live[row * Columns + col];

    /// <summary>A screen rectangle of whole cells, in pixels (cut at the window's edge).</summary>
    public struct Box { public int x0, y0, x1, y1; }

    /// <summary>
    /// The live cells (<paramref name="live"/>) or the cells laid from the picture as boxes: runs
    /// along a row, each grown down while the next row has the same run, so a panel is one quad
    /// rather than a strip per row. Returns how many boxes; <paramref name="boxes"/> grows when it must.
    /// </summary>
    public int Boxes(bool live, ref Box[] boxes)
    {
        int n = 0;
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns;)
            {
                if (!(live ? IsLive(c, r) : IsFromPicture(c, r))) { c++; continue; }
                int start = c;
                while (c < Columns && (live ? IsLive(c, r) : IsFromPicture(c, r))) c++;
                int x0 = start * Cell, x1 = Math.Min(Width, c * Cell);
                int y0 = r * Cell, y1 = Math.Min(Height, (r + 1) * Cell);
                int k = 0;
                while (k < n && (boxes[k].x0 != x0 || boxes[k].x1 != x1 || boxes[k].y1 != y0)) k++;
                if (k < n)
                {
                    boxes[k].y1 = y1;
                    continue;
                }
                if (n == boxes.Length) Array.Resize(ref boxes, Math.Max(16, n * 2));
                boxes[n++] = new Box { x0 = x0, y0 = y0, x1 = x1, y1 = y1 };
            }
        }
        return n;
    }

    /// <summary>Forgets the last frame: every cell of the next one is dirty (a picture lost or made anew).</summary>
    public void Invalidate() => invalid = true;

    /// <summary>Starts a frame of the given size; a new size makes every cell dirty.</summary>
    public void Begin(int width, int height)
    {
        int cols = Math.Max(0, (width + Cell - 1) / Cell), rows = Math.Max(0, (height + Cell - 1) / Cell);
        if (cols != Columns || rows != Rows || width != Width || height != Height)
        {
            Columns = cols;
            Rows = rows;
            Width = width;
            Height = height;
            hash = new ulong[cols * rows];
            last = new ulong[cols * rows];
            covered = new bool[cols * rows];
            dirty = new bool[cols * rows];
            live = new bool[cols * rows];
            lastChange = new int[cols * rows];
            invalid = true;
        }
        (hash, last) = (last, hash);
        Array.Fill(hash, Empty);
        Array.Clear(covered);
    }

    /// <summary>Adds one command; <paramref name="salt"/> tells apart ways of drawing the same command (dimmed under a cover or not).</summary>
    public void Add(in UiCommand c, ulong salt)
    {
        if (!Bounds(in c, out float x0, out float y0, out float x1, out float y1)) return;
        int c0 = Math.Max(0, (int)MathF.Floor(x0) / Cell), c1 = Math.Min(Columns - 1, ((int)MathF.Ceiling(x1) - 1) / Cell);
        int r0 = Math.Max(0, (int)MathF.Floor(y0) / Cell), r1 = Math.Min(Rows - 1, ((int)MathF.Ceiling(y1) - 1) / Cell);
        if (c0 > c1 || r0 > r1) return;
        ulong h = Hash(in c, salt);
        for (int r = r0; r <= r1; r++)
        {
            int row = r * Columns;
            for (int k = row + c0; k <= row + c1; k++)
            {
                hash[k] = (hash[k] ^ h) * 1099511628211UL;
                covered[k] = true;
            }
        }
    }

    /// <summary>
    /// Ends the frame: marks the dirty cells, those whose drawing from the picture changed (what the
    /// UI draws there changed, a cell it left included, a cell that turned live or settled again).
    /// </summary>
    public void End()
    {
        int n = 0, cov = 0, lives = 0;
        frame++;
        int bx0 = int.MaxValue, by0 = int.MaxValue, bx1 = int.MinValue, by1 = int.MinValue;
        for (int r = 0; r < Rows; r++)
        {
            int row = r * Columns;
            for (int c = 0; c < Columns; c++)
            {
                int k = row + c;
                bool d;
                if (invalid)
                {
                    // A picture made anew is no change of the UI's.
                    live[k] = false;
                    lastChange[k] = frame - StillAfter - 1;
                    d = true;
                }
                else if (hash[k] != last[k])
                {
                    // A live cell's change is drawn directly; a second change soon after the
                    // last makes the cell live (the picture's copy of it goes out of use).
                    d = !live[k];
                    if (frame - lastChange[k] <= StillAfter) live[k] = true;
                    lastChange[k] = frame;
                }
                else if (live[k] && frame - lastChange[k] > StillAfter)
                {
                    // Held still: back into the picture.
                    live[k] = false;
                    d = true;
                }
                else d = false;
                dirty[k] = d;
                if (live[k]) lives++;
                if (covered[k]) cov++;
                if (!d) continue;
                n++;
                bx0 = Math.Min(bx0, c * Cell);
                by0 = Math.Min(by0, r * Cell);
                bx1 = Math.Max(bx1, Math.Min(Width, (c + 1) * Cell));
                by1 = Math.Max(by1, Math.Min(Height, (r + 1) * Cell));
            }
        }
        invalid = false;
        if (lives > Columns * Rows * MaxLiveShare) { changedFrames++; stillFrames = 0; }
        else { stillFrames++; changedFrames = 0; }
        Settled = Animating && stillFrames >= StillAfter;
        if (Settled) Animating = false;
        else if (changedFrames >= AnimatingAfter) Animating = true;
        DirtyCount = n;
        CoveredCount = cov;
        LiveCount = lives;
        DirtyBox = n == 0 ? (0, 0, 0, 0) : (bx0, by0, bx1, by1);
    }

    /// <summary>The screen box a command's pixels can reach, clipped; false when it draws nothing.</summary>
    public bool Bounds(in UiCommand c, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = c.rect.x;
        y0 = c.rect.y;
        x1 = c.rect.xMax;
        y1 = c.rect.yMax;
        if (c.tint.a <= 0f) return false;
        if (c.kind == UiCommandKind.Text)
        {
            if (c.text is not { Length: > 0 } text || c.fontSize <= 0f) return false;
            // Text may run past its rectangle: measure its lines as they are laid out, and allow
            // for glyphs reaching past their advance and the outline.
            float size = c.fontSize, lineHeight = size * 1.2f;
            int lines = 1;
            float widest = 0f;
            for (int start = 0; start <= text.Length;)
            {
                int end = text.IndexOf('\n', start);
                if (end < 0) end = text.Length;
                else lines++;
                float w = measure != null ? measure.MeasureWidth(text, start, end - start, size) : (end - start) * size;
                widest = MathF.Max(widest, w);
                start = end + 1;
            }
            float tx = c.align switch
            {
                TextAlign.Left => c.rect.x,
                TextAlign.Right => c.rect.xMax - widest,
                _ => c.rect.x + (c.rect.width - widest) * 0.5f,
            };
            float ty = c.rect.y + (c.rect.height - lines * lineHeight) * 0.5f;
            float pad = size * 0.5f + MathF.Max(1f, size / 16f) + 2f;
            x0 = MathF.Min(x0, tx) - pad;
            x1 = MathF.Max(x1, tx + widest) + pad;
            y0 = MathF.Min(y0, ty) - pad;
            y1 = MathF.Max(y1, ty + lines * lineHeight) + pad;
        }
        else
        {
            // Nor does one wholly off the screen: its edge reaches no pixel inside.
            if (c.rect.width <= 0f || c.rect.height <= 0f || x1 <= 0f || y1 <= 0f || x0 >= Width || y0 >= Height) return false;
            // A quad fills the pixels whose centres it holds: an edge at a fraction of a pixel
            // reaches into that pixel, an edge on a whole pixel no further.
            x0 = MathF.Floor(x0);
            y0 = MathF.Floor(y0);
            x1 = MathF.Ceiling(x1);
            y1 = MathF.Ceiling(y1);
        }
        if (c.clip)
        {
            x0 = MathF.Max(x0, MathF.Floor(c.clipRect.x));
            y0 = MathF.Max(y0, MathF.Floor(c.clipRect.y));
            x1 = MathF.Min(x1, MathF.Ceiling(c.clipRect.xMax));
            y1 = MathF.Min(y1, MathF.Ceiling(c.clipRect.yMax));
        }
        x0 = MathF.Max(x0, 0f);
        y0 = MathF.Max(y0, 0f);
        x1 = MathF.Min(x1, Width);
        y1 = MathF.Min(y1, Height);
        return x0 < x1 && y0 < y1;
    }

    static ulong Hash(in UiCommand c, ulong salt)
    {
        ulong h = Mix(Empty, salt);
        h = Mix(h, (ulong)c.kind);
        h = Mix(h, c.rect.x, c.rect.y, c.rect.width, c.rect.height);
        h = Mix(h, (ulong)(uint)c.spriteId);
        h = Mix(h, c.tint.r, c.tint.g, c.tint.b, c.tint.a);
        h = Mix(h, (ulong)c.fillMethod | (c.fillClockwise ? 0x100UL : 0UL) | (c.clip ? 0x200UL : 0UL) | (ulong)c.align << 16);
        h = Mix(h, c.fillAmount, c.fontSize, c.cornerRadius, 0f);
        if (c.kind == UiCommandKind.Text)
        {
            h = Mix(h, c.outline.r, c.outline.g, c.outline.b, c.outline.a);
            h = Mix(h, (ulong)(uint)(c.text?.GetHashCode() ?? 0) | (ulong)(uint)(c.text?.Length ?? 0) << 32);
        }
        if (c.clip) h = Mix(h, c.clipRect.x, c.clipRect.y, c.clipRect.width, c.clipRect.height);
        return h;
    }

    static ulong Mix(ulong h, ulong v) => (h ^ v) * 1099511628211UL;

    static ulong Mix(ulong h, float a, float b, float c, float d)
    {
        h = Mix(h, (ulong)(uint)BitConverter.SingleToInt32Bits(a) | (ulong)(uint)BitConverter.SingleToInt32Bits(b) << 32);
        return Mix(h, (ulong)(uint)BitConverter.SingleToInt32Bits(c) | (ulong)(uint)BitConverter.SingleToInt32Bits(d) << 32);
    }
}
