namespace Cobbleway.Engine;

/// <summary>
/// Turns the world's pointer input into pointer events on scene objects. It runs as an early system,
/// at the start of every frame before any Update, so Update code sees this frame's
/// <see cref="ObjectUnderPointer(int)"/>.
///
/// Each frame, for the mouse's left button (pointer id -1) or, when the device has touch and fingers
/// are down, for every finger (by its id): the pointer is hit-tested against the UI first (canvases
/// and their graphics top to bottom, raycast targets only, inside their clip rectangles), then against
/// the click areas of world objects (the one drawn on top first). Events go to the components of the
/// hit object or of its nearest ancestor that handles them. A press gives pointer-down; a release
/// gives pointer-up to the same object, and a click when it lands on the object that would have
/// taken the click at the press. Moving the pointer past <see cref="dragThreshold"/> on an object
/// that handles dragging starts a drag; a drag taken by another object than the pressed one cancels
/// the press (no click), so dragging a list does not press its rows.
/// </summary>
public class EventSystem : IWorldSystem
{
    public readonly World world;
    /// <summary>Screen pixels a pointer must move before a drag starts.</summary>
    public float dragThreshold = 10f;
    /// <summary>
    /// Takes the drags of presses outside the UI that nothing under the pointer drags (the camera
    /// panning the town), so dragging across a tappable object does not tap it.
    /// </summary>
    public SceneObject? worldDragTarget;

    readonly List<Canvas> canvases = new();
    readonly List<ClickArea> clickAreas = new(64);
    int registrations;
    readonly PointerEventData mouse = new();
    readonly Dictionary<int, PointerEventData> touches = new();
    readonly List<PointerEventData> activeTouches = new();
    readonly Stack<PointerEventData> freeTouches = new();
    long frame;

    [ThreadStatic] static EventSystem? lastFound;

    public EventSystem(World world)
    {
        this.world = world;
        mouse.ResetAll(PointerEventData.MousePointerId);
    }

    /// <summary>The event system of a world, created and registered as an early system on first use.</summary>
    public static EventSystem For(World world)
    {
        EventSystem? es = Find(world);
        if (es != null) return es;
        es = new EventSystem(world);
        world.AddEarlySystem(es);
        lastFound = es;
        return es;
    }

    /// <summary>The event system of a world, or null if it has none yet.</summary>
    public static EventSystem? Find(World world)
    {
        EventSystem? last = lastFound;
        if (last != null && last.world == world) return last;
        EventSystem? es = world.GetSystem<EventSystem>();
        if (es != null) lastFound = es;
        return es;
    }

    /// <summary>The event system of the running world.</summary>
    public static EventSystem current => For(World.Current);

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>The object under a pointer this frame: null for a pointer never seen, or over nothing.</summary>
    public SceneObject? ObjectUnderPointer(int pointerId)
    {
        PointerEventData? d = GetPointerData(pointerId);
        SceneObject? hit = d?.hitObject;
        return hit != null && !hit.IsDestroyed ? hit : null;
    }

    /// <summary>The object under the mouse (pointer id -1).</summary>
    public SceneObject? ObjectUnderPointer() => ObjectUnderPointer(PointerEventData.MousePointerId);

    /// <summary>Whether a pointer is over a UI element this frame.</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        PointerEventData? d = GetPointerData(pointerId);
        return d != null && d.hitIsUI && d.hitObject != null && !d.hitObject.IsDestroyed;
    }

    public bool IsPointerOverUI() => IsPointerOverUI(PointerEventData.MousePointerId);

    /// <summary>The latest record of a pointer, or null: the mouse once it has been read, a finger while it is down and on the frame it lifts.</summary>
    public PointerEventData? GetPointerData(int pointerId)
    {
        if (pointerId == PointerEventData.MousePointerId) return mouse.hasPosition ? mouse : null;
        return touches.TryGetValue(pointerId, out var d) ? d : null;
    }

    public SceneObject? Raycast(Vec2 screen) => Raycast(screen, out _, out _);

    /// <summary>
    /// The object at a screen point as the pointer would hit it now (using the last layout of the
    /// canvases); <paramref name="isUI"/> tells whether it is a UI element.
    /// </summary>
    public SceneObject? Raycast(Vec2 screen, out bool isUI, out Vec3 worldPoint)
    {
        isUI = false;
        worldPoint = Vec3.zero;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = canvases[c];
            if (!canvas.isActiveAndEnabled) continue;
            var list = canvas.drawn;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                UIGraphic g = list[i];
                if (!g.raycastTarget || !g.isActiveAndEnabled) continue;
                if (!g.HitTest(screen)) continue;
                isUI = true;
                return g.gameObject;
            }
        }

        Camera? cam = world.mainCamera;
        if (cam == null || !cam.isActiveAndEnabled) return null;
        worldPoint = cam.ScreenToWorldPoint(screen);
        ClickArea? best = null;
        ClickArea.SortKey bestKey = default;
        for (int i = 0; i < clickAreas.Count; i++)
        {
            ClickArea a = clickAreas[i];
            if (!a.isActiveAndEnabled || !a.Contains(worldPoint)) continue;
            ClickArea.SortKey k = a.GetSortKey();
            if (best == null || k.IsAbove(bestKey)) { best = a; bestKey = k; }
        }
        return best?.gameObject;
    }

    // ---- registration --------------------------------------------------------------------------

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(ClickArea a)
    {
        if (clickAreas.Contains(a)) return;
        a.registration = ++registrations;
        clickAreas.Add(a);
    }

    internal void Unregister(ClickArea a) => clickAreas.Remove(a);

    // ---- the frame -----------------------------------------------------------------------------

    public void Tick(World w)
    {
        IInputSource input = world.input;
        frame = world.time.frameCount;
        input.BeginFrame(frame);
        DropLiftedTouches();
        LayOutCanvases();

        if (input.touchSupported && input.touchCount > 0) ProcessTouches(input);
        else ProcessMouse(input);
        CancelVanishedTouches();
    }

    void ProcessMouse(IInputSource input)
    {
        PointerEventData d = mouse;
        bool down = input.GetMouseButtonDown(0);
        bool up = input.GetMouseButtonUp(0);
        bool held = input.GetMouseButton(0);
        if (input.mouseButtonEventCount > 0 && ReplayButtonEvents(input, d))
        {
            // Where the pointer is now: a press still held drags from there.
            Move(d, input.mousePosition);
            if (d.isPressed && !held) Release(d, cancelled: true); // the source lost the release
            else if (d.isPressed) Drag(d);
            Scroll(input, d);
            return;
        }
        Move(d, input.mousePosition);
        if (down && d.isPressed) Release(d, cancelled: true); // a release the source missed
        // A release without a press seen: both came between two frames (a quick touchpad tap).
        if (up && !down && !held && !d.isPressed) down = true;
        if (down) Press(d);
        else if (d.isPressed) Drag(d);
        if (d.isPressed && (up || !held)) Release(d, cancelled: false);
        Scroll(input, d);
    }

    // Each press and release of the left button where it happened, in order: a click lands on
    // what was under the pointer at its press and its release, not where the pointer is now.
    // False when none of them was the left button's.
    bool ReplayButtonEvents(IInputSource input, PointerEventData d)
    {
        bool any = false;
        int n = input.mouseButtonEventCount;
        for (int i = 0; i < n; i++)
        {
            MouseButtonEvent e = input.GetMouseButtonEvent(i);
            if (e.button != 0) continue;
            any = true;
            Move(d, e.position);
            if (e.down)
            {
                if (d.isPressed) Release(d, cancelled: true); // a release the source missed
                Press(d);
            }
            else if (d.isPressed)
            {
                Drag(d);
                Release(d, cancelled: false);
                // What the click opened or closed is what the next one lands on.
                if (i < n - 1) LayOutCanvases();
            }
        }
        return any;
    }

    void LayOutCanvases()
    {
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.isActiveAndEnabled) c.UpdateLayout();
        }
    }

    void Scroll(IInputSource input, PointerEventData d)
    {
        float wheel = input.mouseScrollDelta;
        if (wheel != 0f && !float.IsNaN(wheel))
        {
            d.scrollDelta = wheel;
            Execute(FindHandler(d.hitObject, Kind.Scroll), Kind.Scroll, d);
            d.scrollDelta = 0f;
        }
    }

    void ProcessTouches(IInputSource input)
    {
        int n = input.touchCount;
        for (int i = 0; i < n; i++)
        {
            Touch t = input.GetTouch(i);
            PointerEventData d = GetOrAddTouch(t.fingerId);
            d.seenFrame = frame;
            Move(d, t.position);
            if (t.phase == TouchPhase.Began)
            {
                if (d.isPressed) Release(d, cancelled: true);
                Press(d);
            }
            else if (d.isPressed)
            {
                Drag(d);
            }
            if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled)
            {
                if (d.isPressed) Release(d, cancelled: t.phase == TouchPhase.Canceled);
                d.ended = true;
            }
        }
    }

    PointerEventData GetOrAddTouch(int fingerId)
    {
        if (touches.TryGetValue(fingerId, out var d)) return d;
        d = freeTouches.Count > 0 ? freeTouches.Pop() : new PointerEventData();
        d.ResetAll(fingerId);
        touches.Add(fingerId, d);
        activeTouches.Add(d);
        return d;
    }

    // A lifted finger's record stays through the frame it lifted, so Update code can still ask about it.
    void DropLiftedTouches()
    {
        for (int i = activeTouches.Count - 1; i >= 0; i--)
        {
            PointerEventData d = activeTouches[i];
            if (!d.ended) continue;
            touches.Remove(d.pointerId);
            activeTouches.RemoveAt(i);
            d.ResetAll(0);
            freeTouches.Push(d);
        }
    }

    // Fingers the source stopped reporting without an end are treated as cancelled.
    void CancelVanishedTouches()
    {
        for (int i = 0; i < activeTouches.Count; i++)
        {
            PointerEventData d = activeTouches[i];
            if (d.ended || d.seenFrame == frame) continue;
            if (d.isPressed) Release(d, cancelled: true);
            d.hitObject = null;
            d.hitIsUI = false;
            d.ended = true;
        }
    }

    void SortCanvases()
    {
        // Few canvases, nearly always in order already: insertion sort by draw order.
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].renderSlot > c.renderSlot) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    void Move(PointerEventData d, Vec2 position)
    {
        d.delta = d.hasPosition ? position - d.position : Vec2.zero;
        d.position = position;
        d.hasPosition = true;
        d.hitObject = Raycast(position, out d.hitIsUI, out d.worldPosition);
    }

    void Press(PointerEventData d)
    {
        SceneObject? hit = d.hitObject;
        d.isPressed = true;
        d.eligibleForClick = true;
        d.dragging = false;
        d.pressPosition = d.position;
        d.pressTime = world.time.time;
        d.rawPointerPress = hit;
        d.pointerPress = FindHandler(hit, Kind.Down);
        d.pointerClick = FindHandler(hit, Kind.Click);
        d.pointerDrag = FindHandler(hit, Kind.Drag) ?? (d.hitIsUI ? null : FindHandler(worldDragTarget, Kind.Drag));
        Execute(d.pointerPress, Kind.Down, d);
    }

    void Drag(PointerEventData d)
    {
        SceneObject? target = d.pointerDrag;
        if (target == null) return;
        if (!Usable(target))
        {
            d.pointerDrag = null;
            d.dragging = false;
            return;
        }
        if (!d.dragging)
        {
            Vec2 moved = d.position - d.pressPosition;
            if (moved.sqrMagnitude < dragThreshold * dragThreshold) return;
            d.dragging = true;
            Execute(target, Kind.BeginDrag, d);
            if (d.pointerPress != target)
            {
                Execute(d.pointerPress, Kind.Up, d);
                d.pointerPress = null;
                d.pointerClick = null;
                d.eligibleForClick = false;
            }
        }
        if (d.dragging && (d.delta.x != 0f || d.delta.y != 0f)) Execute(d.pointerDrag, Kind.Drag, d);
    }

    void Release(PointerEventData d, bool cancelled)
    {
        SceneObject? clickHere = FindHandler(d.hitObject, Kind.Click);
        Execute(d.pointerPress, Kind.Up, d);
        if (!cancelled && d.eligibleForClick && d.pointerClick != null && clickHere == d.pointerClick)
            Execute(d.pointerClick, Kind.Click, d);
        if (d.dragging) Execute(d.pointerDrag, Kind.EndDrag, d);
        d.ResetPress();
    }

    // ---- delivery ------------------------------------------------------------------------------

    enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

    static bool Usable(SceneObject? o) => o != null && !o.IsDestroyed && o.activeInHierarchy;

    static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.Scroll => c is IScrollHandler,
        _ => false,
    };

    /// <summary>The hit object or its nearest ancestor with a live component handling the event.</summary>
    static SceneObject? FindHandler(SceneObject? hit, Kind kind)
    {
        for (SceneObject? o = hit; o != null; o = o.Parent)
        {
            if (o.IsDestroyed) return null;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.live && Handles(c, kind)) return o;
            }
        }
        return null;
    }

    void Execute(SceneObject? target, Kind kind, PointerEventData d)
    {
        if (!Usable(target)) return;
        var comps = target!.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.live) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: if (c is IPointerDownHandler down) down.OnPointerDown(d); break;
                    case Kind.Up: if (c is IPointerUpHandler up) up.OnPointerUp(d); break;
                    case Kind.Click: if (c is IPointerClickHandler click) click.OnPointerClick(d); break;
                    case Kind.BeginDrag: if (c is IBeginDragHandler bd) bd.OnBeginDrag(d); break;
                    case Kind.Drag: if (c is IDragHandler dr) dr.OnDrag(d); break;
                    case Kind.EndDrag: if (c is IEndDragHandler ed) ed.OnEndDrag(d); break;
                    case Kind.Scroll: if (c is IScrollHandler sc) sc.OnScroll(d); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{kind} handler {c.GetType().Name} on '{target.name}'");
            }
        }
    }
}
