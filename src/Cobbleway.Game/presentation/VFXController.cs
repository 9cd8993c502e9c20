using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The effects in the town (coins of a fare, the flash of a purchase or an unlock, emotion icons).
/// It lives for the whole run; its object sits at the world origin, so positions are world ones.
/// </summary>
public class VFXController : VFXControllerBase, IPlacedEffects, IAttachedEffects
{
    public const string TemplateName = "VFXController";

    // One cache a thread: worlds on other threads have their own.
    [ThreadStatic] static VFXController? instance;

    /// <summary>The cached controller, else the one in the scene, else a copy of the "VFXController" template, else a new empty one.</summary>
    public static VFXController Instance
    {
        get
        {
            World world = World.Current;
            if (instance != null && !instance.IsDestroyed && instance.world == world) return instance;
            instance = world.FindObjectOfType<VFXController>();
            if (instance != null) return instance;
            Template? template = world.FindTemplate(TemplateName);
            if (template != null)
            {
                SceneObject created = world.Instantiate(template);
                instance = created.GetComponent<VFXController>();
                if (instance != null) return instance;
            }
            return instance = CreateDefault();
        }
    }

    /// <summary>A controller with no effects on an object of its own.</summary>
    public static VFXController CreateDefault() => new SceneObject(World.Current, TemplateName).AddComponent<VFXController>();

    public override VFXControllerBase? GetInstance()
    {
        if (instance == null || instance.IsDestroyed || instance.world != world) instance = this;
        return instance;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void TriggerAt(int hash, Vec3 position) => Trigger(hash, position, 0f, false, null, ParentDependency.Independent);

    public void TriggerAttached(int hash, Vec3 offset, SceneObject owner) => Trigger(hash, offset, 0f, false, owner, ParentDependency.BelongTo);
}
