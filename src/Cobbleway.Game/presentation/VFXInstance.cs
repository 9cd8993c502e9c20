using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// One pooled copy of an effect: its animation, sound and particle emitters, where it was put and
/// what it belongs to, and when it goes back to its pool.
/// </summary>
public class VFXInstance : PoolObject<VFXInstancePool, VFXInstance>, IComparable<VFXInstance>
{
    /// <summary>Game clock at which the instance goes back to its pool.</summary>
    public float expires;
    public ClipAnimation? animation;
    public AudioSource? audioSource;
    public ParticleEmitter[] particleSystems = Array.Empty<ParticleEmitter>();
    public SceneObject transform = null!;
    public SceneObject? parent;
    public ParentDependency parentDependency;

    // A copy on the UI layer is placed by its rectangle, in screen pixels.
    UIRect? uiRect;
    Canvas? canvas;

    protected override void SetReferences()
    {
        transform = instance;
        animation = instance.GetComponentInChildren<ClipAnimation>(true);
        audioSource = instance.GetComponentInChildren<AudioSource>(true);
        var emitters = new List<ParticleEmitter>();
        instance.GetComponentsInChildren(emitters, true);
        particleSystems = emitters.ToArray();
        uiRect = instance.GetComponent<UIRect>();
        canvas = uiRect != null ? instance.GetComponentInParent<Canvas>() : null;
    }

    public override void WakeUp()
    {
        instance.SetActive(true);
        for (int i = 0; i < particleSystems.Length; i++) particleSystems[i].Play();
        if (animation != null)
        {
            animation.Rewind();
            animation.Play();
        }
        audioSource?.Play();
    }

    public override void Sleep()
    {
        for (int i = 0; i < particleSystems.Length; i++)
        {
            particleSystems[i].Stop(true);
            particleSystems[i].Clear();
        }
        animation?.Stop();
        audioSource?.Stop();
        if (instance == null || instance.IsDestroyed) return;
        if (parentDependency == ParentDependency.BelongTo && objectPool != null && !objectPool.IsDestroyed)
            instance.SetParent(objectPool.gameObject, false);
        instance.SetActive(false);
    }

    /// <summary>Sets the local position (relative to the current parent); a UI copy's rectangle goes to that screen pixel.</summary>
    public virtual void SetPosition(Vec3 position)
    {
        transform.localPosition = position;
        if (uiRect == null) return;
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        uiRect.anchorMin = uiRect.anchorMax = Vec2.zero;
        uiRect.anchoredPosition = new Vec2(position.x / scale, position.y / scale);
    }

    public int CompareTo(VFXInstance? other)
    {
        if (other is null) return 1;
        return expires < other.expires ? -1 : expires > other.expires ? 1 : 0;
    }
}
