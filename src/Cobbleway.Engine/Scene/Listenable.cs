namespace Cobbleway.Engine;

/// <summary>Something a listener can be taken off again; see <see cref="Component.Listen{TDelegate}"/>.</summary>
public interface IListenable
{
    /// <summary>Takes off one entry of <paramref name="handler"/> (the last one added), if any.</summary>
    void RemoveListener(Delegate handler);

    /// <summary>Takes off every listener, whoever added it.</summary>
    void RemoveAllListeners();
}

/// <summary>An event a component can listen to with <see cref="Component.Listen{TDelegate}"/>.</summary>
public interface IListenable<TDelegate> : IListenable where TDelegate : Delegate
{
    void AddListener(TDelegate handler);
}

/// <summary>One pairing a component made with Listen.</summary>
internal readonly struct Listening
{
    public readonly IListenable evt;
    public readonly Delegate handler;
    /// <summary>Stopping clears the event altogether rather than taking off just this handler.</summary>
    public readonly bool clearAll;

    public Listening(IListenable evt, Delegate handler, bool clearAll)
    {
        this.evt = evt;
        this.handler = handler;
        this.clearAll = clearAll;
    }
}
