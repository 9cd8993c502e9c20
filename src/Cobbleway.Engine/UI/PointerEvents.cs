namespace Cobbleway.Engine;

/// <summary>
/// One pointer as the event system tracks it: the mouse's left button (id -1) or a finger (its id).
/// The same record is reused for the pointer's whole life, so handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    public const int MousePointerId = -1;

    public int pointerId;
    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vec2 position;
    /// <summary>Movement since the previous frame, screen pixels.</summary>
    public Vec2 delta;
    /// <summary>Where the current press went down.</summary>
    public Vec2 pressPosition;
    /// <summary>Game time (seconds since start) when the current press went down.</summary>
    public double pressTime;
    /// <summary>Wheel movement of this frame (scroll events); positive is away from the player.</summary>
    public float scrollDelta;

    /// <summary>The object under the pointer this frame: a UI element or a world object with a click area.</summary>
    public SceneObject? hitObject;
    /// <summary>Whether <see cref="hitObject"/> is a UI element.</summary>
    public bool hitIsUI;
    /// <summary>The pointer in world units through the main camera (zero without a camera).</summary>
    public Vec3 worldPosition;

    public bool isPressed;
    /// <summary>The object the press went down on (before the handler search).</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The object that got pointer-down and gets pointer-up.</summary>
    public SceneObject? pointerPress;
    /// <summary>The object that gets the click when the release lands on it again.</summary>
    public SceneObject? pointerClick;
    /// <summary>The object that handles dragging for this press.</summary>
    public SceneObject? pointerDrag;
    public bool dragging;
    /// <summary>Cleared when a drag takes the press over; a release then gives no click.</summary>
    public bool eligibleForClick;

    internal bool hasPosition;
    internal long seenFrame;
    internal bool ended;

    internal void ResetPress()
    {
        isPressed = false;
        rawPointerPress = null;
        pointerPress = null;
        pointerClick = null;
        pointerDrag = null;
        dragging = false;
        eligibleForClick = false;
    }

    internal void ResetAll(int id)
    {
        ResetPress();
        pointerId = id;
        position = delta = pressPosition = Vec2.zero;
        pressTime = 0;
        scrollDelta = 0f;
        hitObject = null;
        hitIsUI = false;
        worldPosition = Vec3.zero;
        hasPosition = false;
        ended = false;
        seenFrame = 0;
    }

    public override string ToString() => $"Pointer {pointerId} at {position}, over {hitObject?.name ?? "nothing"}";
}

// Handlers live on components. The event system looks on the object under the pointer first and then
// up its parents, and calls every live component of the first object that has one.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>A release over the same object the press went down on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
