/*
 * Pins the formulas a station computes from its design, its saved record and the player's
 * coefficients: seats, speed, income, prices, thresholds, flag colours, the free first vehicle and
 * the manager's boost. Formulas that need only the design run on a bare TransportStationData. The
 * others go through StationWorld, where saved records and coefficients are set before the station
 * starts and vehicles are added after it. Expected values are worked out from the round numbers of
 * StationWorld.Common and StationWorld.Master, so changing those defaults breaks the tables here.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Transport.Data;

public sealed class StationFormulaTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no store, clock or
    /// coefficient carries over from one row to the next.
    /// </summary>
    readonly StationWorld w = new();

    public void Dispose() => w.Dispose();

    // Seats need no running game: they come from the design alone.
    [Theory]
    [InlineData(new[] { 10, 25, 50 }, 4, 0, 1)]
    [InlineData(new[] { 10, 25, 50 }, 4, 9, 1)]
    [InlineData(new[] { 10, 25, 50 }, 4, 10, 2)]
    [InlineData(new[] { 10, 25, 50 }, 4, 24, 2)]
    [InlineData(new[] { 10, 25, 50 }, 4, 49, 3)]
    [InlineData(new[] { 10, 25, 50 }, 4, 50, 4)]
    [InlineData(new[] { 10, 25, 50 }, 4, 1000, 4)]
    [InlineData(new[] { 10, 25, 50 }, 2, 1000, 2)]
    [InlineData(new[] { 10, 25, 50 }, 1, 1000, 1)]
    [InlineData(new[] { 10, 25, 50 }, 0, 1000, 1)]
    // The walk stops at the first milestone above the level.
    [InlineData(new[] { 10, 5 }, 4, 7, 1)]
    [InlineData(new[] { 10, 5 }, 4, 10, 3)]
    [InlineData(new int[0], 4, 1000, 1)]
    [InlineData(new[] { 0 }, 4, 0, 2)]
    [InlineData(new[] { 10, 25, 50 }, 4, -5, 1)]
    public void Seats_come_from_the_leading_milestones_reached_capped_by_the_station(int[] milestones, int maxSeats, int level, int seats)
    {
        // One seat is the floor and each leading milestone reached adds one, up to the station's
        // maximum. Level 24 reaches 10 but not 25, giving 2. With milestones 10, 5, level 7 stops
        // at the 10 and stays at 1, while level 10 passes both and gives 3. A maximum of 0 still
        // leaves 1 seat.
        var station = new TransportStationData(StationWorld.Master(common: StationWorld.Common(milestones: milestones), maxTransportSeat: maxSeats));
        Assert.Equal(seats, station.CalculateSeatNum(level));
    }

    [Theory]
    [InlineData(0, 2f)]
    [InlineData(1, 2.5f)]
    [InlineData(10, 7f)]
    [InlineData(100, 52f)]
    public void Speed_grows_by_the_acceleration_per_level(int level, float speed)
    {
        var station = new TransportStationData(StationWorld.Master());
        // Base 2 plus 0.5 per level, so level 10 gives 7. These values are exact in a float, which
        // lets the comparison do without a tolerance.
        Assert.Equal(speed, station.CalculateTransportSpeed(level));
    }

    [Theory]
    [InlineData(1.0, 1.0, 1, 0, 2.0)]
    [InlineData(1.0, 1.0, 1, 5, 7.0)]
    [InlineData(1.0, 1.0, 2, 3, 25.0)]
    [InlineData(1.0, 1.0, 3, 2, 80.0)]
    // Ids outside the table use its nearest row.
    [InlineData(1.0, 1.0, 4, 2, 80.0)]
    [InlineData(1.0, 1.0, 0, 2, 4.0)]
    [InlineData(1.0, 1.0, -3, 2, 4.0)]
    // The prestige multiplier and the player's total income coefficient scale the base.
    [InlineData(5.0, 1.02, 2, 3, 127.5)]
    [InlineData(8.37, 1.02, 1, 1, 25.61)]
    // To cents, halves to the even cent.
    [InlineData(1.0625, 1.0, 1, 0, 2.12)]
    [InlineData(1.0625, 1.0, 1, 4, 6.38)]
    public void One_seat_income_scales_the_table_row_by_prestige_and_total_income(double prestige, double totalIncome, int transportId, int level, double income)
    {
        // Both records must be in the store before StartStation, because they are read when the
        // game manager starts.
        w.SeedUser($"\"totalIncomeCoefficient\":{Json(totalIncome)}");
        w.SeedStation(1, $"\"id\":1,\"state\":2,\"prestigeMultiplier\":{Json(prestige)}");
        TransportStationData station = w.StartStation();
        // Row start plus row step times level, then the two multipliers, then rounding: (10 + 5 ×
        // 3) × 5 × 1.02 = 127.5. The factor 1.0625 is exact in binary, so its rows hit true
        // halves: 2.125 goes down to 2.12 and 6.375 up to 6.38.
        Assert.Equal(income, station.CalculateOneSeatIncome(transportId, level));
    }

    [Theory]
    [InlineData(1, 0, 10.0)]
    [InlineData(1, 1, 11.0)]
    [InlineData(1, 2, 12.1)]
    [InlineData(1, 5, 16.11)]
    [InlineData(2, 3, 133.1)]
    [InlineData(3, 5, 1610.51)]
    [InlineData(1, 99, 125278.29)]
    // From the maximum level on there is no next level to pay for.
    [InlineData(1, 100, 0.0)]
    [InlineData(3, 150, 0.0)]
    public void Upgrade_cost_grows_by_the_rate_per_level_and_is_0_from_the_maximum(int transportId, int level, double cost)
    {
        TransportStationData station = w.StartStation();
        // The level passed is the current one and the result is the price of the next, in cents:
        // vehicle 1 at level 5 costs 10 × 1.1^5 = 16.1051, so 16.11.
        Assert.Equal(cost, station.CalculateUpgradeCost(transportId, level));
    }

    [Fact]
    public void Upgrade_cost_of_a_vehicle_the_design_has_no_row_for_names_what_is_missing()
    {
        TransportStationData station = w.StartStation();
        // Income and purchase price clamp an id outside the table to the nearest row, but the
        // upgrade cost throws. Level 1 keeps this case clear of the 0 returned from the maximum
        // level on.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => station.CalculateUpgradeCost(4, 1));
        Assert.Contains("Cannot find costBases of transport 4 of house 1", ex.Message);
    }

    [Theory]
    [InlineData(1, 1f, 0.0)]
    [InlineData(2, 1f, 250.0)]
    [InlineData(3, 1f, 4000.0)]
    [InlineData(4, 1f, 4000.0)]
    [InlineData(0, 1f, 0.0)]
    [InlineData(2, 0.5f, 125.0)]
    public void Purchase_price_is_the_list_price_times_the_cost_coefficient(int transportId, float coefficient, double price)
    {
        // Entry 1 is the factor applied to prices. It is set before the start, on the same object
        // that the world hands to its game manager.
        w.coefficients.coefficients[1] = coefficient;
        TransportStationData station = w.StartStation();
        Assert.Equal(price, station.GetTransportCost(transportId));
    }

    [Fact]
    public void Prices_with_a_cost_reduction_are_not_rounded_while_the_cheapest_upgrade_is()
    {
        w.coefficients.coefficients[1] = 0.1f;
        TransportStationData station = w.StartStation();
        StationWorld.AddVehicles(station, 1);
        // 0.1f is a little above a tenth; purchase and unlock prices keep that, the upgrade hint is in cents.
        Assert.Equal(250 * (double)0.1f, station.GetTransportCost(2));
        // Guards the line above: if the purchase price were rounded to cents, it would be exactly
        // 25.
        Assert.NotEqual(25.0, station.GetTransportCost(2));
        Assert.Equal(500 * (double)0.1f, station.GetUnlockCost());
        // Vehicle 1 at level 1 costs 10 × 1.1 × 0.1f, a hair above 1.1 until it is rounded.
        Assert.Equal(1.1, station.GetMinUpgradeCost());
    }

    /// <summary>
    /// The position in the array gives the vehicle id, so the cost base differs by place: 10, 100,
    /// 1000. Levels 40, 1 compare 452.59 with 110 and give 110; levels 40, 100, 1 compare 452.59
    /// with 1100, since the second vehicle has nothing left to buy.
    /// </summary>
    public static TheoryData<int[], double> CheapestUpgradeCases => new()
    {
        { new int[0], 0.0 },
        { new[] { 1 }, 11.0 },
        { new[] { 1, 1 }, 11.0 },
        { new[] { 5, 1 }, 16.11 },
        { new[] { 40, 1 }, 110.0 },
        // A maxed first vehicle gives 0, which no later price can undercut.
        { new[] { 100, 1 }, 0.0 },
        // A maxed later vehicle is skipped.
        { new[] { 40, 100 }, 452.59 },
        { new[] { 40, 100, 1 }, 452.59 },
    };

    [Theory]
    [MemberData(nameof(CheapestUpgradeCases))]
    public void The_cheapest_upgrade_starts_from_the_first_vehicle_and_skips_free_ones(int[] levels, double cost)
    {
        TransportStationData station = w.StartStation();
        StationWorld.AddVehicles(station, levels);
        Assert.Equal(cost, station.GetMinUpgradeCost());
    }

    [Theory]
    [InlineData(0, 10, 30)]
    [InlineData(1, 15, 35)]
    [InlineData(3, 25, 45)]
    // Past the top level (100 here) the unlock threshold stays there, so the next vehicle can
    // always be bought, while the prestige threshold goes on: the ladder has ended.
    [InlineData(20, 100, 130)]
    public void Thresholds_rise_by_their_step_per_prestige_level(int prestigeLevel, int unlock, int prestige)
    {
        // Only the prestige level is seeded. At level 20 the unlock sum is 10 + 5 × 20 = 110, held
        // at 100, and the prestige sum is 30 + 5 × 20 = 130, left as it is.
        w.SeedStation(1, $"\"id\":1,\"state\":2,\"prestigeLevel\":{prestigeLevel}");
        TransportStationData station = w.StartStation();
        Assert.Equal(unlock, station.GetUnlockThresholdLevel());
        Assert.Equal(prestige, station.GetPrestigeThresholdLevel());
    }

    /// <summary>
    /// The unlock threshold is 10 at prestige level 0 and 15 at level 1, so the pairs 9 and 10,
    /// then 14 and 15, sit on either side of it. An empty list has no vehicle before the second
    /// one, so nothing is buyable.
    /// </summary>
    public static TheoryData<int, int[], int, bool> UnlockableCases => new()
    {
        { 0, new[] { 9 }, 2, false },
        { 0, new[] { 10 }, 2, true },
        // The first vehicle comes free; it is never for sale.
        { 0, new[] { 10 }, 1, false },
        // Only the vehicle just before counts; vehicle 3 needs vehicle 2.
        { 0, new[] { 50 }, 3, false },
        { 0, new[] { 50, 10 }, 3, true },
        { 1, new[] { 50, 14 }, 3, false },
        { 1, new[] { 50, 15 }, 3, true },
        { 0, new int[0], 2, false },
    };

    [Theory]
    [MemberData(nameof(UnlockableCases))]
    public void The_next_vehicle_is_buyable_once_the_one_before_reaches_the_unlock_threshold(int prestigeLevel, int[] levels, int transportId, bool unlockable)
    {
        w.SeedStation(1, $"\"id\":1,\"state\":2,\"prestigeLevel\":{prestigeLevel}");
        TransportStationData station = w.StartStation();
        StationWorld.AddVehicles(station, levels);
        Assert.Equal(unlockable, station.IsTransportUnlockable(transportId));
    }

    [Fact]
    public void Flag_colours_follow_the_vehicle_id_and_fall_back_to_white()
    {
        var white = new ColorRgba(1f, 1f, 1f, 1f);
        // Ids count from 1 and the palette here has two colours, so ids 3 and 0 fall off either
        // end. Colours come from the design alone and need no running world.
        var station = new TransportStationData(StationWorld.Master());
        Assert.Equal(StationWorld.Ochre, station.GetFlagColor(1));
        Assert.Equal(StationWorld.Moss, station.GetFlagColor(2));
        Assert.Equal(white, station.GetFlagColor(3));
        Assert.Equal(white, station.GetFlagColor(0));
        var plain = new TransportStationData(StationWorld.Master(common: StationWorld.Common(flags: new ColorRgba[0])));
        Assert.Equal(white, plain.GetFlagColor(1));
    }

    [Fact]
    public void The_first_vehicle_is_free_only_for_a_working_station_without_vehicles_whose_design_prices_it_at_0()
    {
        TransportStationData station = w.StartStation();
        station.GetFreeTransport();
        Assert.Equal(1, station.GetBoughtTransportNum());

        // A station that already has vehicles must keep its count; granting again would knock 3
        // back to 1 or raise it to 4.
        station.SetBoughtTransportNum(3);
        station.GetFreeTransport();
        Assert.Equal(3, station.GetBoughtTransportNum());

        station.SetBoughtTransportNum(0);
        station.SetStationState(StationState.Locked);
        station.GetFreeTransport();
        Assert.Equal(0, station.GetBoughtTransportNum());

        // Master builds new arrays on each call, so raising this price leaves the first station's
        // design alone. Even one cent is enough to withhold the gift.
        TransportStationMaster priced = StationWorld.Master();
        priced.transportCosts[0] = 0.01;
        var pricedStation = new TransportStationData(priced);
        w.Start(pricedStation);
        pricedStation.GetFreeTransport();
        Assert.Equal(0, pricedStation.GetBoughtTransportNum());
    }

    // ---- the manager's speed boost ---------------------------------------------------------------

    [Fact]
    public void The_manager_speeds_vehicles_only_while_the_boost_runs()
    {
        TransportStationData station = w.StartStation();
        Assert.Equal(1f, station.GetManagerSpeedCoefficient());

        // Id 3 is the manager in the fixture's design. Assigning the manager does not start the
        // boost, so the coefficient stays at 1.
        station.SetManagerId(3);
        UserManagerData manager = station.GetCurrentUserManagerData()!;
        Assert.Equal(1f, station.GetManagerSpeedCoefficient());
        // The time set here acts as the moment the boost ends, not when it began. Advancing the
        // clock by exactly 30 seconds lands on that moment, and the boost is already over then.
        manager.lastEffectTime = w.Now + 30;
        Assert.Equal(2f, station.GetManagerSpeedCoefficient());
        w.clock.AdvanceSeconds(30);
        Assert.Equal(1f, station.GetManagerSpeedCoefficient());
    }

    [Fact]
    public void A_manager_without_a_speed_effect_never_speeds_vehicles()
    {
        // The value 3 would show up as the coefficient if the effect's type were ignored, even
        // though its time is running.
        var fame = new EffectMaster { Id = 11, EffectType = EffectType.FameBooster, Value = 3f };
        TransportStationData station = w.StartStation(StationWorld.Master(common: StationWorld.Common(manager: StationWorld.Manager(fame))));
        station.SetManagerId(3);
        station.GetCurrentUserManagerData()!.lastEffectTime = w.Now + 30;
        Assert.Equal(1f, station.GetManagerSpeedCoefficient());
    }

    /// <summary>
    /// Round-trip format keeps the double exact, and the invariant culture keeps a decimal comma
    /// out of the JSON on machines set to other languages.
    /// </summary>
    static string Json(double v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
