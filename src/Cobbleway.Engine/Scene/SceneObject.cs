namespace Cobbleway.Engine;

/// <summary>
/// A node of the scene graph: name, tag, layer, an active flag, a transform (local position and
/// scale, no rotation) and a list of components.
/// </summary>
public sealed class SceneObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;

    internal readonly World world;
    SceneObject? parent;
    readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new(2);
    bool activeSelfFlag = true;
    bool activeInHierarchyCached;
    internal bool constructing;
    internal bool destroyed;
    internal bool survivesSceneLoad;
    internal bool isRoot;

    Vec3 localPos;
    Vec3 localScl = Vec3.one;

    /// <summary>Creates an object at the top level of the loaded scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject? parent = null) : this(World.Current, name, parent) { }

    public SceneObject(World world, string name, SceneObject? parent = null) : this(world, name, parent, false) { }

    internal SceneObject(World world, string name, SceneObject? parent, bool deferActivation)
    {
        this.world = world;
        this.name = name;
        world.objectsMade++;
        constructing = deferActivation || (parent == null && world.IsBuildingScene);
        if (parent != null)
        {
            this.parent = parent;
            parent.children.Add(this);
        }
        else
        {
            world.AddRoot(this);
        }
        activeInHierarchyCached = ComputeActiveInHierarchy();
    }

    public SceneObject? Parent => parent;
    public int childCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCached;
    public bool IsDestroyed => destroyed;

    public Vec3 localPosition { get => localPos; set => localPos = value; }
    public Vec3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            scaleChanged?.Invoke(this);
        }
    }

    /// <summary>Told when the local scale is set (a sleeping animator wakes when its part shows).</summary>
    internal Action<SceneObject>? scaleChanged;

    /// <summary>World position: the parent's world position plus this one's local position scaled by the parent's world scale.</summary>
    public Vec3 position
    {
        get
        {
            if (parent == null) return localPos;
            ParentFrame(out Vec3 p, out Vec3 s);
            return new Vec3(p.x + localPos.x * s.x, p.y + localPos.y * s.y, p.z + localPos.z * s.z);
        }
        set
        {
            if (parent == null) { localPos = value; return; }
            ParentFrame(out Vec3 p, out Vec3 s);
            localPos = new Vec3(Div(value.x - p.x, s.x), Div(value.y - p.y, s.y), Div(value.z - p.z, s.z));
        }
    }

    /// <summary>
    /// Moves the world position towards <paramref name="target"/> by at most <paramref name="maxDelta"/>,
    /// never past it (as <see cref="Vec3.MoveTowards"/> on <see cref="position"/>), and returns the
    /// squared distance from the position as it then reads to the target: the walkers' step and
    /// arrival test, with the parent's frame looked up once and nothing taken through memory.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float StepTowards(Vec3 target, float maxDelta)
    {
        float px = 0f, py = 0f, pz = 0f, sx = 1f, sy = 1f, sz = 1f;
        float lx = localPos.x, ly = localPos.y, lz = localPos.z;
        float cx = lx, cy = ly, cz = lz;
        bool child = parent != null;
        if (child)
        {
            ParentFrame(out Vec3 p, out Vec3 s);
            px = p.x; py = p.y; pz = p.z; sx = s.x; sy = s.y; sz = s.z;
            cx = px + lx * sx; cy = py + ly * sy; cz = pz + lz * sz;
        }
        // Vec3.MoveTowards, term for term.
        float dx = target.x - cx, dy = target.y - cy, dz = target.z - cz;
        float dist = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        float nx, ny, nz;
        if (dist <= maxDelta || dist < 1e-12f) { nx = target.x; ny = target.y; nz = target.z; }
        else
        {
            nx = cx + dx / dist * maxDelta;
            ny = cy + dy / dist * maxDelta;
            nz = cz + dz / dist * maxDelta;
        }
        if (child)
        {
            lx = Div(nx - px, sx); ly = Div(ny - py, sy); lz = Div(nz - pz, sz);
            localPos = new Vec3(lx, ly, lz);
            nx = px + lx * sx; ny = py + ly * sy; nz = pz + lz * sz;
        }
        else localPos = new Vec3(nx, ny, nz);
        float ax = nx - target.x, ay = ny - target.y, az = nz - target.z;
        return ax * ax + ay * ay + az * az;
    }

    // The parent's world position and scale; a top-level parent, the usual case (a pool, a
    // station), is read directly rather than through two recursive walks.
    void ParentFrame(out Vec3 position, out Vec3 scale)
    {
        SceneObject p = parent!;
        if (p.parent == null)
        {
            position = p.localPos;
            scale = p.localScl;
        }
        else
        {
            position = p.position;
            scale = p.lossyScale;
        }
    }

    public Vec3 lossyScale => parent == null ? localScl : Vec3.Scale(parent.lossyScale, localScl);

    // A unit scale, by far the usual one, spares the division (a / 1 is a, bit for bit).
    static float Div(float a, float b) => b == 1f ? a : b == 0f ? 0f : a / b;

    /// <summary>Shows or hides the object; components of it and its children are enabled or disabled to match.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed) return;
        activeSelfFlag = value;
        RefreshHierarchy();
    }

    /// <summary>Moves the object under a new parent (null: the top level), keeping its world position when asked.</summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent || destroyed) return;
        for (SceneObject? p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'");
        Vec3 world = position;
        if (parent != null) parent.children.Remove(this);
        else this.world.RemoveRoot(this);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else this.world.AddRoot(this);
        if (worldPositionStays) position = world;
        RefreshHierarchy();
    }

    /// <summary>Makes room for <paramref name="extra"/> more children, so objects that come and go under this one (pooled effects) allocate nothing.</summary>
    public void ReserveChildren(int extra)
    {
        if (extra > 0) children.EnsureCapacity(children.Count + extra);
    }

    /// <summary>Keeps the object (a top-level one) when another scene is loaded.</summary>
    public void DontDestroyOnLoad()
    {
        SceneObject root = this;
        while (root.parent != null) root = root.parent;
        root.survivesSceneLoad = true;
    }

    bool ComputeActiveInHierarchy() => activeSelfFlag && !constructing && !destroyed && (parent == null ? isRoot : parent.activeInHierarchyCached);

    internal void RefreshHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now != activeInHierarchyCached)
        {
            activeInHierarchyCached = now;
            // Children first when hiding, parent first when showing, so a parent never sees live children of a hidden self.
            if (now)
            {
                world.RefreshComponents(this);
                for (int i = 0; i < children.Count; i++) children[i].RefreshHierarchy();
            }
            else
            {
                for (int i = 0; i < children.Count; i++) children[i].RefreshHierarchy();
                world.RefreshComponents(this);
            }
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'");
        component.Attach(this);
        components.Add(component);
        world.RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    /// <summary>The component on this object or on its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o.parent)
        {
            T? c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyCached) return null;
        T? c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < children.Count; i++)
        {
            c = children[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyCached) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The child at a slash-separated path of names ("Body/Head"), or null.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? cur = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            for (int i = 0; i < cur!.children.Count; i++)
                if (cur.children[i].name == part) { next = cur.children[i]; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    // Ends deferred activation: first every active flag of the tree is settled, then the components
    // wake, so an Awake that looks up another object of the same build finds it.
    internal void FinishConstruction()
    {
        constructing = false;
        SettleActiveFlags();
    }

    void SettleActiveFlags()
    {
        activeInHierarchyCached = ComputeActiveInHierarchy();
        for (int i = 0; i < children.Count; i++) children[i].SettleActiveFlags();
    }

    internal void WakeTree()
    {
        if (!activeInHierarchyCached) return;
        world.RefreshComponents(this);
        for (int i = 0; i < children.Count; i++) children[i].WakeTree();
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
        activeInHierarchyCached = false;
    }

    internal void DetachForDestroy()
    {
        if (parent != null) { parent.children.Remove(this); parent = null; }
        else world.RemoveRoot(this);
    }

    internal List<SceneObject> ChildList => children;

    public override string ToString() => destroyed ? $"{name} (destroyed)" : name;
}
