/*
 * Plays 600 simulated seconds of a small town and proves that passengers and money balance. One
 * listener on the get-in event is added before the town is built and another after it, so they
 * bracket the game's own handling and tie each boarding to the one money change it caused.
 * RoadWatch inspects passengers and vehicles after each step and turns state changes into counts.
 * At the end the recorded boardings, the spendings and those counts are compared with the user's
 * money and the last passenger id.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;
using Xunit.Abstractions;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.EndToEnd;

/// <summary>
/// The whole passenger road on the headless host: spawn, entry queue, security check, town, gate
/// queue, boarding, trip and return, with managers everywhere and nobody tapping.
/// </summary>
public class PassengerRoadTests
{
    readonly ITestOutputHelper output;

    public PassengerRoadTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// One boarding as seen before the fare is paid. It waits in pending until the second listener
    /// has matched it with a payment.
    /// </summary>
    sealed class Boarding
    {
        public int gateId;
        public int passengerId;
        public double fare;
    }

    [Fact]
    public void Ten_minutes_of_play_board_every_passenger_once_for_one_fare_and_lose_nobody()
    {
        TownPlan plan = TownPlan.Small();
        // A busy entrance (a passenger every 3 s, a check every 2 s) and a small town, so
        // passengers wander, fill the town and are pushed out of it.
        plan.fameLevel = 15;
        plan.securityLevel = 10;
        plan.entryQueueSize = 4;
        plan.maxPassengerInCity = 4;
        using var town = new FixtureTown(plan, build: false);

        // Expected fares are read off the vehicle before the dispatcher seats the passenger.
        var boardings = new List<Boarding>();
        // Set by the first listener and cleared by the second, so it is non-null only while a
        // get-in event is being handled. The null checks in both make them strictly alternate.
        Boarding? pending = null;
        Action<int, PassengerObject> before = (gateId, p) =>
        {
            TransportController? t = town.Gate(gateId).Transport;
            Assert.NotNull(t);
            Assert.Null(pending);
            pending = new Boarding { gateId = gateId, passengerId = p.controller!.Id, fare = t!.GetTransportData()!.GetCurrentIncome() };
        };
        var getIn = EventManager.GetEventObject<PassengerGetInTransportEvent>();
        // Must come before town.Build, whose listeners would otherwise run first and seat the
        // passenger before the fare is read.
        getIn.AddListener(before);
        try
        {
            town.Build();
            double start = town.gm.GetUserMoney();
            Assert.Equal(plan.money, start);

            var moneyChanges = new List<double>();
            double last = start;
            // The event carries no amount, so the change is the difference from the last balance
            // seen: 100 to 130 records 30, and 130 to 110 records -20.
            Action onMoney = () => { double now = town.gm.GetUserMoney(); moneyChanges.Add(now - last); last = now; };
            Action<int, PassengerObject> after = (_, _) =>
            {
                Assert.NotNull(pending);
                // Exactly one fare was paid while this passenger got in.
                Assert.Single(moneyChanges);
                // Compared to six decimals because the change is a difference of two balances,
                // which can lose the last digits of a double.
                Assert.Equal(pending!.fare, moneyChanges[0], 6);
                Assert.True(pending.fare > 0);
                boardings.Add(pending);
                pending = null;
                // Emptied for the next passenger, so two boardings within one step each see only
                // their own payment.
                moneyChanges.Clear();
            };
            var moneyEvent = EventManager.GetEventObject<UserMoneyChangedEvent>();
            moneyEvent.AddListener(onMoney);
            // Added after the build, so it runs once the game's own listeners have seated the
            // passenger and paid the fare.
            getIn.AddListener(after);
            try
            {
                double spent = 0;
                // The second gate hires its manager: managers everywhere from here on.
                BoardingGate gate2 = town.Gate(2);
                double managerCost = gate2.GetManagerCost();
                Assert.True(managerCost > 0);
                gate2.HireManager(Configs.DEFAULT_BOARDING_MANAGER_ID);
                Assert.True(gate2.HasManager());
                // Asserted without a step in between, so the hire has to charge at once and
                // exactly once.
                Assert.Equal(new[] { -managerCost }, moneyChanges);
                spent += managerCost;
                // Without this the hiring cost would still be listed at the first boarding, and
                // its check for a single change would fail.
                moneyChanges.Clear();

                var road = new RoadWatch(town);
                bool upgraded = false;
                double end = town.world.time.time + 600;
                // The margin of half a sixtieth of a second, about 0.008, keeps rounding in the
                // accumulated time from adding one more step at the end.
                while (town.world.time.time < end - 0.5 / 60)
                {
                    town.Step();
                    // Has to follow each step, since the watcher finds transitions by comparing
                    // with the state it saw last time.
                    road.Check();
                    if (!upgraded && town.world.time.time >= 120)
                    {
                        // One vehicle upgrade half-way: a spending, and a dearer fare afterwards.
                        TransportData first = town.Station(1).GetTransportStationData().GetTransportDatas()[0];
                        // Computed before the event is raised, because the upgrade changes the
                        // level the price starts from.
                        UpgradeResult price = Utils.CalculateUpgrade(first, Utils.GetThresholdLevel(first, 1));
                        Assert.True(price.level > price.oldLevel);
                        moneyChanges.Clear();
                        EventManager.GetEventObject<TransportUpgradeEvent>().Invoke(first, 1);
                        Assert.Equal(price.level, first.GetLevel());
                        Assert.Equal(-price.totalCost, Assert.Single(moneyChanges), 6);
                        spent += price.totalCost;
                        moneyChanges.Clear();
                        upgraded = true;
                    }
                    // Between boardings nothing else pays or charges.
                    Assert.Empty(moneyChanges);
                }
                Assert.True(upgraded);

                output.WriteLine($"spawned {town.lobby.LastPassengerId}, boarded {boardings.Count} (gate 1: {boardings.FindAll(b => b.gateId == 1).Count}), " +
                    $"escaped {road.escaped}, on the road {road.OnTheRoad()}, trips {road.trips}, wandered {road.wandered}, pushed out {road.pushedOut}, " +
                    $"requests {town.dispatcher.currentRequestId}, money {start} -> {town.gm.GetUserMoney()}");

                // Money: the start, plus every fare, minus every spending.
                double fares = 0;
                foreach (Boarding b in boardings) fares += b.fare;
                // For example, a start of 100 with 50 in fares and 30 spent must leave 120.
                Assert.Equal(start + fares - spent, town.gm.GetUserMoney(), 6);

                // Each passenger boarded once, and the road ran through both gates and the town.
                var ids = new HashSet<int>();
                foreach (Boarding b in boardings) Assert.True(ids.Add(b.passengerId), $"passenger {b.passengerId} boarded twice");
                // A loose floor: one passenger every 3 s makes about 200 in 600 s, so 40 leaves
                // room for queues and escapes.
                Assert.True(boardings.Count >= 40, $"only {boardings.Count} passengers boarded in 10 minutes");
                Assert.Contains(boardings, b => b.gateId == 1);
                Assert.Contains(boardings, b => b.gateId == 2);
                Assert.True(road.trips >= 20, $"only {road.trips} trips");
                Assert.True(road.wandered > 0, "nobody wandered in the town");
                Assert.True(road.pushedOut > 0, "the full town never sent anybody out");

                // Nobody lost: every passenger ever spawned boarded, escaped or is somewhere on the road.
                int spawned = town.lobby.LastPassengerId;
                // The last id serves as the number spawned, which holds only while ids run from 1
                // without gaps.
                Assert.Equal(spawned, boardings.Count + road.escaped + road.OnTheRoad());
                // Two independent counts of the same thing, one from the get-in event and one from
                // passengers seen returning to the pool.
                Assert.Equal(boardings.Count, road.boarded);

                // The broker's pending list holds only waiting requests of gates without a vehicle.
                foreach (TransportRequest r in town.houseManager.transportRequests)
                    Assert.Equal(TransportRequestStatus.WaitingAvailableTransport, r.RequestStatus);
                Assert.True(town.dispatcher.currentRequestId > 0, "no gate ever asked for a vehicle");

                Assert.Equal(0, town.log.Count(LogLevel.Error));
                Assert.Equal(0, Log.ErrorCount);
            }
            finally
            {
                // The event objects are shared beyond this town, so a listener left behind would
                // also run for later tests.
                moneyEvent.RemoveListener(onMoney);
                getIn.RemoveListener(after);
            }
        }
        finally
        {
            // In the outer finally so that the first listener is removed even when building the
            // town throws.
            getIn.RemoveListener(before);
        }
    }

    /// <summary>
    /// Checks after every frame that each passenger is accounted for, and counts what happened on
    /// the road: pool returns as boardings or escapes, trips, wanderers, pushes out of the town.
    /// </summary>
    sealed class RoadWatch
    {
        readonly FixtureTown town;
        readonly Dictionary<PassengerObject, PassengerState> lastState = new();
        readonly Dictionary<TransportController, TransportState> lastVehicleState = new();
        /// <summary>
        /// Passengers that were outside the pool at the last check, which lets each return be
        /// counted once.
        /// </summary>
        readonly HashSet<PassengerObject> outOfPool = new();
        public int boarded, escaped, trips, wandered, pushedOut;

        public RoadWatch(FixtureTown town) { this.town = town; }

        public int OnTheRoad()
        {
            int n = 0;
            foreach (PassengerObject p in town.Passengers()) if (!p.inPool) n++;
            return n;
        }

        public void Check()
        {
            var inTown = new HashSet<PassengerObject>(town.dispatcher.inCityPassengers);
            // A set drops duplicates, so a smaller count means a passenger is listed twice: three
            // entries with one repeated give two.
            Assert.Equal(town.dispatcher.inCityPassengers.Count, inTown.Count);
            Assert.True(inTown.Count <= town.plan.maxPassengerInCity, $"{inTown.Count} passengers in a town of {town.plan.maxPassengerInCity}");
            var inGateQueue = new HashSet<PassengerObject>();
            foreach (BoardingGate g in town.gates)
                foreach (PassengerObject p in g.PassengerQueue)
                    Assert.True(inGateQueue.Add(p), "a passenger stands in two gate queues");
            // The entry queue holds scene objects rather than passengers, so it is searched by
            // p.instance below.
            var inEntryQueue = new HashSet<SceneObject>(town.lobby.PassengerQueue);

            foreach (PassengerObject p in town.Passengers())
            {
                PassengerController c = p.controller!;
                PassengerState s = c.State;
                // Read before it is overwritten. For a passenger not seen before it is the enum's
                // default value.
                lastState.TryGetValue(p, out PassengerState before);
                lastState[p] = s;
                // Both set calls update the set and report the past. Remove returns true if the
                // passenger was out last time; Add returns false if it was already out, hence the
                // negation.
                bool wasOut = p.inPool ? outOfPool.Remove(p) : !outOfPool.Add(p);
                if (p.inPool)
                {
                    Assert.False(p.instance.activeSelf, $"passenger {c.Id} is in the pool but shown");
                    Assert.False(inTown.Contains(p) || inGateQueue.Contains(p) || inEntryQueue.Contains(p.instance), $"passenger {c.Id} is in the pool and on the road");
                    if (!wasOut) continue;
                    // The state still held by the pooled passenger tells how its road ended.
                    // Counting relies on a check seeing it in the pool before it is used again.
                    if (s == PassengerState.InTransport) boarded++;
                    else if (s == PassengerState.ExitedOffCity) escaped++;
                    else Assert.Fail($"passenger {c.Id} went back to the pool from {before} as {s}");
                    continue;
                }
                switch (s)
                {
                    case PassengerState.MovingInEntryQueue:
                    case PassengerState.StandingInEntryQueue:
                        Assert.True(inEntryQueue.Contains(p.instance), $"passenger {c.Id} is {s} outside the entry queue");
                        break;
                    case PassengerState.WanderingInsideCity:
                    case PassengerState.WaitInsideCity:
                        Assert.True(inTown.Contains(p), $"passenger {c.Id} is {s} but not in the town");
                        // Counts entries into the town only. Wandering, waiting and wandering
                        // again is one visit, so coming from the waiting state adds nothing.
                        if (before != s && s == PassengerState.WanderingInsideCity && before != PassengerState.WaitInsideCity) wandered++;
                        break;
                    case PassengerState.MovingInTicketQueue:
                    case PassengerState.StandingInTicketQueue:
                    case PassengerState.ReadyForBoarding:
                        Assert.True(inGateQueue.Contains(p), $"passenger {c.Id} is {s} outside every gate queue");
                        break;
                    case PassengerState.MovingToCityExitPoint:
                        // The walk out lasts many frames, and only the first one seen counts.
                        if (before != s) pushedOut++;
                        break;
                    case PassengerState.MovingToEntryQueue:
                    case PassengerState.MovingToEscapePoint:
                    case PassengerState.MovingToCityGate:
                    case PassengerState.MovingToTicketQueue:
                    case PassengerState.Boarding:
                        break; // walking
                    // A state not listed above fails the test while the passenger is out of the
                    // pool, so a new walking state has to be added to the cases.
                    default:
                        Assert.Fail($"passenger {c.Id} is stuck as {s} (was {before})");
                        break;
                }
                // The reverse of the check in the switch: together they make the town list match
                // the two in-town states exactly.
                if (s is not (PassengerState.WanderingInsideCity or PassengerState.WaitInsideCity))
                    Assert.False(inTown.Contains(p), $"passenger {c.Id} is {s} but listed in the town");
            }

            foreach (TransportController t in town.Vehicles())
            {
                TransportState now = t.State;
                // Counts the change into StillFarAway, not the frames spent there. A vehicle seen
                // for the first time is only recorded, so one that starts far away is no trip.
                if (lastVehicleState.TryGetValue(t, out TransportState was) && was != now && now == TransportState.StillFarAway) trips++;
                lastVehicleState[t] = now;
            }
        }
    }
}
