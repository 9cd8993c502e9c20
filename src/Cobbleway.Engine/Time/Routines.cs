using System.Collections;

namespace Cobbleway.Engine;

/// <summary>Yield this from a routine to wait for a number of seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>One running routine. Objects are reused once a routine ends, so callers hold a <see cref="RoutineHandle"/>.</summary>
internal sealed class Routine
{
    internal Component owner = null!;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Action? nextFrameAction;   // a one-frame wait without an enumerator
    internal double waitUntil;
    internal long lastFrame;
    internal int serial;
    internal bool finished;
    internal bool advancing;
    internal bool pooled;
}

/// <summary>Names one started routine; stays safe to use after the routine ended.</summary>
public readonly struct RoutineHandle
{
    readonly Routine? routine;
    readonly int serial;

    internal RoutineHandle(Routine r) { routine = r; serial = r.serial; }

    internal Routine? Live => routine != null && routine.serial == serial && !routine.finished ? routine : null;
    public bool IsRunning => Live != null;
}

/// <summary>
/// Routines resume once per frame, after Update. Yielding null waits one frame, a
/// <see cref="WaitForSeconds"/> waits that long, a nested enumerator runs to its end first.
/// A routine started during a frame first resumes on the next one. A routine ends when its
/// component is disabled or destroyed. Ended routines are reused, so a steady game allocates
/// no routine objects.
/// </summary>
public sealed class Routines
{
    readonly World world;
    readonly List<Routine> running = new(32);
    readonly List<Routine> scratch = new(32);
    readonly Stack<Routine> free = new(16);

    internal Routines(World world) { this.world = world; }

    public int RunningCount => running.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        Routine r = Rent(owner);
        r.stack.Push(routine);
        var handle = new RoutineHandle(r);
        if (Advance(r)) running.Add(r);
        else Recycle(r);
        return handle;
    }

    /// <summary>Calls <paramref name="action"/> on the next frame, when the routines resume, unless the owner stops first.</summary>
    public RoutineHandle StartNextFrame(Component owner, Action action)
    {
        Routine r = Rent(owner);
        r.nextFrameAction = action;
        r.lastFrame = world.time.frameCount;
        running.Add(r);
        return new RoutineHandle(r);
    }

    public void Stop(RoutineHandle handle)
    {
        Routine? r = handle.Live;
        if (r == null) return;
        r.finished = true;
        running.Remove(r);
        Recycle(r);
    }

    public void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            Routine r = running[i];
            if (r.owner != owner) continue;
            r.finished = true;
            running.RemoveAt(i);
            Recycle(r);
        }
    }

    Routine Rent(Component owner)
    {
        Routine r = free.Count > 0 ? free.Pop() : new Routine();
        r.pooled = false;
        r.finished = false;
        r.owner = owner;
        r.waitUntil = 0;
        r.serial++;
        return r;
    }

    // Back to the free list, unless its own body is still running (it stopped itself): then the
    // Advance that runs it hands it back when it returns.
    void Recycle(Routine r)
    {
        if (r.pooled || r.advancing) return;
        r.finished = true;
        r.pooled = true;
        r.stack.Clear();
        r.nextFrameAction = null;
        r.owner = null!;
        free.Push(r);
    }

    internal void ResumeAll()
    {
        if (running.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(running);
        double now = world.time.time;
        long frame = world.time.frameCount;
        for (int i = 0; i < scratch.Count; i++)
        {
            Routine r = scratch[i];
            if (r.finished || r.pooled) continue;
            // Started or resumed already this frame (a routine begun inside Update): next frame.
            if (r.lastFrame == frame) continue;
            if (r.waitUntil > now) continue;
            if (Advance(r)) continue;
            running.Remove(r);
            Recycle(r);
        }
        scratch.Clear();
    }

    // Runs the routine to its next yield; false when it has finished.
    bool Advance(Routine r)
    {
        r.lastFrame = world.time.frameCount;
        r.advancing = true;
        try { return Step(r); }
        finally { r.advancing = false; }
    }

    bool Step(Routine r)
    {
        if (r.nextFrameAction != null)
        {
            if (r.finished || !r.owner.isActiveAndEnabled && r.owner.awoken) { r.finished = true; return false; }
            Action a = r.nextFrameAction;
            r.nextFrameAction = null;
            r.finished = true;
            world.RunGuarded(a, r.owner);
            return false;
        }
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
