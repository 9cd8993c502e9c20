using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A simple player for the main scene (the --autoplay flag): it taps what an attentive player
/// taps, through the event system at the object's place on screen — a parked vehicle of a station
/// without a manager while one of its gates waits, a waiting passenger where no manager works —
/// and, every couple of seconds, unlocks the next station, hires a manager, buys the next vehicle
/// or the cheapest upgrade it can pay for. It buys as a person does: it taps the station, the
/// entrance, the gate's mammoth or the manager spot, waits for the popup and presses its button
/// (<see cref="Errand"/>). What to buy is chosen by <see cref="ChooseNextPurchase"/> and the
/// profile's <see cref="PlayerProfile.Decide"/>; how it is bought is the errand's. It notes when
/// it first reaches each milestone.
/// </summary>
public sealed partial class AutoPlayer : IWorldSystem
{
    /// <summary>Seconds between two purchase decisions.</summary>
    public const float DecisionInterval = 2f;
    /// <summary>Seconds between two looks for something to tap.</summary>
    public const float TapInterval = 0.25f;
    /// <summary>While the next station's price is this close, only small upgrades are bought.</summary>
    public const double SaveForUnlockShare = 0.4;
    /// <summary>Then an upgrade may take at most this share of the money.</summary>
    public const double SmallPurchaseShare = 0.05;

    readonly World world;
    ScriptedInput? input;
    float tapTimer, decisionTimer;
    int lastMinuteLogged;

    /// <summary>Taps sent through the event system.</summary>
    public int Taps { get; private set; }
    /// <summary>Purchases made (upgrades, vehicles, managers, unlocks).</summary>
    public int Purchases { get; private set; }
    /// <summary>Money paid for them.</summary>
    public double Spent { get; private set; }
    /// <summary>Taps on a manager's boost button.</summary>
    public int Boosts { get; private set; }
    /// <summary>Popup buttons pressed through the event system.</summary>
    public int ButtonsPressed { get; private set; }
    /// <summary>Purchases given up because their popup or button did not come (it should not happen).</summary>
    public int ErrandsAbandoned { get; private set; }
    Errand? errand;
    /// <summary>Game seconds at which each station first worked (index id − 1); NaN until then.</summary>
    public readonly List<double> stationOpenedAt = new();
    /// <summary>Game seconds at which some station could first prestige; NaN until then.</summary>
    public double firstPrestigeReadyAt = double.NaN;
    /// <summary>How this player plays: when it looks, taps and decides, what it buys first.</summary>
    public PlayerProfile Profile { get; set; } = PlayerProfile.Active;
    /// <summary>Off, the player only taps and answers popups: it buys nothing and makes no prestige.</summary>
    public bool Buys { get; set; } = true;

    AutoPlayer(World world) { this.world = world; }

    /// <summary>Adds the player to the world; it acts only while the main scene runs.</summary>
    public static AutoPlayer Install(World world)
    {
        AutoPlayer? existing = world.GetSystem<AutoPlayer>();
        if (existing != null) return existing;
        var p = new AutoPlayer(world);
        world.AddLateSystem(p);
        return p;
    }

    /// <summary>The player of a world, if one was installed.</summary>
    public static AutoPlayer? Of(World world) => world.GetSystem<AutoPlayer>();

    public void Tick(World w)
    {
        if (w.activeSceneName == StartScene.SceneName)
        {
            TakeInput(w);
            ReadStory(w);
            return;
        }
        MainScene.Parts? parts = MainScene.Current(w);
        if (parts == null || w.activeSceneName != MainScene.SceneName) return;
        TakeInput(w);
        NoteMilestones(parts);
        int minute = (int)(w.time.time / 60.0);
        if (minute > lastMinuteLogged)
        {
            lastMinuteLogged = minute;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "AutoPlayer - minute {0}: money {1:0} cps {2:0.##} boarded {3} stations {4}",
                minute, parts.gameManager.GetUserMoney(), parts.gameManager.GetCps(), parts.stats.Boarded, parts.gameManager.GetWorkingStationNum()));
        }

        float dt = w.time.deltaTime;
        tapTimer += dt;
        decisionTimer += dt;
        // A purchase under way has the player's hands: the popup covers the town.
        if (errand != null)
        {
            AdvanceErrand(parts);
            return;
        }
        if (AnswerRewards(parts)) return;
        if (!Profile.IsWatching(w.time.time)) return;
        if (input!.PendingFrames > 0) return;
        if (tapTimer >= Profile.TapInterval && input.PendingFrames == 0)
        {
            tapTimer = 0f;
            if (!(Profile.UsesBoosts && TapBoost(parts))) TapSomething(parts);
        }
        if (Buys && decisionTimer >= Profile.DecisionInterval && errand == null && input.PendingFrames == 0)
        {
            decisionTimer = 0f;
            if (!Profile.Decide(this, parts)) Decide(parts);
        }
    }

    // The host sets its own input before the first frame; the player takes over from there.
    void TakeInput(World w)
    {
        if (input != null && w.input == input) return;
        input = w.input as ScriptedInput ?? ScriptedInput.Install(w);
        if (w.input != input) w.input = input;
    }
}
