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

    // Indexed by KeyCode.
    static readonly KeyboardKey[] keyMap =
    [
        KeyboardKey.Null, KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.Tab, KeyboardKey.Home,
        KeyboardKey.F11, KeyboardKey.F12, KeyboardKey.LeftAlt, KeyboardKey.RightAlt,
        KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl, KeyboardKey.RightControl,
    ];

    public void Poll()
    {
        var p = Raylib.GetMousePosition();
        position = new Vec2(p.X, p.Y);
        for (int b = 0; b < Buttons; b++)
        {
            var mb = (MouseButton)b;
            held[b] = Raylib.IsMouseButtonDown(mb);
            down[b] = Raylib.IsMouseButtonPressed(mb);
            up[b] = Raylib.IsMouseButtonReleased(mb);
        }
        wheel = Raylib.GetMouseWheelMove();
        for (int k = 1; k < KeyCodes.Count; k++)
        {
            keyHeld[k] = Raylib.IsKeyDown(keyMap[k]);
            keyDown[k] = Raylib.IsKeyPressed(keyMap[k]);
        }
        // A press and its release that both came before this poll show only in the queue of
        // presses; such a key counts as pressed, and as held on this frame (Alt of a quick Alt+Enter).
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            int k = key == (int)KeyboardKey.KpEnter ? (int)KeyCode.Enter : Array.IndexOf(keyMap, (KeyboardKey)key);
            if (k <= 0) continue;
            keyDown[k] = true;
            keyHeld[k] = true;
        }
        // The keypad's Enter is Enter too (Alt+Enter).
        keyHeld[(int)KeyCode.Enter] |= Raylib.IsKeyDown(KeyboardKey.KpEnter);
        keyDown[(int)KeyCode.Enter] |= Raylib.IsKeyPressed(KeyboardKey.KpEnter);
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
