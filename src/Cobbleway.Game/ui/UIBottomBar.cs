using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The strip along the bottom of the main scene; later buttons live on it. It only offers its accessor.</summary>
public class UIBottomBar : Component
{
    // One cache a thread: worlds on other threads have their own.
    [ThreadStatic] static UIBottomBar? instance;

    /// <summary>The cached bar, else the one in the loaded scene; null when the scene has none.</summary>
    public static UIBottomBar? Instance
    {
        get
        {
            // No running world: no scene to search.
            if (!World.HasCurrent) return null;
            if (instance != null && !instance.IsDestroyed && instance.world == World.Current) return instance;
            instance = World.Current.FindObjectOfType<UIBottomBar>();
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.world != world) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
