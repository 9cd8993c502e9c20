using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Hands out the one shared instance of each event class, so raisers and listeners meet without
/// knowing each other. The instances belong to the running world: a scene change keeps them, a new
/// world starts with none, so a scene left running elsewhere cannot answer this world's raises.
/// With no world running, the process keeps one set of its own.
/// </summary>
public static class EventManager
{
    // The set used while no world runs, by event class. Threads without a world share it, so it is locked.
    static readonly Dictionary<Type, IZentEvent> eventDictionary = new();

    public static ZentEvent GetEventObject<ZentEvent>() where ZentEvent : class, IZentEvent, new()
    {
        if (World.HasCurrent) return World.Current.Slot<EventBus>().Get<ZentEvent>();
        lock (eventDictionary) return EventBus.Get<ZentEvent>(eventDictionary);
    }

    /// <summary>The shared events of <paramref name="world"/>.</summary>
    public static ZentEvent GetEventObject<ZentEvent>(World world) where ZentEvent : class, IZentEvent, new() =>
        world.Slot<EventBus>().Get<ZentEvent>();
}

/// <summary>One world's shared events, by class.</summary>
public sealed class EventBus
{
    readonly Dictionary<Type, IZentEvent> events = new();

    public ZentEvent Get<ZentEvent>() where ZentEvent : class, IZentEvent, new() => Get<ZentEvent>(events);

    internal static ZentEvent Get<ZentEvent>(Dictionary<Type, IZentEvent> events) where ZentEvent : class, IZentEvent, new()
    {
        if (events.TryGetValue(typeof(ZentEvent), out IZentEvent? found)) return (ZentEvent)found;
        var created = new ZentEvent();
        events.Add(typeof(ZentEvent), created);
        return created;
    }
}
