/*
 * Follows a station through prestige: when it is allowed, which multiplier it offers, what it
 * resets and how the earned multiplier feeds into prices and incomes. Tests start a station from a
 * seeded record, add vehicles at chosen levels, ask GetNextPrestigeMultiplier for the offer and
 * pass a multiplier to Prestige. The offer has to be read before that call, since Prestige removes
 * the vehicles it is computed from. Prestige takes its argument as the finished multiplier, with
 * earlier prestiges already included.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Transport.Data;

public sealed class StationPrestigeTests : IDisposable
{
    readonly StationWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Seeds the record before starting, as the station's values are read at the start. A second
    /// call within a test stops the running world and starts another on the same store, with the
    /// record overwritten.
    /// </summary>
    TransportStationData Station(int prestigeLevel = 0, double multiplier = 1, TransportStationMaster? master = null)
    {
        w.SeedStation(1, $"\"id\":1,\"state\":2,\"prestigeLevel\":{prestigeLevel},\"prestigeMultiplier\":{multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return w.StartStation(master);
    }

    // Levels and vehicles cost what the station now earns: its prices grow with its own
    // multiplier; one too large for a double is a price no money pays.
    [Theory]
    [InlineData(1.0, 1.0)]
    [InlineData(5.0, 5.0)]
    [InlineData(0.5, 1.0)]   // a multiplier below 1 (a damaged save) never makes prices cheaper
    public void Level_and_vehicle_prices_grow_with_the_station_s_own_multiplier(double multiplier, double factor)
    {
        TransportStationData plain = Station();
        // Read before the second Station call, which stops the world this station was started in.
        double level = plain.CalculateUpgradeCost(2, 12), vehicle = plain.GetTransportCost(2);
        TransportStationData prestiged = Station(prestigeLevel: 1, multiplier: multiplier);
        // Upgrade prices are rounded to cents before the factor is applied here, so the rounding
        // error grows with it: at factor 5 up to 0.025, plus 0.005 from the other side. Vehicle
        // prices are not rounded and are compared to six places.
        Assert.Equal(level * factor, prestiged.CalculateUpgradeCost(2, 12), 0.01 * factor);
        Assert.Equal(vehicle * factor, prestiged.GetTransportCost(2), 6);
        // The price of opening a station stays out of the multiplier's reach.
        Assert.Equal(plain.GetUnlockCost(), prestiged.GetUnlockCost());
    }

    [Fact]
    public void A_save_with_a_huge_multiplier_gets_prices_no_money_pays_and_buys_nothing()
    {
        // An old save's multiplier, at a station whose prices are near the top of a double.
        TransportStationMaster master = StationWorld.Master();
        // Times 1e38 these leave the range of a double, about 1.8e308, and become infinity. The
        // first purchase price stays 0.
        master.costBases = [1e300, 1e300, 1e300];
        master.transportCosts = [0, 1e300, 1e300];
        TransportStationData station = Station(prestigeLevel: 3, multiplier: 1e38, master: master);
        StationWorld.AddVehicles(station, [40, 40]);
        Assert.Equal(double.PositiveInfinity, station.CalculateUpgradeCost(1, 40));
        Assert.Equal(double.PositiveInfinity, station.GetTransportCost(3));
        Assert.Equal(double.PositiveInfinity, station.GetMinUpgradeCost());
        // Without the multiplier, level 40 would cost about 4.5e301, which this money covers. The
        // refusal below therefore comes from the infinite price and not from an empty purse.
        w.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 1e303);
        UpgradeResult r = Utils.CalculateUpgrade(station.GetTransportDatas()[0], 50);
        Assert.Equal(r.oldLevel, r.level);
        // The total must remain 0 and not pick up the infinite price of the level that was
        // refused.
        Assert.Equal(0, r.totalCost);
    }

    public static TheoryData<int, int[], bool> CanPrestigeCases => new()
    {
        // Every vehicle must be bought ...
        { 0, new[] { 100, 100 }, false },
        // ... and each at the threshold, 30 + 5 per prestige level.
        { 0, new[] { 30, 30, 30 }, true },
        { 0, new[] { 100, 29, 100 }, false },
        { 1, new[] { 35, 35, 35 }, true },
        { 1, new[] { 35, 35, 34 }, false },
    };

    [Theory]
    [MemberData(nameof(CanPrestigeCases))]
    public void A_station_prestiges_once_it_owns_every_vehicle_at_the_threshold(int prestigeLevel, int[] levels, bool can)
    {
        TransportStationData station = Station(prestigeLevel);
        StationWorld.AddVehicles(station, levels);
        Assert.Equal(can, station.CanDoPrestige());
    }

    [Fact]
    public void The_bought_count_decides_even_before_the_vehicles_are_in_the_list()
    {
        // AddVehicles sets both the list and the bought count; here only the count is set. The
        // count answers whether every vehicle is owned, while the level check walks the list.
        TransportStationData station = Station();
        station.SetBoughtTransportNum(3);
        // Nothing below the threshold is in the list, so nothing holds the prestige back.
        Assert.True(station.CanDoPrestige());
    }

    [Theory]
    // √4900 ÷ √70 ≈ 8.37, compounding with the multiplier earned so far.
    [InlineData(new[] { 100, 100, 100 }, 1.0, 1f, 8.366600265340756)]
    [InlineData(new[] { 100, 100, 100 }, 5.0, 1f, 41.83300132670378)]
    // √1470 ÷ √70 ≈ 4.58 is below the least a prestige gives.
    [InlineData(new[] { 30, 30, 30 }, 1.0, 1f, 5.0)]
    [InlineData(new[] { 30, 30, 30 }, 2.0, 1f, 10.0)]
    [InlineData(new[] { 100, 100, 100 }, 1.0, 2f, 5.0)]
    // While the station cannot prestige: the least multiplier, not compounded.
    [InlineData(new[] { 100, 100 }, 8.0, 1f, 5.0)]
    [InlineData(new[] { 100, 100, 29 }, 8.0, 1f, 5.0)]
    public void The_next_multiplier_grows_with_the_weighted_levels(int[] levels, double current, float calMultiplier, double expected)
    {
        // The weights 10, 15, 24 sum to 49, so three vehicles at level 100 give 4900 and at level
        // 30 give 1470. The least multiplier, 5, applies before compounding: 4.58 becomes 5, and
        // with 2 already earned the offer is 10. A calculation multiplier of 2 pushes 8.37 below
        // 5, so the least is offered.
        TransportStationData station = Station(multiplier: current,
            master: StationWorld.Master(common: StationWorld.Common(prestigeCalMultiplier: calMultiplier)));
        StationWorld.AddVehicles(station, levels);
        Assert.Equal(expected, station.GetNextPrestigeMultiplier(), 12);
    }

    [Fact]
    public void Prestige_takes_the_station_back_to_no_vehicles_for_the_new_multiplier()
    {
        TransportStationData station = Station();
        station.SetManagerId(3);
        StationWorld.AddVehicles(station, 100, 100, 100);
        // Copied because Prestige empties the station's own list, and the vehicle objects are
        // inspected afterwards.
        List<TransportData> vehicles = new(station.GetTransportDatas());
        station.SetHouseCPS(42);
        station.SaveData();
        // Captured right before the prestige, so the equality check further down proves that
        // Prestige did not write the station record.
        string savedStation = w.store.GetString("transportHouse1");
        double multiplier = station.GetNextPrestigeMultiplier();
        double totalBefore = w.gm.GetTotalIncomeCoefficient();

        station.Prestige(multiplier);

        Assert.False(station.HasManager());
        Assert.Equal(0, station.GetManagerId());
        Assert.Null(station.GetCurrentUserManagerData());
        Assert.Equal(0, station.GetBoughtTransportNum());
        Assert.Empty(station.GetTransportDatas());
        Assert.Equal(1, station.GetPrestigeLevel());
        Assert.Equal(multiplier, station.GetCurrentPrestigeMultiplier());
        // The step is the fixture's TotalIncomeAddition, and it goes to the player's coefficient,
        // not to the station's.
        Assert.Equal(totalBefore + 0.02, w.gm.GetTotalIncomeCoefficient(), 12);
        Assert.Equal(StationState.Working, station.GetStationState());
        // Thresholds move with the new prestige level.
        Assert.Equal(15, station.GetUnlockThresholdLevel());
        Assert.Equal(35, station.GetPrestigeThresholdLevel());
        foreach (TransportData v in vehicles)
        {
            Assert.Equal(Configs.TRANSPORT_START_LEVEL, v.GetLevel());
            Assert.Equal(0, v.GetCps());
            // The key is the station id followed by the vehicle id, so a vehicle bought again uses
            // the same key and must not find the old record there.
            Assert.False(w.store.HasKey("transport1" + v.id));
        }
        // The station record itself is saved by the station afterwards, not here.
        Assert.Equal(savedStation, w.store.GetString("transportHouse1"));
        // The income per second stays until the station recomputes it.
        Assert.Equal(42, station.GetHouseCPS());
    }

    [Fact]
    public void Prestige_replaces_the_multiplier_and_incomes_use_it_from_the_next_level_change()
    {
        TransportStationData station = Station(multiplier: 5);
        StationWorld.AddVehicles(station, 100, 100, 100);
        // The factor 1.3 sets the argument apart from the station's own offer, so the next check
        // shows that Prestige stores what it is given. It is not multiplied by the earlier 5
        // again.
        station.Prestige(station.GetNextPrestigeMultiplier() * 1.3);
        Assert.Equal(41.83300132670378 * 1.3, station.GetCurrentPrestigeMultiplier(), 9);

        TransportData first = StationWorld.AddVehicle(station, 1);
        // Level 1: (2 + 1) × 54.38 × 1.02, to cents.
        Assert.Equal(Math.Round(3 * 41.83300132670378 * 1.3 * 1.02, 2, MidpointRounding.ToEven), first.GetRawAllSeatsIncome());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(0.0)]
    [InlineData(-3.0)]
    [InlineData(double.PositiveInfinity)]
    public void A_prestige_multiplier_that_is_not_a_positive_number_keeps_the_earned_one(double bad)
    {
        TransportStationData station = Station(multiplier: 5);
        StationWorld.AddVehicles(station, 100, 100, 100);
        // The rest of the prestige still goes through: the level rises and the vehicles are gone.
        // Only the multiplier is refused, with an error in the log. Infinity is rejected although
        // it is above 0.
        station.Prestige(bad);
        Assert.Equal(5, station.GetCurrentPrestigeMultiplier());
        Assert.Equal(1, station.GetPrestigeLevel());
        Assert.Equal(0, station.GetBoughtTransportNum());
        Assert.Contains(w.log.lines, l => l.level == LogLevel.Error && l.line.Contains("prestige with multiplier"));
    }

    [Fact]
    public void Prestiges_compound()
    {
        TransportStationData station = Station();
        StationWorld.AddVehicles(station, 100, 100, 100);
        station.Prestige(station.GetNextPrestigeMultiplier());
        StationWorld.AddVehicles(station, 100, 100, 100);
        station.Prestige(station.GetNextPrestigeMultiplier());
        // Each round earns √70, so two of them give 70. The second needs level 35 and the vehicles
        // stand at 100, so it is allowed. Had it not been, the offer would have been a plain 5.
        Assert.Equal(70.0, station.GetCurrentPrestigeMultiplier(), 9);
        Assert.Equal(2, station.GetPrestigeLevel());
        Assert.Equal(1.04, w.gm.GetTotalIncomeCoefficient(), 12);
    }
}
