namespace Cobbleway.Engine;

/// <summary>Identifies one pending timed call.</summary>
public readonly struct TimerHandle
{
    internal readonly long id;
    internal TimerHandle(long id) { this.id = id; }
    public bool IsValid => id != 0;
}

/// <summary>Timed calls: each runs once, at the first frame whose game time has reached its due time.</summary>
public sealed class Timers
{
    struct Entry
    {
        public long id;
        public double due;
        public Component owner;
        public Action action;
    }

    readonly World world;
    readonly List<Entry> entries = new(32);
    long nextId = 1;

    internal Timers(World world) { this.world = world; }

    public int PendingCount => entries.Count;

    public TimerHandle Schedule(Component owner, Action action, float delay)
    {
        if (float.IsNaN(delay) || delay < 0f) delay = 0f;
        var e = new Entry { id = nextId++, due = world.time.time + delay, owner = owner, action = action };
        // Keep the list ordered by due time; equal times run in the order they were scheduled.
        int i = entries.Count;
        while (i > 0 && entries[i - 1].due > e.due) i--;
        entries.Insert(i, e);
        return new TimerHandle(e.id);
    }

    public void Cancel(TimerHandle handle)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].id == handle.id) { entries.RemoveAt(i); return; }
    }

    public void Cancel(Component owner, Action action)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].owner == owner && SameAction(entries[i].action, action)) entries.RemoveAt(i);
    }

    public void CancelAll(Component owner)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].owner == owner) entries.RemoveAt(i);
    }

    public bool IsPending(Component owner, Action? action)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].owner == owner && (action == null || SameAction(entries[i].action, action))) return true;
        return false;
    }

    // Callers build a fresh delegate each time; two are the same call when target and method match.
    static bool SameAction(Action a, Action b) => a.Target == b.Target && a.Method == b.Method;

    internal void RunDue()
    {
        double now = world.time.time;
        // A call may schedule or cancel others; re-check the head each time.
        while (entries.Count > 0 && entries[0].due <= now)
        {
            Entry e = entries[0];
            entries.RemoveAt(0);
            if (e.owner.destroyed) continue;
            world.RunGuarded(e.action, e.owner);
        }
    }
}
