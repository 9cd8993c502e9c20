/*
 * Checks the values a vehicle derives from its level, its station and the running boosts, and how
 * its record is loaded, repaired and reset. SetLevel works out seats, speed, income and upgrade
 * cost from the station's master data and then the income per second. That last figure is stored
 * in the record and leaves the boosts out, while the fare and the driving speed include them when
 * they are read. StationWorld supplies the coefficients, the ad multiplier, the gates and the
 * store, and AddVehicle ties each vehicle to its station, which it needs for these calculations.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Transport.Data;

public sealed class VehicleDataTests : IDisposable
{
    readonly StationWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_new_vehicle_starts_with_one_seat_its_own_event_and_no_trip()
    {
        var a = new TransportData();
        var b = new TransportData();
        Assert.Equal((1, TransportState.DataInit, 0f, 0f), (a.GetSeatNum(), a.state, a.totalTripTime, a.elapsedTime));
        // With a shared event, an update of one vehicle would also notify the listeners of the
        // others. The EventManager's object is ruled out for the same reason.
        Assert.NotSame(a.dataUpdateEvent, b.dataUpdateEvent);
        Assert.NotSame(EventManager.GetEventObject<TransportDataUpdateEvent>(), a.dataUpdateEvent);
        int raised = 0;
        a.dataUpdateEvent.AddListener(() => raised++);
        b.dataUpdateEvent.Invoke();
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// With this master data vehicle 1 has speed 2 + 0.5 × level, a one-seat income of 2 + level
    /// and a next-level cost of 10 × 1.1^level, rounded to cents. Level 10 gives 7, 12 and 25.94.
    /// Level 100 is the highest, so its cost is 0 rather than the price of a level that does not
    /// exist.
    /// </summary>
    [Theory]
    // level, seats, speed, raw one-seat income, next-level cost
    [InlineData(1, 1, 2.5f, 3.0, 11.0)]
    [InlineData(9, 1, 6.5f, 11.0, 23.58)]
    [InlineData(10, 2, 7f, 12.0, 25.94)]
    [InlineData(50, 4, 27f, 52.0, 1173.91)]
    [InlineData(100, 4, 52f, 102.0, 0.0)]
    public void Setting_a_level_works_out_its_values(int level, int seats, float speed, double oneSeat, double nextCost)
    {
        TransportStationData station = w.StartStation();
        TransportData v = StationWorld.AddVehicle(station, 1, level);
        Assert.Equal(level, v.GetLevel());
        Assert.Equal(seats, v.GetSeatNum());
        Assert.Equal(speed, v.GetTransportSpeed());
        Assert.Equal(oneSeat * seats, v.GetRawAllSeatsIncome());
        Assert.Equal(oneSeat, v.GetCurrentIncome());
        Assert.Equal(nextCost, v.GetRawUpgradeCost());
        Assert.Equal(nextCost, v.GetOneLevelUpgradeCost());
        Assert.Equal(100, v.GetMaxLevel());
    }

    /// <summary>
    /// Level 10 earns 2 × 12 = 24 over 9.43 s, which is 2.55. With no distance only the 8 s that do
    /// not depend on speed remain, so level 1 earns 3 ÷ 8 = 0.375, rounded to 0.38.
    /// </summary>
    [Theory]
    // Cycle at level 1: 10 / 2.5 drive + 4 trip + 2.5 mean boarding of gates 1 and 2 + 1.5 rest = 12 s for 3.
    [InlineData(1, 10f, 0.25)]
    // Level 10: two seats of 12 over 10 / 7 + 8 s.
    [InlineData(10, 10f, 2.55)]
    // Before the agent copies its slot's cycle the drive counts as nothing.
    [InlineData(1, 0f, 0.38)]
    public void Income_per_second_is_all_seats_over_one_cycle(int level, float distance, double cps)
    {
        TransportStationData station = w.StartStation();
        TransportData v = StationWorld.AddVehicle(station, 1, distanceOfCycle: distance);
        v.SetLevel(level);
        Assert.Equal(cps, v.GetCps());
    }

    [Fact]
    public void Income_per_second_ignores_the_fare_and_speed_boosts()
    {
        // Coefficient 0 scales the income and coefficient 2 the speed. The fare becomes 3 × 3 × 2
        // = 18 and the speed 2.5 × 2 = 5, yet the income per second stays at 3 ÷ 12 = 0.25.
        w.coefficients.coefficients[0] = 3f;
        w.coefficients.coefficients[2] = 2f;
        w.adsIncome.multiplier = 2f;
        TransportStationData station = w.StartStation();
        TransportData v = StationWorld.AddVehicle(station, 1, 1);
        Assert.Equal(0.25, v.GetCps());
        Assert.Equal(18.0, v.GetCurrentIncome());
        Assert.Equal(5f, v.GetTransportSpeed());
    }

    [Theory]
    // ad multiplier, income coefficient, fare for a one-seat income of 12.5
    [InlineData(2f, 1f, 25.0)]
    [InlineData(1f, 1f, 12.5)]
    [InlineData(2f, 0.5f, 12.5)]
    [InlineData(1f, 1.5f, 18.75)]
    [InlineData(1f, 0.1f, 1.25)]
    [InlineData(2f, 5f, 125.0)]
    public void The_fare_is_the_one_seat_income_times_the_income_coefficient_and_the_ad_multiplier(float ads, float income, double fare)
    {
        w.coefficients.coefficients[0] = income;
        w.adsIncome.multiplier = ads;
        // (2 + 1 × 8) × 1.25 = 12.5 for vehicle 1 at level 8.
        w.SeedStation(1, "\"id\":1,\"state\":2,\"prestigeMultiplier\":1.25");
        TransportStationData station = w.StartStation();
        TransportData v = StationWorld.AddVehicle(station, 1, 8);
        Assert.Equal(12.5, v.GetRawAllSeatsIncome());
        Assert.Equal(fare, v.GetCurrentIncome());
        // Level 8 still has one seat, so the fare for all seats equals the fare for one.
        Assert.Equal(fare, v.GetAllSeatsIncome());
        // 12.5 over 10 / 6 + 8 s, whatever the fare.
        Assert.Equal(1.29, v.GetCps());
    }

    [Fact]
    public void The_driving_speed_includes_the_speed_coefficient_and_the_manager_boost()
    {
        w.coefficients.coefficients[2] = 2f;
        TransportStationData station = w.StartStation();
        TransportData v = StationWorld.AddVehicle(station, 1, 10);
        Assert.Equal(14f, v.GetTransportSpeed());
        station.SetManagerId(3);
        // The boost counts while its end lies ahead of w.Now. It doubles the 14 to 28 without a
        // level change, so the speed is worked out when it is read and not only in SetLevel.
        station.GetCurrentUserManagerData()!.lastEffectTime = w.Now + 60;
        Assert.Equal(28f, v.GetTransportSpeed());
    }

    [Fact]
    public void A_stored_income_per_second_is_kept_on_load_and_a_missing_one_worked_out()
    {
        // The stored 9.99 differs from the 2.55 that level 10 would give, which shows that loading
        // keeps it. A stored 0 counts as missing and is worked out.
        w.store.SetString("transport11", "{\"id\":1,\"houseId\":1,\"level\":10,\"transportCps\":9.99}");
        w.store.SetString("transport12", "{\"id\":2,\"houseId\":1,\"level\":1,\"transportCps\":0}");
        TransportStationData station = w.StartStation();
        TransportData kept = StationWorld.AddVehicle(station, 1);
        TransportData worked = StationWorld.AddVehicle(station, 2);
        Assert.Equal(9.99, kept.GetCps());
        Assert.Equal(10, kept.GetLevel());
        Assert.Equal(2, kept.GetSeatNum());
        // Vehicle 2, level 1: 15 over 12 s.
        Assert.Equal(1.25, worked.GetCps());
        // Setting the level the vehicle already has still recomputes the income per second and
        // replaces the stored figure.
        kept.SetLevel(10);
        Assert.Equal(2.55, kept.GetCps());
        kept.CalculateCps();
        Assert.Equal(2.55, kept.GetCps());
    }

    [Fact]
    public void A_reset_leaves_the_level_values_until_the_next_load_or_level_change()
    {
        TransportStationData station = w.StartStation();
        TransportData v = StationWorld.AddVehicle(station, 1, 12);
        v.SaveData();
        Assert.True(w.store.HasKey("transport11"));
        // The reset clears the level, the income per second and the stored record, but not the
        // values derived from level 12: 2 seats, speed 2 + 0.5 × 12 = 8 and income 2 + 12 = 14.
        // Code that shows a vehicle after a reset has to load it or set a level first.
        v.ResetData();
        Assert.Equal(1, v.GetLevel());
        Assert.Equal(0, v.GetCps());
        Assert.False(w.store.HasKey("transport11"));
        Assert.Equal(2, v.GetSeatNum());
        Assert.Equal(8f, v.GetTransportSpeed());
        Assert.Equal(14.0, v.GetCurrentIncome());
        v.LoadData();
        Assert.Equal((1, 2.5f, 3.0), (v.GetSeatNum(), v.GetTransportSpeed(), v.GetCurrentIncome()));
    }

    [Fact]
    public void The_vehicle_for_sale_holds_level_1_values_and_a_record_that_is_not_stored()
    {
        TransportStationData station = w.StartStation();
        // Vehicle 1 at level 10 just meets the unlock threshold, which is why vehicle 2 is
        // unlockable.
        StationWorld.AddVehicles(station, 10);
        // As the station offers it: level 1 values, then a reset record.
        var forSale = new TransportData { id = 2, houseId = 1, HouseData = station, isLocked = true, isUnlockable = station.IsTransportUnlockable(2) };
        // The order matters: SetLevel fills in the price and income to show, and ResetData then
        // clears the income per second while leaving those values. The other way round, a vehicle
        // nobody owns would report an income.
        forSale.SetLevel(Configs.TRANSPORT_START_LEVEL);
        forSale.ResetData();
        Assert.True(forSale.isUnlockable);
        Assert.Equal(250.0, forSale.GetTransportCost());
        Assert.Equal(15.0, forSale.GetRawAllSeatsIncome());
        Assert.Equal(110.0, forSale.GetOneLevelUpgradeCost());
        Assert.Equal(0, forSale.GetCps());
        Assert.False(w.store.HasKey("transport12"));
        Assert.Equal(10, forSale.GetUnlockThresholdLevel());
    }

    /// <summary>
    /// Level 10 has 2 seats and level 50 has 4, yet both show the same picture, so the seat count
    /// is limited to the pictures there are.
    /// </summary>
    [Theory]
    [InlineData(1, "one")]
    [InlineData(10, "many")]
    [InlineData(50, "many")]
    public void The_preview_follows_the_seats_and_more_seats_than_pictures_show_the_last(int level, string sprite)
    {
        TransportStationData station = w.StartStation();
        Assert.Equal(sprite, StationWorld.AddVehicle(station, 1, level).GetCarPreviewSprite());
    }

    [Fact]
    public void The_upgrade_calculator_prices_vehicle_levels()
    {
        w.SeedUser("\"money\":30");
        TransportStationData station = w.StartStation();
        TransportData v = StationWorld.AddVehicle(station, 1, 1);
        // 11 + 12.1 fits in 30, + 13.31 does not.
        UpgradeResult r = Utils.CalculateUpgrade(v, Utils.GetThresholdLevel(v, 10));
        Assert.Equal((1, 3, 23.1), (r.oldLevel, r.level, Math.Round(r.totalCost, 2)));
        v.SetLevel(100);
        // At the highest level a request for 10 more levels returns the same level at no cost.
        UpgradeResult max = Utils.GetUpgradeCost(v, 10);
        Assert.Equal((100, 100, 0.0), (max.oldLevel, max.level, max.totalCost));
    }

    // ---- what the design or the save cannot be trusted with ------------------------------------

    [Fact]
    public void A_vehicle_that_cannot_move_earns_nothing_per_second_and_says_why()
    {
        // A base speed and an acceleration of 0 give speed 0 at any level, and the driving time
        // would be a division by zero.
        TransportStationData station = w.StartStation(StationWorld.Master(common: StationWorld.Common(baseSpeed: 0f, acceleration: 0f)));
        TransportData v = StationWorld.AddVehicle(station, 1, 5);
        Assert.Equal(0, v.GetCps());
        Assert.Contains(w.log.lines, l => l.level == LogLevel.Warning && l.line.Contains("transport 1 of house 1: speed 0"));
    }

    [Fact]
    public void A_cycle_of_no_time_earns_nothing_per_second_instead_of_infinitely_much()
    {
        // Boarding, rest, trip and drive all have to be 0 to bring the cycle to 0 s; the income
        // divided by it would be infinite.
        foreach (StandInGate g in w.gates) g.boardingTime = 0f;
        TransportStationData station = w.StartStation(StationWorld.Master(common: StationWorld.Common(restTime: 0f), tripTime: 0f));
        TransportData v = StationWorld.AddVehicle(station, 1, 5, distanceOfCycle: 0f);
        Assert.Equal(0, v.GetCps());
        Assert.Contains(w.log.lines, l => l.level == LogLevel.Warning && l.line.Contains("a cycle of 0 s"));
        // Any time at all makes it count again.
        v.distanceOfCycle = 4.5f;
        v.CalculateCps();
        Assert.Equal(7.0, v.GetCps());
    }

    /// <summary>
    /// Each field is repaired on its own: level -7 becomes 1 while the stored 5 per second is kept.
    /// A negative or NaN income is worked out anew. The huge level is cut to 100, where 4 × 102 =
    /// 408 over 10 / 52 + 8 s gives 49.8.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1,\"houseId\":1,\"level\":0,\"transportCps\":0}", 1, 0.25)]
    [InlineData("{\"id\":1,\"houseId\":1,\"level\":-7,\"transportCps\":5}", 1, 5.0)]
    [InlineData("{\"id\":1,\"houseId\":1,\"level\":1,\"transportCps\":-2}", 1, 0.25)]
    [InlineData("{\"id\":9,\"houseId\":4,\"level\":1,\"transportCps\":0}", 1, 0.25)]
    [InlineData("{\"id\":1,\"houseId\":1,\"level\":2147483647,\"transportCps\":0}", 100, 49.8)]
    [InlineData("{\"id\":1,\"houseId\":1,\"level\":1,\"transportCps\":\"NaN\"}", 1, 0.25)]
    public void A_damaged_vehicle_record_is_repaired_with_a_warning(string stored, int level, double cps)
    {
        w.store.SetString("transport11", stored);
        TransportStationData station = w.StartStation();
        TransportData v = StationWorld.AddVehicle(station, 1);
        Assert.Equal(level, v.GetLevel());
        Assert.Equal(cps, v.GetCps());
        Assert.Contains(w.log.lines, l => l.level == LogLevel.Warning && l.line.StartsWith("SavedData - transport11."));
        v.SaveData();
        // The ids start at 0 so that the 1s can only come from the stored record, which proves
        // that the repaired ids were saved.
        var reread = new TransportPersistent(1, 1, false) { id = 0, houseId = 0 };
        reread.Load();
        Assert.Equal((1, 1, level), (reread.id, reread.houseId, reread.level));
    }

    [Fact]
    public void A_vehicle_without_its_station_says_so()
    {
        // The highest level comes from the station, so without HouseData the vehicle throws an
        // error naming its own id and its house instead of a bare null reference.
        var v = new TransportData { id = 2, houseId = 3 };
        var ex = Assert.Throws<InvalidOperationException>(() => v.GetMaxLevel());
        Assert.Equal("Transport 2 of house 3 has no station data", ex.Message);
    }
}
