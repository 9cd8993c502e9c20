/*
 * Checks that a transport station's saved state survives a restart, and that damaged or stale
 * records are repaired while loading. A test puts text into the store of its StationWorld or saves
 * a live station there, starts a TransportStationData on that store, and reads the result through
 * the getters. A restart is played by building a second TransportStationData over the same store,
 * so whatever it reports must have been saved first. Vehicles have records of their own and are
 * added after the station has loaded.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Transport.Data;

public sealed class StationRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the store, clock and log in
    /// this world start fresh and Dispose closes them after that case.
    /// </summary>
    readonly StationWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_station_with_its_manager_and_vehicles_comes_back_as_it_was_saved()
    {
        TransportStationData station = w.StartStation();
        station.SetStationState(StationState.Working);
        StationWorld.AddVehicles(station, 12, 10, 3);
        station.SetManagerId(3);
        double boostEnd = w.Now + 45;
        station.GetCurrentUserManagerData()!.lastEffectTime = boostEnd;
        station.SetHouseCPS(4.2);
        station.SaveData();
        // The digits that end a key are two ids, and their order differs. The manager key has the
        // manager first, so 31 is manager 3 at station 1; the vehicle keys have the station first,
        // so 12 is vehicle 2 of station 1.
        foreach (string key in new[] { "transportHouse1", "userManagerTransportHouseManager31", "transport11", "transport12", "transport13" })
            Assert.True(w.store.HasKey(key), key);

        // The next start of the game: new objects on the same store.
        var again = new TransportStationData(StationWorld.Master());
        w.Start(again);
        Assert.Equal(1, again.GetId());
        Assert.True(again.IsWorking());
        Assert.Equal(3, again.GetBoughtTransportNum());
        Assert.Equal(4.2, again.GetHouseCPS());
        Assert.Equal(3, again.GetManagerId());
        UserManagerData manager = Assert.IsType<UserManagerData>(again.GetCurrentUserManagerData());
        Assert.Equal((ManagerType.TransportHouseManager, 3, 1, boostEnd), (manager.managerType, manager.managerId, manager.placeId, manager.lastEffectTime));
        Assert.Equal(2f, again.GetManagerSpeedCoefficient());

        int[] levels = { 12, 10, 3 };
        List<TransportData> before = station.GetTransportDatas();
        for (int id = 1; id <= 3; id++)
        {
            // No level is passed here, so 12, 10 and 3 can only come from the vehicles' own
            // records. The bought count of 3 was already right before these objects were added.
            TransportData v = StationWorld.AddVehicle(again, id);
            Assert.Equal(levels[id - 1], v.GetLevel());
            Assert.Equal(before[id - 1].GetCps(), v.GetCps());
            Assert.Equal(before[id - 1].GetSeatNum(), v.GetSeatNum());
        }
    }

    [Fact]
    public void Prestige_and_its_multiplier_survive_a_restart()
    {
        TransportStationData station = w.StartStation();
        StationWorld.AddVehicles(station, 100, 100, 100);
        station.Prestige(8.5);
        // The income coefficient checked below is read from the game manager, not from the
        // station, so both are saved before the restart.
        w.gm.SaveData();
        station.SaveData();

        var again = new TransportStationData(StationWorld.Master());
        w.Start(again);
        Assert.Equal((1, 8.5, 0, false), (again.GetPrestigeLevel(), again.GetCurrentPrestigeMultiplier(), again.GetBoughtTransportNum(), again.HasManager()));
        Assert.Equal(1.02, w.gm.GetTotalIncomeCoefficient(), 12);
        // The vehicles start over at level 1 under the new multiplier: 3 × 8.5 × 1.02.
        Assert.Equal(26.01, StationWorld.AddVehicle(again, 1).GetRawAllSeatsIncome());
    }

    [Theory]
    [InlineData(1, StationState.Working)]
    [InlineData(2, StationState.Locked)]
    [InlineData(3, StationState.Inactive)]
    public void A_new_game_opens_the_first_station_and_offers_the_second(int id, StationState state)
    {
        // Loaded on its own: alone in the game manager's list, the station correction would offer station 3.
        w.Start();
        var station = new TransportStationData(StationWorld.Master(id));
        station.LoadData();
        Assert.Equal(state, station.GetStationState());
        // These defaults do not depend on the opening state. The multiplier starts at 1, not 0,
        // because it is a factor in the seats' income.
        Assert.Equal((0, 0, 1.0, 0.0, false), (station.GetBoughtTransportNum(), station.GetPrestigeLevel(), station.GetCurrentPrestigeMultiplier(), station.GetHouseCPS(), station.HasManager()));
    }

    [Fact]
    public void The_game_manager_offers_the_first_inactive_station_when_none_is_locked()
    {
        // State 2 is Working. Station 1 opens as Working without a record and station 2 is stored
        // as such, so none is Locked and station 3 is the first Inactive one to offer.
        w.SeedStation(2, "\"id\":2,\"state\":2");
        var stations = new[] { new TransportStationData(StationWorld.Master(1)), new TransportStationData(StationWorld.Master(2)), new TransportStationData(StationWorld.Master(3)) };
        w.Start(stations);
        Assert.Equal(StationState.Locked, stations[2].GetStationState());
        // The offer must reach the store, not just the object in memory. Spaces are stripped so
        // that the check does not depend on how the JSON is laid out.
        Assert.Contains("\"state\":1", w.store.GetString("transportHouse3").Replace(" ", ""));
    }

    [Fact]
    public void A_negative_income_per_second_in_the_record_is_repaired_and_saved()
    {
        w.SeedStation(1, "\"id\":1,\"state\":2,\"houseCps\":-12.5");
        TransportStationData station = w.StartStation();
        Assert.Equal(0, station.GetHouseCPS());
        // Starting from 99 shows that the 0 comes out of Load and is not merely the default of a
        // fresh object.
        var stored = new TransportHousePersistent(1, false) { houseCps = 99 };
        stored.Load();
        Assert.Equal(0, stored.houseCps);
    }

    /// <summary>
    /// With 7.5 set beforehand, -5 and NaN leave 7.5 in place, while 0 is a valid income and
    /// replaces it. NaN has its own case because it compares false with everything, so a plain test
    /// for less than zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(-5.0, 7.5)]
    [InlineData(double.NaN, 7.5)]
    [InlineData(0.0, 0.0)]
    [InlineData(12.25, 12.25)]
    public void Setting_the_income_per_second_ignores_a_negative_value(double value, double kept)
    {
        TransportStationData station = w.StartStation();
        station.SetHouseCPS(7.5);
        station.SetHouseCPS(value);
        Assert.Equal(kept, station.GetHouseCPS());
    }

    /// <summary>
    /// A row holds the fields of the stored JSON, a piece of the expected warning, and the loaded
    /// id, state, bought vehicles, prestige level, multiplier and manager id. A count of 8 is cut
    /// to the limit of 3, and -1 becomes 0; the other bad values fall back to station 1's defaults.
    /// Infinity and NaN are quoted because JSON has no number for them. The income is not among the
    /// six figures, so its row checks the repair through the warning.
    /// </summary>
    public static TheoryData<string, string, string> DamagedRecords => new()
    {
        { "\"id\":7,\"state\":2", "id: saved 7 is outside 1..1", "1 2 0 0 1 0" },
        { "\"id\":1,\"state\":9", "state: saved 9 is no known value", "1 2 0 0 1 0" },
        { "\"id\":1,\"state\":2,\"transportNum\":8", "transportNum: saved 8 is outside 0..3", "1 2 3 0 1 0" },
        { "\"id\":1,\"state\":2,\"transportNum\":-1", "transportNum: saved -1", "1 2 0 0 1 0" },
        { "\"id\":1,\"state\":2,\"prestigeLevel\":-2", "prestigeLevel: saved -2", "1 2 0 0 1 0" },
        { "\"id\":1,\"state\":2,\"prestigeMultiplier\":0", "prestigeMultiplier: saved 0", "1 2 0 0 1 0" },
        { "\"id\":1,\"state\":2,\"prestigeMultiplier\":-4", "prestigeMultiplier: saved -4", "1 2 0 0 1 0" },
        { "\"id\":1,\"state\":2,\"prestigeMultiplier\":\"Infinity\"", "prestigeMultiplier: saved Infinity", "1 2 0 0 1 0" },
        { "\"id\":1,\"state\":2,\"houseCps\":\"NaN\"", "houseCps: saved NaN", "1 2 0 0 1 0" },
        { "\"id\":1,\"state\":2,\"managerId\":-3", "managerId: saved -3", "1 2 0 0 1 0" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_station_record_is_repaired_with_a_warning(string stored, string warning, string expected)
    {
        w.SeedStation(1, stored);
        TransportStationData station = w.StartStation();
        string got = $"{station.GetId()} {(int)station.GetStationState()} {station.GetBoughtTransportNum()} {station.GetPrestigeLevel()} {station.GetCurrentPrestigeMultiplier()} {station.GetManagerId()}";
        Assert.Equal(expected, got);
        Assert.Contains(w.log.lines, l => l.level == LogLevel.Warning && l.line.StartsWith("SavedData - transportHouse1.") && l.line.Contains(warning));
    }

    [Fact]
    public void An_unreadable_station_record_loads_the_defaults_without_a_crash()
    {
        // The JSON breaks off before the state value, so nothing can be read from it; Locked is
        // what station 2 gets in a new game.
        w.store.SetString("transportHouse2", "{\"id\":2,\"state\":");
        var station = new TransportStationData(StationWorld.Master(2));
        w.Start(station);
        Assert.Equal(StationState.Locked, station.GetStationState());
    }

    [Fact]
    public void Hiring_gives_a_fresh_manager_record_and_losing_the_manager_stops_reporting_it()
    {
        w.store.SetString("userManagerTransportHouseManager31", "{\"managerType\":2,\"managerId\":3,\"placeId\":1,\"isUnlocked\":false,\"isActive\":false,\"lastEffectTime\":12345}");
        // The station has no record that names a manager, so the leftover manager record alone
        // must not make one appear.
        TransportStationData station = w.StartStation();
        Assert.Null(station.GetCurrentUserManagerData());

        station.SetManagerId(3);
        UserManagerData manager = station.GetCurrentUserManagerData()!;
        // An old record under the same key belongs to an earlier hire; it is dropped.
        Assert.False(w.store.HasKey("userManagerTransportHouseManager31"));
        Assert.Equal((true, true, 0.0), (manager.isUnlocked, manager.isActive, manager.lastEffectTime));
        Assert.True(station.HasManager());
        Assert.Equal(3, station.GetManagerMaster().Id);

        // Manager id 0 stands for having no manager.
        station.SetManagerId(0);
        Assert.False(station.HasManager());
        Assert.Null(station.GetCurrentUserManagerData());
    }

    [Fact]
    public void Loading_again_keeps_the_manager_record_object_the_manager_figure_holds()
    {
        TransportStationData station = w.StartStation();
        station.SetManagerId(3);
        UserManagerData held = station.GetCurrentUserManagerData()!;
        held.lastEffectTime = w.Now + 10;
        station.SaveData();
        // Clearing the value in memory means that the time found after LoadData must have come
        // from the store, written into the object already held.
        held.lastEffectTime = 0;
        station.LoadData();
        Assert.Same(held, station.GetCurrentUserManagerData());
        Assert.Equal(w.Now + 10, held.lastEffectTime);
    }

    [Fact]
    public void Resetting_returns_the_station_its_manager_and_its_vehicles_to_a_new_game()
    {
        // These values all differ from station 3's new-game defaults, so a field that ResetData
        // left alone would show up below.
        w.SeedStation(3, "\"id\":3,\"state\":2,\"transportNum\":2,\"prestigeLevel\":4,\"prestigeMultiplier\":30,\"managerId\":3");
        var station = new TransportStationData(StationWorld.Master(3));
        w.Start(station);
        StationWorld.AddVehicle(station, 1, 40).SaveData();
        StationWorld.AddVehicle(station, 2, 20).SaveData();
        station.SaveData();

        station.ResetData();

        Assert.Equal((StationState.Inactive, 0, 0, 1.0, 0), (station.GetStationState(), station.GetBoughtTransportNum(), station.GetPrestigeLevel(), station.GetCurrentPrestigeMultiplier(), station.GetManagerId()));
        foreach (string key in new[] { "transportHouse3", "userManagerTransportHouseManager33", "transport31", "transport32" })
            Assert.False(w.store.HasKey(key), key);
        // The vehicle objects stay in the station's list; their levels drop from 40 and 20 to 1 in
        // place.
        foreach (TransportData v in station.GetTransportDatas()) Assert.Equal(1, v.GetLevel());
    }

    [Fact]
    public void The_vehicle_list_is_emptied_and_filled_by_the_station()
    {
        TransportStationData station = w.StartStation();
        StationWorld.AddVehicles(station, 5, 5);
        Assert.Equal(2, station.GetTransportDatas().Count);
        station.InitTransportDatas();
        Assert.Empty(station.GetTransportDatas());
        // With no vehicles there is no cheapest upgrade, and the answer is 0 instead of an
        // exception.
        Assert.Equal(0, station.GetMinUpgradeCost());
    }
}
