/*
 * Checks the JSON lines the game's analytics calls write, from single calls, from events in a
 * running town, and in files on disk. AnalyticsSdk.Configure sets the output and data folder, and
 * GameAnalytics.InitializeAnalytics has to complete before a call writes anything. This setup is
 * static, so each test configures its own output first. The helpers parse the written lines back
 * into event texts and user properties for comparison.
 */
using System.Text.Json;
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Data;
using Cobbleway.Game.Tests.Town;
using Halvex.Analytics;
using Halvex.Cobbleway;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Sets up an output in memory with no data folder and waits for the start-up check. The
    /// assertion stops a test here if the check failed, since its calls would then write nothing
    /// and the later comparisons would mislead.
    /// </summary>
    static async Task<MemoryAnalyticsOutput> Start()
    {
        var output = new MemoryAnalyticsOutput();
        AnalyticsSdk.Configure(output, null);
        await GameAnalytics.InitializeAnalytics(false);
        Assert.True(Configs.AnalyticsAppIsReady);
        return output;
    }

    /// <summary>
    /// Parsing throws on malformed text, so this also serves as a check that a line is complete
    /// JSON.
    /// </summary>
    static JsonElement Line(string text) => JsonDocument.Parse(text).RootElement;

    /// <summary>The event lines as "name a=1 b=2", parameters in their written order.</summary>
    static List<string> Events(MemoryAnalyticsOutput o)
    {
        var list = new List<string>();
        foreach (string l in o.Lines)
        {
            JsonElement e = Line(l);
            // Lines without an event name carry user properties, which the next helper reads.
            if (!e.TryGetProperty("event", out JsonElement name)) continue;
            var s = new System.Text.StringBuilder(name.GetString());
            // GetInt64 throws on a fraction, so this also requires each event parameter to be a
            // whole number.
            foreach (JsonProperty p in e.GetProperty("params").EnumerateObject()) s.Append(' ').Append(p.Name).Append('=').Append(p.Value.GetInt64());
            list.Add(s.ToString());
        }
        return list;
    }

    /// <summary>
    /// Maps each user property to its value. A property written several times keeps its latest
    /// value, because later lines overwrite earlier ones.
    /// </summary>
    static Dictionary<string, string> Properties(MemoryAnalyticsOutput o)
    {
        var d = new Dictionary<string, string>();
        foreach (string l in o.Lines)
        {
            JsonElement e = Line(l);
            if (e.TryGetProperty("user_property", out JsonElement name)) d[name.GetString()!] = e.GetProperty("value").GetString()!;
        }
        return d;
    }

    [Fact]
    public async Task Before_the_start_up_check_has_completed_nothing_is_sent_nor_kept()
    {
        var output = new MemoryAnalyticsOutput();
        AnalyticsSdk.Configure(output, null);
        GameAnalytics.LogPrestige(1, 1, 10f);
        // The return value tells the caller whether the step was logged, so a false one can be
        // tried again later.
        Assert.False(GameAnalytics.LogTutorialStep(1));
        await GameAnalytics.InitializeAnalytics(true);
        // Still empty after the start-up check, so the two earlier calls were dropped and not
        // queued for sending.
        Assert.Empty(output.Lines);
        // One call writes two lines, an event and a user property of the same name.
        Assert.True(GameAnalytics.LogTutorialStep(2));
        Assert.Equal(new[] { "tutorial tutorial_step=2" }, Events(output));
        Assert.Equal("2", Properties(output)["tutorial_step"]);
    }

    [Fact]
    public async Task Names_parameters_and_encodings_are_written_exactly()
    {
        MemoryAnalyticsOutput output = await Start();
        GameAnalytics.LogWatchAd("Prestige");
        // Place names are matched by exact case: this one and the empty name both fall back to
        // -99, while the capitalised name above gives 7.
        GameAnalytics.LogWatchAd("prestige");
        GameAnalytics.LogWatchAd("");
        GameAnalytics.LogWatchAd("WatchAdMultipleIncome");
        // Playing time is rounded to whole seconds with halves going to the even number: 2.5
        // becomes 2 here, and 3.5 becomes 4 in the next call.
        GameAnalytics.LogTapping(12, 2.5f);
        GameAnalytics.LogTapping(13, 3.5f);
        GameAnalytics.LogUpgradeEntranceFame(10, 60f);
        GameAnalytics.LogUpgradeEntranceSecurity(20, 61f);
        GameAnalytics.LogUpgradeEntranceQueue(2, 62f);
        GameAnalytics.LogUpgradeBoarding(3, 30, 63f);
        GameAnalytics.LogUpgradeBoardingQueue(3, 4, 64f);
        GameAnalytics.LogUnlockCar(1, 2, 0, 65f);
        Assert.Equal(new[]
        {
            "watch_ads place=7", "watch_ads place=-99", "watch_ads place=-99", "watch_ads place=9",
            "tapping tap_count=12 playing_time=2", "tapping tap_count=13 playing_time=4",
            "entrance_fame_up level=10 playing_time=60", "entrance_security_up level=20 playing_time=61",
            "entrance_queue_up level=2 playing_time=62", "boarding_upgrade boarding_id=3 level=30 playing_time=63",
            "boarding_queue_up boarding_id=3 level=4 playing_time=64",
            "car_unlock car_station_index=1 car_index=2 prestige_level=0 playing_time=65",
        }, Events(output));

        // The first argument becomes part of the property's name, here boarding3_queue_size, and
        // the second is its value.
        GameAnalytics.SetUPBoardingQueueSize(3, 7);
        GameAnalytics.SetUPStationCarNum(2, 4);
        GameAnalytics.SetUPStationPrestigeLevel(5, 1);
        GameAnalytics.SetUPEntranceQueueSize(6);
        GameAnalytics.SetUPFame(9);
        GameAnalytics.SetUPPlayingTime(2.5f);
        GameAnalytics.SetUPCoinBalance(1234.5);
        Dictionary<string, string> p = Properties(output);
        Assert.Equal("7", p["boarding3_queue_size"]);
        Assert.Equal("4", p["station2_car_num"]);
        Assert.Equal("1", p["station5_prestige_level"]);
        Assert.Equal("6", p["entrance_queue_size"]);
        Assert.Equal("9", p["fame"]);
        Assert.Equal("2", p["playing_time"]);
        Assert.Equal("1234.5", p["coin_balance"]);
        // Large balances switch to exponent form, and the parser on the receiving side has to
        // accept that.
        GameAnalytics.SetUPCoinBalance(1e20);
        Assert.Equal("1E+20", Properties(output)["coin_balance"]);

        // Every line carries its time on the game's clock and the user id.
        JsonElement last = Line(output.Lines[^1]);
        Assert.True(DateTimeOffset.TryParse(last.GetProperty("time").GetString(), out _));
        Assert.Equal(GameAnalytics.deviceUniqueIdentifier, last.GetProperty("user_id").GetString());
    }

    /// <summary>
    /// Raises the events the town itself listens to, so the lines come from the game's own handlers
    /// and not from direct analytics calls.
    /// </summary>
    [Fact]
    public async Task An_upgrade_an_unlock_and_a_prestige_in_the_town_write_their_lines()
    {
        MemoryAnalyticsOutput output = await Start();
        using var town = new TownRun();
        town.RunSeconds(2);
        GameManager gm = town.Gm;
        gm.HandleUserMoneyChanged(MoneyChangeType.Debug, 1e15);
        TransportHouse station1 = town.Parts.stations[0];
        TransportData cart = station1.GetTransportController(1)!.GetTransportData()!;

        // The number is the count of levels added, so a cart at level 1 is reported at level 11.
        EventManager.GetEventObject<TransportUpgradeEvent>().Invoke(cart, 10);
        // Rounded the same way as the logged value. No step runs after this point, so the playing
        // time stands still and one figure fits each line below.
        long played = (long)Math.Round((double)gm.GetPlayingTime(), MidpointRounding.ToEven);
        EventManager.GetEventObject<UnlockTransportHouseEvent>().Invoke(2);
        Assert.Equal(new[]
        {
            $"transport_upgrade car_station_index=1 car_index=1 transport_level=11 prestige_level=0 playing_time={played}",
            $"station_unlock car_station_index=2 playing_time={played}",
        }, Events(output));

        // Every cart bought and raised to the prestige level, then the prestige itself.
        TransportStationData data = station1.houseData;
        // Each round raises the carts already owned and then buys the next, until the station has
        // none left to sell.
        for (TransportData? next = station1.GetNextTransportData(); next != null; next = station1.GetNextTransportData())
        {
            foreach (TransportData t in data.GetTransportDatas()) EventManager.GetEventObject<TransportUpgradeEvent>().Invoke(t, 200);
            EventManager.GetEventObject<BuyTransportEvent>().Invoke(next);
        }
        // The cart bought in the last round has not been raised yet, and prestige needs it as
        // well.
        foreach (TransportData t in data.GetTransportDatas()) EventManager.GetEventObject<TransportUpgradeEvent>().Invoke(t, 200);
        Assert.True(data.CanDoPrestige());
        Assert.Contains($"car_unlock car_station_index=1 car_index=2 prestige_level=0 playing_time={played}", Events(output));
        Assert.Equal("5", Properties(output)["station1_car_num"]);
        // Drops the lines of the purchases, so that the prestige can be compared as the only
        // event.
        output.Clear();
        station1.HandlePrestige(5.0);
        Assert.Equal(new[] { $"prestige car_station_index=1 prestige_level=1 playing_time={played}" }, Events(output));
        Assert.Equal("1", Properties(output)["station1_prestige_level"]);
    }

    [Fact]
    public async Task The_file_is_capped_with_one_rotated_file_and_the_user_id_is_made_once_in_the_data_folder()
    {
        using var dir = new TempDataFolder(copyRealData: false);
        var file = new FileAnalyticsOutput(dir.path, 2048);
        AnalyticsSdk.Configure(file, dir.path);
        string id = AnalyticsSdk.LoadOrCreateUserId();
        // The second call must read the id back from the folder's file and not make a new one.
        Assert.Equal(id, AnalyticsSdk.LoadOrCreateUserId());
        Assert.Equal(id, File.ReadAllText(Path.Combine(dir.path, AnalyticsSdk.UserIdFileName)).Trim());
        Assert.Matches("^[0-9a-f]{32}$", id);

        await GameAnalytics.InitializeAnalytics(false);
        // A hundred lines, each with its time and a 32-digit id, come to far more than two files
        // of 2048 bytes, so the file rotates several times.
        for (int i = 0; i < 100; i++) GameAnalytics.LogTapping(i, i);
        Assert.True(new FileInfo(file.FilePath).Length <= 2048);
        Assert.True(new FileInfo(file.RotatedPath).Length <= 2048);
        // The pattern matches the current file and any rotated one. Two in all means that an older
        // rotated file is replaced and not kept beside the newer one.
        Assert.Equal(2, Directory.GetFiles(dir.path, "analytics.jsonl*").Length);
        string[] lines = File.ReadAllLines(file.FilePath);
        // The newest event is in the current file, so rotation moves the old lines away and
        // writing goes on in a fresh file.
        Assert.Contains("\"tap_count\":99", lines[^1]);
        Assert.All(lines, l => Line(l));
    }

    [Fact]
    public async Task With_collection_off_nothing_is_written_not_even_the_user_id()
    {
        using var dir = new TempDataFolder(copyRealData: false);
        AnalyticsSdk.Configure(new FileAnalyticsOutput(dir.path, 1 << 20), dir.path);
        // Switched off before the id is asked for, since making the id would already write a file.
        GameAnalytics.CollectionEnabled = false;
        AnalyticsSdk.LoadOrCreateUserId();
        await GameAnalytics.InitializeAnalytics(false);
        GameAnalytics.LogPrestige(1, 1, 1f);
        GameAnalytics.SetUPFame(3);
        Assert.Empty(Directory.GetFiles(dir.path));

        GameAnalytics.CollectionEnabled = true;
        GameAnalytics.LogPrestige(1, 2, 1f);
        // Exactly one line: the calls made while collection was off were dropped, and switching it
        // on needs no second start-up.
        Assert.Single(File.ReadAllLines(Path.Combine(dir.path, FileAnalyticsOutput.FileName)));
    }

    [Fact]
    public async Task A_folder_that_cannot_be_made_leaves_analytics_silent_with_one_error_line()
    {
        var log = new MemorySink();
        Log.AddSink(log);
        try
        {
            // This creates a real file, and a folder cannot be made beneath a file, so the
            // configured path is sure to fail.
            string blocker = Path.GetTempFileName();
            AnalyticsSdk.Configure(new MemoryAnalyticsOutput(), Path.Combine(blocker, "inside"));
            await GameAnalytics.InitializeAnalytics(false);
            // The failure must show in the readiness flag and in the log; it must not reach the
            // caller as an exception.
            Assert.False(Configs.AnalyticsAppIsReady);
            Assert.True(log.Contains("Could not resolve all Analytics dependencies: UnavailablePermission"));
            File.Delete(blocker);
        }
        finally { Log.RemoveSink(log); }
    }
}
