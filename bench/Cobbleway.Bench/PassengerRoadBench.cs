using BenchmarkDotNet.Attributes;
using Cobbleway.Engine;
using Cobbleway.Testing;
using Halvex.Cobbleway;

namespace Cobbleway.Bench;

/// <summary>
/// The whole passenger road with a crowd: the end-to-end tests' fixture town grown to four gates
/// and four working stations of five vehicles each (20 vehicles), managers everywhere, and an
/// entrance fast enough to keep about 200 passengers on the road, on the headless host. One
/// operation is one frame of 1/60 s, so the allocation column reads bytes per frame and 16.67 ms
/// divided by the mean is the headless speed in game seconds per wall second.
///
/// dotnet run -c Release --project bench/Cobbleway.Bench -- --filter '*PassengerRoadBench*' --inProcess
/// </summary>
[MemoryDiagnoser]
public class PassengerRoadBench
{
    public const int FramesPerInvoke = 6_000;
    const int Stations = 4;

    FixtureTown town = null!;

    /// <summary>How many passengers may wander the town at once: the crowd's size.</summary>
    [Params(150, 900)]
    public int InTown = 150;

    static TownPlan Crowd(int inTown)
    {
        var gates = new TownPlan.Gate[Stations];
        var stations = new TownPlan.Station[Stations];
        for (int i = 0; i < Stations; i++)
        {
            gates[i] = new TownPlan.Gate { id = i + 1, queueSize = 10 };
            stations[i] = new TownPlan.Station { id = i + 1, vehicles = 5, gates = new[] { i + 1 } };
        }
        return new TownPlan
        {
            gates = gates,
            stations = stations,
            money = 1000,
            fameLevel = 200,
            securityLevel = 200,
            entryQueueSize = 10,
            maxPassengerInCity = inTown,
            seed = 3,
        };
    }

    [GlobalSetup]
    public void Setup()
    {
        town = new FixtureTown(Crowd(InTown));
        AddEffectsAndSounds(town.host.world);
        // The game's log lines are part of the work, but not a sink to write them to.
        Log.SetSinks();
        // Warm-up: the town fills, every vehicle makes trips, the pools grow.
        town.host.RunSeconds(150);
        GiveFaresASound();
        town.host.RunSeconds(150);
        // A big crowd takes longer to gather than that: the town goes on until its pool of
        // passengers has stopped growing for a minute, so the frames measured are its steady ones.
        for (int grown = PoolSize(), step = 0; step < 30; step++)
        {
            town.host.RunSeconds(60);
            int now = PoolSize();
            if (now == grown) break;
            grown = now;
        }
    }

    int PoolSize() => town.pool.pool!.pool.Count;

    // The town's effects and sounds as the main scene has them: a coin burst at every fare, a smile
    // on every trip, the angry icon of a turned-away passenger, a clink per fare.
    static void AddEffectsAndSounds(World world)
    {
        TownArt.Register(world.sprites);
        EffectTemplates.Register(world);
        GameSounds.Register(world);
        world.BuildDeferred(() =>
        {
            GameServices services = GameServices.Of(world);
            VFXController vfx = VFXController.Instance;
            services.placedEffects = vfx;
            services.attachedEffects = vfx;
            SfxController sfx = MainScene.BuildSfx(world);
            services.upgradeSfx = sfx;
            services.unlockSfx = sfx;
            services.coinReceiveSfx = sfx;
            // The top bar the main scene registers (the bench draws no HUD, so it has no labels):
            // without one the money's every change would search the scene for a bar.
            services.topBar = new SceneObject(world, "TopBar").AddComponent<UITopBar>();
        });
    }

    // The fixture's carts are silent; as the town's do, each clinks at every fare.
    void GiveFaresASound()
    {
        World world = town.host.world;
        world.audio = sounds;
        AudioClip? coin = AudioLibrary.For(world).Find(GameSounds.Coin);
        foreach (TransportHouse h in town.stations)
            foreach (SceneObject v in h.transports)
            {
                TransportController? c = v.GetComponent<TransportController>();
                if (c == null) continue;
                AudioSource source = v.GetComponent<AudioSource>() ?? v.AddComponent<AudioSource>();
                source.playOnAwake = false;
                c.audioSource = source;
                c.coinSfx = coin;
            }
    }

    readonly NullAudio sounds = new();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(Summary());
        town.Dispose();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame()
    {
        HeadlessHost host = town.host;
        for (int i = 0; i < FramesPerInvoke; i++) host.Step();
    }

    /// <summary>Steps <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Frames(int frames)
    {
        HeadlessHost host = town.host;
        for (int i = 0; i < frames; i++) host.Step();
    }

    /// <summary>Passengers out of the pool: walking, queueing, riding or wandering.</summary>
    public int OnRoad()
    {
        int onRoad = 0;
        foreach (PassengerObject p in town.pool.pool!.pool) if (!p.inPool) onRoad++;
        return onRoad;
    }

    public string Summary()
    {
        int onRoad = OnRoad();
        int vehicles = 0;
        foreach (TransportHouse h in town.stations) vehicles += h.transports.Count;
        int effects = 0;
        foreach (VFX fx in VFXController.Instance.vfxConfig) effects += fx.pool?.pool.Count ?? 0;
        return FormattableString.Invariant(
            $"{effects} effect instances pooled, {sounds.oneShots} sounds played. Crowded road after {town.host.world.time.time:0} game s: {town.lobby.LastPassengerId} spawned, {onRoad} on the road, {town.dispatcher.inCityPassengers.Count} in the town, {vehicles} vehicles, {town.dispatcher.currentRequestId} requests, money {town.gm.GetUserMoney():0}, {Log.ErrorCount} errors");
    }
}
