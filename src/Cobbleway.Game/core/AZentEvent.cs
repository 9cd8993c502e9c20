namespace Halvex.Cobbleway;

// The four event bases, one per payload arity. Listeners run synchronously in the order they
// were added; a raise calls the listeners registered when it started (adding, removing or
// clearing from inside a listener takes effect from the next raise). A listener that throws ends
// the raise and the exception reaches the raiser.

/// <summary>An event without payload.</summary>
public abstract class AZentEvent : IZentEvent
{
    Action[] callback = Array.Empty<Action>();

    protected AZentEvent() { }

    /// <summary>Appends a listener; one added twice is called twice.</summary>
    public void AddListener(Action handler) => ListenerList.Add(ref callback, handler);

    /// <summary>Removes the last entry with the same receiver and method.</summary>
    public void RemoveListener(Action handler) => ListenerList.RemoveLast(ref callback, handler);

    public void RemoveAllListeners() => ListenerList.Clear(ref callback);

    public int ListenerCount() => callback.Length;

    public void Invoke()
    {
        Action[] list = callback;
        for (int i = 0; i < list.Length; i++) list[i]();
    }
}

/// <summary>An event with one payload value.</summary>
public abstract class AZentEvent<T> : IZentEvent
{
    Action<T>[] callback = Array.Empty<Action<T>>();

    protected AZentEvent() { }

    /// <summary>Appends a listener; one added twice is called twice.</summary>
    public void AddListener(Action<T> handler) => ListenerList.Add(ref callback, handler);

    /// <summary>Removes the last entry with the same receiver and method.</summary>
    public void RemoveListener(Action<T> handler) => ListenerList.RemoveLast(ref callback, handler);

    public void RemoveAllListeners() => ListenerList.Clear(ref callback);

    public int ListenerCount() => callback.Length;

    public void Invoke(T arg)
    {
        Action<T>[] list = callback;
        for (int i = 0; i < list.Length; i++) list[i](arg);
    }
}

/// <summary>An event with two payload values.</summary>
public abstract class AZentEvent<T0, T1> : IZentEvent
{
    Action<T0, T1>[] callback = Array.Empty<Action<T0, T1>>();

    protected AZentEvent() { }

    /// <summary>Appends a listener; one added twice is called twice.</summary>
    public void AddListener(Action<T0, T1> handler) => ListenerList.Add(ref callback, handler);

    /// <summary>Removes the last entry with the same receiver and method.</summary>
    public void RemoveListener(Action<T0, T1> handler) => ListenerList.RemoveLast(ref callback, handler);

    public void RemoveAllListeners() => ListenerList.Clear(ref callback);

    public int ListenerCount() => callback.Length;

    public void Invoke(T0 arg0, T1 arg1)
    {
        Action<T0, T1>[] list = callback;
        for (int i = 0; i < list.Length; i++) list[i](arg0, arg1);
    }
}

/// <summary>An event with three payload values.</summary>
public abstract class AZentEvent<T0, T1, T2> : IZentEvent
{
    Action<T0, T1, T2>[] callback = Array.Empty<Action<T0, T1, T2>>();

    protected AZentEvent() { }

    /// <summary>Appends a listener; one added twice is called twice.</summary>
    public void AddListener(Action<T0, T1, T2> handler) => ListenerList.Add(ref callback, handler);

    /// <summary>Removes the last entry with the same receiver and method.</summary>
    public void RemoveListener(Action<T0, T1, T2> handler) => ListenerList.RemoveLast(ref callback, handler);

    public void RemoveAllListeners() => ListenerList.Clear(ref callback);

    public int ListenerCount() => callback.Length;

    public void Invoke(T0 arg0, T1 arg1, T2 arg2)
    {
        Action<T0, T1, T2>[] list = callback;
        for (int i = 0; i < list.Length; i++) list[i](arg0, arg1, arg2);
    }
}
