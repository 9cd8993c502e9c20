namespace Halvex.Cobbleway;

/// <summary>
/// The listener list behind every event. A raise walks the array it read at its start; a change
/// made while a raise walks it goes to a second array (copy on write), which becomes the list from
/// then on. When no raise runs, changes are made in place. The two arrays take turns, so the game's
/// steady pattern — a leg handler that clears its event and adds the next leg during the raise —
/// allocates nothing.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    TDelegate[] items = Array.Empty<TDelegate>();
    int count;
    int raising;          // raises of this event in progress (they nest when a listener raises it again)
    bool itemsInRaise;    // some raise in progress walks the current array
    TDelegate[]? spare;   // an array no raise walks, kept for the next copy

    public int Count => count;

    public TDelegate[] BeginRaise(out int n)
    {
        raising++;
        itemsInRaise = true;
        n = count;
        return items;
    }

    public void EndRaise(TDelegate[] walked)
    {
        if (--raising > 0) return;
        itemsInRaise = false;
        // The array the outermost raise walked was replaced: nobody reads it now, so keep it.
        if (!ReferenceEquals(walked, items) && walked.Length > 0)
        {
            Array.Clear(walked);
            spare = walked;
        }
    }

    public void Add(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        MakeWritable(count + 1, keep: true);
        items[count++] = handler;
    }

    /// <summary>Drops the last entry equal to <paramref name="handler"/>; nothing happens when none is.</summary>
    public void RemoveLast(TDelegate? handler)
    {
        if (handler is null) return;
        for (int i = count - 1; i >= 0; i--)
        {
            if (!SameListener(items[i], handler)) continue;
            MakeWritable(count, keep: true);
            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = null!;
            return;
        }
    }

    public void Clear()
    {
        if (count == 0) return;
        if (itemsInRaise) MakeWritable(0, keep: false);
        else Array.Clear(items, 0, count);
        count = 0;
    }

    // Makes the current array safe to change and at least `capacity` long, copying the entries
    // over when asked.
    void MakeWritable(int capacity, bool keep)
    {
        if (!itemsInRaise && items.Length >= capacity) return;
        TDelegate[] next;
        if (spare != null && spare.Length >= capacity)
        {
            next = spare;
            spare = null;
        }
        else next = new TDelegate[Math.Max(4, Math.Max(capacity, items.Length) * 2)];
        if (keep) Array.Copy(items, next, count);
        else count = 0;
        TDelegate[] old = items;
        items = next;
        if (itemsInRaise) itemsInRaise = false;          // the raise keeps walking the old one
        else if (old.Length > 0) { Array.Clear(old); spare ??= old; }
    }

    // Components build a fresh delegate each time they add or remove a handler, so two listeners
    // are the same when they call the same method on the same receiver, whatever the delegate object.
    internal static bool SameListener(Delegate a, Delegate b)
    {
        if (ReferenceEquals(a, b)) return true;
        return ReferenceEquals(a.Target, b.Target) && a.Method.Equals(b.Method);
    }
}
