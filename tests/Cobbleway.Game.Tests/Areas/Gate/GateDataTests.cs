/*
 * Checks the data behind the boarding gates: how rates, prices, popup rows and the manager's boost
 * follow from the design values and the saved record, and which design files are accepted. The
 * town tests set up a GateTown, seed its store before starting it, then read or change the
 * BoardingGateData that the started town loaded. The started town is kept in a field so that
 * Dispose can stop it after the test. The design tests need no town: they load design files
 * straight from a folder, after a JSON edit where a refusal is expected.
 */
using System.Text.Json.Nodes;
using Cobbleway.Game.Tests.Data;
using Halvex.Cobbleway;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.Areas.Gate;

public class GateDataTests : IDisposable
{
    GateTown? town;

    public void Dispose() => town?.Stop();

    /// <summary>
    /// Stores the started town where Dispose looks for it; a town started without this helper would
    /// not be stopped at the end of its test.
    /// </summary>
    GateTown Start(GateTown t) => town = t.Start();

    /// <summary>
    /// The amount is init + multiplier × base × level, and one step lasts 60 / amount seconds: 10 +
    /// 1 × 2 × 5 = 20 a minute gives 3 s, and 7 + 0.5 × 3 × 4 = 13 gives 60 / 13 s.
    /// </summary>
    [Theory]
    // init, multiplier, base, level → passengers per minute, seconds per step
    [InlineData(10, 1, 2, 5, 20f, 3f)]
    [InlineData(10, 1, 2, 1, 12f, 5f)]
    [InlineData(0, 2, 1.5, 10, 30f, 2f)]
    [InlineData(7, 0.5, 3, 4, 13f, 60f / 13f)]
    public void Boarding_amount_and_time_follow_the_saved_level(double init, double multiplier, double boardingBase, int level, float amount, float seconds)
    {
        // The gate record only survives together with a player record: without one the start
        // counts as a first launch, which wipes the store.
        var t = Start(new GateTown(GateTown.Master(1, GateTown.Common(), init, multiplier, boardingBase))
            .WithUser(0).WithGateRecord(1, $"\"boardingLevel\":{level},\"isUnlocked\":true"));
        Assert.Equal(level, t.data.GetBoardingLevel());
        Assert.Equal(amount, t.data.GetBoardingAmount(), 4);
        Assert.Equal(seconds, t.data.GetBoardingTime(), 4);
        // The ring covers 100 in one boarding step, so a 3 s step needs a speed of about 33.3.
        Assert.Equal(100f / seconds, t.gate.radialProgress!.Speed, 3);
    }

    /// <summary>
    /// The price is costBase × growth^level, then rounded: 10 × 2^3 = 80, and 8 × 1.12^5 = 14.0987
    /// becomes 14.10. 0.125 and 0.375 are exact in binary, so they are true halves. With a maximum
    /// of 5, level 4 still costs 160.
    /// </summary>
    [Theory]
    // costBase, growth, maxLevel, level → price of the next level (to cents, halves to even; 0 from the maximum)
    [InlineData(10, 2, 100, 0, 10)]
    [InlineData(10, 2, 100, 3, 80)]
    [InlineData(8, 1.12, 100, 5, 14.10)]
    [InlineData(0.125, 1, 100, 2, 0.12)]
    [InlineData(0.375, 1, 100, 2, 0.38)]
    [InlineData(10, 2, 5, 4, 160)]
    [InlineData(10, 2, 5, 5, 0)]
    [InlineData(10, 2, 5, 7, 0)]
    public void The_upgrade_cost_grows_per_level_and_is_zero_from_the_maximum(double costBase, double growth, int maxLevel, int level, double expected)
    {
        var t = Start(new GateTown(GateTown.Master(1, GateTown.Common(maxLevel), costBase: costBase, costGrowthRate: growth)).WithUser(0));
        Assert.Equal(expected, t.data.CalculateUpgradeCost(level));
    }

    /// <summary>
    /// The size acts as an index held within the list: -1 reads entry 0, 2 reads the third price,
    /// and 4 or 9 stop at entry 3.
    /// </summary>
    [Theory]
    // price list 5, 5, 20, 50: growing from size s costs entry s; past the end, the last entry
    [InlineData(-1, 5)]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 20)]
    [InlineData(3, 50)]
    [InlineData(4, 50)]
    [InlineData(9, 50)]
    public void A_queue_step_costs_the_entry_of_the_current_size(int size, double expected)
    {
        var t = Start(new GateTown().WithUser(0));
        Assert.Equal(expected, t.data.GetQueueSizeUpgradeCost(size));
    }

    [Fact]
    public void A_fresh_game_opens_gate_one_only_with_levels_one_and_the_default_manager()
    {
        BoardingGateBase common = GateTown.Common();
        // Without WithUser the store holds no player record, so this start is a first launch.
        var t = Start(new GateTown(GateTown.Master(1, common), GateTown.Master(2, common), GateTown.Master(3, common)));
        Assert.Equal(new[] { true, false, false }, t.datas.Select(d => d.IsUnlocked()).ToArray());
        Assert.Equal(new[] { 1 }, t.gm.GetUnlockBoardingGateIds());
        foreach (BoardingGateData d in t.datas)
        {
            Assert.Equal((1, 1, Configs.DEFAULT_BOARDING_MANAGER_ID), (d.GetBoardingLevel(), d.GetQueueSize(), d.GetManagerId()));
            UserManagerData manager = d.GetCurrentUserManagerData()!;
            // The gates share manager id 2, but each has its own record, told apart by placeId.
            Assert.Equal((ManagerType.BoardingManager, 2, d.GetId(), 0.0), (manager.managerType, manager.managerId, manager.placeId, manager.lastEffectTime));
        }
        // Only the open gate shows its manager corner and check-in figure.
        Assert.Equal(new[] { true, false, false }, t.gates.Select(g => g.managerObject!.activeSelf).ToArray());
        Assert.Equal(new[] { true, false, false }, t.gates.Select(g => g.checkinObject!.activeSelf).ToArray());
    }

    [Fact]
    public void The_walking_boost_speeds_up_the_gate_queue_only_while_it_runs()
    {
        var t = Start(new GateTown().WithUser(0));
        Assert.Equal(1.5f, t.data.GetWalkingSpeedInGate());

        Assert.True(t.gate.ActivateManagerEffect());
        // Despite its name, lastEffectTime holds the moment the effect ends: activation writes the
        // current time plus the effect's 60 seconds.
        Assert.Equal(t.Now + 60, t.data.GetCurrentUserManagerData()!.lastEffectTime, 0);
        Assert.Equal(1.5f * 1.5f, t.data.GetWalkingSpeedInGate());
        // The figure and the data share one record: the boost reaches the store with the gate's save.
        Assert.Same(t.managers[0].UserManagerData, t.data.GetCurrentUserManagerData());
        t.data.SaveData();
        Assert.Contains("\"lastEffectTime\":", t.Stored("userManagerBoardingManager21"));

        // One second past the end time. No frame is stepped before the next read, so the speed
        // must be worked out against the clock on request.
        t.clock.AdvanceSeconds(61);
        Assert.Equal(1.5f, t.data.GetWalkingSpeedInGate());
    }

    [Fact]
    public void Popup_rows_are_built_once_in_design_order_and_report_their_maximum()
    {
        var fameRow = new UpgradableParamMaster { ParamType = UpgradableParamType.Fame };
        // The limits are low on purpose: saved level 3 is already the maximum, while queue size 1
        // has one step left. The fame row in the middle has no counterpart at a gate and must be
        // left out without disturbing the order.
        BoardingGateBase common = new()
        {
            MaxLevel = 3,
            MaxQueueSize = 2,
            Managers = new[] { GateTown.GateManager },
            ParamMasters = new[] { GateTown.QueueRow, fameRow, GateTown.BoardingRow },
        };
        var t = Start(new GateTown(GateTown.Master(1, common)).WithUser(0).WithGateRecord(1, "\"boardingLevel\":3,\"queueSize\":1,\"isUnlocked\":true"));

        t.data.PrepareParamData();
        List<UpgradableParamData> rows = t.data.GetParamDatas();
        Assert.Collection(rows,
            q =>
            {
                Assert.IsType<BoardingQueueSize>(q);
                // Growing from size 1 reads entry 1 of the prices 5, 5, 20, 50.
                Assert.Equal((1, 1, 5.0, false), (q.intValue, q.level, q.upgradeCost, q.isMax));
            },
            b =>
            {
                Assert.IsType<BoardingParam>(b);
                // 10 + 2 × 3 = 16 passengers a minute. The price 0 means nothing is left to buy,
                // which isMax makes explicit.
                Assert.Equal((16f, 3, 0.0, true), (b.floatValue, b.level, b.upgradeCost, b.isMax));
            });
        UpgradableParamData first = rows[0];
        t.data.PrepareParamData();
        Assert.Same(first, t.data.GetParamDatas()[0]);
    }

    [Fact]
    public void Prestige_resets_levels_and_the_manager_and_rebuilds_the_rows_without_saving()
    {
        var t = Start(new GateTown().WithUser(0).WithGateRecord(1, "\"boardingLevel\":7,\"queueSize\":3,\"isUnlocked\":true"));
        // A time other than 0 is needed here, or a record that was never reset would pass the
        // check for 0.0 below.
        t.data.GetCurrentUserManagerData()!.lastEffectTime = 12345;
        UserManagerData oldManager = t.data.GetCurrentUserManagerData()!;
        t.data.PrepareParamData();
        UpgradableParamData oldRow = t.data.GetParamDatas()[0];
        // Read before the prestige, so that the later comparison shows the new levels exist in
        // memory only.
        string? storedBefore = t.Stored("boarding1");

        t.data.Prestige();

        Assert.Equal((1, 1, true), (t.data.GetBoardingLevel(), t.data.GetQueueSize(), t.data.IsUnlocked()));
        Assert.Equal(5f, t.data.GetBoardingTime());
        UserManagerData fresh = t.data.GetCurrentUserManagerData()!;
        Assert.NotSame(oldManager, fresh);
        Assert.Equal((2, 0.0, true, true), (fresh.managerId, fresh.lastEffectTime, fresh.isUnlocked, fresh.isActive));
        Assert.Equal(storedBefore, t.Stored("boarding1"));
        // PrepareParamData is not called again: Prestige itself has to replace the rows, or the
        // popup would go on showing level 7.
        UpgradableParamData rebuilt = t.data.GetParamDatas()[0];
        Assert.NotSame(oldRow, rebuilt);
        Assert.Equal(1, rebuilt.level);
    }

    /// <summary>
    /// At level 1 boarding costs 20. Size 1 offers 5, so 5 wins; size 3 offers 50, so 20 wins. A
    /// value at its maximum of 5 drops out instead of counting with price 0, and with both there
    /// the answer is infinity, which no amount of money reaches.
    /// </summary>
    [Theory]
    // boarding level, queue size, cost coefficient → the cheapest open upgrade (boarding 10 × 2^level, queue 5, 5, 20, 50)
    [InlineData(1, 1, 1f, 5.0)]
    [InlineData(1, 3, 1f, 20.0)]
    [InlineData(1, 1, 0.5f, 2.5)]
    [InlineData(1, 5, 1f, 20.0)]
    [InlineData(5, 1, 1f, 5.0)]
    [InlineData(5, 5, 1f, double.PositiveInfinity)]
    public void The_upgrade_hint_takes_the_cheapest_upgrade_still_open(int level, int size, float coefficient, double expected)
    {
        var t = Start(new GateTown(GateTown.Master(1, GateTown.Common(maxLevel: 5, maxQueueSize: 5))).WithUser(0)
            .WithGateRecord(1, $"\"boardingLevel\":{level},\"queueSize\":{size},\"isUnlocked\":true"));
        t.coefficients.coefficients[(int)EffectType.ReduceCost] = coefficient;
        Assert.Equal(expected, t.data.GetMinUpgradeCost());
    }

    [Fact]
    public void A_damaged_save_with_impossible_levels_loads_in_range_with_a_warning()
    {
        var t = Start(new GateTown().WithUser(0).WithGateRecord(1, "\"boardingLevel\":0,\"queueSize\":99,\"isUnlocked\":true"));
        Assert.Equal((1, 5), (t.data.GetBoardingLevel(), t.data.GetQueueSize()));
        Assert.Equal(5f, t.data.GetBoardingTime());
        // Loading happens inside Start, which attaches the log sink before it builds the town, so
        // these warnings are caught.
        Assert.Contains(t.log.lines, l => l.Contains("SavedData - boarding1.boardingLevel: saved 0 is outside 1..100; using 1"));
        Assert.Contains(t.log.lines, l => l.Contains("SavedData - boarding1.queueSize: saved 99 is outside 1..5; using 5"));
    }
}

public class ShippedGateDataTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the shipped files are loaded anew each
    /// time, also for every row of the broken-data theory.
    /// </summary>
    readonly DesignData data = DesignData.Load(DataFolders.Repository());

    [Fact]
    public void Every_gate_shares_one_common_design_with_the_default_gate_manager()
    {
        IReadOnlyList<BoardingGateMaster> gates = data.BoardingGates;
        Assert.True(gates.Count >= 2);
        // Ids must run 1, 2, 3 and so on in file order, without gaps.
        Assert.Equal(Enumerable.Range(1, gates.Count), gates.Select(g => g.Id));
        BoardingGateBase common = gates[0].CommonData;
        foreach (BoardingGateMaster g in gates)
        {
            // Same instance, not merely equal values: the gates refer to one common design object.
            Assert.Same(common, g.CommonData);
            Assert.Equal(g.Id, g.AwayRoute.boardingGateId);
            Assert.True(g.AwayRoute.distance > 0);
            Assert.False(string.IsNullOrEmpty(g.GateName));
        }
        Assert.Equal(Configs.DEFAULT_BOARDING_MANAGER_ID, common.GetManagerMasters()[0].Id);
        Assert.Equal(new[] { UpgradableParamType.Boarding, UpgradableParamType.QueueSize }, common.GetParamMasters().Select(p => p.ParamType));
        Assert.True(common.MaxLevel > 1 && common.MaxQueueSize > 1);
    }

    /// <summary>
    /// Each row holds a label, the edit that breaks the data, and the entry, field and message part
    /// the error must name. The first row clears both boardingInit and boardingBase, because init +
    /// multiplier × base × level reaches 0 at level 1 only when both parts vanish.
    /// </summary>
    public static TheoryData<string, Action<TempDataFolder>, string, string?, string> Broken => new()
    {
        { "no boarding at level 1", d => d.Edit("gates.json", f => Gate(f, 2).Let("boardingInit", 0).Let("boardingBase", 0)),
            "entry id 2", "boardingInit", "must be above 0, or no passenger ever boards" },
        { "away route of another gate", d => d.Edit("gates.json", f => Gate(f, 3)["awayRoute"]!["boardingGateId"] = 1),
            "entry id 3", "awayRoute.boardingGateId", "is 1, but this route leaves gate 3" },
        { "no queue prices", d => d.Edit("gates.json", f => Gate(f, 1)["queueSizeUnlockCosts"] = new JsonArray()),
            "entry id 1", "queueSizeUnlockCosts", "needs at least 1" },
        { "unknown common design", d => d.Edit("gates.json", f => Gate(f, 1)["commonData"] = "lobby"),
            "entry id 1", "commonData", "names BoardingGateBase 'lobby', which gate_common.json does not hold" },
        { "slots on top of each other", d => d.Edit("gate_common.json", f => f.AsArray()[0]!["passengerOffsetInQueue"] = 0),
            "entry 'gates'", "passengerOffsetInQueue", "must be at least 1" },
        { "an entrance manager at the gates", d => d.Edit("gate_common.json", f => f.AsArray()[0]!["managers"] = new JsonArray(1)),
            "entry 'gates'", "managers[0]", "a gate needs a BoardingManager" },
    };

    /// <summary>
    /// Finds a gate by its id, not its position. The rows above ask for gates 1, 2 and 3, so
    /// removing one of those from the data ends in this exception before anything is loaded.
    /// </summary>
    static JsonNode Gate(JsonNode file, int id)
    {
        foreach (JsonNode? e in file.AsArray())
            if ((int)e!["id"]! == id) return e;
        throw new InvalidOperationException("No gate " + id);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_gate_data_is_refused_naming_file_entry_and_field(string what, Action<TempDataFolder> breakIt, string entry, string? field, string problem)
    {
        using var dir = new TempDataFolder();
        breakIt(dir);
        var ex = Assert.Throws<DesignDataException>(() => DesignData.Load(dir.path));
        // Assert.True is used for its message: a failure then shows which row broke and the full
        // error text.
        Assert.True(ex.Entry == entry, what + ": " + ex.Message);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Message);
    }
}

static class JsonEdit
{
    /// <summary>
    /// Returns the node so that edits can be chained. The node must be a JSON object; a field
    /// already there is replaced, a new one is added.
    /// </summary>
    public static JsonNode Let(this JsonNode node, string field, int value)
    {
        node[field] = value;
        return node;
    }
}
