using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// Development check of the renderer's shortcuts: every frame, what <see cref="RaylibRenderer.Draw"/>
/// put on the screen is read back, the same frame is drawn again the plain way
/// (<see cref="RaylibRenderer.DrawReference"/>) and read back, and the two are compared pixel by
/// pixel. Kept pictures that went stale, a cell left unmended or a UI cell drawn twice show up as
/// pixels that differ. Rounding may move a channel by a level or two (a dimmed picture against
/// dimmed sprites, premultiplied UI), so only larger differences count; and a sprite cut to a cell
/// gets its texture coordinates from the cut, which can pick the neighbouring texel for a pixel
/// here and there, so a frame differs only when more than a few pixels do. A fault grows past
/// that: a stale cell is a sprite's worth of pixels, and stays.
/// </summary>
public sealed unsafe class DrawCheck : IFrameCheck
{
    /// <summary>Set to 1 to compare every frame with the plain drawing (slow: two read-backs a frame).</summary>
    public const string Variable = "COBBLEWAY_CHECK_DRAW";
    /// <summary>Channel difference a pixel may have before it counts.</summary>
    public const int Tolerance = 2;
    /// <summary>Pixels past the tolerance a frame may have and still count as the same.</summary>
    public const int MaxPixels = 16;

    public static readonly bool Enabled = Environment.GetEnvironmentVariable(Variable) == "1";
    /// <summary>A folder: the first differing frame is written there as drawn and as it should be.</summary>
    public const string DumpVariable = "COBBLEWAY_CHECK_DRAW_DUMP";
    readonly string? dumpDir = Environment.GetEnvironmentVariable(DumpVariable) is { Length: > 0 } d ? d : null;
    bool dumped;

    public int frames, badFrames, strayFrames, skippedFrames, worstPixels, worstFrame = -1, worstLevel;
    int worstX, worstY;

    /// <summary>Compares this frame (already drawn) with its plain drawing, which is left on the screen.</summary>
    public void Frame(RaylibRenderer renderer, RenderList list)
    {
        Rlgl.DrawRenderBatchActive();
        Image drawn = Raylib.LoadImageFromScreen();
        renderer.DrawReference(list);
        Rlgl.DrawRenderBatchActive();
        Image plain = Raylib.LoadImageFromScreen();
        try
        {
            if (drawn.Width != plain.Width || drawn.Height != plain.Height || drawn.Format != PixelFormat.UncompressedR8G8B8A8 || drawn.Width <= 0)
            {
                // Not compared is not the same: the summary says how many.
                skippedFrames++;
                return;
            }
            int bytes = drawn.Width * drawn.Height * 4;
            int n = Compare(new ReadOnlySpan<byte>(drawn.Data, bytes), new ReadOnlySpan<byte>(plain.Data, bytes), drawn.Width, out int level, out int x, out int y);
            if (n > 0 && n <= MaxPixels) strayFrames++;
            if (n > MaxPixels)
            {
                Log.Warning($"Draw check - frame {frames}: {n} pixels differ, up to {level} levels, the first at ({x}, {y})");
                if (dumpDir != null && !dumped)
                {
                    dumped = true;
                    Dump(drawn, plain);
                }
                badFrames++;
                if (n > worstPixels)
                {
                    worstPixels = n;
                    worstFrame = frames;
                    worstLevel = level;
                    worstX = x;
                    worstY = y;
                }
            }
        }
        finally
        {
            frames++;
            Raylib.UnloadImage(drawn);
            Raylib.UnloadImage(plain);
        }
    }

    void Dump(Image drawn, Image plain)
    {
        try
        {
            Directory.CreateDirectory(dumpDir!);
            Raylib.ExportImage(drawn, Path.Combine(dumpDir!, $"frame{frames}-drawn.png"));
            Raylib.ExportImage(plain, Path.Combine(dumpDir!, $"frame{frames}-plain.png"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Draw check - cannot write the differing frame to {dumpDir}: {ex.Message}");
        }
    }

    /// <summary>
    /// RGBA pixels, rows of <paramref name="w"/>, whose colour differs by more than the tolerance in
    /// a channel (alpha, which the screen does not show, aside); the largest difference and where
    /// the first such pixel is.
    /// </summary>
    public static int Compare(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int w, out int worst, out int firstX, out int firstY)
    {
        int n = 0;
        worst = 0;
        firstX = firstY = -1;
        for (int i = 0, count = Math.Min(a.Length, b.Length) / 4; i < count; i++)
        {
            int d = Math.Max(Math.Abs(a[4 * i] - b[4 * i]), Math.Max(Math.Abs(a[4 * i + 1] - b[4 * i + 1]), Math.Abs(a[4 * i + 2] - b[4 * i + 2])));
            if (d <= Tolerance) continue;
            if (n++ == 0)
            {
                firstX = i % w;
                firstY = i / w;
            }
            worst = Math.Max(worst, d);
        }
        return n;
    }

    string Skipped => skippedFrames == 0 ? "" : $"; {skippedFrames} frames could not be read back and were not compared";

    /// <summary>One line for the log: how many frames differed from the plain drawing.</summary>
    /// <summary>Logs what the check found; a run that compared nothing has not passed either.</summary>
    public bool Passed()
    {
        bool passed = badFrames == 0 && frames > skippedFrames;
        if (passed) Log.Info(Summary());
        else Log.Error(Summary());
        return passed;
    }

    public string Summary() => badFrames == 0
        ? $"Draw check - {frames - skippedFrames} frames match the plain drawing (within {Tolerance} levels; {strayFrames} with up to {MaxPixels} stray pixels){Skipped}"
        : $"Draw check - {badFrames} of {frames} frames differ from the plain drawing; worst frame {worstFrame}: {worstPixels} pixels, up to {worstLevel} levels, the first at ({worstX}, {worstY}){Skipped}";
}
