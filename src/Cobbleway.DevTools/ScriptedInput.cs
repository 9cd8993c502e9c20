namespace Cobbleway.Engine;

/// <summary>
/// Input played from a script, for tests and the headless simulator. Each call queues a change for a
/// coming frame; every frame takes the next queued step (or keeps the pointer as it is). A step holds
/// at most one change per pointer: a second change of the mouse, the wheel or the same finger goes to
/// the frame after. So <c>Press(p); Release(p)</c> presses on one frame and releases on the next, and
/// two fingers that begin one after the other in the script begin on the same frame.
///
/// Button and touch edges last exactly one frame: GetMouseButtonDown is true on the pressing frame
/// only, a touch is Began on its first frame, Ended on its last, Stationary in between unless moved.
/// </summary>
public sealed class ScriptedInput : IInputSource, IWorldSystem
{
    enum ButtonChange : byte { None, Press, Release }
    enum TouchChange : byte { Begin, Move, End, Cancel }

    struct FingerChange
    {
        public int fingerId;
        public TouchChange change;
        public Vec2 position;
    }

    sealed class Step
    {
        public bool mouseChanged;
        public bool hasPosition;
        public Vec2 position;
        public ButtonChange button;
        public int buttonIndex;
        public bool wheelChanged;
        public float wheel;
        public bool quickTap;
        /// <summary>Presses and releases with their own positions, reported on this frame in order.</summary>
        public readonly List<MouseButtonEvent> buttonEvents = new(2);
        public readonly List<FingerChange> fingers = new(2);
        /// <summary>Keys that go down on this frame, with any modifiers held alongside.</summary>
        public readonly List<KeyCode> keys = new(2);
        public bool sealedStep;

        public void Clear()
        {
            mouseChanged = hasPosition = wheelChanged = sealedStep = quickTap = false;
            button = ButtonChange.None;
            buttonIndex = 0;
            wheel = 0f;
            fingers.Clear();
            keys.Clear();
            buttonEvents.Clear();
        }

        public bool HasFinger(int id)
        {
            for (int i = 0; i < fingers.Count; i++) if (fingers[i].fingerId == id) return true;
            return false;
        }
    }

    World? world;
    readonly List<Step> queue = new();
    readonly Stack<Step> free = new();
    long lastFrame = long.MinValue;

    Vec2 mouse = new(-1f, -1f);
    readonly bool[] held = new bool[3];
    readonly bool[] down = new bool[3];
    readonly bool[] up = new bool[3];
    float wheel;
    readonly List<Touch> touches = new(4);
    readonly bool[] keyHeld = new bool[KeyCodes.Count];
    readonly bool[] keyDown = new bool[KeyCodes.Count];
    readonly List<MouseButtonEvent> buttonEvents = new(4);

    public ScriptedInput(World? world = null) { this.world = world; }

    /// <summary>Makes a scripted input the world's input and steps it at the start of every frame.</summary>
    public static ScriptedInput Install(World world)
    {
        var s = new ScriptedInput(world);
        world.input = s;
        world.AddEarlySystem(s);
        return s;
    }

    /// <summary>Report touches (and let the event system read fingers instead of the mouse when any are down).</summary>
    public bool touchSupported { get; set; }

    /// <summary>Frames of script still queued.</summary>
    public int PendingFrames => queue.Count;

    // ---- IInputSource ----------------------------------------------------------------------------

    public Vec2 mousePosition => mouse;
    public bool GetMouseButton(int button) => (uint)button < 3 && held[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && down[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && up[button];
    public float mouseScrollDelta => wheel;
    public int mouseButtonEventCount => buttonEvents.Count;
    public MouseButtonEvent GetMouseButtonEvent(int index) => buttonEvents[index];
    public int touchCount => touchSupported ? touches.Count : 0;
    public Touch GetTouch(int index) => touchSupported ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public bool GetKey(KeyCode key) => (uint)key < KeyCodes.Count && (keyHeld[(int)key] || keysSet[(int)key]);
    public bool GetKeyDown(KeyCode key) => (uint)key < KeyCodes.Count && keyDown[(int)key];

    readonly bool[] keysSet = new bool[KeyCodes.Count];

    /// <summary>Holds a key down (or lets it go) from the next read on, outside the frame script.</summary>
    public ScriptedInput SetKey(KeyCode key, bool held)
    {
        if ((uint)key < KeyCodes.Count) keysSet[(int)key] = held;
        return this;
    }

    void IWorldSystem.Tick(World w) => BeginFrame(w.time.frameCount);

    public void BeginFrame(long frameCount)
    {
        if (frameCount == lastFrame) return;
        lastFrame = frameCount;
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(keyHeld);
        Array.Clear(keyDown);
        buttonEvents.Clear();
        wheel = 0f;
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            Touch t = touches[i];
            if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled) { touches.RemoveAt(i); continue; }
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vec2.zero;
            touches[i] = t;
        }
        if (queue.Count == 0) return;
        Step s = queue[0];
        queue.RemoveAt(0);
        Apply(s);
        s.Clear();
        free.Push(s);
    }

    void Apply(Step s)
    {
        if (s.hasPosition) mouse = s.position;
        int b = s.buttonIndex;
        if (s.quickTap) { held[b] = false; down[b] = true; up[b] = true; }
        else if (s.button == ButtonChange.Press && !held[b]) { held[b] = true; down[b] = true; }
        else if (s.button == ButtonChange.Release && held[b]) { held[b] = false; up[b] = true; }
        for (int i = 0; i < s.buttonEvents.Count; i++)
        {
            MouseButtonEvent e = s.buttonEvents[i];
            buttonEvents.Add(e);
            if (e.down) { held[e.button] = true; down[e.button] = true; }
            else if (held[e.button]) { held[e.button] = false; up[e.button] = true; }
        }
        if (s.wheelChanged) wheel = s.wheel;
        for (int i = 0; i < s.keys.Count; i++)
        {
            int k = (int)s.keys[i];
            if ((uint)k >= KeyCodes.Count) continue;
            keyHeld[k] = true;
            keyDown[k] = true;
        }
        for (int i = 0; i < s.fingers.Count; i++)
        {
            FingerChange f = s.fingers[i];
            int at = IndexOfTouch(f.fingerId);
            if (f.change == TouchChange.Begin)
            {
                var t = new Touch { fingerId = f.fingerId, position = f.position, phase = TouchPhase.Began };
                if (at >= 0) touches[at] = t; else touches.Add(t);
                continue;
            }
            if (at < 0) continue; // moving or lifting a finger that is not down
            Touch cur = touches[at];
            cur.deltaPosition = f.position - cur.position;
            cur.position = f.position;
            cur.phase = f.change switch
            {
                TouchChange.Move => TouchPhase.Moved,
                TouchChange.End => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            touches[at] = cur;
        }
    }

    int IndexOfTouch(int fingerId)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].fingerId == fingerId) return i;
        return -1;
    }

    // ---- script ----------------------------------------------------------------------------------

    Step NewStep()
    {
        Step s = free.Count > 0 ? free.Pop() : new Step();
        s.Clear();
        queue.Add(s);
        return s;
    }

    Step StepForMouse()
    {
        Step? last = queue.Count > 0 ? queue[^1] : null;
        Step s = last == null || last.sealedStep || last.mouseChanged ? NewStep() : last;
        s.mouseChanged = true;
        return s;
    }

    Step StepForFinger(int fingerId)
    {
        Step? last = queue.Count > 0 ? queue[^1] : null;
        return last == null || last.sealedStep || last.HasFinger(fingerId) ? NewStep() : last;
    }

    /// <summary>Moves the mouse on a coming frame.</summary>
    public ScriptedInput MoveTo(Vec2 screen)
    {
        Step s = StepForMouse();
        s.hasPosition = true;
        s.position = screen;
        return this;
    }

    /// <summary>Puts the mouse at a point and presses a button (0: left) on the same frame.</summary>
    public ScriptedInput Press(Vec2 screen, int button = 0)
    {
        Step s = StepForMouse();
        s.hasPosition = true;
        s.position = screen;
        s.button = ButtonChange.Press;
        s.buttonIndex = Mathf.Clamp(button, 0, 2);
        return this;
    }

    /// <summary>Releases a button where the mouse is.</summary>
    public ScriptedInput Release(int button = 0)
    {
        Step s = StepForMouse();
        s.button = ButtonChange.Release;
        s.buttonIndex = Mathf.Clamp(button, 0, 2);
        return this;
    }

    /// <summary>Moves the mouse to a point and releases there on the same frame.</summary>
    public ScriptedInput Release(Vec2 screen, int button = 0)
    {
        Step s = StepForMouse();
        s.hasPosition = true;
        s.position = screen;
        s.button = ButtonChange.Release;
        s.buttonIndex = Mathf.Clamp(button, 0, 2);
        return this;
    }

    /// <summary>A press and its release on one frame at a point, as a quick touchpad tap arrives.</summary>
    public ScriptedInput QuickTap(Vec2 screen, int button = 0)
    {
        Step s = StepForMouse();
        s.hasPosition = true;
        s.position = screen;
        s.quickTap = true;
        s.buttonIndex = Mathf.Clamp(button, 0, 2);
        return this;
    }

    /// <summary>
    /// Presses and releases (left button) that came between two frames, each at its own point, as a
    /// host that sees the pointer's events reports them; the pointer itself reads <paramref name="reported"/>
    /// on that frame (where a host's polled position may still be).
    /// </summary>
    public ScriptedInput ButtonEventsBetweenFrames(Vec2 reported, params (Vec2 at, bool down)[] events)
    {
        Step s = StepForMouse();
        s.hasPosition = true;
        s.position = reported;
        foreach ((Vec2 at, bool isDown) in events) s.buttonEvents.Add(new MouseButtonEvent(0, isDown, at));
        return this;
    }

    /// <summary>Turns the wheel for one frame (positive: away from the player).</summary>
    public ScriptedInput Scroll(float amount)
    {
        Step? last = queue.Count > 0 ? queue[^1] : null;
        Step s = last == null || last.sealedStep || last.wheelChanged ? NewStep() : last;
        s.wheelChanged = true;
        s.wheel = amount;
        return this;
    }

    /// <summary>
    /// Presses a key on a coming frame and lets it go on the next, with the modifiers (Alt, Shift)
    /// held down on that frame too. Each press takes a frame of its own.
    /// </summary>
    public ScriptedInput PressKey(KeyCode key, params KeyCode[] modifiers)
    {
        Step? last = queue.Count > 0 ? queue[^1] : null;
        Step s = last == null || last.sealedStep || last.keys.Count > 0 ? NewStep() : last;
        s.keys.Add(key);
        for (int i = 0; i < modifiers.Length; i++) s.keys.Add(modifiers[i]);
        return this;
    }

    /// <summary>Frames in which nothing changes (a held button stays held).</summary>
    public ScriptedInput Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++) NewStep().sealedStep = true;
        return this;
    }

    /// <summary>Press, hold for <paramref name="holdFrames"/> frames, release at the same point.</summary>
    public ScriptedInput Tap(Vec2 screen, int holdFrames = 1)
    {
        Press(screen);
        if (holdFrames > 1) Wait(holdFrames - 1);
        return Release(screen);
    }

    /// <summary>Press at one point, move in even steps over <paramref name="moveFrames"/> frames, release at the other.</summary>
    public ScriptedInput Drag(Vec2 from, Vec2 to, int moveFrames = 5)
    {
        Press(from);
        int n = Math.Max(1, moveFrames);
        for (int i = 1; i <= n; i++) MoveTo(Vec2.Lerp(from, to, (float)i / n));
        return Release(to);
    }

    public ScriptedInput TouchBegin(int fingerId, Vec2 screen) => Finger(fingerId, TouchChange.Begin, screen);
    public ScriptedInput TouchMove(int fingerId, Vec2 screen) => Finger(fingerId, TouchChange.Move, screen);
    public ScriptedInput TouchEnd(int fingerId, Vec2 screen) => Finger(fingerId, TouchChange.End, screen);

    ScriptedInput Finger(int fingerId, TouchChange change, Vec2 screen)
    {
        StepForFinger(fingerId).fingers.Add(new FingerChange { fingerId = fingerId, change = change, position = screen });
        return this;
    }

    /// <summary>Drops whatever is still queued and lets go of everything on the next frame.</summary>
    public ScriptedInput Clear()
    {
        for (int i = 0; i < queue.Count; i++) { queue[i].Clear(); free.Push(queue[i]); }
        queue.Clear();
        Step s = NewStep();
        for (int b = 0; b < 3; b++) if (held[b]) { s.button = ButtonChange.Release; s.buttonIndex = b; break; }
        for (int i = 0; i < touches.Count; i++)
            s.fingers.Add(new FingerChange { fingerId = touches[i].fingerId, change = TouchChange.Cancel, position = touches[i].position });
        s.sealedStep = true;
        return this;
    }

    // ---- helpers through the camera and the UI ----------------------------------------------------

    World World => world ?? World.Current;

    /// <summary>A world point on screen through the main camera.</summary>
    public Vec2 WorldToScreen(Vec3 worldPoint)
    {
        Camera cam = World.mainCamera ?? throw new InvalidOperationException("Cannot tap the world: there is no main camera");
        return cam.WorldToScreenPoint(worldPoint);
    }

    /// <summary>Taps the screen point that shows a world point.</summary>
    public ScriptedInput TapWorld(Vec3 worldPoint, int holdFrames = 1) => Tap(WorldToScreen(worldPoint), holdFrames);

    /// <summary>Taps the centre of a UI element as its canvas lays it out now.</summary>
    public ScriptedInput TapUI(UIRect element, int holdFrames = 1) => Tap(element.GetScreenCenter(), holdFrames);

    /// <summary>Taps the centre of the UI element a component sits on (a button, an image).</summary>
    public ScriptedInput TapUI(Component onElement, int holdFrames = 1)
    {
        UIRect r = onElement.GetComponent<UIRect>() ?? throw new ArgumentException($"'{onElement.name}' is not a UI element");
        return TapUI(r, holdFrames);
    }
}
