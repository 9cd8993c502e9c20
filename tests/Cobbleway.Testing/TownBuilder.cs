using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Testing;

/// <summary>
/// Builds a test town on the headless host: a world on the given store, clock and seed, a main
/// scene with an optional camera, the game manager, the passenger pool and the fixture's own
/// pieces, in that order (the order their components wake in), and optional scripted input.
/// </summary>
public sealed class TownBuilder
{
    public const string SceneName = "MainScene";

    int seed = 5;
    ILocalClock clock = StartClock();
    IPreferenceStore store = new MemoryPreferenceStore();
    IAudioBackend? audio;
    bool camera, input;
    GameSettings? settings;
    CoreCoefficient? coefficients;
    IEntranceData? entrance;
    IBoardingGateData[]? gates;
    ITransportStationData[]? stations;
    Action<GameManager>? wireManager;
    Template? passenger;
    int poolSize;
    readonly List<Action<World>> before = new(), after = new();

    /// <summary>The clock every fixture town starts on unless told otherwise: 1 May 2026, 8:00 local.</summary>
    public static ManualClock StartClock(int hour = 8) => new(new DateTime(2026, 5, 1, hour, 0, 0, DateTimeKind.Local));

    public TownBuilder Seed(int value) { seed = value; return this; }
    public TownBuilder Clock(ILocalClock value) { clock = value; return this; }
    public TownBuilder Store(IPreferenceStore value) { store = value; return this; }
    public TownBuilder Audio(IAudioBackend value) { audio = value; return this; }
    public TownBuilder Camera() { camera = true; return this; }
    /// <summary>Taps and keys through scripted input installed on the world.</summary>
    public TownBuilder Input() { input = true; return this; }

    /// <summary>A game manager with these settings (and coefficients, else its own) in the scene.</summary>
    public TownBuilder Manager(GameSettings gameSettings, CoreCoefficient? coreCoefficient = null, Action<GameManager>? wire = null)
    {
        settings = gameSettings;
        coefficients = coreCoefficient;
        wireManager = wire;
        return this;
    }

    /// <summary>The areas the game manager loads: the entrance, the gates and the stations.</summary>
    public TownBuilder Areas(IEntranceData? entranceData = null, IBoardingGateData[]? gateDatas = null, ITransportStationData[]? stationDatas = null)
    {
        entrance = entranceData;
        gates = gateDatas;
        stations = stationDatas;
        return this;
    }

    /// <summary>The passenger pool with this many passengers made up front from the template.</summary>
    public TownBuilder Passengers(Template template, int count)
    {
        passenger = template;
        poolSize = count;
        return this;
    }

    /// <summary>A scene piece that wakes before the game manager.</summary>
    public TownBuilder Before(Action<World> piece) { before.Add(piece); return this; }

    /// <summary>A scene piece that wakes after the game manager and the pool.</summary>
    public TownBuilder With(Action<World> piece) { after.Add(piece); return this; }

    /// <summary>The world and its host, with no scene yet.</summary>
    public BuiltTown Host()
    {
        var world = new World(new SeededRandom(seed), clock) { prefs = store };
        if (audio != null) world.audio = audio;
        var town = new BuiltTown(new HeadlessHost(world));
        if (input) town.input = ScriptedInput.Install(world);
        return town;
    }

    /// <summary>The loaded main scene, on the given world (made by <see cref="Host"/>) or a new one.</summary>
    public BuiltTown Build(BuiltTown? hosted = null)
    {
        BuiltTown town = hosted ?? Host();
        town.world.RegisterScene(SceneName, w =>
        {
            if (camera) new SceneObject(w, "Camera").AddComponent<Camera>();
            foreach (Action<World> piece in before) piece(w);
            if (settings != null)
            {
                GameManager gm = town.gm = new SceneObject(w, "GameManager").AddComponent<GameManager>();
                gm.gameSettings = settings;
                if (coefficients != null) gm.coreCoefficient = coefficients;
                gm.lobbyData = entrance;
                if (gates != null) gm.boardingGateDatas = gates;
                if (stations != null) gm.houseDatas = stations;
                wireManager?.Invoke(gm);
            }
            if (passenger != null)
            {
                PassengerObjectManager pool = town.pool = new SceneObject(w, "PassengerObjectManager").AddComponent<PassengerObjectManager>();
                pool.passengerTemplate = passenger;
                pool.initNum = poolSize;
            }
            foreach (Action<World> piece in after) piece(w);
        });
        town.host.LoadScene(SceneName);
        return town;
    }
}

/// <summary>What <see cref="TownBuilder"/> made.</summary>
public sealed class BuiltTown
{
    public readonly HeadlessHost host;
    public GameManager gm = null!;
    public PassengerObjectManager pool = null!;
    public ScriptedInput input = null!;

    public BuiltTown(HeadlessHost host) { this.host = host; }

    public World world => host.world;
}
