using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Keeps copies of one template alive between uses: hands out a sleeping entry on request and
/// takes it back when its user is done, creating more only when every entry is out. The copies
/// are children of the pool's own object. <typeparamref name="TPool"/> is the concrete pool class.
/// Subclasses that override <see cref="Start"/> must call the base.
/// </summary>
public abstract class ObjectPool<TPool, TObject> : Component
    where TPool : ObjectPool<TPool, TObject>
    where TObject : PoolObject<TPool, TObject>, new()
{
    /// <summary>What each entry copies; wired by the scene.</summary>
    public Template templateObject = null!;
    /// <summary>Entries created on the pool's first frame.</summary>
    public int initialPoolCount = 10;
    /// <summary>Every entry the pool owns, sleeping or handed out.</summary>
    public List<TObject> pool = new();

    protected override void Start()
    {
        for (int i = 0; i < initialPoolCount; i++) pool.Add(CreateNewPoolObject());
    }

    /// <summary>A new sleeping entry with its own copy of the template. The caller adds it to <see cref="pool"/>.</summary>
    protected TObject CreateNewPoolObject()
    {
        if (templateObject is null)
            throw new InvalidOperationException($"{GetType().Name} on '{gameObject.name}' has no templateObject");
        var entry = new TObject();
        entry.instance = world.Instantiate(templateObject, gameObject);
        entry.inPool = true;
        entry.SetReferences((TPool)this);
        entry.Sleep();
        return entry;
    }

    /// <summary>A sleeping entry, woken and marked as handed out; a new one when none is free.</summary>
    public virtual TObject Pop()
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            TObject entry = pool[i];
            if (IsGone(entry))
            {
                pool.RemoveAt(i);
                continue;
            }
            if (!entry.inPool) continue;
            entry.inPool = false;
            entry.WakeUp();
            return entry;
        }
        TObject created = CreateNewPoolObject();
        pool.Add(created);
        created.inPool = false;
        created.WakeUp();
        return created;
    }

    /// <summary>Takes an entry back; one whose scene object was destroyed is dropped instead.</summary>
    public virtual void Push(TObject poolObject)
    {
        ArgumentNullException.ThrowIfNull(poolObject);
        if (IsGone(poolObject))
        {
            pool.Remove(poolObject);
            return;
        }
        poolObject.inPool = true;
        poolObject.Sleep();
    }

    protected static bool IsGone(TObject? entry) => entry is null || entry.instance is null || entry.instance.IsDestroyed;
}

/// <summary>A pool whose hand-out passes an argument to the entry it wakes.</summary>
public abstract class ObjectPool<TPool, TObject, TInfo> : ObjectPool<TPool, TObject>
    where TPool : ObjectPool<TPool, TObject, TInfo>
    where TObject : PoolObject<TPool, TObject, TInfo>, new()
{
    /// <summary>The first sleeping entry, woken with <paramref name="info"/>; a new one when none is free.</summary>
    public virtual TObject Pop(TInfo info)
    {
        for (int i = 0; i < pool.Count;)
        {
            TObject entry = pool[i];
            // An entry whose scene object is gone would hand its user a dead object.
            if (IsGone(entry))
            {
                pool.RemoveAt(i);
                continue;
            }
            if (entry.inPool)
            {
                entry.inPool = false;
                entry.WakeUp(info);
                return entry;
            }
            i++;
        }
        TObject created = CreateNewPoolObject();
        pool.Add(created);
        created.inPool = false;
        created.WakeUp(info);
        return created;
    }
}
