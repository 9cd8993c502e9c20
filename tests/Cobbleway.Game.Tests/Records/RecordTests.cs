/*
 * Pins how the persistent records pick their store keys, turn into JSON, load, reset and cope with
 * damaged text. RecordFixture makes a World with an in-memory store and a manual clock current,
 * and the records reach that store through it, since they are never handed one. A test seeds text
 * under a key or saves a record, loads it, then checks the record's JSON, the keys left in the
 * store and the captured log. Keys and field order are compared literally, so a change that would
 * lose or alter existing saves fails here.
 */
using System.Text.Json;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Records;

/// <summary>A world with an in-memory store and a manual clock, and the log captured.</summary>
public abstract class RecordFixture : IDisposable
{
    protected readonly World world;
    protected readonly MemoryPreferenceStore store = new();
    /// <summary>
    /// The tests never move this clock, so a time stamped by Save can be compared exactly with
    /// clock.Now.
    /// </summary>
    protected readonly ManualClock clock = new(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local));
    protected readonly MemorySink log = new();

    protected RecordFixture()
    {
        world = new World(new SeededRandom(1), clock) { prefs = store };
        // Must come before any record is saved or loaded; without it their reads and writes would
        // not go to this fixture's store.
        world.MakeCurrent();
        Log.AddSink(log);
    }

    public void Dispose() => Log.RemoveSink(log);

    protected List<string> LogLines() => log.lines.ConvertAll(l => l.line);

    /// <summary>
    /// Returns the names in the order they stand in the text, repeats included, so comparing the
    /// array checks order as well as content. The root must be a JSON object, or EnumerateObject
    /// throws.
    /// </summary>
    protected static string[] FieldNames(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var names = new List<string>();
        foreach (var p in doc.RootElement.EnumerateObject()) names.Add(p.Name);
        return names.ToArray();
    }
}

public class RecordKeyTests : RecordFixture
{
    /// <summary>
    /// Rows hold factories, not records, so each record is built inside the test, after the fixture
    /// has made its world current. Two single-digit ids are simply joined, so 1 and 2 give
    /// transport12. Once either id has more digits an underscore parts them: (1, 12) gives 1_12 and
    /// (11, 2) gives 11_2, where plain joining would give 112 for both.
    /// </summary>
    public static TheoryData<Func<PersistentDataBase>, string> Keys => new()
    {
        { () => new UserPersistentData(false, "0.23"), "userData_0.23" },
        { () => new LobbyPersistentData(1, false), "lobby1" },
        { () => new BoardingGatePersistent(3, false), "boarding3" },
        { () => new BoardingGatePersistent(12, false), "boarding12" },
        { () => new TransportHousePersistent(2, false), "transportHouse2" },
        { () => new TransportPersistent(1, 2, false), "transport12" },
        { () => new TransportPersistent(9, 9, false), "transport99" },
        { () => new TransportPersistent(1, 0, false), "transport10" },
        { () => new TransportPersistent(1, 12, false), "transport1_12" },
        { () => new TransportPersistent(11, 2, false), "transport11_2" },
        { () => new TransportPersistent(10, 10, false), "transport10_10" },
        { () => new UserManagerData(ManagerType.BoardingManager, 2, 3, false), "userManagerBoardingManager23" },
        { () => new UserManagerData(ManagerType.TransportHouseManager, 4, 2, false), "userManagerTransportHouseManager42" },
        { () => new UserManagerData(ManagerType.LobbyManager, 1, 1, false), "userManagerLobbyManager11" },
        { () => new UserManagerData(ManagerType.LobbyManager, 1, 12, false), "userManagerLobbyManager1_12" },
        { () => new UserManagerData(ManagerType.LobbyManager, 11, 2, false), "userManagerLobbyManager11_2" },
        { () => new RewardPersistentData(false), "randomGift" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_save_lands_under_the_records_key(Func<PersistentDataBase> create, string expectedKey)
    {
        create().Save();
        // Compares the whole key list, so a save that also wrote under a second key would fail.
        Assert.Equal(new[] { expectedKey }, store.Values.Keys.ToArray());
    }

    // Subclasses read the protected key without touching any store.
    sealed class VehicleKey(int houseId, int id) : TransportPersistent(houseId, id, false) { public string Key => key; }
    sealed class StationKey(int id) : TransportHousePersistent(id, false) { public string Key => key; }
    sealed class ManagerKey(ManagerType t, int managerId, int placeId) : UserManagerData(t, managerId, placeId, false) { public string Key => key; }

    [Fact]
    public void Vehicle_and_manager_keys_stay_unique_for_ids_of_any_length()
    {
        // Remembers which pair produced each key, so a failure can name both pairs that collide.
        var seen = new Dictionary<string, (int, int)>();
        // 0 to 120 takes in ids of one, two and three digits in every pairing, which is where
        // joined numbers could run into each other.
        for (int a = 0; a <= 120; a++)
        {
            for (int b = 0; b <= 120; b++)
            {
                string key = new VehicleKey(a, b).Key;
                Assert.True(seen.TryAdd(key, (a, b)), $"({a}, {b}) and {seen.GetValueOrDefault(key)} share {key}");
            }
        }
        // The station records live under another prefix that no vehicle key can reach.
        for (int id = 0; id <= 120; id++) Assert.False(seen.ContainsKey(new StationKey(id).Key));

        // One set serves all manager types, so a key shared between two types fails just like one
        // shared within a type.
        var managers = new HashSet<string>();
        foreach (ManagerType t in Enum.GetValues<ManagerType>())
            for (int m = 0; m <= 30; m++)
                for (int p = 0; p <= 30; p++)
                    Assert.True(managers.Add(new ManagerKey(t, m, p).Key));
    }
}

public class RecordStorageTests : RecordFixture
{
    /// <summary>
    /// The names are listed in the order they must appear in the stored text, not only as a set.
    /// </summary>
    public static TheoryData<Func<PersistentDataBase>, string[]> StoredFields => new()
    {
        { () => new UserPersistentData(false, "1"), new[] { "money", "cps", "lastActionTime", "finishTutorial", "playingTime", "tapCount", "totalIncomeCoefficient", "isFirstLaunch", "adsIncomeFinishTime", "isShowRating" } },
        { () => new LobbyPersistentData(1, false), new[] { "id", "securityCheckLevel", "fameLevel", "queueSize", "managerId" } },
        { () => new BoardingGatePersistent(1, false), new[] { "id", "boardingLevel", "queueSize", "isUnlocked", "managerId" } },
        { () => new TransportHousePersistent(1, false), new[] { "id", "state", "houseCps", "transportNum", "prestigeLevel", "prestigeMultiplier", "managerId" } },
        { () => new TransportPersistent(1, 2, false), new[] { "id", "houseId", "level", "transportCps" } },
        { () => new UserManagerData(ManagerType.LobbyManager, 1, 1, false), new[] { "managerType", "managerId", "placeId", "isUnlocked", "isActive", "lastEffectTime" } },
        { () => new RewardPersistentData(false), new[] { "rewardItem" } },
    };

    [Theory]
    [MemberData(nameof(StoredFields))]
    public void The_stored_text_holds_exactly_the_records_fields_in_order(Func<PersistentDataBase> create, string[] fields)
    {
        create().Save();
        // Single also fails if the save wrote more than one entry.
        string text = store.Values.Values.Single();
        Assert.Equal(fields, FieldNames(text));
        // This is a substring search over the whole text, so it holds only as long as no stored
        // field name or value contains "key".
        Assert.DoesNotContain("key", text);
        Assert.DoesNotContain("isResetMode", text);
        Assert.Contains("PersistentDataBase - Save", LogLines());
        Assert.Equal(1, store.saves);
    }

    [Fact]
    public void Every_stored_field_reads_back_in_a_later_run()
    {
        // Each value set here differs from its constructor default, so a field that Load skipped
        // would show up in the comparison. isFirstLaunch has to be false: loading a user record
        // that says first launch wipes the store, and the records loaded after it would be gone.
        var user = new UserPersistentData(false, "1")
        {
            money = 1234.56,
            cps = 0.1 + 0.2,
            finishTutorial = true,
            playingTime = 12.345f,
            tapCount = 7,
            totalIncomeCoefficient = 2.5,
            isFirstLaunch = false,
            adsIncomeFinishTime = 1.5e9,
            isShowRating = true,
        };
        var house = new TransportHousePersistent(3, false) { state = StationState.Working, houseCps = 1e20 / 3, transportNum = 4, prestigeLevel = 2, prestigeMultiplier = 1.69, managerId = 4 };
        var manager = new UserManagerData(ManagerType.TransportHouseManager, 4, 3, false) { isActive = false, lastEffectTime = 123456.5 };
        var gift = new RewardPersistentData(false) { rewardItem = new RewardItem { rewardId = 3, finishTime = 99.5, vanishTime = 42 } };
        PersistentDataBase[] saved = { user, house, manager, gift };
        foreach (var r in saved) r.Save();
        // Taken after the saves, because Save stamps lastActionTime; taken earlier, the user text
        // would still hold 0 there and differ from the loaded one.
        var savedText = Array.ConvertAll(saved, JsonRecord.ToJson);

        // A second world over the same store plays the later run. The new records share nothing
        // with the saved ones except their keys.
        var again = new World(new SeededRandom(2), clock) { prefs = store }.MakeCurrent();
        PersistentDataBase[] loaded =
        {
            new UserPersistentData(false, "1"),
            new TransportHousePersistent(3, false),
            new UserManagerData(ManagerType.TransportHouseManager, 4, 3, false),
            new RewardPersistentData(false),
        };
        foreach (var r in loaded) r.Load();
        // The texts are compared by position, so the loaded array must list its records in the
        // same order as the saved one.
        Assert.Equal(savedText, Array.ConvertAll(loaded, JsonRecord.ToJson));
        Assert.Equal(Utils.GetUnixTime(clock.Now), ((UserPersistentData)loaded[0]).lastActionTime);
        Assert.True(store.HasKey("transportHouse3"));
    }

    /// <summary>
    /// Nothing is loaded or reset here, so these are the plain constructor values. Gate 1 starts
    /// locked and transport house 1 starts in state 0; their special starting values come only with
    /// Reset, as ResetDefaults shows.
    /// </summary>
    public static TheoryData<Func<PersistentDataBase>, string> ConstructorDefaults => new()
    {
        { () => new UserPersistentData(false, "1"), "{\"money\":100,\"cps\":0,\"lastActionTime\":0,\"finishTutorial\":false,\"playingTime\":0,\"tapCount\":0,\"totalIncomeCoefficient\":1,\"isFirstLaunch\":true,\"adsIncomeFinishTime\":0,\"isShowRating\":false}" },
        { () => new LobbyPersistentData(4, false), "{\"id\":4,\"securityCheckLevel\":1,\"fameLevel\":1,\"queueSize\":1,\"managerId\":1}" },
        { () => new BoardingGatePersistent(1, false), "{\"id\":1,\"boardingLevel\":1,\"queueSize\":1,\"isUnlocked\":false,\"managerId\":2}" },
        { () => new TransportHousePersistent(1, false), "{\"id\":1,\"state\":0,\"houseCps\":0,\"transportNum\":0,\"prestigeLevel\":0,\"prestigeMultiplier\":1,\"managerId\":0}" },
        { () => new TransportPersistent(5, 6, false), "{\"id\":6,\"houseId\":5,\"level\":1,\"transportCps\":0}" },
        { () => new UserManagerData(ManagerType.BoardingManager, 2, 3, false), "{\"managerType\":1,\"managerId\":2,\"placeId\":3,\"isUnlocked\":true,\"isActive\":true,\"lastEffectTime\":0}" },
        { () => new RewardPersistentData(false), "{\"rewardItem\":null}" },
    };

    [Theory]
    [MemberData(nameof(ConstructorDefaults))]
    public void A_new_record_has_the_constructor_defaults(Func<PersistentDataBase> create, string json)
    {
        // An empty gift reads as null in this text, while Save stores it as an item of zeros.
        Assert.Equal(json, JsonRecord.ToJson(create()));
    }

    /// <summary>
    /// Each row gives a factory, the key, a stored text and the JSON expected after Reset. Some
    /// defaults depend on the id: gate 1 comes back unlocked and gate 2 locked, and transport
    /// houses 1, 2 and 3 come back in states 2, 1 and 0.
    /// </summary>
    public static TheoryData<Func<PersistentDataBase>, string, string, string> ResetDefaults => new()
    {
        { () => new BoardingGatePersistent(1, false), "boarding1", "{\"id\":1,\"boardingLevel\":9,\"queueSize\":4,\"isUnlocked\":false,\"managerId\":0}", "{\"id\":1,\"boardingLevel\":1,\"queueSize\":1,\"isUnlocked\":true,\"managerId\":2}" },
        { () => new BoardingGatePersistent(2, false), "boarding2", "{\"id\":2,\"boardingLevel\":9,\"queueSize\":4,\"isUnlocked\":true,\"managerId\":0}", "{\"id\":2,\"boardingLevel\":1,\"queueSize\":1,\"isUnlocked\":false,\"managerId\":2}" },
        { () => new TransportHousePersistent(1, false), "transportHouse1", "{\"id\":1,\"state\":0,\"houseCps\":5,\"transportNum\":3,\"prestigeLevel\":1,\"prestigeMultiplier\":2,\"managerId\":3}", "{\"id\":1,\"state\":2,\"houseCps\":0,\"transportNum\":0,\"prestigeLevel\":0,\"prestigeMultiplier\":1,\"managerId\":0}" },
        { () => new TransportHousePersistent(2, false), "transportHouse2", "{\"id\":2,\"state\":2}", "{\"id\":2,\"state\":1,\"houseCps\":0,\"transportNum\":0,\"prestigeLevel\":0,\"prestigeMultiplier\":1,\"managerId\":0}" },
        { () => new TransportHousePersistent(3, false), "transportHouse3", "{\"id\":3,\"state\":2}", "{\"id\":3,\"state\":0,\"houseCps\":0,\"transportNum\":0,\"prestigeLevel\":0,\"prestigeMultiplier\":1,\"managerId\":0}" },
        { () => new LobbyPersistentData(1, false), "lobby1", "{\"id\":1,\"securityCheckLevel\":7,\"fameLevel\":8,\"queueSize\":9,\"managerId\":0}", "{\"id\":1,\"securityCheckLevel\":1,\"fameLevel\":1,\"queueSize\":1,\"managerId\":1}" },
        { () => new TransportPersistent(1, 2, false), "transport12", "{\"id\":2,\"houseId\":1,\"level\":12,\"transportCps\":3.5}", "{\"id\":2,\"houseId\":1,\"level\":1,\"transportCps\":0}" },
        { () => new UserManagerData(ManagerType.LobbyManager, 1, 1, false), "userManagerLobbyManager11", "{\"managerType\":0,\"managerId\":1,\"placeId\":1,\"isUnlocked\":false,\"isActive\":false,\"lastEffectTime\":5}", "{\"managerType\":0,\"managerId\":1,\"placeId\":1,\"isUnlocked\":true,\"isActive\":true,\"lastEffectTime\":0}" },
        { () => new RewardPersistentData(false), "randomGift", "{\"rewardItem\":{\"rewardId\":2,\"finishTime\":10,\"vanishTime\":5}}", "{\"rewardItem\":null}" },
    };

    [Theory]
    [MemberData(nameof(ResetDefaults))]
    public void Reset_deletes_the_key_and_sets_the_new_game_defaults_keeping_the_ids(Func<PersistentDataBase> create, string key, string stored, string afterReset)
    {
        var record = create();
        // The record is first moved off its defaults by loading a stored text. The NotEqual check
        // below guards the row itself: if the loaded record already matched the expected JSON, the
        // test would prove nothing about Reset.
        store.SetString(key, stored);
        record.Load();
        Assert.NotEqual(afterReset, JsonRecord.ToJson(record));
        record.Reset();
        Assert.Equal(afterReset, JsonRecord.ToJson(record));
        // Reset leaves no entry behind; the defaults are only in memory until the next Save.
        Assert.False(store.HasKey(key));
    }

    [Fact]
    public void Fields_absent_from_the_stored_text_keep_their_constructor_values()
    {
        store.SetString("boarding1", "{\"id\":1,\"boardingLevel\":5}");
        // Leaves out id and houseId and adds a name the record does not know. The ids must stay 2
        // and 1 from the constructor, and the unknown name must be ignored.
        store.SetString("transport12", "{\"level\":7,\"unknownField\":true}");
        var gate = new BoardingGatePersistent(1, false);
        var vehicle = new TransportPersistent(1, 2, false);
        gate.Load();
        vehicle.Load();
        Assert.Equal("{\"id\":1,\"boardingLevel\":5,\"queueSize\":1,\"isUnlocked\":false,\"managerId\":2}", JsonRecord.ToJson(gate));
        Assert.Equal("{\"id\":2,\"houseId\":1,\"level\":7,\"transportCps\":0}", JsonRecord.ToJson(vehicle));
        Assert.Contains("PersistentDataBase - Load from storage", LogLines());
    }

    [Fact]
    public void No_gift_is_stored_as_an_item_of_zeros_without_its_design()
    {
        var gift = new RewardPersistentData(false);
        gift.Save();
        // Saving writes zeros for a missing gift but must not put an item into the record, whose
        // own field stays null.
        Assert.Equal("{\"rewardItem\":{\"rewardId\":0,\"finishTime\":0,\"vanishTime\":0}}", store.GetString("randomGift"));
        Assert.Null(gift.rewardItem);

        // rewardMaster is set only to show that it does not reach the stored text.
        gift.rewardItem = new RewardItem { rewardId = 4, finishTime = 1, vanishTime = 2, rewardMaster = new EffectMaster { Id = 4 } };
        gift.Save();
        Assert.Equal("{\"rewardItem\":{\"rewardId\":4,\"finishTime\":1,\"vanishTime\":2}}", store.GetString("randomGift"));

        store.SetString("randomGift", "{\"rewardItem\":{\"rewardId\":0,\"finishTime\":0,\"vanishTime\":0}}");
        var loaded = new RewardPersistentData(false);
        loaded.Load();
        // Null does not survive a round trip: a record saved without a gift loads with an item of
        // zeros, so code that asks whether there is a gift cannot rely on null alone.
        Assert.NotNull(loaded.rewardItem);
        Assert.Equal(0, loaded.rewardItem!.finishTime);
        Assert.Null(loaded.rewardItem.rewardMaster);
    }

    [Fact]
    public void Reset_mode_never_writes_and_every_load_deletes_the_key()
    {
        store.SetString("lobby1", "{\"id\":1,\"fameLevel\":9}");
        var lobby = new LobbyPersistentData(1, true);
        lobby.Load();
        // The stored 9 must not reach the record; it keeps the constructor's 1 while the key is
        // deleted.
        Assert.Equal(1, lobby.fameLevel);
        Assert.False(store.HasKey("lobby1"));

        lobby.fameLevel = 5;
        lobby.Save();
        var user = new UserPersistentData(true, "1");
        user.Save();
        // Load has already removed lobby1 and neither Save put anything back. The save counter
        // stays at 0, so deleting the key did not raise it either.
        Assert.Empty(store.Values);
        Assert.Equal(0, store.saves);
        // The save time is still stamped in memory.
        Assert.Equal(Utils.GetUnixTime(clock.Now), user.lastActionTime);
        // One line from the lobby's save and one from the user's.
        Assert.Equal(2, LogLines().Count(l => l == "PersistentDataBase - Save in Reset mode"));
        Assert.Contains("PersistentDataBase - Reset data", LogLines());
    }
}

public class FirstLaunchTests : RecordFixture
{
    /// <summary>
    /// The user record lies under another version's key, so a load for version 0.23 finds none and
    /// counts as a first launch, although other records of a played game are present.
    /// </summary>
    void SeedOldGame()
    {
        store.SetString("userData_0.22", "{\"money\":5000,\"isFirstLaunch\":false}");
        store.SetString("lobby1", "{\"id\":1,\"fameLevel\":9}");
        store.SetString("transport12", "{\"level\":4}");
    }

    [Fact]
    public void A_first_launch_wipes_the_store_and_the_next_start_keeps_it()
    {
        SeedOldGame();
        var user = new UserPersistentData(false, "0.23");
        user.Load();
        // An empty store means that Load removed the old game and did not write the new user
        // record. The cleared flag exists only in memory until the Save below.
        Assert.Empty(store.Values);
        Assert.False(user.isFirstLaunch);
        Assert.Equal(100, user.money);
        Assert.Contains("PersistentDataBase - Reset data", LogLines());

        user.money = 250;
        // Stores the record with isFirstLaunch false. This is what lets the next load keep the
        // store; without it the key would be missing again and the lobby record would be wiped.
        user.Save();
        new LobbyPersistentData(1, false) { fameLevel = 3 }.Save();

        var next = new UserPersistentData(false, "0.23");
        next.Load();
        Assert.Equal(250, next.money);
        Assert.True(store.HasKey("lobby1"));
    }

    [Theory]
    [InlineData("{\"money\":250}", false)]                      // an older or hand-made record without the flag
    [InlineData("{\"money\":250,\"isFirstLaunch\":false}", false)]
    [InlineData("{\"money\":250,\"isFirstLaunch\":true}", true)]  // saved before it was ever loaded
    public void A_stored_user_record_wipes_the_store_only_when_it_says_first_launch(string stored, bool wiped)
    {
        // A text without the flag needs care: the constructor sets isFirstLaunch to true and
        // absent fields normally keep their constructor value, yet such a record must not wipe the
        // store.
        store.SetString("userData_1", stored);
        store.SetString("lobby1", "{\"id\":1,\"fameLevel\":9}");
        var user = new UserPersistentData(false, "1");
        user.Load();
        // The money read from the text stays in the record even in the row where the store is
        // wiped.
        Assert.Equal(250, user.money);
        Assert.False(user.isFirstLaunch);
        Assert.Equal(!wiped, store.HasKey("lobby1"));
    }

    [Fact]
    public void Reset_mode_wipes_the_store_on_every_start()
    {
        SeedOldGame();
        // This record says it is not a first launch, so only reset mode can cause the wipe checked
        // below.
        store.SetString("userData_1", "{\"money\":9,\"isFirstLaunch\":false}");
        var user = new UserPersistentData(true, "1");
        user.Load();
        Assert.Empty(store.Values);
        // The stored 9 is ignored in favour of the constructor's 100.
        Assert.Equal(100, user.money);
    }
}

public class UnreadableRecordTests : RecordFixture
{
    // Far deeper than any reader's default limit.
    static readonly string Deep = new string('[', 5000) + new string(']', 5000);

    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"level\":3")]
    public void An_unreadable_record_is_kept_aside_and_loads_the_defaults(string bad)
    {
        store.SetString("transport12", bad);
        // Level 8 is neither stored nor the default, so the check below shows that an unreadable
        // record sets the defaults anew instead of keeping what the object held.
        var vehicle = new TransportPersistent(1, 2, false) { level = 8 };
        vehicle.Load();
        Assert.Equal(Configs.TRANSPORT_START_LEVEL, vehicle.level);
        // The fallback text tells an absent key from a kept empty string, which the row with the
        // empty text needs.
        Assert.Equal(bad, store.GetString("transport12.corrupt", "(missing)"));
        // The key holds the defaults at once, so no later load takes the record for a missing one.
        Assert.Equal(JsonRecord.ToJson(vehicle), store.GetString("transport12"));
        // Keeping the bad text and writing the defaults together cost one save of the store.
        Assert.Equal(1, store.saves);
        var error = Assert.Single(log.lines, l => l.level == LogLevel.Error);
        Assert.Contains("transport12", error.line);
        Assert.Contains("transport12.corrupt", error.line);

        // The next save writes a good record beside the kept text.
        vehicle.Save();
        new TransportPersistent(1, 2, false).Load();
        // Still only the first error: the second load found a readable record under the key.
        Assert.Single(log.lines, l => l.level == LogLevel.Error);
    }

    // Hostile fields: each costs that field alone, with a warning naming it.
    [Theory]
    [InlineData("{\"level\":\"high\",\"transportCps\":4}", 8, 4, "transport12.level: expected an integer")]
    [InlineData("{\"level\":1.5,\"transportCps\":4}", 2, 4, "transport12.level: expected a whole number")]
    [InlineData("{\"level\":99999999999,\"transportCps\":4}", int.MaxValue, 4, "transport12.level: expected a number that fits Int32")]
    [InlineData("{\"level\":5,\"transportCps\":NaN}", 5, 0, "transport12.transportCps: saved NaN")]
    [InlineData("{\"level\":5,\"level\":6,\"transportCps\":4}", 6, 4, "transport12.level: given more than once")]
    [InlineData("{\"level\":DEEP,\"transportCps\":4}", 8, 4, "transport12.level: nested deeper")]
    public void One_bad_field_costs_only_that_field(string stored, int level, double cps, string warning)
    {
        // Attribute arguments must be constants, so the rows carry the word DEEP and the long
        // nested text is put in here. A value of the wrong kind or nested too deep leaves the
        // level at the 8 set below. Numbers are brought into range instead: 1.5 becomes 2,
        // 99999999999 becomes int.MaxValue and NaN becomes 0. Of two values for one name the last
        // wins, here 6.
        store.SetString("transport12", stored.Replace("DEEP", Deep));
        var vehicle = new TransportPersistent(1, 2, false) { level = 8 };
        vehicle.Load();
        Assert.Equal(level, vehicle.level);
        Assert.Equal(cps, vehicle.transportCps);
        Assert.Contains(log.lines, l => l.level == LogLevel.Warning && l.line.StartsWith("SavedData - " + warning, StringComparison.Ordinal));
        // No error may be logged, since that would mean the whole record was given up as
        // unreadable.
        Assert.DoesNotContain(log.lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void Each_different_bad_text_is_kept_and_a_repeated_one_only_once()
    {
        var lobby = new LobbyPersistentData(1, false);
        foreach (string bad in new[] { "{oops", "{oops", "{other" })
        {
            // The bad text is put back each round because Load replaces it with the defaults. The
            // second "{oops" equals the copy already kept and adds nothing, while "{other" goes to
            // the next free name, lobby1.corrupt2.
            store.SetString("lobby1", bad);
            lobby.Load();
        }
        Assert.Equal("{oops", store.GetString("lobby1.corrupt"));
        Assert.Equal("{other", store.GetString("lobby1.corrupt2"));
        Assert.False(store.HasKey("lobby1.corrupt3"));
    }

    [Fact]
    public void An_unreadable_user_record_starts_the_player_over_without_wiping_the_rest()
    {
        // The text is cut off, so no field can be used, yet the key exists. Taking it for a
        // missing record would count as a first launch and wipe lobby1 too.
        store.SetString("userData_1", "{\"money\":12");
        store.SetString("lobby1", "{\"id\":1,\"fameLevel\":9}");
        var user = new UserPersistentData(false, "1");
        user.Load();
        Assert.Equal(100, user.money);
        Assert.False(user.isFirstLaunch);
        Assert.True(store.HasKey("lobby1"));
        Assert.Equal("{\"money\":12", store.GetString("userData_1.corrupt"));
    }

    // The table the hostile round found: money as text, a bare NaN, tapCount past 32 bits or with
    // a fraction, a duplicate key, deep nesting. Each costs one field; a second owner's load (the
    // start scene reads its own copy) still finds the game.
    [Theory]
    [InlineData("\"money\":\"lots\"", "money", 100, 7)]
    [InlineData("\"money\":NaN", "money", 0, 7)]
    [InlineData("\"tapCount\":2147483648", "tapCount", 5000, int.MaxValue)]
    [InlineData("\"tapCount\":1.5", "tapCount", 5000, 2)]
    [InlineData("\"money\":1,\"money\":5000", "money", 5000, 7)]
    [InlineData("\"money\":{\"a\":DEEP}", "money", 100, 7)]
    public void A_bad_field_of_the_user_record_costs_only_that_field(string field, string named, double money, int taps)
    {
        // The tested field comes after good values, so money or tapCount appears more than once
        // and the last one decides. Text or deep nesting as money gives the constructor's 100, not
        // the earlier 5000; NaN gives 0. For tapCount, 2147483648 is held at int.MaxValue and 1.5
        // becomes 2.
        string text = "{\"money\":5000,\"tapCount\":7,\"finishTutorial\":true,\"isFirstLaunch\":false," + field.Replace("DEEP", Deep) + "}";
        store.SetString("userData_1", text);
        store.SetString("lobby1", "{\"id\":1,\"fameLevel\":9}");
        var user = new UserPersistentData(false, "1");
        user.Load();
        Assert.Equal(money, user.money);
        Assert.Equal(taps, user.tapCount);
        Assert.True(user.finishTutorial);
        // Only the record and field are matched, not the reason, because the repeated name can
        // bring a warning of its own.
        Assert.Contains(log.lines, l => l.level == LogLevel.Warning && l.line.StartsWith("SavedData - userData_1." + named, StringComparison.Ordinal));
        user.Save();

        // Reads what the first record saved after its repairs, so the bad field must not have
        // spoiled the stored text for another reader.
        var second = new UserPersistentData(false, "1");
        second.Load();
        Assert.True(second.finishTutorial);
        Assert.True(store.HasKey("lobby1"));
        Assert.DoesNotContain(log.lines, l => l.level == LogLevel.Error);
    }

    [Theory]
    [InlineData("{\"money\":\"NaN\",\"cps\":-5}", 0, 0)]
    [InlineData("{\"money\":\"Infinity\",\"cps\":\"NaN\"}", 0, 0)]
    [InlineData("{\"money\":-20,\"cps\":3}", 0, 3)]
    [InlineData("{\"money\":20.5,\"cps\":3}", 20.5, 3)]
    public void Stored_money_out_of_range_comes_back_as_0(string stored, double money, double cps)
    {
        // The quoted words "NaN" and "Infinity" end as 0, unlike other text such as "lots", which
        // leaves the constructor's 100. Negative amounts also become 0, each field on its own:
        // money -20 turns into 0 while the cps of 3 beside it stays. A value in range, 20.5,
        // passes unchanged.
        store.SetString("userData_1", stored);
        var user = new UserPersistentData(false, "1");
        user.Load();
        Assert.Equal(money, user.money);
        Assert.Equal(cps, user.cps);
    }
}
