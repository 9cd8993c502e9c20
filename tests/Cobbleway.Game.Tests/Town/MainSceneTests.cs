/*
 * Plays the main scene through TownRun, which starts a new game on a headless host, and checks
 * boarding and fares, the first view, the opening of the second station, the summary line and the
 * developer toolbar. Time moves only when a test steps the run, directly or through helpers such
 * as TapWorld, Press and RunUntil. State is read through run.Parts, which looks up the current
 * scene on each call and so follows a reload. Listeners put on the shared events are taken off in
 * a finally block, so a failed test leaves none behind.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Data;
using Halvex.Cobbleway;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.Town;

/// <summary>The real main scene from a new game on the headless host, played by taps through the event system.</summary>
public class MainSceneTests
{
    [Fact]
    public void Ten_minutes_of_a_new_game_with_the_first_vehicle_tapped_carry_passengers_along_the_whole_road_and_earn()
    {
        using var run = new TownRun();
        double startMoney = -1;
        int boarded = 0;
        Action<int, PassengerObject> onBoarded = (_, _) => boarded++;
        // Counts boardings independently of the game's own statistics, so the two can be compared
        // at the end. It listens before the first step so that no boarding is missed.
        EventManager.GetEventObject<PassengerGetInTransportEvent>().AddListener(onBoarded);
        var states = new HashSet<TransportState>();
        int taps = 0;
        try
        {
            run.Step();
            startMoney = run.Gm.GetUserMoney();
            TransportHouse station = run.Parts.stations[0];
            BoardingGate gate = run.Parts.gates[0];
            // With no manager at the station the cart waits for the player, so the trips below
            // start from the taps.
            Assert.False(station.houseData.HasManager());
            while (run.Seconds < 600)
            {
                TransportController vehicle = run.Vehicle(1, 1);
                // Sampled once per pass, and a tap runs two frames between samples, so a state has
                // to outlast that gap to be sure of being recorded.
                states.Add(vehicle.State);
                // The player taps the parked cart while the gate has passengers and no cart.
                if (vehicle.State == TransportState.Parking && gate.QueueCount > 0 && !gate.HasTransport() && run.input.PendingFrames == 0)
                {
                    run.TapWorld(vehicle.gameObject.position + new Vec3(0f, 0.5f, 0f));
                    taps++;
                    // TapWorld has already run two frames, so this pass needs no step of its own.
                    continue;
                }
                run.Step();
            }
        }
        finally
        {
            EventManager.GetEventObject<PassengerGetInTransportEvent>().RemoveListener(onBoarded);
        }

        Assert.True(taps > 0);
        foreach (TransportState s in new[]
        {
            TransportState.Parking, TransportState.MovingToBoardingGate, TransportState.Boarding, TransportState.OnTheWayAway,
            TransportState.StillFarAway, TransportState.MoveBackToParkingSlot, TransportState.JustArrived,
        })
            Assert.Contains(s, states);
        Assert.True(boarded >= 10, $"only {boarded} passengers boarded in ten minutes");
        // The last passenger id is used as a count of arrivals: more must have come than the carts
        // took away.
        Assert.True(run.Parts.lobby.LastPassengerId > boarded);
        // Each fare is the level-1 fare of the free cart; nothing was spent.
        double fare = run.Parts.stations[0].houseData.GetTransportDatas()[0].GetCurrentIncome();
        // Twelve boarded passengers, for example, must have added exactly twelve fares to the
        // starting money.
        Assert.Equal(startMoney + boarded * fare, run.Gm.GetUserMoney(), 6);
        Assert.Equal(boarded, run.Parts.stats.Boarded);
    }

    [Fact]
    public void Untapped_the_first_station_carries_nobody()
    {
        using var run = new TownRun();
        run.RunSeconds(90);
        Assert.Equal(0, run.Parts.stats.Boarded);
        Assert.Equal(TransportState.Parking, run.Vehicle(1, 1).State);
        // A waiting queue shows that nobody boarded because the cart was not tapped, not because
        // no passengers came.
        Assert.True(run.Parts.gates[0].QueueCount > 0);
    }

    [Fact]
    public void The_first_view_shows_the_entrance_the_first_gate_and_the_first_station()
    {
        using var run = new TownRun();
        run.Step();
        // The tutorial is ended and a frame run before the camera is read, so the view measured is
        // the one after the tutorial.
        run.Gm.FinishTutorialHandle();
        run.Step();
        Camera cam = run.Parts.camera;
        TownLayout town = TownRun.Data.Town;
        Vec3[] mustShow =
        [
            town.entrance.firstSlot, town.entrance.building, town.gates[0].firstSlot, town.gates[0].transportStop,
            town.FindStation(1)!.building, town.FindStation(1)!.transportSlots[0].position,
        ];
        foreach (Vec3 p in mustShow) AssertOnScreen(run, cam.WorldToScreenPoint(p), p);
    }

    /// <summary>
    /// The margin is an inset from each screen edge: on a screen 1000 wide, a margin of 20 accepts
    /// x from 20 to 980. At zero, a point exactly on the edge still passes. Only the point is
    /// checked, not the extent of what is drawn there.
    /// </summary>
    internal static void AssertOnScreen(TownRun run, Vec2 s, Vec3 world, float margin = 0f)
    {
        Assert.True(s.x >= margin && s.x <= run.World.screenWidth - margin && s.y >= margin && s.y <= run.World.screenHeight - margin,
            $"{world} is at {s} on a {run.World.screenWidth}x{run.World.screenHeight} screen");
    }

    [Fact]
    public void The_simple_player_opens_the_second_station_within_ten_minutes()
    {
        using var run = new TownRun();
        AutoPlayer player = AutoPlayer.Install(run.World);
        // The list starts at zero, so stations[1] is station 2. RunUntil gives false when the 600
        // seconds run out first.
        Assert.True(run.RunUntil(() => run.Parts.stations[1].houseData.IsWorking(), 600), $"station 2 still locked after 10 minutes with {run.Gm.GetUserMoney():0} money");
        // Opening too early fails as well, so the balance has to put the second station between
        // three and ten minutes.
        Assert.True(run.Seconds >= 180, $"station 2 opened after only {run.Seconds:0} s");
        Assert.True(player.Taps > 0);
        Assert.True(run.Parts.gates[1].IsUnlocked());
    }

    [Fact]
    public void The_summary_line_gives_money_income_and_passengers()
    {
        using var run = new TownRun();
        run.RunSeconds(5);
        string line = DeveloperGame.Create().Summary(run.World);
        Assert.Matches(@"scene=MainScene money=\d+(\.\d+)? cps=[\d.]+ spawned=\d+ boarded=\d+ stations=1", line);
    }

    [Fact]
    public void In_production_the_developer_toolbar_is_hidden_and_its_buttons_change_nothing()
    {
        using var run = new TownRun();
        run.Step();
        UIHUDManager hud = run.Parts.hud;
        Assert.False(hud.toolBar!.activeSelf);
        double money = run.Gm.GetUserMoney();
        // The handlers are called directly because a hidden toolbar cannot be tapped; they must
        // themselves leave the money alone in production.
        hud.OnAdd1MClicked();
        hud.OnResetMoneyClicked();
        hud.OnResetButtonClicked();
        run.Step();
        Assert.Equal(money, run.Gm.GetUserMoney());
    }

    [Fact]
    public void In_development_the_toolbar_shows_with_the_version_and_its_buttons_move_the_money()
    {
        // A separate load, because the running mode is changed below and TownRun.Data is shared
        // with other tests.
        DesignData dev = DesignData.Load(DataFolders.Repository());
        dev.GameSettings.runningMode = RunningMode.Development;
        using var run = new TownRun(dev);
        run.Step();
        UIHUDManager hud = run.Parts.hud;
        Assert.True(hud.toolBar!.activeInHierarchy);
        // The build's version, through the platform, as the settings panel and --version show it.
        Assert.Equal("ver. " + AppInfo.Version, hud.versionText!.text);
        Assert.Equal(AppInfo.Version, run.World.platform.appVersion);
        Assert.Matches(@"^\d+\.\d+\.\d+$", AppInfo.Version);

        hud.OnAdd1TClicked();
        Assert.Equal("1T", run.Parts.topBar.moneyText!.text.Substring(0, 2) == "1T" ? "1T" : run.Parts.topBar.moneyText.text);
        // The method takes a change, not a new balance, so the current money is subtracted to land
        // at about 1234.5. That gives the zero button something to remove.
        run.Gm.HandleUserMoneyChanged(MoneyChangeType.Debug, 1234.5 - run.Gm.GetUserMoney());
        int events = 0;
        Action count = () => events++;
        // Added after the change above, so only the event caused by the button is counted.
        EventManager.GetEventObject<UserMoneyChangedEvent>().AddListener(count);
        try
        {
            // Through the button, as a player would press it.
            UIRect button = hud.toolBar.Find("Money 0")!.GetComponent<UIRect>()!;
            // The tap is pressed on one frame and released on the next, hence the two steps.
            run.input.Tap(button.GetScreenCenter());
            run.Step();
            run.Step();
        }
        finally
        {
            EventManager.GetEventObject<UserMoneyChangedEvent>().RemoveListener(count);
        }
        Assert.Equal(0, run.Gm.GetUserMoney());
        Assert.Equal(1, events);
    }
    [Fact]
    public void In_development_the_reset_button_wipes_the_saved_game_and_loads_the_scene_again_from_scratch()
    {
        DesignData dev = DesignData.Load(DataFolders.Repository());
        dev.GameSettings.runningMode = RunningMode.Development;
        using var run = new TownRun(dev);
        run.Step();
        // Keeps the old scene's parts for comparison, as run.Parts gives the new scene's after the
        // reset.
        MainScene.Parts before = run.Parts;
        before.hud.OnAdd1MClicked();
        before.hud.OnAdd1AAClicked();
        Assert.Equal(BigNumberUtils.FormatNumber(UserPersistentData.INITIAL_MONEY + 1e6 + 1e15), before.topBar.moneyText!.text);
        before.hud.OnAdd1ABClicked();
        // Near 1e18 neighbouring doubles lie 128 apart, so this exact comparison adds the amounts
        // in the order the buttons were used.
        Assert.Equal(UserPersistentData.INITIAL_MONEY + 1e6 + 1e15 + 1e18, run.Gm.GetUserMoney());
        // A raised fame level is saved too, so finding level 1 later shows that the reset wiped
        // more than the money.
        before.lobby.lobbyData.PersistentData.fameLevel = 7;
        before.lobby.lobbyData.SaveData();
        run.Gm.SaveData();

        run.Press(before.hud.toolBar!.Find("Reset")!.GetComponent<UIButton>()!);
        run.Step();

        // New parts and a destroyed old manager show that the scene was really loaded again, not
        // just set back in place.
        Assert.NotSame(before, run.Parts);
        Assert.True(before.gameManager.IsDestroyed);
        Assert.Equal(UserPersistentData.INITIAL_MONEY, run.Gm.GetUserMoney());
        Assert.Equal("100", run.Parts.topBar.moneyText!.text);
        Assert.Equal(1, run.Parts.lobby.lobbyData.GetFameLevel());
        Assert.True(run.Parts.hud.toolBar!.activeSelf);
    }
}
