/*
 * Checks that spending money at the entrance changes memory, display and storage together. A test
 * seeds the user and entrance records in the town's store, starts a world on them, then acts
 * through the game's own routes: the upgrade event, the hiring interface, money changes or taps.
 * Results are read back from the game manager, the parameter rows, the stored text and the
 * recording fakes. Seeding has to come before the start, because the scene loads its records from
 * the store, and events can be raised only once a world is running.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Lobby;

/// <summary>The entrance's upgrades, its manager hire, the upgrade arrow and the taps on its building and manager.</summary>
public class LobbyUpgradeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so store, money and recorded
    /// calls begin empty every time.
    /// </summary>
    readonly LobbyTown town = new();

    public void Dispose() => town.Stop();

    /// <summary>
    /// Rows belong to the `EntranceData` that `Start` creates, so this needs a started town, and a
    /// row fetched before a restart no longer describes the running entrance.
    /// </summary>
    UpgradableParamData Row(UpgradableParamType type)
    {
        town.data.PrepareParamData();
        return town.data.GetParamDatas().Find(r => r.paramMaster.ParamType == type)!;
    }

    static void Upgrade(UpgradableParamData row, int levels) => EventManager.GetEventObject<EntranceUpgradeEvent>().Invoke(row, levels);

    /// <summary>
    /// Columns: parameter, seeded entrance fields, levels asked, money, expected level, money left,
    /// expected analytics calls. The seeded text ends in a comma because the test appends
    /// `managerId` to it. From level 9 the price is 10 × 2^9 = 5120, so 6000 leaves 880; the first
    /// queue step costs 50 from its own price list.
    /// </summary>
    public static TheoryData<UpgradableParamType, string, int, double, int, double, string[]> Purchases => new()
    {
        // Level prices 10 × 2^level: 20, 40, 80, 160, 320, 640 … from level 1.
        { UpgradableParamType.Fame, "", 1, 1000, 2, 980, [] },
        // Ten levels asked: 20 + 40 + 80 + 160 + 320 = 620 fit, 640 more would not.
        { UpgradableParamType.Fame, "", 10, 1000, 6, 380, [] },
        // Reaching a multiple of ten is reported.
        { UpgradableParamType.Fame, "\"fameLevel\":9,", 1, 6000, 10, 880, ["entrance_fame_up 10", "fame 10"] },
        { UpgradableParamType.SecurityCheck, "", 10, 1000, 6, 380, [] },
        { UpgradableParamType.SecurityCheck, "\"securityCheckLevel\":9,", 1, 6000, 10, 880, ["entrance_security_up 10"] },
        // A bigger queue is reported at every purchase.
        { UpgradableParamType.QueueSize, "", 1, 1000, 2, 950, ["entrance_queue_up 2", "entrance_queue_size 2"] },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void An_upgrade_spends_the_money_raises_the_level_and_saves(
        UpgradableParamType type, string seeded, int levels, double money, int newLevel, double moneyLeft, string[] analytics)
    {
        town.User(money).Entrance(seeded + "\"managerId\":1").Start();
        UpgradableParamData row = Row(type);
        Upgrade(row, levels);

        Assert.Equal(moneyLeft, town.gm.GetUserMoney());
        // One sound per purchase, even when ten levels were asked and five bought.
        Assert.Equal(1, town.sfx.played);
        Assert.Equal(newLevel, ((IUpgradeData)row).GetLevel());
        Assert.Equal(newLevel, row.level);
        Assert.Equal(analytics, town.analytics.calls);
        // The ring fills at 100 and must take exactly one check interval to get there, so a 3 s
        // check means a speed of about 33.3 per second. A faster check has to reach the running
        // ring at once, without a restart.
        if (type == UpgradableParamType.SecurityCheck)
            Assert.Equal(100f / town.data.GetSecurityCheckInterval(), town.ring.Speed);

        // Both the entrance and the money were saved: an app killed now comes back with them.
        town.Stop();
        town.Start();
        Assert.Equal(moneyLeft, town.gm.GetUserMoney());
        Assert.Equal(newLevel, ((IUpgradeData)Row(type)).GetLevel());
    }

    /// <summary>
    /// With 15 in hand, neither the fame level at 20 nor the queue step at 50 can be paid. The
    /// third case has money enough but asks for zero levels, which must not count as a purchase.
    /// </summary>
    [Theory]
    [InlineData(UpgradableParamType.Fame, 1)]
    [InlineData(UpgradableParamType.QueueSize, 10)]
    [InlineData(UpgradableParamType.Fame, 0)]
    public void An_upgrade_the_money_cannot_pay_changes_nothing(UpgradableParamType type, int levels)
    {
        town.User(money: levels == 0 ? 1000 : 15).Start();
        // Read after the start, so the comparison covers only what the upgrade itself might write.
        string before = town.StoredEntrance;
        UpgradableParamData row = Row(type);
        Upgrade(row, levels);
        Assert.Equal(levels == 0 ? 1000 : 15, town.gm.GetUserMoney());
        Assert.Equal(0, town.sfx.played);
        Assert.Equal(1, ((IUpgradeData)row).GetLevel());
        Assert.Equal(before, town.StoredEntrance);
        Assert.Empty(town.analytics.calls);
    }

    [Fact]
    public void A_bigger_queue_takes_the_next_passenger_that_arrives()
    {
        // Without a manager the first passenger stays in line and fills the queue of one. It joins
        // after about 1.6 s, while the second spawns at 2 s and still has to walk, so the upgrade
        // lands before the second arrives.
        town.User(1000).Entrance("\"managerId\":0,\"queueSize\":1").Start();
        Assert.True(town.RunUntil(() => town.QueueCount == 1, 5));
        Upgrade(Row(UpgradableParamType.QueueSize), 1);
        Assert.True(town.RunUntil(() => town.spawned.Count == 2 && town.Passenger(2).State == PassengerState.MovingInEntryQueue, 5));
        Assert.Equal(2, town.QueueCount);
    }

    [Fact]
    public void Hiring_the_manager_pays_shows_it_checks_the_waiting_head_at_once_and_saves()
    {
        town.User(1200).Entrance("\"managerId\":0").Start();
        Assert.False(town.manager.managerObject!.activeSelf);
        Assert.True(town.manager.adBoard!.activeSelf);
        Assert.Null(town.lobby.GetUserManagerData());
        // The ready event for this head has already passed with nobody to act on it, so the hire
        // itself has to start the check; otherwise the line would stay stuck.
        Assert.True(town.RunUntil(() => town.QueueCount == 1 && town.Passenger(1).State == PassengerState.StandingInEntryQueue, 5));
        Assert.False(town.lobby.DoingSecurityCheck);

        IManagerHiring hiring = town.lobby;
        Assert.Equal((0, 500.0), (hiring.GetCurrentManagerId(), hiring.GetManagerCost()));
        hiring.HireManager(hiring.GetManagerData().Id);

        Assert.Equal(700, town.gm.GetUserMoney());
        Assert.Equal(1, hiring.GetCurrentManagerId());
        Assert.True(town.manager.managerObject.activeSelf);
        Assert.False(town.manager.adBoard.activeSelf);
        Assert.Equal(ManagerState.Idle, town.manager.State);
        Assert.True(town.lobby.DoingSecurityCheck);
        UserManagerData record = hiring.GetUserManagerData()!;
        // Entrance and figure must share one record object, or a change made through one would be
        // missed when the other is read or saved.
        Assert.Same(record, town.manager.UserManagerData);
        Assert.Same(LobbyTown.Boost, town.manager.EffectData);
        Assert.Equal((true, true, 0.0), (record.isUnlocked, record.isActive, record.lastEffectTime));
        Assert.Contains("\"managerId\":1", town.StoredEntrance);
        Assert.True(town.store.HasKey("userManagerLobbyManager11"));

        // A second hire does nothing.
        hiring.HireManager(1);
        Assert.Equal(700, town.gm.GetUserMoney());
    }

    /// <summary>
    /// First case: one short of the price of 500. Second: money enough, but the post is taken.
    /// </summary>
    [Theory]
    [InlineData(499, 1f, "\"managerId\":0")]
    [InlineData(1000, 1f, "\"managerId\":1")]
    public void A_hire_without_the_money_or_with_a_manager_in_place_does_nothing(double money, float costCoefficient, string entrance)
    {
        town.coefficients.coefficients[(int)EffectType.ReduceCost] = costCoefficient;
        town.User(money).Entrance(entrance).Start();
        bool had = town.data.HasManager();
        town.lobby.HireManager(1);
        Assert.Equal(money, town.gm.GetUserMoney());
        Assert.Equal(had, town.data.HasManager());
    }

    [Fact]
    public void The_hiring_price_follows_the_cost_coefficient_to_cents()
    {
        town.coefficients.coefficients[(int)EffectType.ReduceCost] = 0.1f;
        // The comparison of doubles is exact, so the unrounded product would fail it.
        town.User().Start();
        // 500 × 0.1f is 50.0000007…, shown and paid as 50.
        Assert.Equal(50.0, town.lobby.GetManagerCost());
        Assert.Equal(Configs.TagLobbyArea, town.lobby.GetManagerAreaTag());
    }

    [Fact]
    public void The_upgrade_arrow_shows_exactly_when_the_cheapest_upgrade_is_affordable_once_the_tutorial_is_over()
    {
        // Money runs 10, 110, 15, 19 against a cheapest price of 20. At the end the coefficient
        // halves that price to 10, so 19 suffices.
        town.User(money: 10, finishedTutorial: false).Start();
        Assert.False(town.arrow.activeSelf);
        // During the tutorial money changes leave the arrow alone.
        town.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 100);
        Assert.False(town.arrow.activeSelf);
        // No money changes here, so the end of the tutorial must itself re-evaluate the arrow.
        EventManager.GetEventObject<FinishTutorial>().Invoke();
        Assert.True(town.arrow.activeSelf);

        // The cheapest upgrade is 20.
        town.gm.HandleUserMoneyChanged(MoneyChangeType.Spending, -95);
        Assert.False(town.arrow.activeSelf);
        town.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 4);
        Assert.False(town.lobby.IsEnoughMoneyToUpgrade);
        town.coefficients.coefficients[(int)EffectType.ReduceCost] = 0.5f;
        // Writing to the coefficient array notifies nobody; the arrow follows only when this event
        // is raised.
        EventManager.GetEventObject<CostCoefficientChangedEvent>().Invoke();
        Assert.True(town.arrow.activeSelf);
    }

    [Fact]
    public void Taps_on_the_building_and_the_manager_open_their_popups_only_after_the_tutorial()
    {
        town.User(finishedTutorial: false).Start();
        Tap(town.building);
        Tap(town.manager.gameObject);
        Assert.Empty(town.upgradePopup.shown);
        Assert.Empty(town.managerPopup.shown);

        EventManager.GetEventObject<FinishTutorial>().Invoke();
        Tap(town.building);
        // `Assert.Single` also proves that the tap made during the tutorial was not kept and
        // replayed.
        Assert.Same(town.data, Assert.Single(town.upgradePopup.shown));
        Assert.Equal(3, town.data.GetParamDatas().Count);
        Tap(town.manager.gameObject);
        Assert.Same(town.lobby, Assert.Single(town.managerPopup.shown));
    }

    [Fact]
    public void Pausing_the_app_saves_the_entrance_and_its_manager_record()
    {
        town.User().Start();
        town.data.GetCurrentUserManagerData()!.lastEffectTime = 12345;
        // Starting alone writes no entrance record, so the key found below can only come from the
        // pause.
        Assert.False(town.store.HasKey("lobby1"));
        town.host.world.SetPaused(true);
        Assert.True(town.store.HasKey("lobby1"));
        Assert.Contains("\"lastEffectTime\":12345", town.store.GetString("userManagerLobbyManager11"));
    }

    // A short tap, as the event system delivers it to the object's tap handler.
    static void Tap(SceneObject o)
    {
        // Looked up by base class, so one helper serves both the building's and the manager's
        // handler. Press and click follow without a frame between them, which keeps the tap short.
        ClickHandlerBase handler = o.GetComponent<ClickHandlerBase>()!;
        handler.OnPointerDown(null!);
        handler.OnPointerClick(null!);
    }
}
