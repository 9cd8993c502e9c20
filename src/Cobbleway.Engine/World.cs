namespace Cobbleway.Engine;

/// <summary>Told the bytes each part of a frame allocated (see <see cref="World.allocationProbe"/>).</summary>
public interface IAllocationProbe
{
    void Allocated(Type who, string hook, long bytes);
}

/// <summary>Work the world runs at a fixed point of every frame (the event system, tweens).</summary>
public interface IWorldSystem
{
    void Tick(World world);
}

/// <summary>
/// The running game: the loaded scene's objects, the frame loop, time, timed calls, routines and
/// the services a host plugs in (input, audio, preference store, clock, random source).
///
/// One frame (<see cref="Step"/>) runs, in order:
/// 1. early systems (the event system delivers pointer-down and click);
/// 2. for every live component in the order it became live: Start the first time, then Update;
/// 3. timed calls that are due, by due time;
/// 4. routines, each resumed once;
/// 5. late systems (tweens);
/// 6. LateUpdate of every live component;
/// 7. a scene load asked for during the frame.
/// </summary>
public sealed partial class World
{
    // A thread's own: worlds run on separate threads never see each other.
    [ThreadStatic] static World? current;
    // The world made current last, on any thread: what a thread that never made one current sees
    // (a test fixture built on one thread and used on another, a helper thread).
    static volatile World? lastMadeCurrent;

    /// <summary>
    /// The world this thread is running, else the one last made current on any thread. Static
    /// lookups (Instance accessors, Time) go through it.
    /// </summary>
    public static World Current
    {
        get => current ?? lastMadeCurrent ?? throw new InvalidOperationException("No world is running");
        set
        {
            current = value;
            lastMadeCurrent = value;
        }
    }

    public static bool HasCurrent => (current ?? lastMadeCurrent) != null;

    public readonly GameTime time = new();
    public readonly Timers timers;
    public readonly Routines routines;
    public readonly SpriteRegistry sprites = new();
    public IRandomSource random;
    public ILocalClock clock;
    public IInputSource input = NullInput.Instance;
    public IAudioBackend audio = NullAudio.Instance;
    public IPreferenceStore prefs = new MemoryPreferenceStore();
    public IPlatform platform = new DefaultPlatform();
    /// <summary>Seconds of play between autosaves (<see cref="SaveAll"/>); 0, the default, never autosaves.</summary>
    public float autosaveInterval;
    float sinceAutosave;
    /// <summary>Measures text for labels that wrap or shrink; the desktop host puts its font here.</summary>
    public ITextMeasure textMeasure = ApproxTextMeasure.Instance;

    /// <summary>Window size in pixels; the UI scales from its reference resolution to this.</summary>
    public int screenWidth = 1280;
    public int screenHeight = 720;
    /// <summary>The camera that draws the world; set by the camera component when it is enabled.</summary>
    public Camera? mainCamera;

    readonly List<SceneObject> roots = new();
    // Every live component (pause and quit reach them all); those still to start or with an
    // Update; those with a LateUpdate; the renderers.
    readonly ComponentList<Component> liveList = new(ListKind.Live);
    readonly ComponentList<Component> updateList = new(ListKind.Update);
    readonly ComponentList<Component> lateList = new(ListKind.Late);
    readonly ComponentList<Renderer> renderList = new(ListKind.Render);
    readonly List<IWorldSystem> earlySystems = new();
    readonly List<IWorldSystem> lateSystems = new();
    readonly Dictionary<string, Action<World>> sceneBuilders = new();
    readonly Dictionary<string, Template> templates = new();
    readonly List<SceneObject> pendingRoots = new();
    string? pendingScene;
    int buildingScene;
    bool paused;

    public string activeSceneName { get; private set; } = "";
    public bool IsPaused => paused;
    /// <summary>Set when the game asked to end; the host stops after the frame.</summary>
    public bool quitRequested { get; private set; }
    bool hasQuit;

    public World(IRandomSource? random = null, ILocalClock? clock = null)
    {
        this.random = random ?? SeededRandom.FromTime();
        this.clock = clock ?? new SystemLocalClock();
        timers = new Timers(this);
        routines = new Routines(this);
    }

    /// <summary>Makes this the world that static lookups see.</summary>
    public World MakeCurrent() { Current = this; return this; }

    internal bool IsBuildingScene => buildingScene > 0;

    public IReadOnlyList<SceneObject> RootObjects => roots;
    public int LiveComponentCount => liveList.LiveCount;

    // ---- systems ---------------------------------------------------------------------------

    public void AddEarlySystem(IWorldSystem s) { if (!earlySystems.Contains(s)) earlySystems.Add(s); }
    public void AddLateSystem(IWorldSystem s) { if (!lateSystems.Contains(s)) lateSystems.Add(s); }

    /// <summary>The first registered system of a type, or null.</summary>
    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in earlySystems) if (s is T t) return t;
        foreach (var s in lateSystems) if (s is T t) return t;
        return null;
    }

    // ---- per-world slots ------------------------------------------------------------------------

    object?[] slots = Array.Empty<object?>();

    /// <summary>
    /// The one <typeparamref name="T"/> that belongs to this world, made on first use: the game
    /// keeps what lives with a run here (its services, its shared events), so two worlds never
    /// share them. A scene change keeps it.
    /// </summary>
    public T Slot<T>() where T : class, new()
    {
        int id = SlotId<T>.Value;
        if (id >= slots.Length) Array.Resize(ref slots, id + 4);
        return (T)(slots[id] ??= new T());
    }

    static int slotCount;

    static class SlotId<T>
    {
        internal static readonly int Value = Interlocked.Increment(ref slotCount) - 1;
    }

    // ---- scenes, templates, lookups -----------------------------------------------------------

    public void RegisterScene(string name, Action<World> build) => sceneBuilders[name] = build;
    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>Replaces the loaded scene at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name)) throw new ArgumentException($"Cannot find scene: {name}");
        pendingScene = name;
    }

    /// <summary>Replaces the loaded scene right away (hosts use this for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build)) throw new ArgumentException($"Cannot find scene: {name}");
        pendingScene = null;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            SceneObject r = roots[i];
            if (!r.survivesSceneLoad) Destroy(r);
        }
        activeSceneName = name;
        BuildDeferred(() => build(this));
    }

    /// <summary>Builds objects with their wake-up held back until all of them exist.</summary>
    public void BuildDeferred(Action build)
    {
        buildingScene++;
        try { build(); }
        finally { buildingScene--; }
        if (buildingScene > 0) return;
        var created = pendingRoots.ToArray();
        pendingRoots.Clear();
        foreach (var r in created) if (!r.destroyed) r.FinishConstruction();
        foreach (var r in created) if (!r.destroyed) r.WakeTree();
    }

    public void RegisterTemplate(Template template) => templates[template.name] = template;
    public Template? FindTemplate(string name) => templates.TryGetValue(name, out var t) ? t : null;

    public SceneObject Instantiate(Template template, SceneObject? parent = null) => Instantiate(template, null, parent);

    public SceneObject Instantiate(Template template, Vec3 position, SceneObject? parent = null) => Instantiate(template, (Vec3?)position, parent);

    SceneObject Instantiate(Template template, Vec3? position, SceneObject? parent)
    {
        var root = new SceneObject(this, template.name, parent, deferActivation: true);
        if (position.HasValue) root.position = position.Value;
        template.Build(root);
        // A top-level copy made while a scene is built wakes with the rest of that scene.
        if (root.destroyed || (parent == null && IsBuildingScene)) return root;
        root.FinishConstruction();
        root.WakeTree();
        return root;
    }

    /// <summary>The first component of a type on an active object of the loaded scene, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            T? c = roots[i].GetComponentInChildren<T>(false);
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, false);
    }

    /// <summary>The first object with this name anywhere in the scene (active or not), or null.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindByName(roots[i], name);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (o.name == name) return o;
        for (int i = 0; i < o.childCount; i++)
        {
            var f = FindByName(o.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    internal void AddRoot(SceneObject o)
    {
        o.isRoot = true;
        roots.Add(o);
        if (buildingScene > 0 && o.constructing) pendingRoots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        o.isRoot = false;
        roots.Remove(o);
    }

    // ---- component lifecycle -----------------------------------------------------------------

    internal void RefreshComponents(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++) RefreshComponent(list[i]);
    }

    internal void RefreshComponent(Component c)
    {
        bool should = c.ShouldBeLive;
        if (should && !c.live)
        {
            if (!c.awoken)
            {
                c.awoken = true;
                Guard(c, Hook.Awake);
                if (!c.ShouldBeLive || c.live) return;
            }
            c.live = true;
            liveList.Add(c);
            if (!c.started || c.hooks.update) updateList.Add(c);
            if (c.hooks.lateUpdate) lateList.Add(c);
            if (c is Renderer r) renderList.Add(r);
            Guard(c, Hook.OnEnable);
        }
        else if (!should && c.live)
        {
            c.live = false;
            Unregister(c);
            routines.StopAll(c);
            Guard(c, Hook.OnDisable);
            c.StopListening();
        }
    }

    void Unregister(Component c)
    {
        liveList.Remove(c);
        updateList.Remove(c);
        lateList.Remove(c);
        if (c is Renderer r) renderList.Remove(r);
    }

    /// <summary>Game time of the last LateUpdate walk.</summary>
    internal double lateUpdateTime;

    /// <summary>Takes a live component off (or back on) the LateUpdate walk without disabling it.</summary>
    internal void SetLateUpdateSuspended(Component c, bool suspended)
    {
        if (suspended) lateList.Remove(c);
        else if (c.live && c.lateSlot < 0 && c.hooks.lateUpdate) lateList.Add(c);
    }

    // The lifecycle hooks a guarded call runs.
    enum Hook { Awake, OnEnable, OnDisable, OnDestroy, Start, OnApplicationPause, OnApplicationQuit, OnApplicationSave }

    // Lifecycle hooks run guarded: one faulty component logs and the frame goes on.
    void Guard(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
                case Hook.Start: c.Start(); break;
                case Hook.OnApplicationPause: c.OnApplicationPause(paused); break;
                case Hook.OnApplicationQuit: c.OnApplicationQuit(); break;
                case Hook.OnApplicationSave: c.OnApplicationSave(); break;
            }
        }
        catch (Exception ex) { HookFailed(c, ex); }
    }

    static void HookFailed(Component c, Exception ex) =>
        Log.Exception(ex, $"{c.GetType().Name} on '{(c.IsDestroyed ? "?" : c.gameObject.name)}'");

    internal void RunGuarded(Action action, Component owner)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, $"Timed call of {owner.GetType().Name}"); }
    }

    /// <summary>Destroys an object and its children: OnDisable then OnDestroy of every component; IsDestroyed becomes true.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.destroyed) return;
        obj.DetachForDestroy();
        DestroyTree(obj);
    }

    void DestroyTree(SceneObject o)
    {
        var kids = o.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i]);
        o.MarkDestroyed();
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.destroyed) continue;
            if (c.live)
            {
                c.live = false;
                Unregister(c);
                Guard(c, Hook.OnDisable);
                c.StopListening();
            }
            c.destroyed = true;
            routines.StopAll(c);
            timers.CancelAll(c);
            if (c.awoken) Guard(c, Hook.OnDestroy);
            c.StopListening();
        }
        kids.Clear();
    }

    /// <summary>Collects this frame's drawing: world sprites sorted back to front, then the UI in order.</summary>
    public void Render(RenderList list)
    {
        IAllocationProbe? probe = allocationProbe;
        long at = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        list.Begin(this);
        if (probe != null) Weigh(probe, typeof(RenderList), "Begin", ref at);
        int n = renderList.Count;
        for (int i = 0; i < n; i++)
        {
            Renderer? r = renderList[i];
            if (r == null || !r.live) continue;
            try { r.Render(list); }
            catch (Exception ex) { Log.Exception(ex, $"Render of {r.GetType().Name}"); }
            if (probe != null) Weigh(probe, r.GetType(), "Render", ref at);
        }
        list.End();
        if (probe != null) Weigh(probe, typeof(RenderList), "End", ref at);
    }

    /// <summary>Tells every live component that the app went to the background (true) or came back (false).</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        int n = liveList.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = liveList[i];
            if (c != null && c.live) Guard(c, Hook.OnApplicationPause);
        }
        // Going to the background is when a player may never come back.
        if (value) FlushPrefs(force: true);
    }

    /// <summary>Every live component saves what it owns (OnApplicationSave) and the store is written at once.</summary>
    public void SaveAll()
    {
        sinceAutosave = 0;
        int n = liveList.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = liveList[i];
            if (c != null && c.live) Guard(c, Hook.OnApplicationSave);
        }
        FlushPrefs(force: true);
    }

    void FlushPrefs(bool force)
    {
        try
        {
            if (force) prefs.Flush();
            else prefs.FlushIfDue();
        }
        catch (Exception ex) { Log.Exception(ex, "Saving preferences"); }
    }

    /// <summary>App quitting: OnApplicationQuit on every live component, then the scene is torn down.</summary>
    public void Quit()
    {
        if (hasQuit) return;
        hasQuit = true;
        quitRequested = true;
        int n = liveList.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = liveList[i];
            if (c != null && c.live) Guard(c, Hook.OnApplicationQuit);
        }
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count) Destroy(roots[i]);
        FlushPrefs(force: true);
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => quitRequested = true;
}
