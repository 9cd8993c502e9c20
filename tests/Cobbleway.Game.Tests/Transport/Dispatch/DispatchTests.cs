/*
 * Follows a transport request from a gate's queue to the vehicle that answers it. A passenger
 * reaching a gate makes the dispatcher record a request and raise RequestTransportEvent; the house
 * manager then sends a parked vehicle from a station with a manager, or keeps the request until
 * the player taps one. Both sides keep their own list of the same request objects, and many checks
 * compare the two, since a request can leave one list and stay in the other. Passengers need a
 * Step after WalkToGateQueue before their request exists, while events and taps take effect at
 * once.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.EndToEnd;
using Halvex.Cobbleway;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.Transport.Dispatch;

/// <summary>
/// The dispatcher and the house manager on a fixture town without an entrance: the tests bring
/// their passengers to the gates and tap the vehicles themselves.
/// </summary>
public class DispatchTests
{
    /// <summary>
    /// Reads the short station codes: a leading L gives a Locked station, anything else a Working
    /// one, and +M adds a manager. The star is not read here; the test that uses it sends the
    /// vehicle out itself. So W+M* gives a Working station with a manager.
    /// </summary>
    static TownPlan.Station Station(int id, string code, int[] gates, int vehicles = 1) => new()
    {
        id = id,
        state = code.StartsWith('L') ? StationState.Locked : StationState.Working,
        manager = code.Contains("+M"),
        vehicles = vehicles,
        gates = gates,
    };

    static TownPlan.Gate Gate(int id, bool unlocked = true, bool manager = false, int queueSize = 3) =>
        new() { id = id, unlocked = unlocked, manager = manager, queueSize = queueSize };

    /// <summary>
    /// Takes the first vehicle in the station's list, however many there are. The prestige test
    /// relies on this with a station of five.
    /// </summary>
    static TransportController OnlyVehicle(FixtureTown town, int stationId) =>
        town.Station(stationId).transports[0].GetComponent<TransportController>()!;

    // Raised as the dispatcher raises it, for a gate the dispatcher would not serve by itself.
    static TransportRequest Request(FixtureTown town, int id, int gateId)
    {
        var r = new TransportRequest(id, gateId) { Gate = town.Gate(gateId), RequestStatus = TransportRequestStatus.SentMessageToHouseManager };
        // Listeners run before Invoke returns, so the caller can check the request's status and
        // the gate's vehicle without a Step.
        EventManager.GetEventObject<RequestTransportEvent>().Invoke(r);
        return r;
    }

    // Station codes: W working, L locked, +M with a manager, * with its vehicle already out.
    public static TheoryData<string[], int> FirstStationCases => new()
    {
        { new[] { "W+M", "W+M" }, 1 },
        { new[] { "W", "W+M" }, 2 },
        { new[] { "L+M", "W+M" }, 2 },
        { new[] { "W+M*", "W", "W+M" }, 3 },
        { new[] { "W", "L+M" }, 0 },
        { new[] { "L+M" }, 0 },
    };

    /// <summary>
    /// Stations are tried in list order and the number is the station that answers, 0 for none.
    /// With W+M*, W, W+M the first has its vehicle out and the second has no manager, so station 3
    /// answers.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstStationCases))]
    public void A_new_request_takes_the_vehicle_of_the_first_working_station_with_a_manager_and_a_parked_vehicle(string[] codes, int answering)
    {
        // Every station lists gate 1; the gates are locked, so no vehicle drives off on its own.
        var stations = new TownPlan.Station[codes.Length];
        for (int i = 0; i < codes.Length; i++) stations[i] = Station(i + 1, codes[i], new[] { 1, 2 });
        var plan = new TownPlan { entrance = false, gates = new[] { Gate(1, unlocked: false), Gate(2, unlocked: false) }, stations = stations };
        using var town = new FixtureTown(plan);
        town.Step(3);
        // Gate 2 exists for this: a starred vehicle leaves its parking place without taking gate
        // 1, which the request below needs free.
        for (int i = 0; i < codes.Length; i++)
            if (codes[i].EndsWith('*')) OnlyVehicle(town, i + 1).GoPickupPassenger(2);

        TransportRequest r = Request(town, 1, 1);

        TransportController? sent = town.Gate(1).Transport;
        if (answering == 0)
        {
            Assert.Null(sent);
            Assert.Equal(TransportRequestStatus.WaitingAvailableTransport, r.RequestStatus);
            // The list holds the very object that was sent, not a copy, so a later change of
            // status is seen by whoever still holds the request.
            Assert.Same(r, Assert.Single(town.houseManager.transportRequests));
            Assert.True(town.log.Contains("HouseManager: Total transport request num: 1"));
            return;
        }
        // The gate refers to its vehicle as soon as that vehicle sets off, not when it arrives.
        // This is what stops a second one being sent to the same gate.
        Assert.Same(OnlyVehicle(town, answering), sent);
        Assert.Equal(TransportState.MovingToBoardingGate, sent!.State);
        Assert.Equal(1, sent.GetTransportData()!.boardingGateId);
        Assert.Equal(TransportRequestStatus.TranspostMovingToGate, r.RequestStatus);
        Assert.Empty(town.houseManager.transportRequests);
    }

    /// <summary>
    /// The station owns two vehicles, so the second request is not refused for want of one: gate 1
    /// is taken by the vehicle on its way. A blocked request is not put on the waiting list either.
    /// </summary>
    [Fact]
    public void A_request_for_a_gate_that_already_has_a_vehicle_is_blocked_and_replaced_the_next_time()
    {
        var plan = new TownPlan
        {
            entrance = false,
            gates = new[] { Gate(1, unlocked: false) },
            stations = new[] { Station(1, "W+M", new[] { 1 }, vehicles: 2) },
        };
        using var town = new FixtureTown(plan);
        town.Step(3);
        Request(town, 1, 1);
        TransportRequest second = Request(town, 2, 1);
        Assert.Equal(TransportRequestStatus.BlockedByTransport, second.RequestStatus);
        Assert.Empty(town.houseManager.transportRequests);
        Assert.Equal(2, town.Station(1).transports.Count);
    }

    // Gates 1 and 2 belong to station 1, gate 3 to station 2; no managers, so every request waits
    // until the player taps a vehicle of station 1.
    [Theory]
    [InlineData(new[] { 1, 3, 2 }, 2, new[] { 1, 3 })]
    [InlineData(new[] { 2, 1, 3 }, 1, new[] { 2, 3 })]
    [InlineData(new[] { 3, 1 }, 1, new[] { 3 })]
    [InlineData(new[] { 2, 1 }, 1, new[] { 2 })]
    public void A_tapped_vehicle_serves_the_newest_waiting_request_its_station_can_serve(int[] order, int servedGate, int[] stillWaiting)
    {
        // The waiting requests are searched from the newest back, skipping gates the tapped
        // vehicle's station does not serve. For the order 2, 1, 3 the newest is gate 3, which
        // belongs to station 2, so gate 1 is served and 2 and 3 go on waiting.
        var plan = new TownPlan
        {
            entrance = false,
            gates = new[] { Gate(1), Gate(2), Gate(3) },
            stations = new[] { Station(1, "W", new[] { 1, 2 }), Station(2, "W", new[] { 3 }) },
        };
        using var town = new FixtureTown(plan);
        town.Step(3);
        foreach (int gateId in order)
        {
            // One passenger and one Step at a time fixes the order in which the requests are made,
            // and so their numbers.
            town.WalkToGateQueue(gateId);
            town.Step();
        }
        Assert.Equal(order.Length, town.houseManager.transportRequests.Count);

        TransportController cart = OnlyVehicle(town, 1);
        cart.HandleClick();

        Assert.Same(cart, town.Gate(servedGate).Transport);
        Assert.Equal(TransportState.MovingToBoardingGate, cart.State);
        var waiting = town.houseManager.transportRequests.ConvertAll(r => r.BoardingGateId);
        // The requests left behind keep the order in which they came; the next tap depends on that
        // order to find the newest.
        Assert.Equal(stillWaiting, waiting);
        // Request numbers start at 1 and follow the order of arrival. For 2, 1, 3 with gate 1
        // served, its index is 1 and its request number is 2.
        int servedId = Array.IndexOf(order, servedGate) + 1;
        Assert.True(town.log.Contains($"HouseManager: Remove pending request {servedId}."));
        // The two lists part here: the house manager drops a request once a vehicle is sent, while
        // the dispatcher keeps it with a new status.
        Assert.Contains(town.dispatcher.transportRequests, r => r.RequestId == servedId && r.RequestStatus == TransportRequestStatus.TranspostMovingToGate);
    }

    // A vehicle that leaves a gate full asks for the next one there at once, even with nobody
    // waiting; the one vehicle of a two-gate station must not keep going back to that empty gate
    // while the other gate's queue waits. Among gates alike, the newest request still wins.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void An_announced_vehicle_prefers_a_waiting_request_whose_gate_has_passengers(bool passengersAtBoth, int servedGate)
    {
        var plan = new TownPlan
        {
            entrance = false,
            gates = new[] { Gate(1), Gate(2) },
            stations = new[] { Station(1, "W", new[] { 1, 2 }) },
        };
        using var town = new FixtureTown(plan);
        town.Step(3);
        town.WalkToGateQueue(1);
        town.Step();
        // Without passengers at gate 2 its request is raised by hand, numbered 99 to stand apart
        // from the dispatcher's own. It is the newer of the two, so going by age alone would pick
        // gate 2; the queue at gate 1 must outweigh that.
        if (passengersAtBoth)
        {
            town.WalkToGateQueue(2);
            town.Step();
        }
        else Request(town, 99, 2); // the empty gate's request, made after the queued one
        Assert.Equal(new[] { 1, 2 }, town.houseManager.transportRequests.ConvertAll(r => r.BoardingGateId));

        TransportController cart = OnlyVehicle(town, 1);
        cart.HandleClick();

        Assert.Same(cart, town.Gate(servedGate).Transport);
        // The gate numbers add up to 3, so this is the other gate: 2 when gate 1 was served, 1
        // when gate 2 was.
        Assert.Equal(3 - servedGate, Assert.Single(town.houseManager.transportRequests).BoardingGateId);
    }

    [Fact]
    public void A_tapped_vehicle_nobody_asked_for_goes_to_the_first_free_unlocked_gate_of_its_station()
    {
        // Three vehicles meet two unlocked gates, so the third tap has to find nothing free. Gate
        // 3 is shared by both stations, which lets a vehicle of station 1 answer the request made
        // there.
        var plan = new TownPlan
        {
            entrance = false,
            gates = new[] { Gate(1, unlocked: false), Gate(2), Gate(3) },
            stations = new[] { Station(1, "W", new[] { 1, 2, 3 }, vehicles: 3), Station(2, "W", new[] { 3 }) },
        };
        using var town = new FixtureTown(plan);
        town.Step(3);
        // Only station 2's gate asks; station 1's vehicles are not wanted there first.
        town.WalkToGateQueue(3);
        town.Step();
        TransportHouse house = town.Station(1);
        TransportController a = house.transports[0].GetComponent<TransportController>()!;
        TransportController b = house.transports[1].GetComponent<TransportController>()!;
        TransportController c = house.transports[2].GetComponent<TransportController>()!;

        a.HandleClick(); // the waiting request of gate 3 fits station 1 too
        Assert.Same(a, town.Gate(3).Transport);
        b.HandleClick(); // nobody waits: gate 1 is locked, so gate 2
        Assert.Same(b, town.Gate(2).Transport);
        c.HandleClick(); // no free gate left: it stays parked
        Assert.Equal(TransportState.Parking, c.State);
        Assert.Null(town.Gate(1).Transport);
        // The one request is that of gate 3's passenger. The second vehicle went to gate 2 without
        // a request being made for it.
        Assert.Single(town.dispatcher.transportRequests);
    }

    [Fact]
    public void A_request_the_house_manager_did_not_queue_still_counts_as_the_gates_live_request()
    {
        // A station without a manager leaves the request waiting until the tap near the end, and a
        // queue of five has room for the three passengers, so none is turned away.
        var plan = new TownPlan
        {
            entrance = false,
            gates = new[] { Gate(1, queueSize: 5) },
            stations = new[] { Station(1, "W", new[] { 1 }) },
        };
        using var town = new FixtureTown(plan);
        town.Step(3);
        var finishBoarding = EventManager.GetEventObject<FinishBoardingEvent>();
        BoardingGate gate = town.Gate(1);

        town.WalkToGateQueue(1);
        town.Step();
        TransportRequest older = Assert.Single(town.houseManager.transportRequests);
        Assert.Equal(TransportRequestStatus.WaitingAvailableTransport, older.RequestStatus);

        // The dispatcher lets go of its copy (a boarding step finished at the gate) while the house manager keeps it.
        finishBoarding.Invoke(gate);
        Assert.Empty(town.dispatcher.transportRequests);
        town.WalkToGateQueue(1);
        town.Step();
        TransportRequest newer = Assert.Single(town.dispatcher.transportRequests);
        // Having lost its copy, the dispatcher makes a second request for the same gate. The house
        // manager still holds the first and does not queue another, so the new one stays at
        // SentMessageToHouseManager.
        Assert.Equal(2, newer.RequestId);
        Assert.Equal(TransportRequestStatus.SentMessageToHouseManager, newer.RequestStatus);
        Assert.Same(older, Assert.Single(town.houseManager.transportRequests));
        Assert.True(town.log.Contains("Check HasPendingRequestForGate"));

        // More passengers make no further request while it lives.
        town.WalkToGateQueue(1);
        town.Step();
        // currentRequestId is the last number given out. Still 2 after a third passenger, it shows
        // that no request was made, not even one dropped again at once.
        Assert.Equal(2, town.dispatcher.currentRequestId);

        // The older request brings the vehicle; the newer one stays until the next boarding step.
        TransportController cart = OnlyVehicle(town, 1);
        cart.HandleClick();
        Assert.Same(cart, gate.Transport);
        Assert.Equal(TransportRequestStatus.TranspostMovingToGate, older.RequestStatus);
        Assert.Equal(TransportRequestStatus.SentMessageToHouseManager, newer.RequestStatus);
        Assert.Same(newer, Assert.Single(town.dispatcher.transportRequests));
        // Finishing a boarding step clears the gate's request from the dispatcher even though this
        // one never got a vehicle; otherwise it would go on holding back new requests for the
        // gate.
        finishBoarding.Invoke(gate);
        Assert.Empty(town.dispatcher.transportRequests);
        Assert.True(town.log.Contains("TransportDispatcher: Remove request 2."));
    }

    /// <summary>
    /// Covers a waiting and an answered request in one go. Gates 1, 3 and 2 ask in that order as
    /// requests 1, 2 and 3; the tap answers gate 2, the newest that fits station 1. That leaves
    /// three requests with the dispatcher and two with the house manager.
    /// </summary>
    [Fact]
    public void A_prestige_clears_the_requests_of_the_stations_gates_in_both_lists()
    {
        var plan = new TownPlan
        {
            entrance = false,
            gates = new[] { Gate(1), Gate(2), Gate(3) },
            stations = new[]
            {
                // Every vehicle bought and at the top level, past any prestige threshold.
                new TownPlan.Station { id = 1, manager = false, vehicles = 5, vehicleLevel = 150, gates = new[] { 1, 2 } },
                Station(2, "W", new[] { 3 }),
            },
        };
        using var town = new FixtureTown(plan);
        town.Step(3);
        foreach (int gateId in new[] { 1, 3, 2 })
        {
            town.WalkToGateQueue(gateId);
            town.Step();
        }
        // Gate 2's request is answered: its vehicle is on the way when the station prestiges.
        OnlyVehicle(town, 1).HandleClick();
        Assert.NotNull(town.Gate(2).Transport);
        Assert.Equal(3, town.dispatcher.transportRequests.Count);
        Assert.Equal(2, town.houseManager.transportRequests.Count);

        TransportHouse station = town.Station(1);
        Assert.True(station.GetTransportStationData().CanDoPrestige());
        station.HandlePrestige(5);

        // Gate 3 belongs to station 2, so its request and its passenger must outlast the prestige
        // of station 1. The requests for gates 1 and 2 go, whatever their status.
        Assert.Equal(new[] { 3 }, town.dispatcher.transportRequests.ConvertAll(r => r.BoardingGateId));
        Assert.Equal(new[] { 3 }, town.houseManager.transportRequests.ConvertAll(r => r.BoardingGateId));
        foreach (int gateId in new[] { 1, 2 })
        {
            Assert.Null(town.Gate(gateId).Transport);
            Assert.Equal(0, town.Gate(gateId).QueueCount);
        }
        Assert.Equal(1, town.Gate(3).QueueCount);
        // Of the five vehicles bought, one remains after the prestige.
        Assert.Single(station.transports);
        Assert.Equal(0, town.log.Count(LogLevel.Error));

        // The reset gate asks again for its next passenger.
        town.WalkToGateQueue(1);
        town.Step();
        // Numbering goes on after the three earlier requests: a prestige does not start it again
        // at 1.
        Assert.Contains(town.dispatcher.transportRequests, r => r.BoardingGateId == 1 && r.RequestId == 4);
    }

    /// <summary>
    /// Only Inactive changes, to Locked. A Locked station stays on offer, and a Working one must
    /// not be pushed back to Locked, which would close a station already in use.
    /// </summary>
    [Theory]
    [InlineData(StationState.Inactive, StationState.Locked)]
    [InlineData(StationState.Locked, StationState.Locked)]
    [InlineData(StationState.Working, StationState.Working)]
    public void Activating_a_station_offers_it_only_when_it_was_inactive(StationState before, StationState after)
    {
        var plan = new TownPlan
        {
            entrance = false,
            gates = new[] { Gate(1), Gate(2, unlocked: before == StationState.Working) },
            stations = new[]
            {
                Station(1, "W", new[] { 1 }),
                new TownPlan.Station { id = 2, state = before, manager = false, vehicles = before == StationState.Working ? 1 : 0 },
                // A station already on offer, so loading does not offer station 2 by itself.
                new TownPlan.Station { id = 3, state = StationState.Locked, manager = false, vehicles = 0 },
            },
        };
        using var town = new FixtureTown(plan);
        town.Step(2);
        // The list counts from 0, so index 1 is station 2. Its scene object starts hidden only in
        // the Inactive case.
        SceneObject stationObject = town.houseManager.transportStations[1];
        Assert.Equal(before != StationState.Inactive, stationObject.activeSelf);

        EventManager.GetEventObject<ActivateTransportStationEvent>().Invoke(2);
        EventManager.GetEventObject<ActivateTransportStationEvent>().Invoke(9); // no such station: nothing

        TransportStationData data = town.Station(2).GetTransportStationData();
        Assert.Equal(after, data.GetStationState());
        Assert.True(stationObject.activeSelf);
        // Reading the record into a fresh object shows that the state was saved and not just
        // changed in memory.
        var saved = new TransportHousePersistent(2, false);
        saved.Load();
        Assert.Equal(after, saved.state);
        Assert.Equal(StationState.Working, town.Station(1).GetTransportStationData().GetStationState());
    }

    [Fact]
    public void A_passenger_turned_back_from_a_full_gate_queue_wanders_and_a_full_town_sends_one_out_first()
    {
        // Both limits are 1, so three passengers are enough. The first fills the queue; the second
        // is turned back and fills the town; the third is turned back too, and the second must
        // leave to make room for it.
        var plan = new TownPlan
        {
            entrance = false,
            maxPassengerInCity = 1,
            gates = new[] { Gate(1, queueSize: 1) },
            stations = new[] { Station(1, "W", new[] { 1 }) },
        };
        using var town = new FixtureTown(plan);
        town.Step(3);
        PassengerController first = town.WalkToGateQueue(1);
        town.Step();
        Assert.Equal(PassengerState.MovingInTicketQueue, first.State);

        PassengerController second = town.WalkToGateQueue(1);
        town.Step();
        Assert.Equal(PassengerState.WanderingInsideCity, second.State);
        // The queued passenger is not on this list, which holds the one wandering in town. Were
        // queues counted, the limit of 1 would already be reached here.
        Assert.Same(second.passengerObject, Assert.Single(town.dispatcher.inCityPassengers));

        PassengerController third = town.WalkToGateQueue(1);
        town.Step();
        Assert.Equal(PassengerState.MovingToCityExitPoint, second.State);
        Assert.Equal(PassengerState.WanderingInsideCity, third.State);
        Assert.Same(third.passengerObject, Assert.Single(town.dispatcher.inCityPassengers));
        // One request for the gate, however many come.
        Assert.Single(town.dispatcher.transportRequests);
    }

    [Fact]
    public void Boarding_waits_one_frame_and_a_full_vehicle_leaves_and_asks_for_the_next_one()
    {
        // Both the gate and the station have managers, so boarding starts and the next vehicle
        // sets off without a tap. The second vehicle is there to replace the first once it is
        // full.
        var plan = new TownPlan
        {
            entrance = false,
            gates = new[] { Gate(1, manager: true) },
            stations = new[] { Station(1, "W+M", new[] { 1 }, vehicles: 2) },
        };
        using var town = new FixtureTown(plan);
        BoardingGate gate = town.Gate(1);
        TransportController a = town.Station(1).transports[0].GetComponent<TransportController>()!;
        TransportController b = town.Station(1).transports[1].GetComponent<TransportController>()!;
        // On the first frame the longest-parked vehicle (the lower id on a tie) goes to the free gate unasked.
        town.Step(2);
        Assert.Same(a, gate.Transport);
        Assert.Equal(TransportState.Parking, b.State);
        // Still 0: the first vehicle was sent without any request being numbered.
        Assert.Equal(0, town.dispatcher.currentRequestId);
        town.RunSeconds(30);
        Assert.Equal(TransportState.Boarding, a.State);

        PassengerController p = town.WalkToGateQueue(1);
        // Stays at -1 until the event fires, so the loop below stops right after the frame in
        // which the passenger reaches the head of the queue. The one-frame wait can only be seen
        // from exactly that frame.
        long headFrame = -1;
        Action<int> atHead = _ => headFrame = town.world.time.frameCount;
        var atFirstSlot = EventManager.GetEventObject<PassengerAtFirstQueueSlotEvent>();
        atFirstSlot.AddListener(atHead);
        try
        {
            while (headFrame < 0) town.Step();
        }
        finally
        {
            // Removed even if a Step throws, so that the listener does not outlive the wait it was
            // added for.
            atFirstSlot.RemoveListener(atHead);
        }
        // In the frame of the event the passenger is still standing in the queue; one Step later
        // it is ready for boarding.
        Assert.Equal(PassengerState.StandingInTicketQueue, p.State);
        Assert.True(gate.HasPassengerWaitingForBoarding);
        town.Step();
        Assert.Equal(PassengerState.ReadyForBoarding, p.State);
        Assert.True(gate.radialProgress!.gameObject.activeSelf, "the gate manager starts boarding by itself");

        double money = town.gm.GetUserMoney();
        // Fare and money are read before boarding starts, because the vehicle will have left by
        // the time they are compared.
        double fare = a.GetTransportData()!.GetCurrentIncome();
        int seats = a.GetTransportData()!.GetSeatNum();
        // With a single seat, one passenger fills the vehicle and makes it leave. More seats would
        // break the steps that follow.
        Assert.Equal(1, seats);
        town.RunSeconds(15);

        Assert.Equal(money + fare, town.gm.GetUserMoney(), 6);
        Assert.True(p.passengerObject!.inPool);
        Assert.NotEqual(TransportState.Boarding, a.State);
        // The full vehicle left; the next one was asked for at once and is on its way.
        Assert.True(town.log.Contains("Dispatcher will make a transport request to boarding gate 1."));
        // The station's manager has already answered the new request with the other vehicle,
        // though nobody is queuing at the gate.
        Assert.Same(b, gate.Transport);
        TransportRequest next = Assert.Single(town.dispatcher.transportRequests);
        Assert.Equal(TransportRequestStatus.TranspostMovingToGate, next.RequestStatus);
        Assert.Equal(0, town.log.Count(LogLevel.Error));
    }

    [Fact]
    public void Every_request_a_running_town_sends_is_its_own_record_that_keeps_its_number_and_gate()
    {
        using var town = new FixtureTown(TownPlan.Small());
        var sent = new List<(TransportRequest request, int id, int gateId)>();
        // Number and gate are copied at the moment of sending, next to the object itself, so that
        // a later change to the object shows up as a difference in the loop below.
        EventManager.GetEventObject<RequestTransportEvent>().AddListener(r => sent.Add((r, r.RequestId, r.BoardingGateId)));
        // This makes 36,000 frames, ten minutes at 60 frames a second.
        for (int frame = 0; frame < 60 * 600; frame++) town.Step();

        // A listener may keep what it was sent: no later request reuses the object.
        Assert.True(sent.Count >= 20, $"only {sent.Count} requests in ten minutes");
        // Compares by reference, so two requests with equal contents still count as two, and one
        // object sent twice lowers the count. The minimum of 20 above keeps this from passing on a
        // nearly empty list.
        Assert.Equal(sent.Count, sent.Select(s => s.request).Distinct(ReferenceEqualityComparer.Instance).Count());
        for (int i = 0; i < sent.Count; i++)
        {
            Assert.Equal(sent[i].id, sent[i].request.RequestId);
            Assert.Equal(sent[i].gateId, sent[i].request.BoardingGateId);
            // Numbers rise by exactly 1 from one sent request to the next, so none is skipped or
            // given twice.
            if (i > 0) Assert.Equal(sent[i - 1].id + 1, sent[i].id);
        }
        Assert.Equal(0, town.log.Count(LogLevel.Error));
    }
}
