using System.Collections.Concurrent;
using System.Reflection;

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
/// disturbed); holes close at the next <see cref="Compact"/>, keeping the order.
/// </summary>
internal sealed class ComponentList<T> where T : Component
{
    readonly ListKind kind;
    readonly List<T?> items = new(256);
    int holes;

    public ComponentList(ListKind kind) { this.kind = kind; }

    public int Count => items.Count;
    public int LiveCount => items.Count - holes;
    public T? this[int i] => items[i];

    public void Add(T c)
    {
        SetSlot(c, items.Count);
        items.Add(c);
    }

    public void Remove(T c)
    {
        int slot = GetSlot(c);
        if (slot >= 0 && slot < items.Count && items[slot] == c)
        {
            items[slot] = null;
            holes++;
        }
        SetSlot(c, -1);
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            T? c = items[r];
            if (c == null) continue;
            SetSlot(c, w);
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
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
