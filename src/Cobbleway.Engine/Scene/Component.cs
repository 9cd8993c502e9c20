using System.Collections;

namespace Cobbleway.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the hooks in this order:
/// Awake (once, the first time the object is active in the hierarchy), OnEnable (each time the
/// component becomes active and enabled), Start (once, right before its first Update), then every
/// frame Update and LateUpdate; OnDisable when it stops being active and enabled; OnDestroy once
/// when it is destroyed (after OnDisable). OnApplicationPause and OnApplicationQuit reach every
/// active and enabled component. See <see cref="World.Step"/> for the order inside a frame.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool live;          // OnEnable has run and OnDisable has not
    internal bool destroyed;
    internal int liveSlot = -1;
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    internal int renderSlot = -1;
    internal HookSet hooks;
    List<Listening>? listening;

    public SceneObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    // The object's world, kept on the component: hot paths reach it without loading the object.
    World? worldRef;
    public World world => worldRef ?? NotAttached();

    // Out of line, so the getter stays small enough to inline.
    World NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        worldRef = obj.world;
        hooks = HookSet.Of(GetType());
    }

    /// <summary>Whether the component itself is switched on; it runs only when its object is active too.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            owner?.world.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => live;
    public bool IsDestroyed => destroyed;

    internal bool ShouldBeLive => enabledFlag && !destroyed && owner != null && owner.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Save what this component owns, as on pause: the world's autosave and a window losing focus.</summary>
    protected internal virtual void OnApplicationSave() { }

    // Shortcuts the game code uses all the time.
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Calls <paramref name="action"/> once, <paramref name="delay"/> seconds of game time from now.</summary>
    public TimerHandle Invoke(Action action, float delay) => world.timers.Schedule(this, action, delay);
    /// <summary>Cancels every pending timed call of this component that runs <paramref name="action"/>.</summary>
    public void CancelInvoke(Action action) => world.timers.Cancel(this, action);
    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelInvoke() => world.timers.CancelAll(this);
    public bool IsInvoking(Action action) => world.timers.IsPending(this, action);
    public bool IsInvoking() => world.timers.IsPending(this, null);

    /// <summary>Runs <paramref name="routine"/> now up to its first yield; it resumes once per frame after Update.</summary>
    public RoutineHandle StartCoroutine(IEnumerator routine) => world.routines.Start(this, routine);
    /// <summary>A routine that waits one frame and then calls <paramref name="action"/>, without an enumerator to allocate.</summary>
    public RoutineHandle InvokeNextFrame(Action action) => world.routines.StartNextFrame(this, action);
    public void StopCoroutine(RoutineHandle routine) => world.routines.Stop(routine);
    public void StopAllCoroutines() => world.routines.StopAll(this);

    /// <summary>
    /// Adds <paramref name="handler"/> to <paramref name="evt"/> and records the pairing; the
    /// engine takes it off again when this component is disabled (after OnDisable) or destroyed.
    /// Call it from OnEnable, so the pairing is made again each time the component is enabled.
    /// </summary>
    protected void Listen<TDelegate>(IListenable<TDelegate> evt, TDelegate handler) where TDelegate : Delegate =>
        Record(evt, handler, false);

    /// <summary>
    /// Like <see cref="Listen{TDelegate}"/> for an event this component owns alone: when the
    /// component is disabled or destroyed the event is cleared of every listener, whoever added it.
    /// </summary>
    protected void ListenAndClear<TDelegate>(IListenable<TDelegate> evt, TDelegate handler) where TDelegate : Delegate =>
        Record(evt, handler, true);

    void Record<TDelegate>(IListenable<TDelegate> evt, TDelegate handler, bool clearAll) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(handler);
        evt.AddListener(handler);
        (listening ??= new List<Listening>(4)).Add(new Listening(evt, handler, clearAll));
    }

    /// <summary>The pairings made with Listen and not yet taken off.</summary>
    public int ListeningCount => listening?.Count ?? 0;

    // Latest first, so a handler listened to twice comes off in the reverse order it went on.
    internal void StopListening()
    {
        List<Listening>? l = listening;
        if (l == null) return;
        for (int i = l.Count - 1; i >= 0; i--)
        {
            Listening p = l[i];
            try
            {
                if (p.clearAll) p.evt.RemoveAllListeners();
                else p.evt.RemoveListener(p.handler);
            }
            catch (Exception ex) { Log.Exception(ex, $"Taking {GetType().Name}'s listener off"); }
        }
        l.Clear();
    }

    public static void Destroy(SceneObject? obj) { if (obj != null && !obj.IsDestroyed) obj.world.Destroy(obj); }
}
