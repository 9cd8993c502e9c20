using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Base of every tappable scene object. Turns the event system's pointer-down and click into one
/// <see cref="HandleClick"/> call, but only for short taps: a longer press is a camera drag.
/// </summary>
public class ClickHandlerBase : Component, IPointerDownHandler, IPointerClickHandler
{
    /// <summary>Longest press, in seconds, that still counts as a click.</summary>
    public const float ClickTimeThreshold = 0.3f;

    // Frame times add up in floating point; a press meant to last exactly the threshold may come
    // out a hair longer, and it must still count. Far below one frame.
    const float ClockSlack = 1e-4f;

    /// <summary>Game clock (seconds since start) at the last pointer-down on this object.</summary>
    public float pointerDownTime;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if ((float)world.time.time - pointerDownTime > ClickTimeThreshold + ClockSlack) return;
        HandleClick();
    }

    public virtual void OnPointerDown(PointerEventData eventData) => pointerDownTime = (float)world.time.time;

    /// <summary>What a tap does; every tappable object replaces it.</summary>
    public virtual void HandleClick() =>
        throw new NotImplementedException($"{GetType().Name} on '{gameObject.name}' does not handle taps");
}
