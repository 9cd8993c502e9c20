using Cobbleway.Engine;
using Cobbleway.Testing;
using Cobbleway.Game.Tests.Data;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Town;

/// <summary>
/// The real main scene from the shipped design data on the headless host, from a new game, on a
/// store and a manual clock of its own. Taps go through scripted input and the event system.
/// </summary>
sealed class TownRun : IDisposable
{
    public static readonly DesignData Data = DesignData.Load(DataFolders.Repository());

    public readonly IPreferenceStore store;
    public readonly ManualClock clock;
    public readonly HeadlessHost host;
    public readonly ScriptedInput input;

    /// <summary>A new game, or (given the store and clock of an earlier run) the same game started again.</summary>
    public TownRun(DesignData? data = null, int seed = 3, IPreferenceStore? store = null, ManualClock? clock = null)
    {
        this.store = store ?? new MemoryPreferenceStore();
        this.clock = clock ?? TownBuilder.StartClock(hour: 9);
        BuiltTown town = new TownBuilder().Seed(seed).Clock(this.clock).Store(this.store).Input().Host();
        host = town.host;
        input = town.input;
        MainScene.Register(town.world, data ?? Data);
        host.LoadScene(MainScene.SceneName);
    }

    public World World => host.world;
    public MainScene.Parts Parts => MainScene.Current(host.world) ?? throw new InvalidOperationException("The main scene is not loaded");
    public GameManager Gm => Parts.gameManager;
    public double Seconds => host.world.time.time;

    public void Step() => host.Step();

    public void RunSeconds(double seconds) => host.RunSeconds(seconds);

    /// <summary>Steps while the condition is false, for at most the given seconds; true when it came about.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Seconds + maxSeconds;
        while (!condition())
        {
            if (Seconds >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>Taps a point of the town through the camera: pressed on one frame, released on the next.</summary>
    public void TapWorld(Vec3 worldPoint)
    {
        Vec2 screen = Parts.camera.WorldToScreenPoint(worldPoint);
        input.Tap(screen);
        Step();
        Step();
    }

    /// <summary>Tears the scene down, so its components stop listening to the shared events before the next test.</summary>
    public void Dispose()
    {
        Towns.TearDown(host.world);
        // The tutorial's vehicle role is taken once per app run; the next test is a new run.
        UITutorialManager.showGuideHandForTransportFlag = false;
    }

    /// <summary>Presses a UI button through the event system at its place on screen.</summary>
    public void Press(UIButton button)
    {
        input.Tap(button.gameObject.GetComponent<UIRect>()!.GetScreenCenter());
        Step();
        Step();
    }

    public TransportController Vehicle(int station, int id) =>
        Parts.stations[station - 1].GetTransportController(id) ?? throw new InvalidOperationException($"Station {station} has no vehicle {id}");
}
