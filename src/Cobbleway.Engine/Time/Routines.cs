using System.Collections;

namespace Cobbleway.Engine;

/// <summary>Yield this from a routine to wait for a number of seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>A running routine; hand it to StopCoroutine to end it early.</summary>
public sealed class Routine
{
    internal Component owner = null!;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal double waitUntil;
    internal long lastFrame;
    internal bool finished;
    public bool IsFinished => finished;
}

/// <summary>
/// Routines resume once per frame, after Update. Yielding null waits one frame, a
/// <see cref="WaitForSeconds"/> waits that long, a nested enumerator runs to its end first.
/// A routine ends when its component is disabled or destroyed.
/// </summary>
public sealed class Routines
{
    readonly World world;
    readonly List<Routine> running = new(32);
    readonly List<Routine> scratch = new(32);

    internal Routines(World world) { this.world = world; }

    public int RunningCount => running.Count;

    public Routine Start(Component owner, IEnumerator routine)
    {
        var r = new Routine { owner = owner };
        r.stack.Push(routine);
        if (Advance(r)) running.Add(r);
        return r;
    }

    public void Stop(Routine r)
    {
        r.finished = true;
        running.Remove(r);
    }

    public void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].owner == owner) { running[i].finished = true; running.RemoveAt(i); }
    }

    internal void ResumeAll()
    {
        if (running.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(running);
        double now = world.time.time;
        for (int i = 0; i < scratch.Count; i++)
        {
            Routine r = scratch[i];
            if (r.finished) continue;
            // Started or resumed already this frame (a routine begun inside Update): next frame.
            if (r.lastFrame == world.time.frameCount) continue;
            if (r.waitUntil > now) continue;
            if (!Advance(r)) running.Remove(r);
        }
        scratch.Clear();
    }

    // Runs the routine to its next yield; false when it has finished.
    bool Advance(Routine r)
    {
        r.lastFrame = world.time.frameCount;
        while (r.stack.Count > 0)
        {
            if (r.finished || !r.owner.isActiveAndEnabled && r.owner.awoken) { r.finished = true; return false; }
            IEnumerator top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Routine of {r.owner.GetType().Name} on '{r.owner.gameObject.name}'");
                r.finished = true;
                return false;
            }
            if (!more) { r.stack.Pop(); continue; }
            object? y = top.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.waitUntil = y is WaitForSeconds w ? world.time.time + w.seconds : 0;
            return true;
        }
        r.finished = true;
        return false;
    }
}
