namespace Cobbleway.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// The keys the game reads: Escape (the phone's back button), the camera's arrows, WASD and zoom
/// keys, and the desktop's shortcuts with their modifiers. Hosts map their own key codes onto these.
/// </summary>
public enum KeyCode
{
    None, Escape, LeftArrow, RightArrow, UpArrow, DownArrow, W, A, S, D, Plus, Minus,
    Enter, Tab, Home, F11, F12, LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
}

public struct Touch
{
    public int fingerId;
    public Vec2 position;
    public Vec2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>A press or release of a mouse button where the pointer was when it happened (screen pixels).</summary>
public readonly struct MouseButtonEvent
{
    public readonly int button;
    public readonly bool down;
    public readonly Vec2 position;

    public MouseButtonEvent(int button, bool down, Vec2 position)
    {
        this.button = button;
        this.down = down;
        this.position = position;
    }
}

/// <summary>
/// The pointer, wheel and keys as the host reads them once per frame. Positions are screen pixels,
/// origin top-left. The desktop reports no touch support.
///
/// A press and its release that both arrive between two frames (a quick touchpad tap) are
/// reported on one frame as went-down and went-up with the button not held; a source that saw
/// only the release of such a pair may report it alone (went-up without a held frame), and the
/// event system counts either as a tap.
/// </summary>
public interface IInputSource
{
    Vec2 mousePosition { get; }
    /// <summary>Held this frame.</summary>
    bool GetMouseButton(int button);
    /// <summary>Went down this frame.</summary>
    bool GetMouseButtonDown(int button);
    /// <summary>Went up this frame.</summary>
    bool GetMouseButtonUp(int button);
    /// <summary>Wheel movement this frame; positive is away from the player.</summary>
    float mouseScrollDelta { get; }
    bool touchSupported { get; }
    int touchCount { get; }
    Touch GetTouch(int index);
    /// <summary>
    /// The presses and releases of the mouse buttons since the last frame, in the order they
    /// happened, each where the pointer was at that moment, for a source that can tell (the state
    /// above then agrees with them). However short a click and however fast the pointer moved
    /// before it, the event system replays these; a source that reports none is read by its state.
    /// </summary>
    int mouseButtonEventCount => 0;
    MouseButtonEvent GetMouseButtonEvent(int index) => throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>Went down this frame.</summary>
    bool GetKeyDown(KeyCode key) => false;
    /// <summary>Held this frame; sources without a keyboard report none.</summary>
    bool GetKey(KeyCode key) => false;

    /// <summary>
    /// Called at the start of every frame before anything reads the input, possibly more than once
    /// with the same frame number. Sources that latch their own edges (the desktop's) ignore it;
    /// scripted input moves to its next step here.
    /// </summary>
    void BeginFrame(long frameCount) { }
}

/// <summary>No pointer at all.</summary>
public sealed class NullInput : IInputSource
{
    public static readonly NullInput Instance = new();
    public Vec2 mousePosition => new(-1f, -1f);
    public bool GetMouseButton(int button) => false;
    public bool GetMouseButtonDown(int button) => false;
    public bool GetMouseButtonUp(int button) => false;
    public float mouseScrollDelta => 0f;
    public bool touchSupported => false;
    public int touchCount => 0;
    public Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));
}
