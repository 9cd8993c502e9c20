using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Plays pooled effects named by the hash of their name. Delayed triggers wait in a queue by start
/// time, running instances in a queue by expiry, so a quiet frame looks only at the front of each.
/// </summary>
public class VFXControllerBase : Component
{
    /// <summary>A delayed trigger waiting for its start time.</summary>
    public struct PendingVFX : IComparable<PendingVFX>
    {
        public VFX vfx;
        public Vec3 position;
        public float startAt;
        public bool flip;
        public SceneObject? parent;
        public ParentDependency parentDependency;

        public readonly int CompareTo(PendingVFX other) => startAt < other.startAt ? -1 : startAt > other.startAt ? 1 : 0;
    }

    /// <summary>The effects this controller can play; set by the scene.</summary>
    public VFX[] vfxConfig = Array.Empty<VFX>();

    public readonly Dictionary<int, VFX> m_FxPools = new();
    public readonly PriorityQueue<VFXInstance> m_RunningFx = new();
    public readonly PriorityQueue<PendingVFX> m_PendingFx = new();

    /// <summary>Whether the controller's object survives scene changes.</summary>
    public virtual bool ShouldAddToDontDestroy() => true;

    /// <summary>The single controller of the concrete class; none here.</summary>
    public virtual VFXControllerBase? GetInstance() => null;

    float Clock => (float)world.time.time;

    protected override void Awake()
    {
        if (GetInstance() != this)
        {
            world.Destroy(gameObject);
            return;
        }
        if (ShouldAddToDontDestroy()) gameObject.DontDestroyOnLoad();
        for (int i = 0; i < vfxConfig.Length; i++)
        {
            VFX vfx = vfxConfig[i];
            if (vfx?.templateObject == null)
            {
                Log.Error($"{GetType().Name} - effect entry {i} has no template");
                continue;
            }
            VFXInstancePool pool = gameObject.AddComponent<VFXInstancePool>();
            vfx.pool = pool;
            pool.initialPoolCount = vfx.initNum;
            pool.templateObject = vfx.templateObject;
            m_FxPools[StringToHash(vfx.templateObject.name)] = vfx;
        }
    }

    public static int StringToHash(string name) => TextHash.StringToHash(name);

    public void Trigger(string name, Vec3 position, float startDelay = 0f, bool flip = false, SceneObject? parent = null, ParentDependency parentDependency = ParentDependency.Independent) =>
        Trigger(StringToHash(name), position, startDelay, flip, parent, parentDependency);

    public void Trigger(int hash, Vec3 position, float startDelay = 0f, bool flip = false, SceneObject? parent = null, ParentDependency parentDependency = ParentDependency.Independent)
    {
        if (!m_FxPools.TryGetValue(hash, out VFX? vfx) || vfx.pool == null)
        {
            Log.Error("VFX does not exist.");
            return;
        }
        if (startDelay > 0f)
        {
            m_PendingFx.Push(new PendingVFX
            {
                vfx = vfx,
                position = position,
                startAt = Clock + startDelay,
                flip = flip,
                parent = parent,
                parentDependency = parentDependency,
            });
            return;
        }
        CreateInstance(vfx, position, flip, parent, parentDependency);
    }

    public void CreateInstance(VFX vfx, Vec3 position, bool flip, SceneObject? parent, ParentDependency parentDependency)
    {
        if (vfx.pool == null || vfx.pool.IsDestroyed) return;
        // A parent gone before a delayed start has nothing to belong to; a following effect stays
        // where it was put, as it would had the parent gone after the start.
        if (parent != null && parent.IsDestroyed && parentDependency == ParentDependency.BelongTo) return;
        VFXInstance fx = vfx.pool.Pop();
        fx.expires = Clock + vfx.lifetime;
        if (flip)
        {
            Vec3 s = fx.transform.localScale;
            fx.transform.localScale = new Vec3(-s.x, s.y, s.z);
        }
        fx.parent = parent;
        if (parentDependency == ParentDependency.BelongTo && parent != null) fx.transform.SetParent(parent, true);
        fx.parentDependency = parentDependency;
        fx.SetPosition(position);
        m_RunningFx.Push(fx);
    }

    protected override void Update()
    {
        float now = Clock;
        while (!m_RunningFx.Empty && m_RunningFx.First.expires <= now)
            m_RunningFx.Pop().ReturnToPool();
        while (!m_PendingFx.Empty && m_PendingFx.First.startAt <= now)
        {
            PendingVFX p = m_PendingFx.Pop();
            CreateInstance(p.vfx, p.position, p.flip, p.parent, p.parentDependency);
        }
        List<VFXInstance> running = m_RunningFx.items;
        for (int i = 0; i < running.Count; i++)
        {
            VFXInstance fx = running[i];
            if (fx.parentDependency != ParentDependency.Following || fx.parent == null || fx.parent.IsDestroyed) continue;
            fx.transform.position = fx.parent.position;
        }
    }
}
