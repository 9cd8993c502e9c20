using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Lets the player move the town's camera: drag to pan, pinch or the mouse wheel to zoom about the
/// fingers or the pointer, flick to glide on. The centre stays inside limits that widen as the view
/// zooms in and narrow as it zooms out, so the view never leaves one world rectangle. Nothing moves
/// before the tutorial is finished, and presses that start on UI are left to the UI. Every tap shows
/// the tap ripple. On the desktop the arrow keys and WASD pan, + and - zoom.
/// </summary>
public class CameraController : Component, IBeginDragHandler, IDragHandler
{
    public const float OriginalPanSpeed = 20f;
    public const float ZoomSpeedTouch = 0.03f;
    public const float ZoomSpeedMouse = 3f;
    public const float MinSwipeDist = 50f;
    public const float MaxSwipeTime = 0.5f;
    public const float Acceleration = 600f;
    public const float VelocityMultiplier = 0.02f;
    public const float FloatingVelocity = 7f;
    public const float TotalFloatingTime = 0.6f;

    /// <summary>Screens of the view a held arrow key pans per second.</summary>
    public const float KeyPanScreensPerSecond = 0.75f;
    /// <summary>Wheel units a held + or - key turns per second.</summary>
    public const float KeyZoomPerSecond = 1.2f;

    const int NoFinger = int.MinValue;

    /// <summary>Smallest and largest orthographic size.</summary>
    public readonly Vec2 ZoomBounds = new(6f, 16f);

    /// <summary>
    /// The size at which the view holds every place the player has opened (0 when not measured).
    /// A late town outgrows <see cref="ZoomBounds"/>' largest size; the zoom-out bound then widens to
    /// this, so the whole town can still be seen at once.
    /// </summary>
    public float zoomOutFit;

    /// <summary>The largest orthographic size the player can zoom out to.</summary>
    public float ZoomOutBound => MathF.Max(ZoomBounds.y, zoomOutFit);

    /// <summary>
    /// Lower-left and upper-right limits of the centre at the starting zoom. These are the defaults;
    /// the scene builder gives the town's own from its layout before the controller wakes.
    /// </summary>
    public Vec2 OriginalLowerPoint = new(-18f, -11f);
    public Vec2 OriginalUpperPoint = new(24f, 8f);

    public Camera? mainCamera;
    public float originalOrthoSize;
    public Vec2 halfDiagonal;
    public Vec2 lowerPoint;
    public Vec2 upperPoint;
    public float panSpeed = OriginalPanSpeed;
    public Vec3 lastPanPosition;
    public int panFingerId = NoFinger;
    public bool wasZoomingLastFrame;
    public float lastZoomDistance;
    public float gestureStartTime;
    public Vec2 gestureStartPos;
    public Vec2 velocity;
    public float velocityMagnitude;
    public bool swipeMoving;
    public float floatingTime;

    // The left button went down over UI: that press is the UI's, not a pan.
    bool pressOnUI;

    protected override void Awake()
    {
        mainCamera = GetComponent<Camera>();
        if (mainCamera == null)
        {
            Log.Error("CameraController - there is no Camera on " + gameObject.name);
            return;
        }
        originalOrthoSize = mainCamera.orthographicSize;
        lowerPoint = OriginalLowerPoint;
        upperPoint = OriginalUpperPoint;
        // The composed view's aspect, so the limits are the same whatever the window's shape.
        float size = originalOrthoSize;
        halfDiagonal = new Vec2(-(size * mainCamera.viewAspect), -size);
        panSpeed = OriginalPanSpeed;
    }

    // The camera takes the drags that start on the town, so a drag that starts on a cart or a
    // passenger pans instead of tapping it. It pans from its own reading of the pointer.
    protected override void OnEnable() => EventSystem.For(world).worldDragTarget = gameObject;

    protected override void OnDisable()
    {
        EventSystem? es = EventSystem.Find(world);
        if (es != null && es.worldDragTarget == gameObject) es.worldDragTarget = null;
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) { }

    protected override void Update()
    {
        if (mainCamera == null) return;
        IInputSource input = world.input;
        // A touch screen with no finger down leaves the mouse working, as the event system does, so
        // a laptop with both can still be panned with its mouse.
        if (input.touchSupported && input.touchCount > 0) HandleTouch(input);
        else HandleMouse(input);
        HandleKeys(input);
        if (swipeMoving) MoveCameraAfterSwiping();
    }

    float Clock => (float)world.time.time;

    static bool IsFinishTutorial() => GameManager.Instance.IsFinishTutorial();

    // ---- touch -----------------------------------------------------------------------------------

    void HandleTouch(IInputSource input)
    {
        int count = input.touchCount;
        if (count == 2)
        {
            ResetSwipe();
            Touch a = input.GetTouch(0), b = input.GetTouch(1);
            if (IsPointerOverUIObject(a.fingerId) || IsPointerOverUIObject(b.fingerId)) return;
            float distance = Vec2.Distance(a.position, b.position);
            if (wasZoomingLastFrame)
            {
                float diff = distance - lastZoomDistance;
                if (diff != 0f) ZoomCamera(diff, ZoomSpeedTouch, (a.position + b.position) * 0.5f);
            }
            else
            {
                wasZoomingLastFrame = true;
            }
            lastZoomDistance = distance;
        }
        else if (count == 1)
        {
            wasZoomingLastFrame = false;
            ResetSwipe();
            Touch t = input.GetTouch(0);
            ShowTouchEffect(t.position);
            if (IsPointerOverUIObject(t.fingerId))
            {
                // A finger that lands on UI never pans, even once it slides off it.
                if (t.phase == TouchPhase.Began) panFingerId = NoFinger;
                return;
            }
            if (t.phase == TouchPhase.Began)
            {
                lastPanPosition = new Vec3(t.position.x, t.position.y, 0f);
                panFingerId = t.fingerId;
                gestureStartTime = Clock;
                gestureStartPos = t.position;
            }
            else if (t.fingerId == panFingerId)
            {
                if (t.phase == TouchPhase.Moved) PanCamera(new Vec3(t.position.x, t.position.y, 0f));
                else if (t.phase == TouchPhase.Ended) SwipeCamera(t.position);
            }
        }
    }

    // ---- mouse -----------------------------------------------------------------------------------

    void HandleMouse(IInputSource input)
    {
        Vec2 pointer = input.mousePosition;
        bool down = input.GetMouseButtonDown(0);
        if (down) ShowTouchEffect(pointer);
        bool overUI = IsPointerOverUIObject(PointerEventData.MousePointerId);
        if (down) pressOnUI = overUI;
        if (overUI) return;

        if (down)
        {
            ResetSwipe();
            lastPanPosition = new Vec3(pointer.x, pointer.y, 0f);
            gestureStartTime = Clock;
            gestureStartPos = pointer;
        }
        else if (input.GetMouseButton(0))
        {
            if (!pressOnUI) PanCamera(new Vec3(pointer.x, pointer.y, 0f));
        }
        else if (input.GetMouseButtonUp(0))
        {
            if (!pressOnUI) SwipeCamera(pointer);
            pressOnUI = false;
        }
        else
        {
            float axis = input.mouseScrollDelta;
            if (axis != 0f && float.IsFinite(axis))
            {
                ResetSwipe();
                ZoomCamera(axis, ZoomSpeedMouse, pointer);
            }
        }
    }

    // ---- keyboard --------------------------------------------------------------------------------

    void HandleKeys(IInputSource input)
    {
        // An open popup holds the player's attention: the town stays put under it.
        if (PopupManager.Find(world) is { AnyShown: true }) return;
        float x = 0f, y = 0f;
        if (input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.A)) x -= 1f;
        if (input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.D)) x += 1f;
        if (input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.W)) y += 1f;
        if (input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.S)) y -= 1f;
        float dt = world.time.deltaTime;
        if (x != 0f || y != 0f)
        {
            ResetSwipe();
            float step = panSpeed * KeyPanScreensPerSecond * dt;
            ApplyCameraMove(new Vec3(x * step, y * step, 0f));
        }
        float zoom = 0f;
        if (input.GetKey(KeyCode.Plus)) zoom += 1f;
        if (input.GetKey(KeyCode.Minus)) zoom -= 1f;
        if (zoom != 0f)
        {
            ResetSwipe();
            ZoomCamera(zoom * KeyZoomPerSecond * dt, ZoomSpeedMouse, new Vec2(world.screenWidth * 0.5f, world.screenHeight * 0.5f));
        }
    }

    // ---- gestures --------------------------------------------------------------------------------

    /// <summary>Whether the object under a pointer is on the "UI" layer.</summary>
    public bool IsPointerOverUIObject(int pointerId)
    {
        SceneObject? hit = InputModuleV2.Instance.ObjectUnderPointer(pointerId);
        if (hit == null) return false;
        return hit.layer == Canvas.UILayer;
    }

    public void PanCamera(Vec3 newPanPosition)
    {
        Vec3 delta = lastPanPosition - newPanPosition;
        float w = world.screenWidth > 0 ? world.screenWidth : 1f;
        float h = world.screenHeight > 0 ? world.screenHeight : 1f;
        // Screen y grows downwards, world y upwards: a finger moving down drags the town down.
        var move = new Vec3(delta.x / w * panSpeed, -delta.y / h * panSpeed, 0f);
        ApplyCameraMove(move);
        lastPanPosition = newPanPosition;
    }

    public void ApplyCameraMove(Vec3 move)
    {
        if (!IsFinishTutorial()) return;
        SceneObject cam = gameObject;
        Vec3 moved = cam.position + move;
        float x = moved.x, y = moved.y;
        if (x < lowerPoint.x) x = lowerPoint.x;
        else if (x > upperPoint.x) x = upperPoint.x;
        if (y < lowerPoint.y) y = lowerPoint.y;
        else if (y > upperPoint.y) y = upperPoint.y;
        if (swipeMoving)
        {
            if (x != moved.x) velocity.x = 0f;
            if (y != moved.y) velocity.y = 0f;
            if (velocity.x == 0f && velocity.y == 0f) ResetSwipe();
        }
        cam.position = new Vec3(x, y, moved.z);
    }

    public void SwipeCamera(Vec2 gestureEndPos)
    {
        float time = Clock - gestureStartTime;
        Vec2 d = gestureStartPos - gestureEndPos;
        float length = d.magnitude;
        if (time > MaxSwipeTime || length < MinSwipeDist) return;
        // A whole gesture inside one frame has no measurable time; take a frame's.
        if (time <= 0f) time = world.time.deltaTime > 0f ? world.time.deltaTime : 1f / 60f;
        velocityMagnitude = length / time * VelocityMultiplier;
        // Screen to world: y flips.
        velocity = new Vec2(d.x / length, -d.y / length);
        swipeMoving = true;
        floatingTime = 0f;
    }

    public void MoveCameraAfterSwiping()
    {
        float dt = world.time.deltaTime;
        if (velocityMagnitude > FloatingVelocity)
        {
            velocityMagnitude -= Acceleration * dt;
            if (velocityMagnitude < FloatingVelocity) velocityMagnitude = FloatingVelocity;
        }
        else
        {
            floatingTime += dt;
        }
        if (floatingTime >= TotalFloatingTime)
        {
            ResetSwipe();
            return;
        }
        float step = velocityMagnitude * dt;
        ApplyCameraMove(new Vec3(velocity.x * step, velocity.y * step, 0f));
    }

    public void ResetSwipe()
    {
        velocityMagnitude = 0f;
        velocity = Vec2.zero;
        swipeMoving = false;
        floatingTime = 0f;
    }

    public void ZoomCamera(float offset, float speed, Vec2 targetPosition)
    {
        if (!IsFinishTutorial() || mainCamera == null) return;
        float old = mainCamera.orthographicSize;
        float size = Math.Clamp(old - offset * speed, ZoomBounds.x, ZoomOutBound);
        mainCamera.orthographicSize = size;
        AdjustParams();
        FocusOnTarget(targetPosition, old);
    }

    public void AdjustParams()
    {
        if (mainCamera == null || originalOrthoSize <= 0f) return;
        float s = mainCamera.orthographicSize, o = originalOrthoSize;
        panSpeed = s * OriginalPanSpeed / o;
        Vec2 k = halfDiagonal * (1f - s / o);
        lowerPoint = OriginalLowerPoint + k;
        upperPoint = OriginalUpperPoint - k;
        // A view wider or taller than the town's rectangle (zoomed out past what it was drawn for)
        // stays on the rectangle's middle along that axis instead of jumping between its edges.
        if (lowerPoint.x > upperPoint.x) lowerPoint.x = upperPoint.x = (lowerPoint.x + upperPoint.x) * 0.5f;
        if (lowerPoint.y > upperPoint.y) lowerPoint.y = upperPoint.y = (lowerPoint.y + upperPoint.y) * 0.5f;
    }

    public void FocusOnTarget(Vec2 targetPosition, float oldOrthoSize)
    {
        if (mainCamera == null) return;
        float size = mainCamera.orthographicSize;
        if (MathF.Abs(size - oldOrthoSize) <= 1e-6f * MathF.Max(MathF.Abs(size), MathF.Abs(oldOrthoSize))) return;
        Vec3 w = mainCamera.ScreenToWorldPoint(targetPosition);
        Vec3 c = gameObject.position;
        float f = 1f - size / oldOrthoSize;
        ApplyCameraMove(new Vec3((w.x - c.x) * f, (w.y - c.y) * f, 0f));
    }

    public void ShowTouchEffect(Vec2 touchPosition) =>
        UIVFXController.Instance.Trigger(Configs.VfxHashTapOnScreen, new Vec3(touchPosition.x, touchPosition.y, 0f), 0f, false, null, ParentDependency.Independent);
}
