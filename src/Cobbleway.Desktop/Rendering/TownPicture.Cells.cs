/*
 * Works out the smallest set of screen cells that must be drawn again for the current frame.
 * MarkCells reads the quads that Collect left in draw order, so it must run after it, and hashes
 * the moving ones into every cell they touch. Comparing those hashes with the ones kept for the
 * frame picture gives restore runs and redraw runs, which MendFrame and DrawPanFrame then draw. On
 * success the two hash arrays swap roles, so this frame's hashes become the next comparison's
 * base.
 */
namespace Cobbleway.Desktop.Rendering;

// TownPicture's cells: which screen cells the moving sprites changed, cut into runs to mend.
partial class TownPicture
{
    // ---- cells to mend ---------------------------------------------------------------------------

    /// <summary>
    /// Hashes the moving sprites over each screen cell and cuts the cells whose hash changed since
    /// the frame picture was mended into runs per row; false when moving sprites cover too much.
    /// </summary>
    bool MarkCells(int sw, int sh)
    {
        int cols = (sw + Cell - 1) / Cell, rows = (sh + Cell - 1) / Cell, cells = cols * rows;
        if (cellHash.Length != cells)
        {
            cellHash = new ulong[cells];
            frameHash = new ulong[cells];
            cellKind = new byte[cells];
            frameValid = false;
        }
        Array.Fill(cellHash, NoSprites);
        Array.Clear(cellKind);
        if (rowFirstRun.Length < rows)
        {
            rowFirstRun = new int[rows];
            rowRunCount = new int[rows];
        }
        int busy = 0;
        for (int i = 0; i < quadCount; i++)
        {
            ref readonly Quad q = ref quads[i];
            // A static quad matters only if it is drawn after a moving one, so those met before
            // any cell is busy are skipped.
            if (q.isStatic && (q.ground || busy == 0)) continue;
            // The right edge is exclusive: x1 = 64 gives 63 / 32 = 1, so cell 2 stays untouched.
            // Clamping is needed because static quads are kept up to Margin outside the window.
            int c0 = Math.Max(0, (int)MathF.Floor(q.x0) / Cell), c1 = Math.Min(cols - 1, ((int)MathF.Ceiling(q.x1) - 1) / Cell);
            int r0 = Math.Max(0, (int)MathF.Floor(q.y0) / Cell), r1 = Math.Min(rows - 1, ((int)MathF.Ceiling(q.y1) - 1) / Cell);
            if (q.isStatic)
            {
                // Drawn after moving sprites in these cells: it covers them there.
                for (int r = r0; r <= r1; r++)
                {
                    int row = r * cols;
                    // A Clear cell stays Clear: a moving sprite arriving there later lies over
                    // this static one.
                    for (int c = c0; c <= c1; c++)
                        if (cellKind[row + c] == OverTown) cellKind[row + c] = Behind;
                }
                continue;
            }
            ulong h = QuadHash(in q);
            for (int r = r0; r <= r1; r++)
            {
                int row = r * cols;
                for (int c = c0; c <= c1; c++)
                {
                    // The multiply makes the order count, so two overlapping sprites that swap
                    // depth also change the cell.
                    cellHash[row + c] = (cellHash[row + c] ^ h) * 1099511628211UL;
                    if (cellKind[row + c] != Clear) continue;
                    cellKind[row + c] = OverTown;
                    busy++;
                }
            }
        }
        // Leaves before the swap; Draw then invalidates the frame. A 1280x720 window has 40 x 23 =
        // 920 cells, so 560 busy ones give up.
        if (busy > cells * MaxDirtyShare) return false;
        // An invalid frame starts as a full copy of the static town, so only cells with moving
        // sprites may differ.
        if (!frameValid) Array.Fill(frameHash, NoSprites);
        else if (hud != null && hud.Cells.Columns == cols && hud.Cells.Rows == rows)
        {
            // Where the UI changed, the frame's cell is made again under it.
            UiCells ui = hud.Cells;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                    if (ui.IsDirty(c, r)) frameHash[r * cols + c] = ~cellHash[r * cols + c];
        }

        restoreCount = redrawCount = 0;
        int mended = 0, behind = 0;
        for (int r = 0; r < rows; r++)
        {
            rowFirstRun[r] = redrawCount;
            int row = r * cols;
            for (int c = 0; c < cols;)
            {
                int k = row + c;
                if (cellHash[k] == frameHash[k]) { c++; continue; }
                byte kind = cellKind[k];
                // A run ends at an unchanged cell or another kind: changed cells 3 and 4 OverTown
                // and 5 Behind give 96-160 and 160-192.
                int start = c;
                while (c < cols && cellHash[row + c] != frameHash[row + c] && cellKind[row + c] == kind) c++;
                mended += c - start;
                if (kind == Behind) behind += c - start;
                var run = new Run { x0 = start * Cell, x1 = Math.Min(sw, c * Cell), y0 = r * Cell, y1 = Math.Min(sh, (r + 1) * Cell), full = kind == Behind };
                if (kind != Clear)
                {
                    if (redrawCount == redrawRuns.Length) Array.Resize(ref redrawRuns, redrawRuns.Length * 2);
                    redrawRuns[redrawCount++] = run;
                }
                else
                {
                    if (restoreCount == restoreRuns.Length) Array.Resize(ref restoreRuns, restoreRuns.Length * 2);
                    restoreRuns[restoreCount++] = run;
                }
            }
            // DrawRedrawRuns finds a quad's runs by row; restore runs are copied whole and need no
            // such index.
            rowRunCount[r] = redrawCount - rowFirstRun[r];
        }
        (frameHash, cellHash) = (cellHash, frameHash);
        busyShareSum += (double)busy / cells;
        mendedShareSum += (double)mended / cells;
        behindShareSum += (double)behind / cells;
        return true;
    }

    /// <summary>
    /// Floats are mixed by their exact bits, so even a shift of part of a pixel counts as a change.
    /// </summary>
    ulong QuadHash(in Quad q)
    {
        ulong h = NoSprites;
        h = Mix(h, q.texture);
        h = Mix(h, Bits(q.u0));
        h = Mix(h, Bits(q.v0));
        h = Mix(h, Bits(q.u1));
        h = Mix(h, Bits(q.v1));
        h = Mix(h, Bits(q.x0));
        h = Mix(h, Bits(q.y0));
        h = Mix(h, Bits(q.x1));
        h = Mix(h, Bits(q.y1));
        h = Mix(h, (uint)(q.tint.R | q.tint.G << 8 | q.tint.B << 16 | q.tint.A << 24));
        if (q.radial < 0) return h;
        // A ring filling up keeps its box: how far it is filled is what changes.
        ref readonly RadialFill r = ref radials[q.radial];
        return Mix(Mix(h, Bits(r.amount)), r.clockwise ? 1u : 0u);
    }
}
