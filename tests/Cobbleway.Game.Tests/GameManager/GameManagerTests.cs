/*
 * Runs GameManager inside a GameScene whose records live in an in-memory store, and checks money,
 * offline income, station offers, timers, popups, saving and resets. A test puts JSON records in
 * the store and sets options on the scene, then calls Start, which loads them; records seeded
 * after that would come too late for the load. It then drives the game through the manager's
 * handlers, shared event objects and simulated frames, and reads the outcome from getters,
 * recording fakes, the log sink and the stored JSON. Tests that change the static clock zone or
 * listen to events put things back in a finally block.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.GameManagerTests;

public sealed class GameManagerTests : IDisposable
{
    readonly MemorySink log = new();
    /// <summary>
    /// Stays the same object when a test calls Start more than once, which is how a later run gets
    /// to read what an earlier one saved.
    /// </summary>
    readonly MemoryPreferenceStore store = new();
    readonly GameScene scene;

    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so no case sees another's
    /// records. The sink is added before the scene is built, so messages from then on are caught.
    /// </summary>
    public GameManagerTests()
    {
        Log.AddSink(log);
        scene = new GameScene(store);
    }

    /// <summary>
    /// The scene stops while the sink is still attached, so whatever is logged on stopping still
    /// reaches it. The sink has to go afterwards because it was added through the static Log and
    /// would otherwise outlive the test.
    /// </summary>
    public void Dispose()
    {
        scene.Stop();
        Log.RemoveSink(log);
    }

    // ---- money and income -------------------------------------------------------------------

    [Theory]
    [InlineData(100, -150, 0)]
    [InlineData(100, -100, 0)]
    [InlineData(100, 50.25, 150.25)]
    [InlineData(0, -0.01, 0)]
    [InlineData(1234.5, -1234.5, 0)]
    [InlineData(100, double.NaN, 100)]
    [InlineData(100, double.PositiveInfinity, 100)]
    public void Money_changes_are_clamped_at_0_shown_and_announced_once(double start, double change, double expected)
    {
        // The number goes into JSON text, so it needs a decimal point whatever the machine's
        // culture; 1234.5 written as "1234,5" would break the record.
        scene.SeedUser($"\"money\":{start.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        scene.Start();
        int raised = 0;
        Action count = () => raised++;
        var moneyEvent = EventManager.GetEventObject<UserMoneyChangedEvent>();
        moneyEvent.AddListener(count);
        try
        {
            // NaN < 0 is false, so the NaN and infinity rows go in as Earning. They must leave the
            // 100 untouched.
            scene.gm.HandleUserMoneyChanged(change < 0 ? MoneyChangeType.Spending : MoneyChangeType.Earning, change);
        }
        finally { moneyEvent.RemoveListener(count); }
        Assert.Equal(expected, scene.gm.GetUserMoney());
        // One announcement is due even when the amount ends up unchanged, as in the NaN row, or is
        // cut off, as when 100 - 150 gives 0.
        Assert.Equal(1, raised);
        Assert.Equal(BigNumberUtils.FormatNumber(expected), scene.topBar.money);
        // Money changes alone never save.
        Assert.DoesNotContain(log.lines, l => l.line == "PersistentDataBase - Save");
    }

    [Theory]
    [InlineData(0, -5, 0)]
    [InlineData(10, -4.5, 5.5)]
    [InlineData(10, 2500, 2510)]
    public void Income_per_second_is_clamped_at_0_and_shown(double start, double change, double expected)
    {
        scene.SeedUser($"\"cps\":{start.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        scene.Start();
        scene.gm.HandleHouseCPSUpdated(change);
        Assert.Equal(expected, scene.gm.GetCps());
        // The expected text comes from the game's own formatter, so this checks which number is
        // shown and the "/s" ending, not the formatting rules.
        Assert.Equal(BigNumberUtils.FormatNumber(expected) + "/s", scene.topBar.cps);
    }

    [Fact]
    public void The_first_frame_fills_the_top_bar()
    {
        scene.registerTopBar = true;
        scene.SeedUser("\"money\":1500,\"cps\":2500");
        scene.Start();
        // Loading alone does not write to the top bar; the first Step does. After that a money
        // change shows at once, without another frame: 1500 + 500 reads "2K" straight away.
        Assert.Equal("", scene.topBar.money);
        scene.host.Step();
        Assert.Equal("1.5K", scene.topBar.money);
        Assert.Equal("2.5K/s", scene.topBar.cps);
        scene.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 500);
        Assert.Equal("2K", scene.topBar.money);
    }

    [Fact]
    public void A_top_bar_that_is_only_in_the_scene_is_not_looked_for()
    {
        // The record or the wired field is the one way to a service; nothing searches the scene.
        scene.registerTopBar = false;
        scene.SeedUser("\"money\":1500,\"cps\":2500");
        scene.Start();
        scene.host.Step();
        // The bar stays empty while the manager has loaded its 1500, so an unregistered bar
        // neither stops the load nor makes the frame throw.
        Assert.Equal("", scene.topBar.money);
        Assert.Equal(1500, scene.gm.GetUserMoney());
    }

    // ---- offline income and the welcome popup -----------------------------------------------

    [Theory]
    [InlineData(2f, 10, 0.5f, 5 * 3600, 36000)]       // capped at two hours
    [InlineData(2f, 10, 0.5f, 3600, 18000)]
    [InlineData(4f, 10, 0.5f, 4 * 3600 + 1, 72000)]
    [InlineData(2f, 0.25, 0.5f, 1, 0.12)]             // 0.125 to cents, halves to even
    [InlineData(2f, 10, 0.5f, 0, 0)]
    [InlineData(2f, 10, 0.5f, -600, 0)]                // the clock went back: nothing, never negative
    public void Offline_income_is_capped_and_never_negative(float maxHours, double cps, float share, double secondsAgo, double expected)
    {
        scene.settings.maxHourOfIdleIncome = maxHours;
        scene.settings.idleCpsMultiplier = share;
        // A negative secondsAgo puts the save ahead of the clock: -600 gives a save ten minutes in
        // the future.
        scene.SeedUser(FormattableString.Invariant($"\"cps\":{cps},\"lastActionTime\":{scene.Now - secondsAgo}"));
        scene.Start();
        // The amount is cps * share * seconds away, with the seconds held to maxHours. Five hours
        // under a two-hour cap count as 7200 s, so 10 * 0.5 * 7200 = 36000; one second past a
        // four-hour cap still pays 14400 s, or 72000.
        Assert.Equal(expected, scene.gm.CalculateIdleIncome());
        // A clock behind the last save is noticed; game time goes on from the save.
        Assert.Equal(secondsAgo < 0, log.Contains("earlier than the game has seen"));
    }

    // Away across a daylight-saving change in a zone that has one: the wall clock shows an hour
    // more (spring) or less (autumn) than really passed; the income follows the real hours.
    [Theory]
    [InlineData("2026-03-29 00:30", "2026-03-29 05:30", 4)]   // spring: 02:00 never happens
    [InlineData("2026-10-25 00:30", "2026-10-25 03:30", 4)]   // autumn: 02:00-03:00 comes twice
    [InlineData("2026-10-24 22:00", "2026-10-25 01:00", 3)]   // no change in between
    public void Offline_income_counts_real_hours_across_a_daylight_saving_change(string saved, string reopened, double realHours)
    {
        TimeZoneInfo zone;
        // On a machine without this time zone the case ends here with nothing asserted, and so
        // counts as passed.
        try { zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"); }
        catch (TimeZoneNotFoundException) { return; }
        TimeZoneInfo before = Utils.ClockZone;
        Utils.ClockZone = zone;
        try
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            DateTime savedAt = DateTime.SpecifyKind(DateTime.Parse(saved, inv), DateTimeKind.Local);
            // Ten hours is above every row's time away, so the cap cannot hide a wrong hour count.
            // With a share of 1 and 1 per second, the income equals the real seconds.
            scene.settings.maxHourOfIdleIncome = 10;
            scene.settings.idleCpsMultiplier = 1;
            scene.clock.now = savedAt;
            scene.SeedUser(FormattableString.Invariant($"\"cps\":1,\"lastActionTime\":{Utils.GetUnixTime(savedAt)}"));
            // The clock has to show the reopening time before Start. In spring the readings lie
            // five hours apart but four really passed, giving 14400; in autumn three hours on the
            // wall are also four real ones.
            scene.clock.now = DateTime.SpecifyKind(DateTime.Parse(reopened, inv), DateTimeKind.Local);
            scene.Start();
            Assert.Equal(realHours * 3600, scene.gm.CalculateIdleIncome());

            // Saved times keep their wall-clock scale: what a save writes is the clock's reading.
            scene.gm.SaveData();
            // The zone correction belongs to the elapsed time only. Writing corrected times into
            // the save would mix two scales in one field.
            Assert.Contains(FormattableString.Invariant($"\"lastActionTime\":{Utils.GetUnixTime(scene.clock.now)}"), store.GetString("userData_" + GameScene.Version));
        }
        finally { Utils.ClockZone = before; }
    }

    [Fact]
    public void Playing_through_the_autumn_change_is_no_clock_set_back()
    {
        TimeZoneInfo zone;
        try { zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"); }
        catch (TimeZoneNotFoundException) { return; }
        TimeZoneInfo before = Utils.ClockZone;
        Utils.ClockZone = zone;
        try
        {
            // 01:30 summer time; two real hours later the wall clock shows 02:30 winter time.
            scene.clock.now = new DateTime(2026, 10, 25, 1, 30, 0, DateTimeKind.Local);
            scene.Start();
            double start = Utils.GameNow(scene.host.world);
            // After 90 added minutes (minute == 89) the clock reads 03:00 and is put to 02:00; the
            // last 30 bring it to 02:30. GameNow is read at each step, so the game clock meets the
            // backward jump from 02:59 to 02:00 directly.
            for (int minute = 0; minute < 120; minute++)
            {
                scene.clock.now = scene.clock.now.AddMinutes(1);
                if (minute == 89) scene.clock.now = scene.clock.now.AddHours(-1); // 03:00 summer time is 02:00 winter time
                Utils.GameNow(scene.host.world);
            }
            Assert.Equal(0, GameClock.Of(scene.host.world).SetBackSeconds);
            // The wall clock moved only one hour from 01:30 to 02:30, yet 7200 seconds must have
            // elapsed.
            Assert.Equal(2 * 3600, Utils.ElapsedSeconds(start, Utils.GameNow(scene.host.world)));
            Assert.False(log.Contains("earlier than the game has seen"));
        }
        finally { Utils.ClockZone = before; }
    }

    // Every kind of place managed, tutorial finished, saved an hour ago, earning 10 a second.
    // The offline rate: what the fares really paid lately (the saved average), held to the income
    // per second; a save from before the average was kept earns at the income per second.
    [Theory]
    [InlineData(null, 10800.0)]
    [InlineData("{\"fareAverage\":4,\"seconds\":12000}", 4320.0)]
    [InlineData("{\"fareAverage\":40,\"seconds\":12000}", 10800.0)]
    // Ten minutes after a first start the average has seen a share of the fares; that is taken out.
    [InlineData("{\"fareAverage\":2.5284,\"seconds\":600}", 4320.0)]
    [InlineData("{\"fareAverage\":0,\"seconds\":12000}", 0.0)]
    public void Offline_income_pays_the_share_of_the_fares_really_paid_never_more_than_the_income_per_second(string? earnings, double expected)
    {
        SeedManagedGame();
        // With null the key stays absent, which stands for a save without an average. That differs
        // from a stored average of 0, which pays nothing.
        if (earnings != null) store.SetString(EarningsPersistentData.KEY, earnings);
        scene.Start();
        // An hour at the default share of 0.3 pays 1080 for each unit of rate: 4 gives 4320, and
        // 40 is held to the cps of 10, giving 10800. In the 600-second row 2.5284 is taken as
        // about 63% of the true average, so it counts as 4. The last argument compares to whole
        // numbers.
        Assert.Equal(expected, scene.gm.CalculateIdleIncome(), 0);
        if (expected > 0) Assert.Equal(expected, Assert.Single(scene.welcome.shown), 0);
        else Assert.Empty(scene.welcome.shown);
    }

    [Fact]
    public void Fares_count_for_the_offline_average_without_the_video_boost_and_for_the_shown_figure_with_it()
    {
        scene.adsIncome.multiplier = 2f;
        scene.Start();
        var fare = EventManager.GetEventObject<FarePaidEvent>();
        // A fare of 20 (10 doubled by the video) every second for half an hour.
        for (int second = 0; second < 1800; second++)
        {
            fare.Invoke(20);
            scene.host.RunSeconds(1);
        }
        // The boost of 2 is divided out of the paid 20 for the offline average, while the shown
        // figure keeps it. The third argument is a tolerance here, because the average only
        // approaches its final value.
        Assert.Equal(10, scene.gm.GetRealIncomePerSecond(), 0.2);
        Assert.Equal(20, scene.gm.GetEarnedPerSecond(), 0.4);
        // Kept with the app's own saves, and read back by the next start.
        scene.host.world.SetPaused(true);
        Assert.True(store.HasKey(EarningsPersistentData.KEY));
        scene.Start();
        Assert.Equal(10, scene.gm.GetRealIncomePerSecond(), 0.2);
        // Only the average without the boost is carried over; the shown figure starts again from
        // nothing.
        Assert.Equal(0, scene.gm.GetEarnedPerSecond());
    }

    /// <summary>
    /// Only station 1 needs a manager written here, as the entrance and gates get one by default
    /// when they have no record. userFields is raw JSON placed after lastActionTime. A second call
    /// writes the same keys again, which is how cases below change the user record.
    /// </summary>
    void SeedManagedGame(string userFields = "\"finishTutorial\":true,\"cps\":10")
    {
        scene.SeedUser(FormattableString.Invariant($"\"lastActionTime\":{scene.Now - 3600},{userFields}"));
        store.SetString("transportHouse1", "{\"id\":1,\"state\":2,\"managerId\":3}");
    }

    [Theory]
    [InlineData("all managed", true)]
    [InlineData("fresh game", false)]
    [InlineData("tutorial running", false)]
    [InlineData("no station manager", false)]
    [InlineData("no gate manager", false)]
    [InlineData("no entrance manager", false)]
    [InlineData("no income", false)]
    [InlineData("saved in the future", false)]
    public void The_welcome_popup_offers_offline_income_only_when_due(string situation, bool shown)
    {
        SeedManagedGame();
        switch (situation)
        {
            // Without a user record the start counts as a first launch, so the managed station
            // written above is wiped as well.
            case "fresh game": store.DeleteKey(UserPersistentData.KEY_PREFIX + GameScene.Version); break;
            case "tutorial running": SeedManagedGame("\"finishTutorial\":false,\"cps\":10"); break;
            case "no station manager": store.SetString("transportHouse1", "{\"id\":1,\"state\":2,\"managerId\":0}"); break;
            case "no gate manager":
                // Both gates are written, since a gate without a record would load with its
                // default manager.
                store.SetString("boarding1", "{\"id\":1,\"managerId\":0}");
                store.SetString("boarding2", "{\"id\":2,\"managerId\":0}");
                break;
            case "no entrance manager": store.SetString("lobby1", "{\"id\":1,\"managerId\":0}"); break;
            case "no income": SeedManagedGame("\"finishTutorial\":true,\"cps\":0"); break;
            case "saved in the future": scene.SeedUser(FormattableString.Invariant($"\"lastActionTime\":{scene.Now + 3600},\"finishTutorial\":true,\"cps\":10")); break;
        }
        scene.Start();
        // An hour at 10 a second, with the default share 0.3 as a 32-bit float, to cents.
        if (shown) Assert.Equal(new[] { 10800.0 }, scene.welcome.shown);
        else Assert.Empty(scene.welcome.shown);
    }

    [Fact]
    public void Watching_the_welcome_video_pays_the_offline_income_times_idleMultiplier()
    {
        SeedManagedGame();
        scene.settings.idleMultiplier = 3;
        scene.Start();
        var sfx = new SceneObject(scene.host.world, "Sfx").AddComponent<FakeCoinSfx>();
        GameServices.Of(scene.host.world).coinReceiveSfx = sfx;
        double before = scene.gm.GetUserMoney();
        double offered = Assert.Single(scene.welcome.shown);

        // This only opens the video. The money must stay as it was until the reward is granted, so
        // a video broken off pays nothing.
        EventManager.GetEventObject<MultipleWelcomeIncomeEvent>().Invoke();
        Assert.Equal(1, scene.ads.videosShown);
        Assert.Contains("watch_ads WelcomeMultipleIncome", scene.analytics.calls);
        Assert.Equal(before, scene.gm.GetUserMoney());

        scene.ads.GrantWelcomeReward();
        // The offer is multiplied first and then rounded to cents: 10800 * 3 adds 32400.
        Assert.Equal(before + Math.Round(offered * 3, 2), scene.gm.GetUserMoney());
        Assert.Equal(1, sfx.played);
    }

    [Fact]
    public void Disabling_removes_every_subscription_enabling_added()
    {
        scene.Start();
        var multiple = EventManager.GetEventObject<MultipleWelcomeIncomeEvent>();
        var finish = EventManager.GetEventObject<FinishTutorial>();
        // Other objects may listen to these events too, so the counts are compared with those
        // before disabling and must drop by exactly one.
        int multipleBefore = multiple.ListenerCount(), finishBefore = finish.ListenerCount();
        Assert.Equal(1, scene.ads.Subscribers);
        scene.gm.enabled = false;
        Assert.Equal(multipleBefore - 1, multiple.ListenerCount());
        Assert.Equal(finishBefore - 1, finish.ListenerCount());
        Assert.Equal(0, scene.ads.Subscribers);
    }

    // ---- loading -----------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 2, 0, 0 }, new[] { 2, 1, 0 }, 2)]
    [InlineData(new[] { 2, 1, 0 }, new[] { 2, 1, 0 }, 0)]
    [InlineData(new[] { 2, 0, 1 }, new[] { 2, 0, 1 }, 0)]
    [InlineData(new[] { 2, 2, 2 }, new[] { 2, 2, 2 }, 0)]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1, 0, 0 }, 1)]
    [InlineData(new[] { 2, 2, 0 }, new[] { 2, 2, 1 }, 3)]
    public void One_station_is_always_offered_while_any_remains_closed(int[] saved, int[] expected, int savedStation)
    {
        // A user record must exist, or the start would be a first launch and wipe the station
        // records written next.
        scene.SeedUser("\"money\":1");
        for (int i = 0; i < saved.Length; i++) store.SetString($"transportHouse{i + 1}", $"{{\"id\":{i + 1},\"state\":{saved[i]}}}");
        scene.Start();
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal((StationState)expected[i], scene.stations[i].GetStationState());
            Assert.Contains($"\"state\":{expected[i]}", store.GetString($"transportHouse{i + 1}"));
            // If no station is in state 1, the first one in state 0 is moved to 1 and saved once;
            // the others are not saved. So 2,0,0 becomes 2,1,0, while 2,0,1 already has its offer
            // and stays as it is.
            Assert.Equal(i + 1 == savedStation ? 1 : 0, scene.stations[i].houseSaves);
        }
    }

    [Fact]
    public void A_first_launch_gives_the_new_game_defaults_everywhere()
    {
        // Only the key with the current version counts as a saved game. This one is not read, so
        // the start is a first launch that wipes it together with the station record below.
        store.SetString("userData_old", "{\"money\":9999,\"isFirstLaunch\":false}");
        store.SetString("transportHouse3", "{\"id\":3,\"state\":2}");
        scene.Start();
        Assert.False(store.HasKey("userData_old"));
        Assert.Equal(100, scene.gm.GetUserMoney());
        Assert.Equal(new[] { StationState.Working, StationState.Locked, StationState.Inactive }, scene.stations.Select(s => s.GetStationState()));
        Assert.Equal(new[] { 1 }, scene.gm.GetUnlockBoardingGateIds());
        Assert.True(scene.entrance.HasManager());
        Assert.Equal(1, scene.entrance.manager!.managerId);
        Assert.All(scene.gates, g => Assert.Equal(Configs.DEFAULT_BOARDING_MANAGER_ID, g.record!.managerId));
        Assert.Equal(1, scene.gm.GetWorkingStationNum());
    }

    // ---- play time, analytics, tutorial timing ----------------------------------------------

    [Fact]
    public void Play_time_counts_every_frame_and_is_reported_at_its_intervals()
    {
        scene.settings.intervalLogPlayingTime = 30;
        scene.settings.intervalLogTapping = 60;
        scene.Start();
        scene.gm.IncreaseTapCount();
        scene.gm.IncreaseTapCount();
        // One second past the minute, so that the report at 60 falls inside the run whatever the
        // frame rounding. Play time is reported at 30 and 60, each with the coin balance, and the
        // taps once at 60.
        scene.host.RunSeconds(61);
        Assert.InRange(scene.gm.GetPlayingTime(), 60.9f, 61.1f);
        Assert.Equal(new[] { "playing_time 30", "coin_balance 100", "playing_time 60", "coin_balance 100" }, scene.analytics.calls.Where(c => !c.StartsWith("tapping")));
        Assert.Equal(new[] { "tapping 2 60" }, scene.analytics.calls.Where(c => c.StartsWith("tapping")));
    }

    [Fact]
    public void After_the_tutorial_the_guide_hides_after_5_seconds_and_managers_show_180_seconds_later()
    {
        scene.Start();
        var seen = new List<string>();
        // Times are rounded to whole seconds, so being a frame late does not change the text.
        Action<string> onUpdate = t => seen.Add($"{scene.host.world.time.time:0} update {t}");
        Action onHide = () => seen.Add($"{scene.host.world.time.time:0} hide");
        Action onManagers = () => seen.Add($"{scene.host.world.time.time:0} managers");
        var update = EventManager.GetEventObject<GuideUpdate>();
        var hide = EventManager.GetEventObject<GuideHide>();
        var managers = EventManager.GetEventObject<ShowManagers>();
        update.AddListener(onUpdate);
        hide.AddListener(onHide);
        managers.AddListener(onManagers);
        try
        {
            EventManager.GetEventObject<FinishTutorial>().Invoke();
            Assert.True(scene.gm.IsFinishTutorial());
            // The first call is the saved end time handed over at the start, so it is skipped.
            Assert.Equal(new[] { "finish tutorial" }, scene.adsIncome.calls.Skip(1));
            // The 180 seconds begin when the guide hides, not when the tutorial ends: 5 + 180 =
            // 185, and one more second lets that event arrive.
            scene.host.RunSeconds(186);
        }
        finally
        {
            update.RemoveListener(onUpdate);
            hide.RemoveListener(onHide);
            managers.RemoveListener(onManagers);
        }
        Assert.Equal(new[] { "0 update Start your wonderful business!", "5 hide", "185 managers" }, seen);
    }

    [Fact]
    public void Managers_show_240_seconds_into_play()
    {
        scene.SeedUser("\"playingTime\":200");
        scene.Start();
        // No frame has run yet, so 240 - 200 is exactly 40. The remaining time is not held at 0
        // and goes on below it, to about -10 after 50 seconds.
        Assert.Equal(40f, scene.gm.GetRemainTimeToShowManger());
        scene.host.RunSeconds(50);
        Assert.True(scene.gm.GetRemainTimeToShowManger() < 0);
    }

    // ---- rating popup --------------------------------------------------------------------------

    static TransportData Bought(int houseId, int id) => new() { houseId = houseId, id = id };

    [Fact]
    public void The_rating_popup_shows_once_two_seconds_after_the_chosen_vehicle_is_bought()
    {
        scene.Start();
        // House and vehicle id must both match: vehicle 2 of house 1 and vehicle 3 of house 2
        // start nothing, only vehicle 3 of house 1 does.
        scene.gm.CheckToShowRatingPopup(Bought(1, 2));
        scene.gm.CheckToShowRatingPopup(Bought(2, 3));
        scene.host.RunSeconds(5);
        Assert.Equal(0, scene.rating!.shown);

        scene.gm.CheckToShowRatingPopup(Bought(1, 3));
        scene.host.RunSeconds(1.9);
        Assert.Equal(0, scene.rating.shown);
        scene.host.RunSeconds(0.2);
        Assert.Equal(1, scene.rating.shown);
        // Writes the shown flag to the store; the next Start loads it and keeps the popup away.
        scene.gm.SaveData();

        // Bought again in a later run: never again.
        scene.rating = new FakeRatingPopup();
        scene.Start();
        scene.gm.CheckToShowRatingPopup(Bought(1, 3));
        scene.host.RunSeconds(3);
        Assert.Equal(0, scene.rating!.shown);
    }

    [Fact]
    public void A_pending_rating_popup_is_dropped_with_the_game_manager_and_a_missing_popup_keeps_the_flag()
    {
        scene.Start();
        scene.gm.CheckToShowRatingPopup(Bought(1, 3));
        // Destroyed inside the two-second wait, so the delayed popup must not fire any more.
        Component.Destroy(scene.gm.gameObject);
        scene.host.RunSeconds(3);
        Assert.Equal(0, scene.rating!.shown);

        scene.rating = null;
        scene.Start();
        scene.gm.CheckToShowRatingPopup(Bought(1, 3));
        scene.host.RunSeconds(3);
        scene.gm.SaveData();
        // The flag stands for a popup really shown, so with none in the scene it stays false and a
        // later run can still show it.
        Assert.Contains("\"isShowRating\":false", store.GetString("userData_" + GameScene.Version));
    }

    // ---- saving, modes, reset ------------------------------------------------------------------

    [Fact]
    public void Pausing_tells_the_ad_sdk_and_saves_and_quitting_saves()
    {
        scene.Start();
        scene.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 5);
        // Earning leaves the store untouched; the pause below is what writes 105.
        Assert.False(store.HasKey("userData_" + GameScene.Version));
        scene.host.world.SetPaused(true);
        Assert.Contains("\"money\":105", store.GetString("userData_" + GameScene.Version));
        scene.host.world.SetPaused(false);
        Assert.Equal(new[] { true, false }, scene.ads.pauses);

        scene.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 5);
        scene.host.Quit();
        Assert.Contains("\"money\":110", store.GetString("userData_" + GameScene.Version));
    }

    [Fact]
    public void The_ad_watch_boost_resumes_from_the_saved_end_time_and_its_new_end_is_saved_at_once()
    {
        scene.SeedUser("\"adsIncomeFinishTime\":12345");
        scene.Start();
        Assert.Equal(new[] { "saved 12345" }, scene.adsIncome.calls);
        scene.gm.SetAdsIncomeFinishTime(99999);
        // No pause or quit comes before this check, so the setter itself must have saved.
        Assert.Contains("\"adsIncomeFinishTime\":99999", store.GetString("userData_" + GameScene.Version));
        Assert.Equal(2f, scene.gm.GetAdsIncomeMultiplier());
        scene.gm.HandleAdsIncomeMultipleClicked();
        Assert.Equal("clicked", scene.adsIncome.calls[^1]);
    }

    [Theory]
    [InlineData(RunningMode.Production, false)]
    [InlineData(RunningMode.Reset, false)]
    [InlineData(RunningMode.Development, true)]
    public void ResetData_works_only_in_development_mode(RunningMode mode, bool resets)
    {
        scene.settings.runningMode = mode;
        scene.Start();
        scene.gm.HandleUserMoneyChanged(MoneyChangeType.Debug, 900);
        scene.stations[1].SetStationState(StationState.Working);
        scene.stations[1].SaveHouseData();
        scene.gates[1].record!.isUnlocked = true;
        // In Reset mode nothing reaches the store, so this is false there and the last check
        // expects no key. In Production the key is kept, in Development the reset removes it.
        bool stationStored = store.HasKey("transportHouse2");

        scene.gm.ResetData();
        // 100 to start with plus 900 makes 1000 where the reset is refused.
        Assert.Equal(resets ? 100 : 1000, scene.gm.GetUserMoney());
        Assert.Equal(resets ? StationState.Locked : StationState.Working, scene.stations[1].GetStationState());
        Assert.Equal(!resets, scene.gates[1].IsUnlocked());
        Assert.Equal(stationStored && !resets, store.HasKey("transportHouse2"));
    }

    [Fact]
    public void Reset_mode_starts_fresh_every_time_and_keeps_nothing()
    {
        scene.settings.runningMode = RunningMode.Reset;
        scene.SeedUser("\"money\":5000");
        scene.Start();
        Assert.Equal(100, scene.gm.GetUserMoney());
        Assert.True(scene.gm.IsResetMode());
        scene.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 50);
        scene.host.world.SetPaused(true);
        // The seeded record must be gone too, not just left unread.
        Assert.Empty(store.Values);
        Assert.True(log.Contains("PersistentDataBase - Save in Reset mode"));
    }

    // ---- queries -------------------------------------------------------------------------------

    [Fact]
    public void Gate_queries_follow_the_gate_data()
    {
        scene.gateCount = 3;
        store.SetString("boarding3", "{\"id\":3,\"isUnlocked\":true}");
        // Keeps the start from being a first launch, which would wipe the unlocked gate 3.
        scene.SeedUser("\"money\":1");
        scene.Start();
        scene.gates[0].boardingTime = 2f;
        scene.gates[1].boardingTime = 3f;
        scene.gates[2].boardingTime = 7f;
        Assert.Equal(new[] { 1, 3 }, scene.gm.GetUnlockBoardingGateIds());
        // Id 9 matches no gate and is left out of both sum and count: (2 + 7) / 2 = 4.5. When no
        // id matches, the answer is 0 and not a division by zero.
        Assert.Equal(4.5f, scene.gm.GetAverageBoardingTime(new[] { 1, 3, 9 }));
        Assert.Equal(0f, scene.gm.GetAverageBoardingTime(new[] { 8 }));
        Assert.Same(scene.gates[1], scene.gm.GetBoardingGateDataById(2));
        var ex = Assert.Throws<InvalidOperationException>(() => scene.gm.GetBoardingGateDataById(5));
        Assert.Equal("Cannot find boarding gate with id: 5", ex.Message);
    }

    [Fact]
    public void Coefficients_are_read_by_their_index()
    {
        scene.coefficients.coefficients = new[] { 2f, 0.1f, 3f, 5f };
        scene.Start();
        // The order in the array is fixed: income, cost, speed, fame. Four different values make a
        // swapped index show up.
        Assert.Equal(new[] { 2f, 0.1f, 3f, 5f }, new[] { scene.gm.GetIncomeCoefficient(), scene.gm.GetCostCoefficient(), scene.gm.GetSpeedCoefficient(), scene.gm.GetFameCoefficient() });
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, new CoreCoefficient().coefficients);
    }

    [Fact]
    public void Instance_is_the_scene_one_else_a_copy_of_the_template()
    {
        scene.Start();
        Assert.Same(scene.gm, GameManager.Instance);

        // Making this world current moves the lookup away from the scene's manager. With neither a
        // manager nor a template here, Instance throws instead of returning null.
        var empty = new World(new SeededRandom(1), scene.clock) { prefs = store }.MakeCurrent();
        Assert.Throws<InvalidOperationException>(() => GameManager.Instance);
        int built = 0;
        empty.RegisterTemplate(new Template("GameManager", root =>
        {
            built++;
            root.AddComponent<GameManager>().gameSettings = scene.settings;
        }));
        GameManager made = GameManager.Instance;
        // The first access built the copy; later ones must find it again, so the template runs
        // once.
        Assert.Same(made, GameManager.Instance);
        Assert.Equal(1, built);
        Assert.Equal(100, made.GetUserMoney());
        // The copy lives in the second world, so the test removes it itself.
        Component.Destroy(made.gameObject);
    }
}
