namespace Halvex.Cobbleway;

/// <summary>
/// The listener list behind every event: an immutable array replaced on each change, so a raise
/// walks the array it read at its start without copying and later changes wait for the next raise.
/// </summary>
internal static class ListenerList
{
    public static void Add<TDelegate>(ref TDelegate[] list, TDelegate handler) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        TDelegate[] old = list;
        var next = new TDelegate[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[old.Length] = handler;
        list = next;
    }

    /// <summary>Drops the last entry equal to <paramref name="handler"/>; nothing happens when none is.</summary>
    public static void RemoveLast<TDelegate>(ref TDelegate[] list, TDelegate? handler) where TDelegate : Delegate
    {
        if (handler is null) return;
        TDelegate[] old = list;
        for (int i = old.Length - 1; i >= 0; i--)
        {
            if (!SameListener(old[i], handler)) continue;
            if (old.Length == 1)
            {
                list = Array.Empty<TDelegate>();
                return;
            }
            var next = new TDelegate[old.Length - 1];
            Array.Copy(old, 0, next, 0, i);
            Array.Copy(old, i + 1, next, i, old.Length - i - 1);
            list = next;
            return;
        }
    }

    public static void Clear<TDelegate>(ref TDelegate[] list) where TDelegate : Delegate => list = Array.Empty<TDelegate>();

    // Components build a fresh delegate each time they add or remove a handler, so two listeners
    // are the same when they call the same method on the same receiver, whatever the delegate object.
    internal static bool SameListener(Delegate a, Delegate b)
    {
        if (ReferenceEquals(a, b)) return true;
        return ReferenceEquals(a.Target, b.Target) && a.Method.Equals(b.Method);
    }
}
