using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Platform;

/// <summary>The mouse as raylib saw it, read once per frame so every reader sees the same state.</summary>
public sealed class RaylibInput : IInputSource
{
    const int Buttons = 3;
    readonly bool[] held = new bool[Buttons];
    readonly bool[] down = new bool[Buttons];
    readonly bool[] up = new bool[Buttons];
    Vec2 position = new(-1f, -1f);
    float wheel;
    bool escape;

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
        wheel = Raylib.GetMouseWheelMove();
        escape = Raylib.IsKeyPressed(KeyboardKey.Escape);
        for (int k = 0; k < KeyMap.Length; k++)
        {
            bool on = false;
            foreach (KeyboardKey rk in KeyMap[k]) on |= Raylib.IsKeyDown(rk);
            keys[k] = on;
        }
    }

    // The game's keys and the keyboard keys that mean each ('+' is also '=' unshifted, and the keypad's).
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
    ];
    readonly bool[] keys = new bool[KeyMap.Length];

    public bool GetKey(KeyCode key) => (uint)key < (uint)keys.Length && keys[(int)key];

    public Vec2 mousePosition => position;
    public bool GetMouseButton(int button) => (uint)button < Buttons && held[button];
    public bool GetMouseButtonDown(int button) => (uint)button < Buttons && down[button];
    public bool GetMouseButtonUp(int button) => (uint)button < Buttons && up[button];
    public float mouseScrollDelta => wheel;
    public bool GetKeyDown(KeyCode key) => key == KeyCode.Escape && escape;
    public bool touchSupported => false;
    public int touchCount => 0;
    public Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index), "The desktop has no touch input");
}
