using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The scene's input module: the engine's event system for mouse and touch, plus a query for the
/// object under a pointer, so the camera can leave touches on UI elements alone.
/// </summary>
public class InputModuleV2 : Component
{
    // One cache a thread: worlds on other threads have their own.
    [ThreadStatic] static InputModuleV2? instance;

    /// <summary>The cached module, else the one in the scene, else a copy of the "InputModuleV2" template, else a new one.</summary>
    public static InputModuleV2 Instance
    {
        get
        {
            World world = World.Current;
            if (instance != null && !instance.IsDestroyed && instance.world == world) return instance;
            instance = world.FindObjectOfType<InputModuleV2>();
            if (instance != null) return instance;
            Template? template = world.FindTemplate(nameof(InputModuleV2));
            SceneObject created = template != null ? world.Instantiate(template) : new SceneObject(world, nameof(InputModuleV2));
            instance = created.GetComponent<InputModuleV2>() ?? created.AddComponent<InputModuleV2>();
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.world != world) instance = this;
        // The event system delivers this module's pointer events from the first frame on.
        EventSystem.For(world);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The object hit by the latest record of a pointer; null for a pointer never seen or over nothing.</summary>
    public SceneObject? ObjectUnderPointer(int pointerId) => EventSystem.For(world).ObjectUnderPointer(pointerId);

    /// <summary>The same for the mouse's left button (pointer id -1).</summary>
    public SceneObject? ObjectUnderPointer() => ObjectUnderPointer(PointerEventData.MousePointerId);
}
