using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Platform;

/// <summary>The mouse and the game's keys as raylib saw them, read once per frame so every reader sees the same state.</summary>
public sealed class RaylibInput : IInputSource
{
    const int Buttons = 3;
    readonly bool[] held = new bool[Buttons];
    readonly bool[] down = new bool[Buttons];
    readonly bool[] up = new bool[Buttons];
    Vec2 position = new(-1f, -1f);
    float wheel;
    readonly bool[] keyHeld = new bool[KeyCodes.Count];
    readonly bool[] keyDown = new bool[KeyCodes.Count];

    /// <summary>Sees presses raylib's poll misses; set by the host once the window is open.</summary>
    public X11ClickWatch? clickWatch;

    // The left button as X reported it, each press and release at the point it happened.
    readonly MouseButtonEvent[] buttonEvents = new MouseButtonEvent[16];
    int buttonEventCount;
    bool watchedHeld;
    Vec2 watchedPosition;
    bool watchedPositionKnown;

    // raylib keeps the button's state at each poll only: a press and release between two polls
    // leave the state as it was, and a click right after a move may come before raylib's pointer
    // has moved. With X's own events the left button and the pointer are taken from them instead,
    // in order, each press and release where it happened.
    void TakeLeftButtonFromX()
    {
        buttonEventCount = 0;
        X11ClickWatch? w = clickWatch;
        if (w == null || !w.Active) return;
        w.Read();
        if (w.Count > 0)
        {
            System.Numerics.Vector2 origin = Raylib.GetWindowPosition();
            float width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            // A press the window itself took counts even before it has the focus.
            bool windowSawLeft = down[0] || up[0] || held[0];
            bool focused = Raylib.IsWindowFocused();
            for (int i = 0; i < w.Count; i++)
            {
                ref readonly X11ClickWatch.Event e = ref w[i];
                var at = new Vec2(e.rootX - origin.X, e.rootY - origin.Y);
                if (e.kind == X11ClickWatch.Kind.Motion)
                {
                    watchedPosition = at;
                    watchedPositionKnown = true;
                    continue;
                }
                if (e.button != 1) continue;
                watchedPosition = at;
                watchedPositionKnown = true;
                if (e.kind == X11ClickWatch.Kind.Press)
                {
                    bool inside = at.x >= 0f && at.y >= 0f && at.x < width && at.y < height;
                    if (watchedHeld || !inside || !(focused || windowSawLeft)) continue;
                    watchedHeld = true;
                    AddButtonEvent(new MouseButtonEvent(0, true, at));
                }
                else if (watchedHeld)
                {
                    watchedHeld = false;
                    AddButtonEvent(new MouseButtonEvent(0, false, at));
                }
            }
        }
        down[0] = up[0] = false;
        for (int i = 0; i < buttonEventCount; i++)
        {
            if (buttonEvents[i].down) down[0] = true;
            else up[0] = true;
        }
        held[0] = watchedHeld;
        if (watchedPositionKnown) position = watchedPosition;
    }

    void AddButtonEvent(in MouseButtonEvent e)
    {
        if (buttonEventCount < buttonEvents.Length) buttonEvents[buttonEventCount++] = e;
        else
        {
            // A burst beyond what a frame keeps: the latest takes the last place, so the frame ends as X left the button.
            buttonEvents[^1] = e;
        }
    }

    public int mouseButtonEventCount => buttonEventCount;
    public MouseButtonEvent GetMouseButtonEvent(int index) =>
        (uint)index < (uint)buttonEventCount ? buttonEvents[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Poll()
    {
        var p = Raylib.GetMousePosition();
        position = new Vec2(p.X, p.Y);
        for (int b = 0; b < Buttons; b++)
        {
            var mb = (MouseButton)b;
            bool wasHeld = held[b];
            held[b] = Raylib.IsMouseButtonDown(mb);
            down[b] = Raylib.IsMouseButtonPressed(mb);
            up[b] = Raylib.IsMouseButtonReleased(mb);
            // A release with no held frame before it: the press came in the same poll.
            if (up[b] && !wasHeld && !held[b]) down[b] = true;
        }
        TakeLeftButtonFromX();
        wheel = Raylib.GetMouseWheelMove();
        for (int k = 1; k < KeyMap.Length; k++)
        {
            bool on = false, pressed = false;
            foreach (KeyboardKey rk in KeyMap[k])
            {
                // Let go since the last poll still counts as held for this frame: the Alt of an
                // Alt+Enter whose Enter and both releases came in one poll after the Alt went down.
                on |= Raylib.IsKeyDown(rk) || Raylib.IsKeyReleased(rk);
                pressed |= Raylib.IsKeyPressed(rk);
            }
            keyHeld[k] = on;
            keyDown[k] = pressed;
        }
        // A press and its release that both came before this poll show only in the queue of
        // presses; such a key counts as pressed, and as held on this frame (Alt of a quick Alt+Enter).
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            int k = GameKey((KeyboardKey)key);
            if (k <= 0) continue;
            keyDown[k] = true;
            keyHeld[k] = true;
        }
    }

    // The game's keys, in KeyCode order, and the keyboard keys that mean each ('+' is also '='
    // unshifted, and the keypad's; the keypad's Enter is Enter).
    static readonly KeyboardKey[][] KeyMap =
    [
        [],
        [KeyboardKey.Escape],
        [KeyboardKey.Left],
        [KeyboardKey.Right],
        [KeyboardKey.Up],
        [KeyboardKey.Down],
        [KeyboardKey.W],
        [KeyboardKey.A],
        [KeyboardKey.S],
        [KeyboardKey.D],
        [KeyboardKey.Equal, KeyboardKey.KpAdd],
        [KeyboardKey.Minus, KeyboardKey.KpSubtract],
        [KeyboardKey.Enter, KeyboardKey.KpEnter],
        [KeyboardKey.Tab],
        [KeyboardKey.Home],
        [KeyboardKey.F11],
        [KeyboardKey.F12],
        [KeyboardKey.LeftAlt],
        [KeyboardKey.RightAlt],
        [KeyboardKey.LeftShift],
        [KeyboardKey.RightShift],
        [KeyboardKey.LeftControl],
        [KeyboardKey.RightControl],
    ];

    static int GameKey(KeyboardKey key)
    {
        for (int k = 1; k < KeyMap.Length; k++)
            foreach (KeyboardKey rk in KeyMap[k])
                if (rk == key) return k;
        return 0;
    }

    public bool GetKey(KeyCode key) => (uint)key < KeyCodes.Count && keyHeld[(int)key];
    public bool GetKeyDown(KeyCode key) => (uint)key < KeyCodes.Count && keyDown[(int)key];

    public Vec2 mousePosition => position;
    public bool GetMouseButton(int button) => (uint)button < Buttons && held[button];
    public bool GetMouseButtonDown(int button) => (uint)button < Buttons && down[button];
    public bool GetMouseButtonUp(int button) => (uint)button < Buttons && up[button];
    public float mouseScrollDelta => wheel;
    public bool touchSupported => false;
    public int touchCount => 0;
    public Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index), "The desktop has no touch input");
}
