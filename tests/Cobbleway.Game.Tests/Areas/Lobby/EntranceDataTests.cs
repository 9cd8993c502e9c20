/*
 * Checks the entrance's data: upgrade prices, fame and security check rates, the manager's boost,
 * popup rows, and the loading and saving of its record. The price tests build an EntranceData
 * directly from design values, since prices need no running game. The other tests mostly go
 * through a LobbyTown: design values and saved fields are set first, Start loads them, and the
 * test then reads the town's EntranceData. Time-dependent results are driven by moving the town's
 * clock, and Dispose stops the town after each test.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Lobby;

public class EntranceCostCurveTests
{
    /// <summary>
    /// Sets only what the cost curve needs, plus one manager and a single queue price; other design
    /// values keep their defaults, so the result is of use for prices only.
    /// </summary>
    static EntranceData Curve(double costBase = 10, double growth = 1.05, int maxLevel = 500) => new(new EntranceMaster
    {
        maxLevel = maxLevel,
        CostBase = costBase,
        CostGrowthRate = growth,
        Managers = [LobbyTown.LobbyManager],
        QueueSizeUnlockCosts = [50],
    });

    /// <summary>
    /// The price is base × 150^(level / 100, whole part) × growth^(level mod 100). Level 101 gives
    /// 10 × 150 × 1.05 = 1575, and level 250 gives 10 × 150^2 × 1.05^50 = 2580164.95. The step at
    /// each tier is a jump: level 99 costs 1252.39, level 100 costs 1500.
    /// </summary>
    [Theory]
    // Inside the first tier the price grows by the growth rate per level.
    [InlineData(0, 10.0)]
    [InlineData(1, 10.5)]
    [InlineData(99, 1252.39)]
    // A new tier starts over from 150 times the base.
    [InlineData(100, 1500.0)]
    [InlineData(101, 1575.0)]
    [InlineData(199, 187858.94)]
    [InlineData(250, 2580164.95)]
    // From the maximum level on nothing is for sale.
    [InlineData(500, 0.0)]
    [InlineData(650, 0.0)]
    public void Prices_follow_the_tiers_of_the_cost_curve(int level, double cost) =>
        Assert.Equal(cost, Curve().CalculateUpgradeCost(level));

    [Fact]
    public void Prices_are_rounded_to_cents_with_halves_to_even() =>
        // 0.125 is exact in binary, so this is a true half: away from zero would give 0.13.
        Assert.Equal(0.12, Curve(costBase: 0.125, growth: 1).CalculateUpgradeCost(3));

    /// <summary>
    /// The size is an index held within the price list: -2 reads the first entry, 3 the last one,
    /// and 4 or 40 stay on the last.
    /// </summary>
    [Theory]
    [InlineData(0, 50.0)]
    [InlineData(3, 400.0)]
    [InlineData(4, 400.0)]
    [InlineData(40, 400.0)]
    [InlineData(-2, 50.0)]
    public void Queue_sizes_past_the_price_list_cost_its_last_entry(int size, double cost)
    {
        var d = new EntranceData(LobbyTown.Master());
        Assert.Equal(cost, d.GetQueueSizeUpgradeCost(size));
    }
}

public class EntranceDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class instance per test, so no test sees the store or clock of
    /// another.
    /// </summary>
    readonly LobbyTown town = new();

    public void Dispose() => town.Stop();

    [Fact]
    public void A_fresh_game_starts_at_level_one_with_the_manager_in_place()
    {
        // No user record: a first launch, which wipes the store.
        town.Start();
        EntranceData d = town.data;
        Assert.Equal((1, 1, 1, 1), (d.GetFameLevel(), d.GetSecurityCheckLevel(), d.GetQueueSize(), d.GetManagerId()));
        Assert.True(d.HasManager());
        UserManagerData record = d.GetCurrentUserManagerData()!;
        Assert.Equal((ManagerType.LobbyManager, 1, 1, true, true, 0.0),
            (record.managerType, record.managerId, record.placeId, record.isUnlocked, record.isActive, record.lastEffectTime));
        // Fame 29 + 1 × level 1 = 30 a minute; 18 + 2 × 1 = 20 checks a minute.
        Assert.Equal(30f, d.GetFame());
        // Intervals are 60 seconds divided by the rate: 60 / 30 = 2 s between arrivals, 60 / 20 =
        // 3 s per check.
        Assert.Equal(2f, d.GetSpawnInterval());
        Assert.Equal(3f, d.GetSecurityCheckInterval());
    }

    [Fact]
    public void The_managers_fame_boost_halves_the_spawn_interval_until_its_end_time()
    {
        town.User().Start();
        UserManagerData record = town.data.GetCurrentUserManagerData()!;
        // lastEffectTime is the end of the effect, not its start, so this leaves the boost 5 more
        // seconds. Fame doubles from 30 to 60 a minute, which turns the 2 s interval into 1 s.
        record.lastEffectTime = town.Now + 5;
        Assert.Equal(1f, town.data.GetSpawnInterval());
        town.clock.AdvanceSeconds(4);
        Assert.Equal(1f, town.data.GetSpawnInterval());
        // From the end time itself on, fame is back to normal.
        town.clock.AdvanceSeconds(1);
        Assert.Equal(2f, town.data.GetSpawnInterval());
    }

    [Fact]
    public void A_manager_without_a_fame_boost_leaves_fame_alone_while_its_effect_runs()
    {
        var walker = new ManagerMaster(1, ManagerType.LobbyManager, "Urga", "Keeper",
            new EffectMaster { EffectType = EffectType.WalkSpeedBooster, Value = 3f, EffectTime = 60, WaitTime = 300 });
        // The design has to be replaced before Start, which builds the entrance from it.
        town.master = Master(managers: walker);
        town.User().Start();
        // The effect is running, but its type is walking speed, so its value of 3 must not turn 30
        // into 90.
        town.data.GetCurrentUserManagerData()!.lastEffectTime = town.Now + 30;
        Assert.Equal(30f, town.data.GetFame());
    }

    [Fact]
    public void The_global_fame_coefficient_scales_fame()
    {
        town.User().Start();
        town.coefficients.coefficients[(int)EffectType.FameBooster] = 3f;
        // The coefficient multiplies the finished rate: 30 × 3 = 90.
        Assert.Equal(90f, town.data.GetFame());
    }

    [Fact]
    public void Popup_rows_are_built_once_in_design_order_and_rows_of_other_places_are_skipped()
    {
        // Boarding belongs to the gates and gets no row here. The other three must keep this
        // order, which differs from the usual one.
        town.master = Master(rows: [UpgradableParamType.QueueSize, UpgradableParamType.Boarding, UpgradableParamType.Fame, UpgradableParamType.SecurityCheck]);
        town.User().Entrance("\"fameLevel\":100,\"securityCheckLevel\":7,\"queueSize\":3").Start();
        EntranceData d = town.data;
        d.PrepareParamData();
        List<UpgradableParamData> rows = d.GetParamDatas();
        d.PrepareParamData();
        // The second PrepareParamData must leave the list alone, so that rows already handed out
        // stay the ones in use.
        Assert.Same(rows, d.GetParamDatas());
        Assert.Collection(rows,
            r => Assert.IsType<EntranceQueueSize>(r),
            r => Assert.IsType<FameParam>(r),
            r => Assert.IsType<SecurityCheckParam>(r));

        var queue = (EntranceQueueSize)rows[0];
        Assert.Equal((3, 3, 400.0, false), (queue.intValue, queue.level, queue.upgradeCost, queue.isMax));
        Assert.Equal((3, 10, 400.0), (queue.GetLevel(), queue.GetMaxLevel(), queue.GetOneLevelUpgradeCost()));

        // Fame at the top: marked as the maximum, nothing to pay.
        var fame = (FameParam)rows[1];
        // 29 + 1 × 100 = 129 a minute at the top level.
        Assert.Equal((129f, 100, 0.0, true), (fame.floatValue, fame.level, fame.upgradeCost, fame.isMax));
        Assert.Equal(0.0, fame.CalculateUpgradeCost(100));

        var check = (SecurityCheckParam)rows[2];
        // 18 + 2 × 7 = 32 checks a minute.
        Assert.Equal((32f, 7, false), (check.floatValue, check.level, check.isMax));
        Assert.Equal(d.CalculateUpgradeCost(7), check.upgradeCost);
        Assert.Equal(d.GetSecurityCheckUpgradeCost(), check.GetOneLevelUpgradeCost());
    }

    [Fact]
    public void An_upgrade_saves_the_entrance_record_at_once_and_refreshes_its_row()
    {
        town.User().Start();
        EntranceData d = town.data;
        d.PrepareParamData();
        UpgradableParamData check = d.GetParamDatas()[1];
        // The row is passed in so that this very object is refreshed; the test holds no other
        // reference and does not fetch the rows again. No separate save call follows either, yet
        // the store must already contain level 4.
        d.UpdateSecurityCheckLevel(check, 4);
        Assert.Contains("\"securityCheckLevel\":4", town.StoredEntrance);
        // 20 checks a minute at level 1, 26 at level 4.
        Assert.Equal((26f, 4), (check.floatValue, check.level));
        Assert.Equal(60f / 26f, d.GetSecurityCheckInterval());
        Assert.Equal(d.CalculateUpgradeCost(4), check.upgradeCost);
    }

    [Fact]
    public void The_cheapest_open_upgrade_counts_with_the_cost_coefficient_and_skips_values_at_their_maximum()
    {
        // Levels 1 cost 20 (10 × 2); queue size 1 costs 50.
        town.User().Start();
        Assert.Equal(20.0, town.data.GetMinUpgradeCost());
        town.coefficients.coefficients[(int)EffectType.ReduceCost] = 0.5f;
        Assert.Equal(10.0, town.data.GetMinUpgradeCost());
        // Back to 1, so that the prices below are read unscaled: queue size 2 then costs its full
        // 150.
        town.coefficients.coefficients[(int)EffectType.ReduceCost] = 1f;

        // Fame and the check at the top (their price 0 must not count as free): only the queue is left to buy.
        town.Entrance("\"fameLevel\":100,\"securityCheckLevel\":100,\"queueSize\":2").Start();
        Assert.Equal(150.0, town.data.GetMinUpgradeCost());
        // Nothing left at all: no price is ever affordable.
        town.Entrance("\"fameLevel\":100,\"securityCheckLevel\":100,\"queueSize\":10").Start();
        Assert.True(double.IsPositiveInfinity(town.data.GetMinUpgradeCost()));
    }

    /// <summary>
    /// Each value is pulled to the nearest end of its own range: levels to 1..100, so -4 becomes 1
    /// and 101 becomes 100, and the queue size to 1..10.
    /// </summary>
    [Theory]
    [InlineData("\"fameLevel\":0,\"securityCheckLevel\":-4,\"queueSize\":0", 1, 1, 1)]
    [InlineData("\"fameLevel\":250,\"securityCheckLevel\":101,\"queueSize\":99", 100, 100, 10)]
    public void Saved_levels_out_of_range_are_brought_into_range_with_a_warning(string fields, int fame, int check, int queue)
    {
        // The sink must be attached before Start, because the warnings are written while the
        // record loads. The log is shared by the whole process, so the finally block detaches the
        // sink even when Start throws.
        var log = new CapturingSink();
        Log.AddSink(log);
        try
        {
            town.User().Entrance(fields).Start();
        }
        finally
        {
            Log.RemoveSink(log);
        }
        EntranceData d = town.data;
        Assert.Equal((fame, check, queue), (d.GetFameLevel(), d.GetSecurityCheckLevel(), d.GetQueueSize()));
        Assert.Contains(log.lines, l => l.StartsWith("SavedData - lobby1.fameLevel: saved", StringComparison.Ordinal));
        // The interval divides by fame, so a bad level must not lead to zero, a negative number or
        // infinity.
        Assert.True(d.GetSpawnInterval() > 0 && float.IsFinite(d.GetSpawnInterval()));
    }

    [Fact]
    public void Loading_again_keeps_the_manager_record_object_the_manager_figure_holds()
    {
        town.User().Start();
        UserManagerData held = town.manager.UserManagerData!;
        // The figure and the data work on one record object. If a later load swapped it, a boost
        // started on the figure would no longer reach the fame calculation.
        Assert.Same(town.data.GetCurrentUserManagerData(), held);
        // The game manager and the entrance each load; a later load must not strand the figure's record.
        town.data.LoadData();
        Assert.Same(held, town.data.GetCurrentUserManagerData());
    }

    [Fact]
    public void The_shipped_entrance_data_loads_and_prices_its_first_levels()
    {
        DesignData shipped = DesignData.Load(Cobbleway.Testing.DataFolders.Repository());
        EntranceMaster m = shipped.Entrance;
        Assert.Equal(ManagerType.LobbyManager, m.GetManagers()[0].Type);
        Assert.Equal(Configs.DEFAULT_ENTRANCE_MANAGER_ID, m.GetManagers()[0].Id);
        Assert.Equal(3, m.GetParamMasters().Length);
        var d = new EntranceData(m);
        Assert.True(d.CalculateUpgradeCost(1) > 0);
        // Growing from size s reads entry s, so the last purchase, from MaxQueueSize - 1, needs a
        // list at least this long to have a price of its own.
        Assert.True(m.GetQueueSizeUnlockCosts().Length >= m.MaxQueueSize);
    }

    /// <summary>
    /// Copies the town's usual design value by value and swaps in one manager or another set of
    /// rows; null keeps the default. A design value not listed in the copy falls back to its type's
    /// default, so a new one the tests depend on must be added here too.
    /// </summary>
    static EntranceMaster Master(ManagerMaster? managers = null, UpgradableParamType[]? rows = null)
    {
        EntranceMaster b = LobbyTown.Master();
        var types = rows ?? [UpgradableParamType.Fame, UpgradableParamType.SecurityCheck, UpgradableParamType.QueueSize];
        var masters = new UpgradableParamMaster[types.Length];
        for (int i = 0; i < types.Length; i++) masters[i] = new UpgradableParamMaster { ParamType = types[i] };
        return new EntranceMaster
        {
            Id = b.Id,
            timeUnit = b.timeUnit,
            maxLevel = b.maxLevel,
            FameInit = b.FameInit,
            fameBase = b.fameBase,
            SecurityCheckInit = b.SecurityCheckInit,
            securityCheckBase = b.securityCheckBase,
            CostBase = b.CostBase,
            CostGrowthRate = b.CostGrowthRate,
            MaxQueueSize = b.MaxQueueSize,
            PassengerOffsetInQueue = b.PassengerOffsetInQueue,
            Managers = [managers ?? LobbyTown.LobbyManager],
            ParamMasters = masters,
            QueueSizeUnlockCosts = b.QueueSizeUnlockCosts,
        };
    }
}

sealed class CapturingSink : ILogSink
{
    public readonly List<string> lines = new();
    /// <summary>
    /// The lock keeps the list intact if several threads log at once.
    /// </summary>
    public void Write(LogLevel level, string line) { lock (lines) lines.Add(line); }
}
