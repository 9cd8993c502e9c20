using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// How one kind of player uses the simple player's hands: when it looks at the town, how often it
/// taps and decides, what it buys first, and how long it plays before closing the game. The
/// simple player asks its profile before acting; every tap still goes through the event system
/// and every purchase through the popups, as a person's would.
/// </summary>
public abstract class PlayerProfile
{
    /// <summary>The name on the command line, in file names and in the tables.</summary>
    public abstract string Name { get; }

    /// <summary>One line saying how it plays, for the report.</summary>
    public abstract string Description { get; }

    /// <summary>Game seconds between two looks for something to tap; infinity for a player who never taps.</summary>
    public virtual float TapInterval => AutoPlayer.TapInterval;

    /// <summary>Game seconds between two purchase decisions.</summary>
    public virtual float DecisionInterval => AutoPlayer.DecisionInterval;

    /// <summary>Whether the player has its eyes on the town at this many game seconds into the sitting.</summary>
    public virtual bool IsWatching(double sessionSeconds) => true;

    /// <summary>Game seconds of one sitting; infinity for a player who never closes the game.</summary>
    public virtual double SessionSeconds => double.PositiveInfinity;

    /// <summary>Seconds the game stays closed between two sittings.</summary>
    public virtual double AbsenceSeconds => 0;

    /// <summary>Switches a manager's boost on whenever its button shows.</summary>
    public virtual bool UsesBoosts => true;

    /// <summary>
    /// Whether the player takes gifts and the ad-watch multiplier by watching their videos. Off,
    /// so pacing measures the game's own economy; popups that open are answered either way.
    /// </summary>
    public virtual bool WatchesVideos => false;

    /// <summary>
    /// The profile's own part of a purchase decision, before the simple player's usual order
    /// (next station, managers, the cheapest upgrade where the flow is held up). True when the
    /// decision is taken: something was bought, or the player chose to keep its money.
    /// </summary>
    public virtual bool Decide(AutoPlayer player, MainScene.Parts parts) => player.TryPrestige(parts);

    /// <summary>Taps everything waiting as soon as it can, never closes the game, buys the best value it can pay for.</summary>
    public static readonly PlayerProfile Active = new ActiveProfile();
    /// <summary>Short sittings with long absences: the game is closed between them, so offline income and the welcome come into play.</summary>
    public static readonly PlayerProfile Casual = new CasualProfile();
    /// <summary>Looks in now and then; hires managers as soon as it can and otherwise waits.</summary>
    public static readonly PlayerProfile Idle = new IdleProfile();

    /// <summary>Every shipped profile, in the order the tables show them.</summary>
    public static readonly IReadOnlyList<PlayerProfile> All = [Active, Casual, Idle];

    /// <summary>The profile of that name (any case), or null.</summary>
    public static PlayerProfile? Find(string name)
    {
        foreach (PlayerProfile p in All)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>
/// An attentive player who never leaves. Besides the simple player's order it keeps its money
/// for the next station once its earnings would pay for it within <see cref="SaveHorizonSeconds"/>:
/// a new station's fares are far above what any upgrade adds, so that is the best value in sight.
/// </summary>
public class ActiveProfile : PlayerProfile
{
    /// <summary>The next station is saved for once it is this many seconds of earnings away.</summary>
    public const double SaveHorizonSeconds = 300;

    // What each player has earned lately; profiles are shared, players are not.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AutoPlayer, EarningsMeter> meters = new();

    public override string Name => "active";
    public override string Description => $"taps whatever waits every quarter second, decides every 2 s, saves for the next station once it is {SaveHorizonSeconds / 60:0} minutes of earnings away, never closes the game";

    public override bool Decide(AutoPlayer player, MainScene.Parts parts)
    {
        if (player.TryPrestige(parts)) return true;
        GameManager gm = parts.gameManager;
        double money = gm.GetUserMoney();
        EarningsMeter meter = meters.GetValue(player, _ => new EarningsMeter());
        meter.Note(parts.gameManager.world.time.time, money + player.Spent);
        TransportHouse? next = null;
        foreach (TransportHouse h in parts.stations)
            if (h.houseData.IsLocked()) { next = h; break; }
        if (next == null) return false;
        double price = next.houseData.GetUnlockCost();
        // Affordable: the usual order unlocks it first.
        if (money >= price) return false;
        double rate = meter.PerSecond;
        return rate > 0 && (price - money) / rate <= SaveHorizonSeconds;
    }
}

/// <summary>Money earned per second over the last minute, from the player's money plus what it spent.</summary>
public sealed class EarningsMeter
{
    public const double Window = 60;
    readonly Queue<(double time, double earned)> notes = new();

    public void Note(double time, double earned)
    {
        notes.Enqueue((time, earned));
        while (notes.Count > 2 && time - notes.Peek().time > Window) notes.Dequeue();
    }

    /// <summary>0 until two notes a few seconds apart exist.</summary>
    public double PerSecond
    {
        get
        {
            if (notes.Count < 2) return 0;
            (double t0, double e0) = notes.Peek();
            double t1 = 0, e1 = 0;
            foreach ((double t, double e) in notes) { t1 = t; e1 = e; }
            return t1 - t0 < 5 ? 0 : Math.Max(0, (e1 - e0) / (t1 - t0));
        }
    }
}

/// <summary>
/// A player who plays a few minutes at a time: it plays like the active player while it sits,
/// then closes the game (saved) for hours and comes back to the offline income and the welcome.
/// </summary>
public sealed class CasualProfile : ActiveProfile
{
    /// <summary>Minutes of one sitting.</summary>
    public const double SessionMinutes = 10;
    /// <summary>Minutes away between two sittings.</summary>
    public const double AbsenceMinutes = 110;

    public override string Name => "casual";
    public override string Description => $"plays {SessionMinutes:0} minutes like the active player but watches the videos of gifts and the income multiplier, then closes the game (saved) for {AbsenceMinutes:0} minutes and collects the offline income on return";
    public override double SessionSeconds => SessionMinutes * 60;
    public override double AbsenceSeconds => AbsenceMinutes * 60;
    /// <summary>A returning player takes what is on offer: gift boosts and the income multiplier through their videos.</summary>
    public override bool WatchesVideos => true;
}

/// <summary>
/// A player who looks in for a few seconds once a minute: it taps what waits while it looks and
/// keeps its money for managers until every open place has one; after that it buys in the usual
/// order, but only while it looks.
/// </summary>
public sealed class IdleProfile : PlayerProfile
{
    /// <summary>Seconds of every minute the player looks at the town.</summary>
    public const double LookSeconds = 10;
    public const double LookEvery = 60;

    public override string Name => "idle";
    public override string Description => $"looks in for {LookSeconds:0} s every minute, hires managers first and otherwise waits";
    public override float DecisionInterval => 5f;
    public override bool IsWatching(double sessionSeconds) => sessionSeconds % LookEvery < LookSeconds;

    public override bool Decide(AutoPlayer player, MainScene.Parts parts)
    {
        if (player.TryPrestige(parts)) return true;
        // A place that works without its manager: keep the money for that manager.
        IManagerHiring? wanted = AutoPlayer.CheapestMissingManager(parts);
        if (wanted == null) return false;
        if (parts.gameManager.GetUserMoney() >= wanted.GetManagerCost()) player.Hire(wanted);
        return true;
    }
}
