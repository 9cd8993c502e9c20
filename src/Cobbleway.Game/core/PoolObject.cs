using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// One entry of an <see cref="ObjectPool{TPool, TObject}"/>: the copy of the pool's template it
/// manages and whether it is sleeping in the pool. <typeparamref name="TObject"/> is the concrete
/// entry class itself.
/// </summary>
public abstract class PoolObject<TPool, TObject>
    where TPool : ObjectPool<TPool, TObject>
    where TObject : PoolObject<TPool, TObject>, new()
{
    /// <summary>True while the entry sleeps in its pool and may be handed out.</summary>
    public bool inPool;
    /// <summary>The scene object this entry manages; set by the pool when it creates the entry.</summary>
    public SceneObject instance = null!;
    /// <summary>The pool the entry belongs to; set by the pool when it creates the entry.</summary>
    public TPool objectPool = null!;

    public void SetReferences(TPool pool)
    {
        objectPool = pool;
        SetReferences();
    }

    /// <summary>Takes references to parts of <see cref="instance"/>.</summary>
    protected virtual void SetReferences() { }

    /// <summary>Called when the entry is handed out.</summary>
    public virtual void WakeUp() { }

    /// <summary>Called when the entry is created and whenever it goes back to its pool.</summary>
    public virtual void Sleep() { }

    public virtual void ReturnToPool() => objectPool.Push((TObject)this);
}

/// <summary>An entry of a pool whose hand-out passes an argument.</summary>
public abstract class PoolObject<TPool, TObject, TInfo> : PoolObject<TPool, TObject>
    where TPool : ObjectPool<TPool, TObject>
    where TObject : PoolObject<TPool, TObject, TInfo>, new()
{
    public virtual void WakeUp(TInfo info) { }
}
