using Cobbleway.Game.Tests.Data;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.Pacing;

/// <summary>The profiles on the real main scene: a player who closes the game comes back to its save; an idle player saves for managers.</summary>
public class ProfileTests
{
    /// <summary>The casual player's habits in short: ten minutes on, half an hour away.</summary>
    sealed class ShortSittings : PlayerProfile
    {
        public override string Name => "short";
        public override string Description => "ten minutes on, thirty away";
        public override double SessionSeconds => 10 * 60;
        public override double AbsenceSeconds => 30 * 60;
    }

    [Fact]
    public void A_player_who_closes_the_game_comes_back_to_its_save_and_collects_the_offline_income_at_the_welcome()
    {
        var run = new BalanceRun(DataFolders.Repository(), new ShortSittings(), seed: 4);
        run.Run((10 + 30 + 3) * 60);

        Assert.Equal(2, run.Sessions);
        Assert.Equal(BalanceRun.StartTime.AddMinutes(43), run.clock.Now, TimeSpan.FromSeconds(1));
        Assert.Equal(Enumerable.Range(0, 44), run.samples.Select(s => s.Minute));
        Assert.True(run.firstManagerAt < 10 * 60, "no station manager before the first close, so no welcome is due");
        BalanceSample closed = run.samples[10];
        // Away: nothing moves; no frames are played.
        Assert.All(run.samples.Skip(11).Take(30), s => Assert.Equal(closed with { Minute = s.Minute, Playing = false }, s));
        Assert.Equal(13 * 60 * 60, run.Frames);
        // Back: everything bought before is still there, and the first minute pays the half hour away.
        BalanceSample back = run.samples[41];
        Assert.True(back.Playing);
        Assert.True(back.Vehicles >= closed.Vehicles && back.VehicleLevels >= closed.VehicleLevels && back.AreaLevels >= closed.AreaLevels,
            $"the save was not picked up: {closed} then {back}");
        // The half hour away pays the share of what the fares took lately, never more than the
        // income per second would: about ten minutes of play, where a minute of play earns one.
        float share = TownRun.Data.GameSettings.idleCpsMultiplier;
        BalanceSample before = run.samples[5];
        double playing = (closed.Money + closed.Spent - before.Money - before.Spent) / (5 * 60.0);
        double earned = back.Money + back.Spent - closed.Money - closed.Spent;
        Assert.True(earned >= 30 * 60 * share * playing * 0.5, $"earned {earned:0} in the first minute back, playing earned {playing:0.##}/s before the close");
        Assert.True(earned <= 30 * 60 * share * closed.Cps + 60 * back.Cps, $"earned {earned:0} in the first minute back, more than the income per second pays");
    }

    [Fact]
    public void Offline_against_open_counts_both_from_the_save_and_compares_the_unboosted_fares_of_the_town_as_saved()
    {
        // The run ends half an hour after the game was closed: the hour closed starts at that
        // close, not at the end of the run, or it would pay the half hour as well.
        var run = new BalanceRun(DataFolders.Repository(), new ShortSittings(), seed: 4);
        run.Run((10 + 30) * 60);
        DateTime end = run.clock.Now;

        (double offline, double open) = run.CompareClosedWithOpen(120);

        float share = TownRun.Data.GameSettings.idleCpsMultiplier;
        Assert.True(offline > 0 && open > 0, $"offline {offline}, open {open}");
        // Bought nothing in the two minutes open, so the fares are those of the saved town, and
        // the closed minutes pay about the share of them (the average lags the last sitting a little).
        Assert.InRange(offline / open, share * 0.3, share * 1.2);
        Assert.Equal(end, run.clock.Now);
    }

    [Fact]
    public void The_idle_player_looks_in_rarely_and_keeps_its_money_for_the_first_manager()
    {
        var idle = new BalanceRun(DataFolders.Repository(), PlayerProfile.Idle, seed: 2);
        var active = new BalanceRun(DataFolders.Repository(), PlayerProfile.Active, seed: 2);
        idle.Run(10 * 60);
        active.Run(10 * 60);

        BalanceSample i = idle.samples[^1], a = active.samples[^1];
        // Its carts wait for it between looks, so far fewer passengers board.
        Assert.True(i.Taps > 0 && i.Boarded * 2 < a.Boarded, $"idle: {i}; active: {a}");
        // Nothing is bought while the station's manager is still to be hired.
        Assert.True(double.IsNaN(idle.firstManagerAt) ? i.Purchases == 0 : i.Purchases >= 1);
        Assert.Equal(1, i.Vehicles);
        Assert.Equal(1, i.VehicleLevels);
    }

    [Fact]
    public void The_active_player_switches_a_hired_managers_boost_on_through_its_button_and_goes_on_tapping()
    {
        var run = new BalanceRun(DataFolders.Repository(), PlayerProfile.Active, seed: 5);
        var boosted = new List<string>();
        AutoPlayer? player = null;
        run.Run(20 * 60, stopWhen: r =>
        {
            player = AutoPlayer.Of(r.World!);
            MainScene.Parts parts = MainScene.Current(r.World!)!;
            foreach (TransportHouse h in parts.stations)
                if (h.managerController?.GetEffectState() is EffectState.Active) boosted.Add("station " + h.houseData.GetId());
            return false;
        });
        Assert.NotNull(player);
        Assert.NotEmpty(boosted);
        // Each boost is one tap, not a tap every quarter second at a button that does not answer
        // (that would be thousands); with the first station managers hired within minutes, a few dozen.
        Assert.InRange(player.Boosts, 1, 60);
        Assert.True(run.samples[^1].Taps > player.Boosts);
    }
}
