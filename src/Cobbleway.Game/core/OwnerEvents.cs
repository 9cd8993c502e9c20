namespace Halvex.Cobbleway;

// Events created with their owner, one per owner; they never go through EventManager.

/// <summary>A moving object reached the end of its current path. One handler per leg.</summary>
public sealed class ArrivedEvent : AZentEvent { }

/// <summary>A vehicle's data changed (its state); the item showing that vehicle refreshes.</summary>
public sealed class TransportDataUpdateEvent : AZentEvent { }

/// <summary>A radial progress widget filled up.</summary>
public sealed class RadialProgressDoneEvent : AZentEvent { }
