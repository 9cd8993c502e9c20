using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// The four event bases, one per payload arity. Listeners run synchronously in the order they
// were added; a raise calls the listeners registered when it started (adding, removing or
// clearing from inside a listener takes effect from the next raise). A listener that throws ends
// the raise and the exception reaches the raiser.

/// <summary>An event without payload.</summary>
public abstract class AZentEvent : IZentEvent, IListenable<Action>
{
    readonly ListenerList<Action> callback = new();

    protected AZentEvent() { }

    /// <summary>Appends a listener; one added twice is called twice.</summary>
    public void AddListener(Action handler) => callback.Add(handler);

    /// <summary>Removes the last entry with the same receiver and method.</summary>
    public void RemoveListener(Action handler) => callback.RemoveLast(handler);

    void IListenable.RemoveListener(Delegate handler) => callback.RemoveLast(handler as Action);

    public void RemoveAllListeners() => callback.Clear();

    public int ListenerCount() => callback.Count;

    public void Invoke()
    {
        Action[] list = callback.BeginRaise(out int n);
        try
        {
            for (int i = 0; i < n; i++) list[i]();
        }
        finally { callback.EndRaise(list); }
    }
}

/// <summary>An event with one payload value.</summary>
public abstract class AZentEvent<T> : IZentEvent, IListenable<Action<T>>
{
    readonly ListenerList<Action<T>> callback = new();

    protected AZentEvent() { }

    /// <summary>Appends a listener; one added twice is called twice.</summary>
    public void AddListener(Action<T> handler) => callback.Add(handler);

    /// <summary>Removes the last entry with the same receiver and method.</summary>
    public void RemoveListener(Action<T> handler) => callback.RemoveLast(handler);

    void IListenable.RemoveListener(Delegate handler) => callback.RemoveLast(handler as Action<T>);

    public void RemoveAllListeners() => callback.Clear();

    public int ListenerCount() => callback.Count;

    public void Invoke(T arg)
    {
        Action<T>[] list = callback.BeginRaise(out int n);
        try
        {
            for (int i = 0; i < n; i++) list[i](arg);
        }
        finally { callback.EndRaise(list); }
    }
}

/// <summary>An event with two payload values.</summary>
public abstract class AZentEvent<T0, T1> : IZentEvent, IListenable<Action<T0, T1>>
{
    readonly ListenerList<Action<T0, T1>> callback = new();

    protected AZentEvent() { }

    /// <summary>Appends a listener; one added twice is called twice.</summary>
    public void AddListener(Action<T0, T1> handler) => callback.Add(handler);

    /// <summary>Removes the last entry with the same receiver and method.</summary>
    public void RemoveListener(Action<T0, T1> handler) => callback.RemoveLast(handler);

    void IListenable.RemoveListener(Delegate handler) => callback.RemoveLast(handler as Action<T0, T1>);

    public void RemoveAllListeners() => callback.Clear();

    public int ListenerCount() => callback.Count;

    public void Invoke(T0 arg0, T1 arg1)
    {
        Action<T0, T1>[] list = callback.BeginRaise(out int n);
        try
        {
            for (int i = 0; i < n; i++) list[i](arg0, arg1);
        }
        finally { callback.EndRaise(list); }
    }
}

/// <summary>An event with three payload values.</summary>
public abstract class AZentEvent<T0, T1, T2> : IZentEvent, IListenable<Action<T0, T1, T2>>
{
    readonly ListenerList<Action<T0, T1, T2>> callback = new();

    protected AZentEvent() { }

    /// <summary>Appends a listener; one added twice is called twice.</summary>
    public void AddListener(Action<T0, T1, T2> handler) => callback.Add(handler);

    /// <summary>Removes the last entry with the same receiver and method.</summary>
    public void RemoveListener(Action<T0, T1, T2> handler) => callback.RemoveLast(handler);

    void IListenable.RemoveListener(Delegate handler) => callback.RemoveLast(handler as Action<T0, T1, T2>);

    public void RemoveAllListeners() => callback.Clear();

    public int ListenerCount() => callback.Count;

    public void Invoke(T0 arg0, T1 arg1, T2 arg2)
    {
        Action<T0, T1, T2>[] list = callback.BeginRaise(out int n);
        try
        {
            for (int i = 0; i < n; i++) list[i](arg0, arg1, arg2);
        }
        finally { callback.EndRaise(list); }
    }
}
