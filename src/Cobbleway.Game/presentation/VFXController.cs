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
    [ThreadStatic] public static VFXController? instance;

    /// <summary>The cached controller, else the one in the scene, else a new one from <see cref="CreateDefault"/>.</summary>
    public static VFXController Instance
    {
        get
        {
            World world = World.Current;
            if (instance != null && !instance.IsDestroyed && instance.world == world) return instance;
            instance = world.FindObjectOfType<VFXController>();
            return instance ??= CreateDefault();
        }
    }

    /// <summary>A copy of the "VFXController" template; without one, a controller with no effects on an object of its own.</summary>
    public static VFXController CreateDefault()
    {
        World world = World.Current;
        Template? template = world.FindTemplate(TemplateName);
        VFXController? made = template != null ? world.Instantiate(template).GetComponent<VFXController>() : null;
        return made ?? new SceneObject(world, TemplateName).AddComponent<VFXController>();
    }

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
