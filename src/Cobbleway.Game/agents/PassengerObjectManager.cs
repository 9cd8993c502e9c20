using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Owns the passenger pool. One per game run: it survives scene loads and a second one removes itself.</summary>
public class PassengerObjectManager : Component
{
    /// <summary>What each passenger copies; wired by the scene.</summary>
    public Template? passengerTemplate;
    /// <summary>Passengers made in advance, on the pool's first frame.</summary>
    public int initNum = 10;
    public PassengerObjectPool? pool;

    // One cache a thread: worlds on other threads have their own.
    [ThreadStatic] static PassengerObjectManager? instance;

    /// <summary>The cached manager, else the one in the scene, else a copy of the "PassengerObjectManager" template.</summary>
    public static PassengerObjectManager Instance
    {
        get
        {
            World world = World.Current;
            if (IsLive(instance, world)) return instance!;
            instance = world.FindObjectOfType<PassengerObjectManager>();
            if (instance != null) return instance;
            Template template = world.FindTemplate(nameof(PassengerObjectManager))
                ?? throw new InvalidOperationException("Cannot find PassengerObjectManager in the scene nor a template named PassengerObjectManager");
            SceneObject created = world.Instantiate(template);
            instance = created.GetComponent<PassengerObjectManager>()
                ?? throw new InvalidOperationException("The template PassengerObjectManager has no PassengerObjectManager component");
            return instance;
        }
    }

    static bool IsLive(PassengerObjectManager? m, World world) => m != null && !m.IsDestroyed && m.world == world;

    protected override void Awake()
    {
        if (IsLive(instance, world) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        gameObject.DontDestroyOnLoad();
        if (passengerTemplate == null)
            Log.Error($"PassengerObjectManager on '{gameObject.name}' has no passengerTemplate");
        pool = gameObject.AddComponent<PassengerObjectPool>();
        pool.templateObject = passengerTemplate!;
        pool.initialPoolCount = initNum;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A passenger from the pool, awake.</summary>
    public PassengerObject GetPassengerInstance()
    {
        if (pool == null || pool.IsDestroyed)
            throw new InvalidOperationException("PassengerObjectManager has no pool");
        return pool.Pop();
    }
}
