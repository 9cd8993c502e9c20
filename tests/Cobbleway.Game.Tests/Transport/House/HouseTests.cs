/*
 * Checks a single station from loading to prestige: which vehicle it offers, hiring, buying,
 * unlocking, income and the scene data it looks up. A test seeds saved JSON fragments into a
 * HouseTown, calls Start, and then acts through the house's methods or the events found in
 * EventManager. Results are read from the live objects, the user's money and the text in the
 * store. Seeding comes before Start, because loading is what turns the saved text into vehicles
 * and state.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Transport.House;

public class HouseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the running
    /// town is stopped even when an assertion fails. The call is static because tests keep their
    /// town in a local variable.
    /// </summary>
    public void Dispose() => HouseTown.StopRunning();

    [Theory]
    [InlineData(12f, 30f, 2)]
    [InlineData(30f, 12f, 1)]
    [InlineData(20f, 20f, 1)] // a tie goes to the lower id
    public void With_a_manager_the_station_offers_its_longest_parked_vehicle(float parked1, float parked2, int expected)
    {
        // The manager is seeded because a station without one offers nothing. The parking times
        // are written straight into the vehicle data, so no time has to pass: with 12 and 30,
        // vehicle 2 has waited longer and is offered.
        var town = new HouseTown();
        town.SeedStation(1, "\"state\":2,\"transportNum\":2,\"managerId\":3");
        town.Start();
        TransportHouse house = town.House();
        town.Car(1).GetTransportData()!.parkingTime = parked1;
        town.Car(2).GetTransportData()!.parkingTime = parked2;
        var log = new MemorySink();
        Log.AddSink(log);
        try
        {
            Assert.Same(town.Car(expected), house.GetAvailableTransport());
            Assert.True(log.Contains("Number of transports in this house: 2"));
        }
        finally { Log.RemoveSink(log); }

        // A vehicle on its way is not ready, whatever its parking time says.
        town.Car(expected).GoPickupPassenger(HouseTown.GateId);
        // 3 - expected is the other vehicle. With times 30 and 12, vehicle 1 drives off and
        // vehicle 2 is offered despite its shorter wait.
        Assert.Same(town.Car(3 - expected), house.GetAvailableTransport());
    }

    [Fact]
    public void Without_a_manager_nothing_is_offered_until_one_is_hired_then_every_parked_vehicle_is_announced_in_id_order()
    {
        // The seed has no managerId, so the station starts with three parked vehicles and no
        // manager.
        var town = new HouseTown();
        town.SeedStation(1, "\"state\":2,\"transportNum\":3");
        town.Start();
        TransportHouse house = town.House();
        Assert.Null(house.GetAvailableTransport());

        var announced = new List<TransportController>();
        Action<TransportController> onAvailable = announced.Add;
        var available = EventManager.GetEventObject<TransportAvailableEvent>();
        available.AddListener(onAvailable);
        try
        {
            // A tap on a parked vehicle announces it.
            town.Car(2).HandleClick();
            // A tap works without a manager and announces only the vehicle tapped; hiring is what
            // announces them all.
            Assert.Equal(new[] { town.Car(2) }, announced);

            announced.Clear();
            // The manager costs 30, as the later drop from 100 to 70 shows. One cent short, the
            // hiring must do nothing at all: no announcement and no manager.
            town.SetMoney(29.99);
            house.HireManager(3);
            Assert.Empty(announced);
            Assert.False(town.stationDatas[0].HasManager());

            town.SetMoney(100);
            house.HireManager(3);
            Assert.Equal(70, town.gm.GetUserMoney(), 6);
            Assert.Equal(new[] { town.Car(1), town.Car(2), town.Car(3) }, announced);
            // The choice must be in the saved text as soon as the call returns, without a separate
            // save.
            Assert.Contains("\"managerId\":3", town.store.GetString(TransportHousePersistent.KEY_PREFIX + 1));
            Assert.NotNull(house.GetAvailableTransport());
        }
        finally { available.RemoveListener(onAvailable); }
    }

    [Fact]
    public void Buying_the_next_vehicle_spends_its_price_parks_it_at_its_slot_and_saves_the_station()
    {
        // Vehicle 1 is seeded at level 2, one below the level that opens the next purchase, so a
        // single upgrade crosses the limit.
        var town = new HouseTown();
        town.SeedStation(1, "\"state\":2,\"transportNum\":1");
        town.SeedVehicle(1, 1, 2);
        town.Start();
        TransportHouse house = town.House();
        town.SetMoney(100);

        // Not buyable until the newest vehicle reaches level 3.
        Assert.False(house.GetNextTransportData()!.isUnlockable);
        var unlockable = new List<(int, int)>();
        Action<int, int> onUnlockable = (s, t) => unlockable.Add((s, t));
        var unlockableEvent = EventManager.GetEventObject<CarUnlockableChangedEvent>();
        unlockableEvent.AddListener(onUnlockable);
        try { EventManager.GetEventObject<TransportUpgradeEvent>().Invoke(town.Car(1).GetTransportData()!, 1); }
        finally { unlockableEvent.RemoveListener(onUnlockable); }
        // The pair is station id and vehicle id. One entry means the change was announced once,
        // for vehicle 2 of station 1.
        Assert.Equal(new[] { (1, 2) }, unlockable);

        TransportData offer = house.GetNextTransportData()!;
        Assert.True(offer.isUnlockable);
        Assert.Equal(2, offer.id);
        // Money and income are read after the upgrade, so the differences checked below belong to
        // the purchase alone.
        double money = town.gm.GetUserMoney();
        double cpsBefore = town.gm.GetCps();

        EventManager.GetEventObject<BuyTransportEvent>().Invoke(offer);

        Assert.Equal(money - 50, town.gm.GetUserMoney(), 6);
        Assert.Equal(2, house.transports.Count);
        TransportController bought = town.Car(2);
        // The offer object itself becomes the new vehicle's data, so whoever holds the offer sees
        // the live vehicle afterwards.
        Assert.Same(offer, bought.GetTransportData());
        Assert.Equal(TransportState.Parking, bought.State);
        Assert.Equal(HouseTown.SlotPosition(1, 2), bought.gameObject.position);
        Assert.Equal(2, town.stationDatas[0].GetBoughtTransportNum());
        Assert.Contains("\"transportNum\":2", town.store.GetString(TransportHousePersistent.KEY_PREFIX + 1));
        Assert.Equal(cpsBefore + offer.GetCps(), town.gm.GetCps(), 6);
        // This is the town's only working station, so its income and the total must agree.
        Assert.Equal(town.gm.GetCps(), town.stationDatas[0].GetHouseCPS(), 6);
        // The first value already counts the slot's cycle: a full recalculation finds nothing to add.
        double cpsAfter = town.gm.GetCps();
        house.RecalculateStationCps();
        Assert.Equal(cpsAfter, town.gm.GetCps());

        // The same offer again (a stale popup row) buys nothing more.
        EventManager.GetEventObject<BuyTransportEvent>().Invoke(offer);
        Assert.Equal(2, house.transports.Count);
        Assert.Equal(money - 50, town.gm.GetUserMoney(), 6);
    }

    [Fact]
    public void A_purchase_the_money_cannot_pay_changes_nothing()
    {
        // Vehicle 1 is already at level 3, so the offer can be bought and the missing cent of the
        // price of 50 is the only thing in the way.
        var town = new HouseTown();
        town.SeedStation(1, "\"state\":2,\"transportNum\":1");
        town.SeedVehicle(1, 1, 3);
        town.Start();
        town.SetMoney(49.99);
        TransportData offer = town.House().GetNextTransportData()!;
        EventManager.GetEventObject<BuyTransportEvent>().Invoke(offer);
        Assert.Single(town.House().transports);
        Assert.Equal(49.99, town.gm.GetUserMoney());
        Assert.Equal(1, town.stationDatas[0].GetBoughtTransportNum());
    }

    [Fact]
    public void A_locked_station_shows_dark_and_never_gives_a_vehicle_until_it_is_unlocked()
    {
        var town = new HouseTown { stationCount = 2 }.Start();
        TransportHouse locked = town.House(2);
        // The request is never sent; it only serves to ask both stations whether they could take
        // it.
        var request = new TransportRequest(1, HouseTown.GateId);
        Assert.True(town.House(1).CanServeTransportRequest(request));
        Assert.False(locked.CanServeTransportRequest(request));
        Assert.Empty(locked.transports);
        Assert.Null(locked.GetAvailableTransport());
        Assert.Equal(new ColorRgba(0, 0, 0, 0.7f), locked.mainBuildingRenderer!.color);
        Assert.False(locked.birdObject!.activeSelf);
        Assert.False(locked.managerObject!.activeSelf);

        var activated = new List<int>();
        var gates = new List<int[]>();
        Action<int> onActivate = activated.Add;
        Action<int[]> onGates = gates.Add;
        EventManager.GetEventObject<ActivateTransportStationEvent>().AddListener(onActivate);
        EventManager.GetEventObject<UnlockNewBoardingGateEvent>().AddListener(onGates);
        try
        {
            // The price is 200: 199 must leave the station locked, and 250 must leave 50. The
            // vehicle that comes with the station costs nothing extra.
            town.SetMoney(199);
            EventManager.GetEventObject<UnlockTransportHouseEvent>().Invoke(2);
            Assert.False(town.stationDatas[1].IsWorking());

            town.SetMoney(250);
            EventManager.GetEventObject<UnlockTransportHouseEvent>().Invoke(2);
        }
        finally
        {
            EventManager.GetEventObject<ActivateTransportStationEvent>().RemoveListener(onActivate);
            EventManager.GetEventObject<UnlockNewBoardingGateEvent>().RemoveListener(onGates);
        }
        Assert.Equal(50, town.gm.GetUserMoney(), 6);
        Assert.True(town.stationDatas[1].IsWorking());
        // Unlocking station 2 asks for the following station, 3, to be activated, even though this
        // town has only two. The station's gates are announced once, as one array.
        Assert.Equal(new[] { 3 }, activated);
        Assert.Equal(new[] { HouseTown.GateId }, Assert.Single(gates));
        Assert.Single(locked.transports);
        Assert.True(locked.CanServeTransportRequest(request));
        Assert.Equal(ColorRgba.white, locked.mainBuildingRenderer.color);
        Assert.True(locked.birdObject.activeSelf);
        Assert.Contains("\"state\":2", town.store.GetString(TransportHousePersistent.KEY_PREFIX + 2));
    }

    [Fact]
    public void A_prestige_leaves_the_free_first_vehicle_at_level_1_without_a_manager_and_the_income_worked_out_from_it_alone()
    {
        // Three vehicles at level 30 and a manager give the prestige something to take away on
        // every count checked below.
        var town = new HouseTown();
        town.SeedStation(1, "\"state\":2,\"transportNum\":3,\"managerId\":3");
        for (int t = 1; t <= 3; t++) town.SeedVehicle(1, t, 30);
        town.Start();
        TransportHouse house = town.House();
        TransportStationData station = town.stationDatas[0];
        Assert.True(station.CanDoPrestige());
        // Copied to an array because the prestige changes the house's own list, and the old
        // objects are needed afterwards.
        SceneObject[] before = house.transports.ToArray();

        // Starts at -1 so that a callback that never ran cannot be mistaken for one that saw an
        // empty station.
        int vehiclesWhenAnnounced = -1;
        int[]? prestigedGates = null;
        Action<int[]> onPrestige = ids => { prestigedGates = ids; vehiclesWhenAnnounced = house.transports.Count; };
        var prestigeEvent = EventManager.GetEventObject<PrestigeHouseEvent>();
        prestigeEvent.AddListener(onPrestige);
        try { house.HandlePrestige(8.0); }
        finally { prestigeEvent.RemoveListener(onPrestige); }

        Assert.Equal(new[] { HouseTown.GateId }, prestigedGates);
        Assert.Equal(3, vehiclesWhenAnnounced); // the gates let go of the vehicles while they exist
        // All three old objects are gone, the first one included, so the remaining vehicle is a
        // new object and not the old one set back to level 1.
        Assert.All(before, o => Assert.True(o.IsDestroyed));
        TransportController first = Assert.Single(house.transports).GetComponent<TransportController>()!;
        Assert.Equal(1, first.GetTransportData()!.GetLevel());
        Assert.Equal(TransportState.Parking, first.State);
        Assert.False(station.HasManager());
        Assert.Equal(1, station.GetPrestigeLevel());
        Assert.Equal(8.0, station.GetCurrentPrestigeMultiplier());
        Assert.Equal(first.GetTransportData()!.GetCps(), station.GetHouseCPS(), 6);
        Assert.Equal(station.GetHouseCPS(), town.gm.GetCps(), 6);
        // The new vehicle is parked, yet nothing is offered, because the manager left with the
        // prestige.
        Assert.Null(house.GetAvailableTransport());
        Assert.Contains("\"prestigeLevel\":1", town.store.GetString(TransportHousePersistent.KEY_PREFIX + 1));
    }

    [Fact]
    public void A_station_hidden_and_shown_again_keeps_its_vehicles_and_its_income()
    {
        var town = new HouseTown();
        town.SeedStation(1, "\"state\":2,\"transportNum\":2");
        town.Start();
        TransportHouse house = town.House();
        SceneObject[] cars = house.transports.ToArray();
        double cps = town.gm.GetCps();
        Assert.True(cps > 0);

        // Switching the object off and on runs its enable handling a second time, which must not
        // load the vehicles or add their income again.
        house.gameObject.SetActive(false);
        house.gameObject.SetActive(true);

        Assert.Equal(cars, house.transports);
        Assert.Equal(2, town.stationDatas[0].GetTransportDatas().Count);
        Assert.Equal(cps, town.gm.GetCps());
        // A full recalculation must give exactly the same number; income counted twice while
        // hidden and shown would appear here or just above.
        EventManager.GetEventObject<UpdateHouseCpsEvent>().Invoke();
        Assert.Equal(cps, town.gm.GetCps());
    }

    [Fact]
    public void The_manager_corner_shows_after_the_tutorial_and_the_manager_delay_on_working_stations_only()
    {
        var town = new HouseTown { stationCount = 2 };
        // The seeded playing time ends five seconds before tutorial time plus manager delay, so
        // the corner is still hidden at the start and 5.1 seconds of running cross the limit.
        town.SeedUser("\"finishTutorial\":true,\"playingTime\":" + (GameManager.TUTORIAL_TIME + GameManager.SHOW_MANAGER_TIME - 5));
        town.Start();
        SceneObject working = town.House(1).managerObject!, locked = town.House(2).managerObject!;
        Assert.False(working.activeSelf);
        town.host.RunSeconds(5.1);
        Assert.True(working.activeSelf);
        Assert.False(locked.activeSelf);

        EventManager.GetEventObject<HideManagers>().Invoke();
        Assert.False(working.activeSelf);
        // Showing all managers must still pass over the locked station, so the event cannot simply
        // switch every corner on.
        EventManager.GetEventObject<ShowManagers>().Invoke();
        Assert.True(working.activeSelf);
        Assert.False(locked.activeSelf);
    }

    [Theory]
    [InlineData("slot", "Cannot find a parking slot for transport 4 of house 1")]
    [InlineData("gate", "Cannot find a route from slot 1 of house 1 to gate 9")]
    [InlineData("back", "Cannot find a come back route for transport 4 of house 1")]
    public void Missing_scene_data_fails_with_a_message_naming_it(string lookup, string message)
    {
        // Each case fails in a different lookup: a vehicle 4 without a slot, an existing slot 1
        // with unknown gate 9, and a return route for vehicle 4. The full text is compared, so the
        // ids in it must be the ones asked for.
        var town = new HouseTown().Start();
        TransportHouse house = town.House();
        var e = Assert.Throws<ArgumentException>(() =>
        {
            switch (lookup)
            {
                case "slot": house.AddTransport(new TransportData { id = 4, houseId = 1, HouseData = town.stationDatas[0] }); break;
                case "gate": house.GetBoardingGateRoute(1, 9); break;
                default: house.GetComeBackRoute(4); break;
            }
        });
        Assert.Equal(message, e.Message);
    }
}
