using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The effects on the UI layer (the tap ripple). It belongs to its scene; its object carries a canvas
/// over the HUD, and an effect's position is a screen pixel.
/// </summary>
public class UIVFXController : VFXControllerBase
{
    public const string TemplateName = "UIVFXController";

    // One cache a thread: worlds on other threads have their own.
    [ThreadStatic] public static UIVFXController? instance;

    /// <summary>The cached controller, else the one in the scene, else a new one from <see cref="CreateDefault"/>.</summary>
    public static UIVFXController Instance
    {
        get
        {
            World world = World.Current;
            if (instance != null && !instance.IsDestroyed && instance.world == world) return instance;
            instance = world.FindObjectOfType<UIVFXController>();
            return instance ??= CreateDefault();
        }
    }

    /// <summary>A copy of the "UIVFXController" template; without one, a controller with no effects on a canvas of its own.</summary>
    public static UIVFXController CreateDefault()
    {
        World world = World.Current;
        Template? template = world.FindTemplate(TemplateName);
        UIVFXController? made = template != null ? world.Instantiate(template).GetComponent<UIVFXController>() : null;
        if (made != null) return made;
        var o = new SceneObject(world, TemplateName);
        o.AddComponent<Canvas>().narrowestWidth = UiKit.NarrowestWidth;
        return o.AddComponent<UIVFXController>();
    }

    public override bool ShouldAddToDontDestroy() => false;

    public override VFXControllerBase? GetInstance()
    {
        if (instance == null || instance.IsDestroyed || instance.world != world) instance = this;
        return instance;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
