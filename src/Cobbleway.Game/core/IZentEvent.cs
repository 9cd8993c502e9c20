namespace Halvex.Cobbleway;

/// <summary>Marker of every event class; <see cref="EventManager"/> stores the shared instances under it.</summary>
public interface IZentEvent
{
}
