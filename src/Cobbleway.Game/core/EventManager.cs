namespace Halvex.Cobbleway;

/// <summary>
/// Hands out the one shared instance of each event class, so raisers and listeners meet without
/// knowing each other. Instances live for the whole process.
/// </summary>
public static class EventManager
{
    static readonly Dictionary<Type, IZentEvent> eventDictionary = new();

    public static ZentEvent GetEventObject<ZentEvent>() where ZentEvent : class, IZentEvent, new()
    {
        if (eventDictionary.TryGetValue(typeof(ZentEvent), out IZentEvent? found)) return (ZentEvent)found;
        var created = new ZentEvent();
        eventDictionary.Add(typeof(ZentEvent), created);
        return created;
    }
}
