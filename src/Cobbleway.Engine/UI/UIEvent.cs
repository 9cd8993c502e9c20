namespace Cobbleway.Engine;

/// <summary>
/// A list of parameterless listeners (a button's onClick). Adding and removing replace the array,
/// so a raise walks a snapshot without allocating and listeners may add or remove during it.
/// </summary>
public sealed class UIEvent : IListenable<Action>
{
    Action[] listeners = Array.Empty<Action>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var n = new Action[listeners.Length + 1];
        listeners.CopyTo(n, 0);
        n[^1] = listener;
        listeners = n;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var n = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, n, 0, i);
        Array.Copy(listeners, i + 1, n, i, listeners.Length - i - 1);
        listeners = n;
    }

    void IListenable.RemoveListener(Delegate handler)
    {
        if (handler is Action a) RemoveListener(a);
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) { Log.Exception(ex, "UI listener"); }
        }
    }
}
