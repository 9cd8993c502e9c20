using Cobbleway.Engine;
using Cobbleway.Game.Tests.Lobby;
using Cobbleway.Testing;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Managers;

/// <summary>
/// The entrance manager's boost (60 s of effect, 300 s of recovery) on the fixture town, with the
/// clock moving along with the frames and across restarts of the app.
/// </summary>
public class ManagerBoostTests : IDisposable
{
    readonly LobbyTown town = new();

    public void Dispose() => town.Stop();

    ManagerController M => town.manager;

    bool ButtonShown => M.effectButtonObj!.activeSelf;

    [Fact]
    public void A_boost_runs_for_its_effect_time_recovers_for_its_wait_time_and_only_then_can_run_again()
    {
        town.User().Start();
        town.Step();
        // A record that never ran a boost (end time 0) is free to use at once.
        Assert.Equal(EffectState.Inactive, M.GetEffectState());
        Assert.True(ButtonShown);
        Assert.Same(M.lobbyEffectSprite, M.effectImage!.sprite);
        Assert.False(M.effectObject!.activeInHierarchy);

        double t = town.Now;
        Assert.True(town.lobby.ActivateManagerEffect());
        Assert.Equal(t + 60, town.data.GetCurrentUserManagerData()!.lastEffectTime);
        Assert.Equal(EffectState.Active, M.GetEffectState());
        Assert.True(M.effectContainer!.activeSelf);
        Assert.True(M.effectObject.activeInHierarchy);
        Assert.False(ButtonShown);
        // Twice in the same second: the second one is refused and changes nothing.
        Assert.False(town.lobby.ActivateManagerEffect());
        Assert.Equal(t + 60, town.data.GetCurrentUserManagerData()!.lastEffectTime);

        // While it runs, passengers come twice as often.
        Assert.Equal(1f, town.data.GetSpawnInterval());
        // The timers count frame times, which drift a few hundredths of a second over minutes.
        town.RunSeconds(59.8);
        Assert.Equal(EffectState.Active, M.GetEffectState());
        town.RunSeconds(0.4);
        Assert.Equal(EffectState.Recovering, M.GetEffectState());
        Assert.False(M.effectContainer.activeSelf);
        Assert.False(M.effectObject.activeInHierarchy);
        Assert.False(ButtonShown);
        Assert.Equal(2f, town.data.GetSpawnInterval());
        Assert.False(town.lobby.ActivateManagerEffect());

        town.RunSeconds(299.6);
        Assert.Equal(EffectState.Recovering, M.GetEffectState());
        town.RunSeconds(0.4);
        Assert.Equal(EffectState.Inactive, M.GetEffectState());
        Assert.True(ButtonShown);
        // The clock's whole seconds say T + 360: not yet strictly after the recovery.
        Assert.Equal(t + 360, town.Now);
        Assert.False(M.HandleEffectActivation());
        town.RunSeconds(1);
        Assert.True(M.HandleEffectActivation());
    }

    public static TheoryData<double, EffectState, double, EffectState> Reopened => new()
    {
        // Reopened 30 s into the boost: 30 s more of it, then the whole recovery.
        { 30, EffectState.Active, 30, EffectState.Recovering },
        // Reopened 200 s after it started: the remaining 160 s of recovery.
        { 200, EffectState.Recovering, 160, EffectState.Inactive },
    };

    [Theory]
    [MemberData(nameof(Reopened))]
    public void A_boost_carries_on_across_a_restart_of_the_app(double reopenAfter, EffectState onReopen, double lasts, EffectState next)
    {
        town.User().Start();
        town.Step();
        double t = town.Now;
        Assert.True(M.HandleEffectActivation());
        // Closing the app saves the entrance and its manager record.
        town.Quit();

        town.clock.now = town.clock.now.AddSeconds(reopenAfter - (town.Now - t));
        town.Start();
        Assert.Equal(t + reopenAfter, town.Now);
        Assert.Equal(t + 60, town.data.GetCurrentUserManagerData()!.lastEffectTime);
        Assert.Equal(onReopen, M.GetEffectState());
        Assert.Equal(onReopen == EffectState.Active, M.effectContainer!.activeSelf);
        Assert.False(ButtonShown);
        Assert.Equal(onReopen == EffectState.Active ? 1f : 2f, town.data.GetSpawnInterval());

        town.RunSeconds(lasts - 0.2);
        Assert.Equal(onReopen, M.GetEffectState());
        Assert.False(ButtonShown);
        town.RunSeconds(0.4);
        Assert.Equal(next, M.GetEffectState());
        if (next == EffectState.Recovering)
        {
            Assert.False(M.effectContainer.activeSelf);
            town.RunSeconds(299.6);
            Assert.Equal(EffectState.Recovering, M.GetEffectState());
            town.RunSeconds(0.4);
        }
        Assert.Equal(EffectState.Inactive, M.GetEffectState());
        Assert.True(ButtonShown);
    }

    [Fact]
    public void A_fresh_record_handed_over_while_a_boost_runs_leaves_the_boost_free_to_use()
    {
        town.User().Start();
        town.Step();
        Assert.True(M.HandleEffectActivation());
        town.RunSeconds(10);
        // What a prestige does to the figure: a new record that never ran a boost.
        var fresh = town.data.GetCurrentUserManagerData()!;
        M.UserManagerData = new UserManagerData(fresh.managerType, fresh.managerId, fresh.placeId, true);
        M.SetEffectState();
        Assert.Equal(EffectState.Inactive, M.GetEffectState());
        town.Step();
        Assert.Equal(EffectState.Inactive, M.GetEffectState());
        Assert.True(ButtonShown);
    }

    // The device clock is set back a day: with the app closed, seconds into the boost at the
    // close; or while it runs. Whatever the moment, the boost never gets time back: it runs at
    // most what was left of it, and its recovery ends as it would have.
    public static TheoryData<string, double, EffectState, double> ClockSetBack => new()
    {
        // Closed 30 s into the boost: 30 s of it are left, not a fresh 60.
        { "closed", 30, EffectState.Active, 30 },
        // Closed 200 s in, recovering: it stays recovering for its last 160 s, never active again.
        { "closed", 200, EffectState.Recovering, 160 },
        // Set back 10 s into the boost while the game runs: the other 50 s, then the recovery.
        { "running", 10, EffectState.Active, 50 },
    };

    [Theory]
    [MemberData(nameof(ClockSetBack))]
    public void A_clock_set_back_never_grants_boost_time(string when, double secondsIn, EffectState after, double left)
    {
        town.User().Start();
        town.Step();
        Assert.True(M.HandleEffectActivation());
        town.RunSeconds(secondsIn);
        var log = new CapturingSink();
        Log.AddSink(log);
        try
        {
            if (when == "closed")
            {
                town.Quit();
                town.clock.AdvanceSeconds(-86400);
                town.Start();
            }
            else
            {
                town.clock.AdvanceSeconds(-86400);
                town.Step();
            }
        }
        finally { Log.RemoveSink(log); }
        Assert.Contains(log.lines, l => l.Contains("earlier than the game has seen", StringComparison.Ordinal));
        Assert.Equal(after, M.GetEffectState());
        Assert.Equal(after == EffectState.Active ? 1f : 2f, town.data.GetSpawnInterval());
        Assert.False(M.HandleEffectActivation());

        // Left seconds later the boost is over in the figure and in the entrance alike...
        town.RunSeconds(left - 1);
        Assert.Equal(after, M.GetEffectState());
        town.RunSeconds(1.5);
        Assert.NotEqual(EffectState.Active, M.GetEffectState());
        Assert.Equal(2f, town.data.GetSpawnInterval());
        // ...and the recovery ends on time, not a day late: the boost can run again.
        town.RunSeconds(after == EffectState.Active ? 301 : 1);
        Assert.Equal(EffectState.Inactive, M.GetEffectState());
        Assert.True(M.HandleEffectActivation());
    }

    [Fact]
    public void A_saved_boost_end_further_off_than_a_boost_lasts_runs_one_boost_from_now()
    {
        town.User().Start();
        town.Step();
        town.Quit();
        // A record written on a clock a day ahead of this one.
        town.store.SetString("userManagerLobbyManager11", FormattableString.Invariant($"{{\"managerType\":0,\"managerId\":1,\"placeId\":1,\"lastEffectTime\":{town.Now + 86400}}}"));
        town.Start();
        Assert.Equal(EffectState.Active, M.GetEffectState());
        Assert.Equal(1f, town.data.GetSpawnInterval());
        town.RunSeconds(60.5);
        Assert.Equal(EffectState.Recovering, M.GetEffectState());
        Assert.Equal(2f, town.data.GetSpawnInterval());
        town.RunSeconds(300.5);
        Assert.Equal(EffectState.Inactive, M.GetEffectState());
    }

    [Fact]
    public void The_boost_button_stays_hidden_during_the_tutorial_and_its_tap_switches_the_boost_on()
    {
        town.User(finishedTutorial: false).Start();
        town.Step();
        Assert.Equal(EffectState.Inactive, M.GetEffectState());
        Assert.False(ButtonShown);
        EventManager.GetEventObject<FinishTutorial>().Invoke();
        town.Step();
        Assert.True(ButtonShown);

        ClickHandlerBase button = M.effectButtonObj!.GetComponent<ClickHandlerBase>()!;
        button.OnPointerDown(null!);
        button.OnPointerClick(null!);
        Assert.Equal(EffectState.Active, M.GetEffectState());
        Assert.Equal(EffectState.Active, town.lobby.GetEffectState());
    }

    [Fact]
    public void An_entrance_without_a_manager_offers_no_boost()
    {
        town.User().Entrance("\"managerId\":0").Start();
        town.Step();
        Assert.False(town.lobby.ActivateManagerEffect());
        Assert.False(M.managerObject!.activeSelf);
        // The button lives on the figure, so it is not seen either.
        Assert.False(M.effectButtonObj!.activeInHierarchy);
    }

    [Fact]
    public void An_inactive_manager_record_cannot_boost()
    {
        town.User().Start();
        town.Step();
        town.data.GetCurrentUserManagerData()!.isActive = false;
        Assert.False(M.HandleEffectActivation());
        Assert.Equal(0.0, town.data.GetCurrentUserManagerData()!.lastEffectTime);
    }
}

/// <summary>The manager figure: its animations, the wave and its end, and taps on it.</summary>
public class ManagerFigureTests : IDisposable
{
    readonly LobbyTown town = new();

    public void Dispose() => town.Stop();

    [Fact]
    public void A_wave_plays_its_animation_and_returns_to_idle_when_it_ends()
    {
        town.User().Start();
        town.Step();
        Assert.Equal(Configs.AnimationIdleName, town.managerAnimator.currentStateName);
        town.manager.State = ManagerState.Wave;
        Assert.Equal(Configs.AnimationWaveName, town.managerAnimator.currentStateName);
        // Without a wave sound only the animation plays.
        Assert.Equal(0, town.audio.oneShotCount);
        town.RunSeconds(0.9);
        Assert.Equal(ManagerState.Wave, town.manager.State);
        town.RunSeconds(0.2);
        Assert.Equal(ManagerState.Idle, town.manager.State);
        Assert.Equal(Configs.AnimationIdleName, town.managerAnimator.currentStateName);
    }

    [Fact]
    public void With_a_wave_sound_the_wave_plays_it_once()
    {
        town.waveSfx = new AudioClip("wave");
        town.User().Start();
        town.Step();
        town.manager.State = ManagerState.Wave;
        Assert.Equal(1, town.audio.oneShotCount);
        Assert.Equal("wave", town.audio.log[^1].clip.name);
        // Nod plays nothing at all.
        town.manager.State = ManagerState.Nod;
        Assert.Equal(1, town.audio.oneShotCount);
        Assert.Equal(Configs.AnimationWaveName, town.managerAnimator.currentStateName);
    }

    [Fact]
    public void Figures_of_gates_and_stations_open_the_popup_of_the_place_that_holds_them()
    {
        town.User().Start();
        var gateObject = new SceneObject("Gate");
        var gate = gateObject.AddComponent<FakeGateSpot>();
        ManagerController gateManager = TownPieces.Manager(gateObject, Configs.TagManagerBoarding, null);
        var stationObject = new SceneObject("Station");
        var station = stationObject.AddComponent<FakeStationSpot>();
        ManagerController stationManager = TownPieces.Manager(stationObject, Configs.TagManagerTransportHouse, null);
        town.Step();

        Tap(gateManager);
        Tap(stationManager);
        Assert.Equal((1, 1), (gate.touched, station.touched));
        Assert.Empty(town.managerPopup.shown);

        // Each shows its own boost icon.
        Assert.Same(gateManager.checkinEffectSprite, gateManager.effectImage!.sprite);
        Assert.Same(stationManager.houseEffectSprite, stationManager.effectImage!.sprite);
    }

    static void Tap(ManagerController m)
    {
        m.OnPointerDown(null!);
        m.OnPointerClick(null!);
    }

    sealed class FakeGateSpot : Component, IBoardingManagerSpot
    {
        public int touched;
        public void HandleOnBoardingManagerTouched() => touched++;
    }

    sealed class FakeStationSpot : Component, ITransportHouseManagerSpot
    {
        public int touched;
        public void HandleOnTransportHouseManagerTouched() => touched++;
    }
}
