using System.Diagnostics;

namespace Cobbleway.Desktop;

/// <summary>
/// Holds a frame rate by sleeping until the next frame's deadline. Raylib's own wait spins for the
/// last stretch of every frame, which costs a minimised game more than the game itself does; a
/// sleep costs nothing, and a frame late by a millisecond now and then is not seen. Deadlines
/// follow on from each other, so the rate holds on average; a frame that ran long (a stall, a
/// debugger) starts the count afresh instead of rushing to catch up.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames per second to hold; 0 or less: as fast as the loop goes.</summary>
    public int fps;
    long deadline;
    long lastFrame;

    public FramePacer(int fps) => this.fps = fps;

    /// <summary>Seconds since the previous call (the frame that is about to run lasts this long); 0 the first time.</summary>
    public float FrameTime()
    {
        long now = Stopwatch.GetTimestamp();
        float dt = lastFrame == 0 ? 0f : (float)Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds;
        lastFrame = now;
        return dt;
    }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void SleepToNextFrame()
    {
        if (fps <= 0)
        {
            deadline = 0;
            return;
        }
        long period = Stopwatch.Frequency / fps;
        long now = Stopwatch.GetTimestamp();
        deadline = deadline == 0 || now - deadline > period ? now + period : deadline + period;
        long wait = deadline - now;
        if (wait <= 0) return;
        // Whole milliseconds, rounded down: waking a little early beats waking late.
        int ms = (int)(wait * 1000 / Stopwatch.Frequency);
        if (ms > 0) Thread.Sleep(ms);
    }
}
