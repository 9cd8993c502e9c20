using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Cobbleway.Engine;

/// <summary>Which frame hooks a component type overrides; types that leave a hook alone are never called for it.</summary>
internal readonly struct HookSet
{
    public readonly bool update;
    public readonly bool lateUpdate;

    HookSet(bool update, bool lateUpdate) { this.update = update; this.lateUpdate = lateUpdate; }

    static readonly ConcurrentDictionary<Type, HookSet> cache = new();

    public static HookSet Of(Type t) => cache.GetOrAdd(t, static type => new HookSet(Overrides(type, "Update"), Overrides(type, "LateUpdate")));

    static bool Overrides(Type type, string hook)
    {
        MethodInfo? m = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

internal enum ListKind { Live, Update, Late, Render }

/// <summary>
/// Components in the order they joined. Leaving leaves a hole (so a walk in progress is not
/// disturbed); <see cref="Compact"/> closes the holes, keeping the order, once they are a fair
/// share of the list — components come and go every frame (pooled passengers, sleeping
/// animators), and rewriting the whole list each time would cost more than stepping over holes.
/// </summary>
internal sealed class ComponentList<T> where T : Component
{
    // A struct around the reference spares the array store its covariance check.
    struct Entry { public T? item; }

    readonly ListKind kind;
    Entry[] items = new Entry[256];
    int count;
    int holes;

    public ComponentList(ListKind kind) { this.kind = kind; }

    public int Count => count;
    public int LiveCount => count - holes;
    public T? this[int i] => items[i].item;

    // How far ahead a walk asks for its components, and how many cache lines of each: an
    // animator's frame reads its first four.
    const int PrefetchAhead = 4;

    /// <summary>
    /// Asks the cache for the component the walk at <paramref name="i"/> reaches a few steps on:
    /// the frame walks go from one scattered object to the next, and waiting for each in turn was
    /// most of their time. Only a hint: a missing one, or a collection moving it, costs nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe void PrefetchAfter(int i)
    {
        if (!Sse.IsSupported) return;
        int at = i + PrefetchAhead;
        if ((uint)at >= (uint)count) return;
        T? c = items[at].item;
        if (c == null) return;
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.As<StrongBox<byte>>(c).Value);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128);
        Sse.Prefetch0(p + 192);
    }

    public void Add(T c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        SetSlot(c, count);
        items[count++].item = c;
    }

    public void Remove(T c)
    {
        int slot = GetSlot(c);
        if (slot >= 0 && slot < count && items[slot].item == c)
        {
            items[slot].item = null;
            holes++;
        }
        SetSlot(c, -1);
    }

    public void Compact()
    {
        if (holes == 0 || (holes < 64 && holes * 8 < count)) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            T? c = items[r].item;
            if (c == null) continue;
            if (w != r)
            {
                SetSlot(c, w);
                items[w].item = c;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    int GetSlot(Component c) => kind switch
    {
        ListKind.Live => c.liveSlot,
        ListKind.Update => c.updateSlot,
        ListKind.Late => c.lateSlot,
        _ => c.renderSlot,
    };

    void SetSlot(Component c, int slot)
    {
        switch (kind)
        {
            case ListKind.Live: c.liveSlot = slot; break;
            case ListKind.Update: c.updateSlot = slot; break;
            case ListKind.Late: c.lateSlot = slot; break;
            default: c.renderSlot = slot; break;
        }
    }
}
