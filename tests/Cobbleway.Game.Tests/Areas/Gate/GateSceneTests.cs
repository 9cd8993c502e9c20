/*
 * Plays boarding gates in a running town: queues and boarding steps, upgrades and the arrow that
 * hints at them, and then prestige, unlocking, hiring and saving. Each class starts a GateTown and
 * stops it in Dispose. Passengers and vehicles are put in through the town, frames are stepped
 * until a state is reached, and the outcome is read from the gate, its data, the fakes and the
 * stored JSON. DispatcherStandIn reacts to the gates' events in between, so a passenger may board
 * without further calls from the test. Upgrades and unlocks are raised as shared events, much as
 * the game's own screens would send them.
 */
using System.Text.Json;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Areas.Gate;

public class GateBoardingTests : IDisposable
{
    /// <summary>
    /// One frame at 60 a second, used as the tolerance when a duration is measured in whole frames.
    /// </summary>
    const double Frame = 1.0 / 60;
    GateTown? town;

    public void Dispose() => town?.Stop();

    GateTown Start(GateTown t) => town = t.Start();

    static Vec3 Slot(BoardingGate g, int k) => g.GetQueueSlotPosition(k);

    static int TapCount(GateTown t)
    {
        // The count is read from the stored user record, so the game has to save first or an older
        // number would be returned.
        t.gm.SaveData();
        using var doc = JsonDocument.Parse(t.Stored(UserPersistentData.KEY_PREFIX + GateTown.Version)!);
        return doc.RootElement.GetProperty("tapCount").GetInt32();
    }

    [Fact]
    public void A_gate_with_its_manager_accepts_queues_and_boards_a_passenger_into_the_vehicle()
    {
        // No gate record, so gate 1 opens with its default manager, level 1 and queue size 1.
        var t = Start(new GateTown().WithUser(0));
        StandInVehicle vehicle = t.ParkVehicle(t.gate);
        PassengerController p = t.SendPassenger(t.gate, 10);
        // Queue size 1 and one place promised: the gate takes nobody else now.
        Assert.Equal(1, t.gate.PotentialQueueSize);
        // The two questions count different people. CanAcceptPassenger looks at promised places, 1
        // of 1 taken; CanAddMorePassengerToQueue looks at the queue itself, still 0 of 1, so the
        // passenger on the way can join on arrival.
        Assert.False(t.gate.CanAcceptPassenger());
        Assert.True(t.gate.CanAddMorePassengerToQueue());

        t.RunUntil(() => t.gate.QueueCount == 1, 5, "the passenger joins the queue");
        Assert.Contains("Accept passenger 10. Queue count: 1", t.log.lines);
        Assert.Equal((PassengerState.MovingInTicketQueue, 0), (p.State, p.QueueSlot));

        t.RunUntil(() => p.State == PassengerState.ReadyForBoarding, 5, "the head is ready");
        double readyAt = t.world.time.time;
        Assert.Equal(Slot(t.gate, 0), p.gameObject.position);
        Assert.Equal(new[] { 1 }, t.dispatcher.firstSlotArrivals);
        Assert.True(t.gate.HasPassengerWaitingForBoarding);
        // The manager starts the step by itself.
        Assert.True(t.gate.radialProgress!.gameObject.activeSelf);
        // A step started by the manager is not a tap and leaves the count alone.
        Assert.Equal(0, TapCount(t));

        t.RunUntil(() => t.dispatcher.finishedSteps.Count == 1, 6, "the boarding step ends");
        // At level 1 the gate boards 12 a minute, so a step takes 60 / 12 = 5 s. The margins cover
        // the frames in which start and end are noticed.
        Assert.InRange(t.dispatcher.finishedSteps[0].time - readyAt, 5 - Frame, 5 + 2.5 * Frame);
        Assert.Equal(PassengerState.Boarding, p.State);
        // The seat is promised when the step ends, while the passenger still has to walk to the
        // vehicle; seated follows later.
        Assert.Equal(1, vehicle.potentialPassengerNum);
        // The place in the queue is free from the end of the step, not from the moment the
        // passenger sits.
        Assert.Equal((0, 0, false), (t.gate.QueueCount, t.gate.PotentialQueueSize, t.gate.HasPassengerWaitingForBoarding));
        Assert.Equal(new[] { "Open" }, t.mammoth.states);
        Assert.Equal(ManagerState.Wave, t.managers[0].State);

        t.RunUntil(() => vehicle.seated.Count == 1, 5, "the passenger gets in");
        Assert.Equal(new[] { 10 }, vehicle.seated);
        // The mouth closes only after the passenger has got in.
        Assert.Equal(new[] { "Open", "Closing" }, t.mammoth.states);
        Assert.True(p.passengerObject!.inPool);
        Assert.True(t.gate.CanAcceptPassenger());
    }

    [Fact]
    public void Without_a_manager_a_tap_on_the_waiting_passenger_starts_the_step_and_counts_once()
    {
        // A managerId of 0 stands for a gate without a manager, so nothing starts a step but a
        // tap.
        var t = Start(new GateTown().WithUser(0).WithGateRecord(1, "\"isUnlocked\":true,\"managerId\":0"));
        PassengerController p = t.SendPassenger(t.gate, 10);
        // With no vehicle the head stops at StandingInTicketQueue; ReadyForBoarding needs a
        // vehicle that can take it.
        t.RunUntil(() => p.State == PassengerState.StandingInTicketQueue, 8, "the passenger stands at the head");
        Assert.False(t.gate.IsTransportReady());
        Assert.Contains("There is no transport at boarding gate at this moment.", t.log.lines);

        // No vehicle yet: the tap counts, nothing else happens.
        t.input.TapWorld(p.gameObject.position, 3);
        t.host.RunFrames(6);
        Assert.Equal(1, TapCount(t));
        Assert.False(t.gate.radialProgress!.gameObject.activeSelf);

        // The vehicle arrives; the dispatcher readies the head a frame later, but nobody starts the step.
        StandInVehicle vehicle = t.ParkVehicle(t.gate);
        // Called by the test itself, because DispatcherStandIn listens for passengers and managers
        // but not for a vehicle being parked.
        t.gate.SetPassengerReadyForBoarding();
        // Half a second is ample for a step to begin if anything other than a tap could start it.
        t.host.RunFrames(30);
        Assert.Equal(PassengerState.ReadyForBoarding, p.State);
        Assert.False(t.gate.radialProgress.gameObject.activeSelf);

        t.input.TapWorld(p.gameObject.position, 3);
        t.host.RunFrames(6);
        Assert.True(t.gate.radialProgress.gameObject.activeSelf);
        Assert.Equal(2, TapCount(t));

        // A tap while the ring runs adds nothing.
        t.input.TapWorld(p.gameObject.position, 3);
        t.host.RunFrames(6);
        Assert.Equal(2, TapCount(t));

        t.RunUntil(() => vehicle.seated.Count == 1, 10, "the passenger boards");
        // A single finished step shows that the tap on the running ring did not queue up another.
        Assert.Single(t.dispatcher.finishedSteps);
    }

    [Fact]
    public void The_queue_moves_up_at_the_gate_speed_and_each_new_head_is_boarded_in_turn()
    {
        var t = Start(new GateTown().WithUser(0).WithGateRecord(1, "\"isUnlocked\":true,\"queueSize\":3"));
        StandInVehicle vehicle = t.ParkVehicle(t.gate, seats: 3);
        // All three start from the same spot at the same speed, so they reach the queue in the
        // order they were sent and take slots 0, 1 and 2.
        PassengerController[] ps = { t.SendPassenger(t.gate, 10), t.SendPassenger(t.gate, 11), t.SendPassenger(t.gate, 12) };
        t.RunUntil(() => t.gate.QueueCount == 3, 5, "all three queue");
        Assert.Equal(new[] { 0, 1, 2 }, ps.Select(p => p.QueueSlot));

        t.RunUntil(() => t.dispatcher.finishedSteps.Count == 1, 10, "the first step");
        // Everyone behind the head steps one slot forward.
        Assert.Equal((PassengerState.MovingInTicketQueue, 0), (ps[1].State, ps[1].QueueSlot));
        Assert.Equal((PassengerState.MovingInTicketQueue, 1), (ps[2].State, ps[2].QueueSlot));
        double movedAt = t.world.time.time;

        // The first arrival was the original head, so the second one is passenger 11 stepping up.
        t.RunUntil(() => t.dispatcher.firstSlotArrivals.Count == 2, 3, "the new head reaches slot 0");
        Assert.Equal(Slot(t.gate, 0), ps[1].gameObject.position);
        // One slot is √(0.5² + 0.25²) ≈ 0.559 away, walked at the gate's high speed of 1.5 until
        // within 0.1 of it (at the passenger's own speed of 2 it would take under 0.23 s).
        Assert.InRange(t.world.time.time - movedAt, (0.559 - 0.1) / 1.5 - Frame, 0.559 / 1.5 + Frame);
        // The dispatcher readies a head one frame after it arrives, so one step is needed before
        // the state and the ring change.
        t.host.Step();
        Assert.Equal(PassengerState.ReadyForBoarding, ps[1].State);
        Assert.True(t.gate.radialProgress!.gameObject.activeSelf);

        t.RunUntil(() => vehicle.seated.Count == 3, 20, "all three board");
        Assert.Equal(new[] { 10, 11, 12 }, vehicle.seated);
        // Slot 0 was reached once per head, never by the others on their way up.
        Assert.Equal(new[] { 1, 1, 1 }, t.dispatcher.firstSlotArrivals);
        // The third passenger fills the last seat, and the dispatcher then releases the vehicle.
        Assert.Null(t.gate.Transport);
    }

    [Theory]
    [InlineData(1, 3, -1.5, -0.75)]
    [InlineData(2, 3, -3.0, -1.5)]
    [InlineData(2, 0, 0.0, 0.0)]
    public void Queue_slots_run_down_and_left_from_the_head_in_whole_steps(int offset, int slot, double dx, double dy)
    {
        // A slot lies slot × offset steps of (-0.5, -0.25) from the head. Offset 2 and slot 3 make
        // 6 steps, so (-3, -1.5); slot 0 is the head itself whatever the offset.
        var t = Start(new GateTown(GateTown.Master(1, GateTown.Common(offset: offset))).WithUser(0));
        Vec3 first = t.gate.firstSlot!.position;
        Vec3 at = t.gate.GetQueueSlotPosition(slot);
        Assert.Equal(((float)(first.x + dx), (float)(first.y + dy), 0f), (at.x, at.y, at.z));
    }

    [Fact]
    public void Only_one_vehicle_at_a_time_and_boarding_without_one_does_nothing()
    {
        var t = Start(new GateTown().WithUser(0));
        StandInVehicle first = t.ParkVehicle(t.gate);
        var other = new SceneObject(t.world, "Other").AddComponent<StandInVehicle>();
        // The setter refuses to swap one vehicle for another, and the first stays in place after
        // the exception. A change has to go through null, as the next lines do.
        var ex = Assert.Throws<ArgumentException>(() => t.gate.Transport = other);
        Assert.Equal("Transport should be null before setting new value!", ex.Message);
        Assert.Same(first, t.gate.Transport);
        t.gate.Transport = null;
        t.gate.Transport = other;
        Assert.True(t.gate.HasTransport());

        t.gate.Transport = null;
        // Raises the size directly, without money or an event, so that both passengers fit.
        t.data.UpdateQueueSize(null, 2);
        PassengerController p = t.SendPassenger(t.gate, 10);
        PassengerController second = t.SendPassenger(t.gate, 11);
        t.RunUntil(() => p.State == PassengerState.StandingInTicketQueue && second.State == PassengerState.StandingInTicketQueue, 8, "both stand");
        // Makes sure that the vehicle is the only thing DoBoarding lacks.
        t.gate.HasPassengerWaitingForBoarding = true;
        t.gate.DoBoarding();
        // The head keeps its place and the waiting flag stays set, so it can still be boarded once
        // a vehicle comes.
        Assert.Equal((2, PassengerState.StandingInTicketQueue, true), (t.gate.QueueCount, p.State, t.gate.HasPassengerWaitingForBoarding));
        // Nobody left the head's slot, so nobody steps onto it.
        t.gate.MoveUpPassengerQueue();
        Assert.Equal((PassengerState.StandingInTicketQueue, 1), (second.State, second.QueueSlot));
    }
}

public class GateUpgradeTests : IDisposable
{
    GateTown? town;
    int cpsUpdates;

    public void Dispose()
    {
        // The event object is shared between tests, so the counter has to leave it, or this
        // instance would go on counting for later ones.
        EventManager.GetEventObject<UpdateHouseCpsEvent>().RemoveListener(CountCps);
        town?.Stop();
    }

    void CountCps() => cpsUpdates++;

    GateTown Start(GateTown t)
    {
        town = t.Start();
        // Joined after the start, so updates raised while the town loads are not counted.
        EventManager.GetEventObject<UpdateHouseCpsEvent>().AddListener(CountCps);
        return town;
    }

    static UpgradableParamData Row(GateTown t, UpgradableParamType type, int gate = 0)
    {
        // Rows do not exist until they are prepared. Preparing again keeps them, so a row fetched
        // before an upgrade is the same object the upgrade refreshes.
        t.datas[gate].PrepareParamData();
        return t.datas[gate].GetParamDatas().First(r => r.paramMaster.ParamType == type);
    }

    static double StoredMoney(GateTown t)
    {
        // Reads the record without saving first, unlike TapCount, so the new amount shows up only
        // if the upgrade itself saved it.
        using var doc = JsonDocument.Parse(t.Stored(UserPersistentData.KEY_PREFIX + GateTown.Version)!);
        return doc.RootElement.GetProperty("money").GetDouble();
    }

    [Theory]
    // cost base, growth, money, levels asked → level reached, money left, analytics line
    [InlineData(10, 2, 1000, 1, 2, 980, null)]
    [InlineData(10, 2, 1000, 10, 6, 380, null)]
    [InlineData(1, 1, 1000, 10, 11, 990, "upgrade_boarding 1 11")]
    [InlineData(1, 1, 1000, 9, 10, 991, "upgrade_boarding 1 10")]
    public void A_boarding_upgrade_spends_the_money_raises_the_level_and_saves(double costBase, double growth, double money, int levels,
        int expectedLevel, double moneyLeft, string? logged)
    {
        // Levels are bought one by one while the money lasts. In the second row 20 + 40 + 80 + 160
        // + 320 = 620 leads to level 6 with 380 left, and the next level would cost 640, so the
        // other five asked for are not bought. Analytics gets a line in the two rows that reach or
        // pass level 10, and none at 2 or 6.
        var t = Start(new GateTown(GateTown.Master(1, GateTown.Common(), costBase: costBase, costGrowthRate: growth)).WithUser(money));
        UpgradableParamData row = Row(t, UpgradableParamType.Boarding);

        EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(row, 1, levels);

        Assert.Equal(expectedLevel, t.data.GetBoardingLevel());
        Assert.Equal(moneyLeft, t.gm.GetUserMoney(), 6);
        Assert.Equal(moneyLeft, StoredMoney(t), 6);
        Assert.Contains($"\"boardingLevel\":{expectedLevel}", t.Stored("boarding1"));
        Assert.Equal((expectedLevel, false), (row.level, row.isMax));
        Assert.Equal(10f + 2f * expectedLevel, row.floatValue);
        // With no step running, the ring takes on the new speed at once.
        Assert.Equal(100f / t.data.GetBoardingTime(), t.gate.radialProgress!.Speed, 3);
        // Sound and update come once per purchase, however many levels it covers.
        Assert.Equal(1, t.sfx.played);
        Assert.Equal(1, cpsUpdates);
        Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, t.analytics.calls);
    }

    [Fact]
    public void A_queue_upgrade_spends_saves_and_always_reports()
    {
        var t = Start(new GateTown().WithUser(100));
        UpgradableParamData row = Row(t, UpgradableParamType.QueueSize);

        EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(row, 1, 1);

        Assert.Equal(2, t.data.GetQueueSize());
        // Growing from size 1 costs entry 1 of 5, 5, 20, 50, so 100 - 5 = 95; the row then offers
        // entry 2, which is 20.
        Assert.Equal(95, t.gm.GetUserMoney());
        Assert.Contains("\"queueSize\":2", t.Stored("boarding1"));
        Assert.Equal(95, StoredMoney(t));
        Assert.Equal((2, 2, 20.0), (row.intValue, row.level, row.upgradeCost));
        // Unlike a boarding upgrade, a queue upgrade reports even a single step, and with two
        // lines.
        Assert.Equal(new[] { "upgrade_boarding_queue 1 2", "boarding_queue_size 1 2" }, t.analytics.calls);
        // A longer queue does not change how fast the gate boards, and no update event is raised
        // for it.
        Assert.Equal(0, cpsUpdates);
    }

    /// <summary>
    /// Each entry sends an upgrade with one thing wrong: an id no action fits, a gate still locked,
    /// a row that belongs to gate 2 under the id of gate 1, or too little money.
    /// </summary>
    public static TheoryData<string, Action<GateTown>> Ignored => new()
    {
        { "another gate's id", t => EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(Row(t, UpgradableParamType.Boarding), 2, 1) },
        { "a locked gate", t => EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(Row(t, UpgradableParamType.Boarding, 1), 2, 1) },
        { "another gate's row", t => EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(Row(t, UpgradableParamType.Boarding, 1), 1, 1) },
        { "too little money", t =>
            {
                // Takes away all the money but 15, which is below the 20 that boarding level 2
                // costs.
                t.gm.HandleUserMoneyChanged(MoneyChangeType.Debug, -t.gm.GetUserMoney() + 15);
                EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(Row(t, UpgradableParamType.Boarding), 1, 1);
            } },
    };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void An_upgrade_that_is_not_for_this_open_gate_or_not_affordable_changes_nothing(string what, Action<GateTown> act)
    {
        BoardingGateBase common = GateTown.Common();
        var t = Start(new GateTown(GateTown.Master(1, common), GateTown.Master(2, common)).WithUser(1000));
        act(t);
        Assert.True(t.datas.All(d => d.GetBoardingLevel() == 1), what);
        Assert.True(t.gm.GetUserMoney() is 1000 or 15, what);
        // No record at all: a refused upgrade must not even save the unchanged gate.
        Assert.Null(t.Stored("boarding1"));
        Assert.Equal(0, t.sfx.played);
        Assert.Equal(0, cpsUpdates);
    }

    [Fact]
    public void A_boarding_upgrade_during_a_step_speeds_up_the_next_step_not_the_running_one()
    {
        // A flat price of 1 keeps money out of the way, and two places let the second passenger
        // wait behind the first.
        var t = Start(new GateTown(GateTown.Master(1, GateTown.Common(), costBase: 1, costGrowthRate: 1)).WithUser(1000)
            .WithGateRecord(1, "\"isUnlocked\":true,\"queueSize\":2"));
        StandInVehicle vehicle = t.ParkVehicle(t.gate, seats: 2);
        t.SendPassenger(t.gate, 10);
        t.SendPassenger(t.gate, 11);
        t.RunUntil(() => t.gate.radialProgress!.gameObject.activeSelf, 8, "the first step starts");
        double firstStart = t.world.time.time;
        // One second into the first step, which still has about four to go.
        t.host.RunFrames(60);

        // Level 2: 14 a minute, 60/14 s a step.
        EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(Row(t, UpgradableParamType.Boarding), 1, 1);
        Assert.Equal(2, t.data.GetBoardingLevel());

        t.RunUntil(() => t.dispatcher.finishedSteps.Count == 1, 6, "the first step ends");
        // Still the full 5 s: a step keeps the speed it was started with.
        Assert.InRange(t.dispatcher.finishedSteps[0].time - firstStart, 5 - 1.0 / 60, 5 + 2.5 / 60);
        // The ring is hidden between two steps, so seeing it active again marks the start of the
        // second one.
        t.RunUntil(() => t.gate.radialProgress!.gameObject.activeSelf, 3, "the second step starts");
        double secondStart = t.world.time.time;
        t.RunUntil(() => t.dispatcher.finishedSteps.Count == 2, 6, "the second step ends");
        // 60 / 14 ≈ 4.29 s; a step at the old speed, 5 s, would fall well outside the range.
        Assert.InRange(t.dispatcher.finishedSteps[1].time - secondStart, 60.0 / 14 - 1.0 / 60, 60.0 / 14 + 2.5 / 60);
        t.RunUntil(() => vehicle.seated.Count == 2, 5, "both board");
    }

    [Fact]
    public void The_arrow_shows_exactly_while_the_cheapest_open_upgrade_is_affordable()
    {
        // Queue steps cost 5; boarding 20 at level 1.
        var t = Start(new GateTown(GateTown.Master(1, GateTown.Common(maxLevel: 2, maxQueueSize: 2))).WithUser(4));
        SceneObject arrow = t.gate.upgradeArrow!;
        // 4 is one short of the cheapest step. The next line brings the money to exactly 5, and
        // being equal to the price is enough.
        Assert.False(arrow.activeSelf);
        t.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 1);
        Assert.True(arrow.activeSelf);
        // Doubles the price to 10, above the 5 in hand. Writing to the array tells nobody, so the
        // event has to be raised for the arrow to be judged again.
        t.coefficients.coefficients[(int)EffectType.ReduceCost] = 2f;
        EventManager.GetEventObject<CostCoefficientChangedEvent>().Invoke();
        Assert.False(arrow.activeSelf);
        // No event is needed this time, because the change of money that follows has the arrow
        // judged again.
        t.coefficients.coefficients[(int)EffectType.ReduceCost] = 1f;

        // Both values at their maximum: nothing to buy, so no arrow however rich the player is.
        t.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 1000);
        EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(Row(t, UpgradableParamType.Boarding), 1, 1);
        EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(Row(t, UpgradableParamType.QueueSize), 1, 1);
        Assert.Equal((2, 2), (t.data.GetBoardingLevel(), t.data.GetQueueSize()));
        // GetMinUpgradeCost is infinite once both values are at their maximum, so the remaining
        // money cannot reach it.
        Assert.False(arrow.activeSelf);
    }

    [Fact]
    public void During_the_tutorial_the_arrow_waits_and_shows_ten_seconds_after_it_ends()
    {
        var t = Start(new GateTown().WithUser(1000, finishTutorial: false));
        SceneObject arrow = t.gate.upgradeArrow!;
        // A change of money would normally show the arrow, since 1001 covers the cheapest step;
        // the unfinished tutorial holds it back.
        t.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 1);
        Assert.False(arrow.activeSelf);

        EventManager.GetEventObject<FinishTutorial>().Invoke();
        // The two waits enclose the ten seconds: hidden at 9.9 s, shown by 10.1 s.
        t.host.RunSeconds(9.9);
        Assert.False(arrow.activeSelf);
        t.host.RunSeconds(0.2);
        Assert.True(arrow.activeSelf);
    }
}

public class GateLifecycleTests : IDisposable
{
    GateTown? town;

    public void Dispose() => town?.Stop();

    GateTown Start(GateTown t) => town = t.Start();

    [Fact]
    public void A_prestiged_gate_returns_its_queue_to_the_pool_drops_its_vehicle_and_saves_level_one()
    {
        var t = Start(new GateTown().WithUser(0).WithGateRecord(1, "\"isUnlocked\":true,\"boardingLevel\":6,\"queueSize\":3"));
        StandInVehicle vehicle = t.ParkVehicle(t.gate);
        // The vehicle belongs to the gate but is not ready, so no step can empty the queue before
        // the prestige.
        vehicle.standsAtGate = false;
        PassengerController[] ps = { t.SendPassenger(t.gate, 10), t.SendPassenger(t.gate, 11), t.SendPassenger(t.gate, 12) };
        // Prestige while the last one already stands and the others still walk to their slots.
        t.RunUntil(() => ps[2].State == PassengerState.StandingInTicketQueue, 8, "the last passenger stands");
        // The first passenger walks about 3.35 units from the queue start to slot 0, the third
        // only 2.24 to slot 2, so the last in line stands first.
        Assert.Equal(PassengerState.MovingInTicketQueue, ps[0].State);
        // Puts a boost in progress, so that its removal shows in the saved record.
        t.data.GetCurrentUserManagerData()!.lastEffectTime = t.Now + 30;

        t.gate.Prestige();

        Assert.Equal((0, 0, false), (t.gate.QueueCount, t.gate.PotentialQueueSize, t.gate.HasPassengerWaitingForBoarding));
        Assert.Null(t.gate.Transport);
        foreach (PassengerController p in ps)
        {
            Assert.True(p.passengerObject!.inPool);
            Assert.False(p.gameObject.activeSelf);
            // A passenger taken mid-walk must not bring its old arrival into its next life.
            Assert.Equal(0, p.arrivedEvent.ListenerCount());
        }
        Assert.Equal((1, 1), (t.data.GetBoardingLevel(), t.data.GetQueueSize()));
        // The gate's Prestige saves what the data's own Prestige only changes in memory.
        string saved = t.Stored("boarding1")!;
        Assert.Contains("\"boardingLevel\":1", saved);
        Assert.Contains("\"queueSize\":1", saved);
        Assert.Contains("\"isUnlocked\":true", saved);
        Assert.Contains("\"lastEffectTime\":0", t.Stored("userManagerBoardingManager21"));
        // The prestige makes a new manager record, and the figure must be given it; with the old
        // one, a boost started on the figure would not reach the gate's speed.
        Assert.Same(t.data.GetCurrentUserManagerData(), t.managers[0].UserManagerData);
        // The manager is announced again, so a dispatcher can treat the gate as freshly staffed.
        Assert.Contains(1, t.dispatcher.managersAssigned);

        // The gate works on as new.
        t.host.RunSeconds(3);
        // Parking works only because the prestige cleared the gate; the setter would refuse a
        // second vehicle. The queue is back to one place, so one passenger is sent.
        StandInVehicle next = t.ParkVehicle(t.gate);
        t.SendPassenger(t.gate, 20);
        t.RunUntil(() => next.seated.Count == 1, 15, "a new passenger boards");
        Assert.Equal(new[] { 20 }, next.seated);
    }

    [Fact]
    public void A_prestige_during_a_boarding_step_ends_the_step_with_its_passenger()
    {
        var t = Start(new GateTown().WithUser(0));
        t.ParkVehicle(t.gate);
        t.SendPassenger(t.gate, 10);
        t.RunUntil(() => t.gate.radialProgress!.gameObject.activeSelf, 8, "the step starts");
        t.host.RunSeconds(1);

        t.gate.Prestige();

        Assert.False(t.gate.radialProgress!.gameObject.activeSelf);
        // Longer than the four seconds the step had left, so a step that had gone on would have
        // finished and been noted by now.
        t.host.RunSeconds(6);
        Assert.Empty(t.dispatcher.finishedSteps);
        Assert.Empty(t.mammoth.states);
    }

    [Fact]
    public void Unlocking_opens_only_the_named_locked_gate_with_fresh_records()
    {
        BoardingGateBase common = GateTown.Common();
        // Without records only gate 1 opens, which leaves gate 2 locked.
        var t = Start(new GateTown(GateTown.Master(1, common), GateTown.Master(2, common)).WithUser(1000));
        BoardingGate locked = t.gates[1];
        Assert.False(locked.IsUnlocked());
        Assert.False(locked.CanAcceptPassenger());
        Assert.False(locked.CanAddMorePassengerToQueue());
        Assert.False(locked.managerObject!.activeSelf || locked.checkinObject!.activeSelf || locked.upgradeArrow!.activeSelf);
        // A click on a locked gate opens no popup.
        locked.HandleOnBoardingGateClick();
        Assert.Empty(t.upgradePopup.shown);

        var unlock = EventManager.GetEventObject<UnlockNewBoardingGateEvent>();
        // The event carries the ids of the gates to open. This list lacks 2, so the gate stays
        // shut and nothing is written.
        unlock.Invoke(new[] { 3, 4 });
        Assert.False(locked.IsUnlocked());
        Assert.Null(t.Stored("boarding2"));

        // Id 3 is not in this town and is passed over; 2 is found and opened.
        unlock.Invoke(new[] { 2, 3 });
        Assert.True(locked.IsUnlocked());
        Assert.Contains("\"isUnlocked\":true", t.Stored("boarding2"));
        // Manager 2 at gate 2: the manager's record is stored along with the gate's.
        Assert.NotNull(t.Stored("userManagerBoardingManager22"));
        Assert.True(locked.managerObject.activeSelf && locked.checkinObject.activeSelf);
        // The arrow is judged as part of unlocking: 1000 covers the first queue step without any
        // change of money.
        Assert.True(locked.upgradeArrow.activeSelf);
        Assert.True(locked.CanAcceptPassenger());
        Assert.Same(t.datas[1].GetCurrentUserManagerData(), t.managers[1].UserManagerData);
        locked.HandleOnBoardingGateClick();
        Assert.Equal(new[] { t.datas[1] }, t.upgradePopup.shown);
        Assert.Equal(2, t.datas[1].GetParamDatas().Count);

        // Gate 1 was open already: the event leaves its records alone.
        Assert.Null(t.Stored("boarding1"));
    }

    [Fact]
    public void Hiring_needs_the_price_spends_it_applies_the_manager_and_saves()
    {
        // Gate 1 is open but unstaffed, with 60 in hand against a price of 100.
        var t = Start(new GateTown().WithUser(60).WithGateRecord(1, "\"isUnlocked\":true,\"managerId\":0"));
        ManagerController figure = t.managers[0];
        Assert.False(t.gate.HasManager());
        Assert.Null(t.gate.GetUserManagerData());
        // The figure and the ad board take turns: exactly one of them is shown, depending on
        // whether a manager is hired.
        Assert.False(figure.managerObject!.activeSelf);
        Assert.True(figure.adBoard!.activeSelf);
        Assert.Equal(100, t.gate.GetManagerCost());

        // Refused for lack of money, and nothing is taken.
        t.gate.HireManager(2);
        Assert.False(t.gate.HasManager());
        Assert.Equal(60, t.gm.GetUserMoney());

        // A cost-reduction gift halves the price.
        t.coefficients.coefficients[(int)EffectType.ReduceCost] = 0.5f;
        // The price is worked out on each call, 100 × 0.5 = 50, so the new coefficient counts
        // without an event.
        Assert.Equal(50, t.gate.GetManagerCost());
        t.gate.HireManager(2);
        Assert.True(t.gate.HasManager());
        // 60 - 50 = 10: the reduced price is what is spent.
        Assert.Equal(10, t.gm.GetUserMoney());
        Assert.Equal(2, t.gate.GetCurrentManagerId());
        Assert.Equal(new[] { 1 }, t.dispatcher.managersAssigned);
        Assert.True(figure.managerObject.activeSelf);
        Assert.False(figure.adBoard.activeSelf);
        // The gate and its figure hold one record, so an effect started on either is seen by both.
        Assert.Same(t.gate.GetUserManagerData(), figure.UserManagerData);
        Assert.Same(GateTown.WalkBoost, figure.EffectData);
        Assert.Contains("\"managerId\":2", t.Stored("boarding1"));
        Assert.NotNull(t.Stored("userManagerBoardingManager21"));
        Assert.Equal(Configs.TagBoardingGate, t.gate.GetManagerAreaTag());
        Assert.Same(GateTown.GateManager, t.gate.GetManagerData());

        // A second hire changes nothing.
        t.gate.HireManager(2);
        Assert.Equal(10, t.gm.GetUserMoney());
        Assert.Single(t.dispatcher.managersAssigned);
    }

    [Fact]
    public void A_manager_hired_while_a_passenger_waits_at_a_ready_vehicle_boards_it()
    {
        var t = Start(new GateTown().WithUser(500).WithGateRecord(1, "\"isUnlocked\":true,\"managerId\":0"));
        StandInVehicle vehicle = t.ParkVehicle(t.gate);
        PassengerController p = t.SendPassenger(t.gate, 10);
        // The dispatcher readies the head as soon as a vehicle is there, manager or not; only the
        // start of the step depends on one.
        t.RunUntil(() => p.State == PassengerState.ReadyForBoarding, 8, "the head is ready");
        t.host.RunSeconds(2);
        Assert.Empty(t.dispatcher.finishedSteps);

        // Hiring raises AssignBoardingManagerEvent. The dispatcher finds a ready vehicle and a
        // waiting head, and starts the step a frame later without a tap.
        t.gate.HireManager(2);
        t.RunUntil(() => vehicle.seated.Count == 1, 10, "the manager boards the passenger");
        t.gate.HandleOnBoardingManagerTouched();
        // The popup receives the gate itself, through the interface it hires managers by.
        Assert.Equal(new IManagerHiring[] { t.gate }, t.managerPopup.shown);
    }

    [Fact]
    public void The_gate_saves_on_pause_and_quit_but_not_on_resume()
    {
        var t = Start(new GateTown().WithUser(0));
        t.world.SetPaused(false);
        Assert.Null(t.Stored("boarding1"));
        t.world.SetPaused(true);
        Assert.NotNull(t.Stored("boarding1"));
        Assert.NotNull(t.Stored("userManagerBoardingManager21"));
        // The record is removed so that a save on resume would show up as a new one.
        t.store.DeleteKey("boarding1");
        t.world.SetPaused(false);
        Assert.Null(t.Stored("boarding1"));
        // Quitting has to write the record again, since the store no longer holds it.
        t.host.Quit();
        Assert.NotNull(t.Stored("boarding1"));
    }
}
