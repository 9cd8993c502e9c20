/*
 * Tests the loading of the design data, from the JSON files in a folder to the typed objects the
 * game reads. One group loads the shipped data and checks the rules the game leans on, others
 * break a temporary copy in one place and compare the reported file, entry, field and text.
 * DesignData.Load throws a DesignDataException, TryLoad logs and returns false, and Check writes
 * the problems to a writer and returns their number. Tests that change the log sinks, the
 * environment variable or the working folder put them back in a finally block, because the whole
 * test process shares these.
 */
using System.Text.Json.Nodes;
using Cobbleway.Engine;
using Halvex.Cobbleway;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.Data;

/// <summary>
/// These rules hold for the values in the repository's data folder, so an edit to a JSON file can
/// fail them without a change to the code.
/// </summary>
public class ShippedDataTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this load is repeated every time
    /// and a test may change the data without disturbing the others.
    /// </summary>
    readonly DesignData data = DesignData.Load(DataFolders.Repository());

    [Fact]
    public void The_shipped_data_loads_in_production_mode_with_neutral_coefficients()
    {
        Assert.Equal(RunningMode.Production, data.GameSettings.runningMode);
        Assert.False(Utils.IsResetMode(data.GameSettings));
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, data.CoreCoefficient.coefficients);
        Assert.False(string.IsNullOrEmpty(data.GameSettings.persistentDataVersion));
    }

    [Theory]
    // Every new game starts with these managers in place, so they must exist and fit their place.
    [InlineData(Configs.DEFAULT_ENTRANCE_MANAGER_ID, ManagerType.LobbyManager, EffectType.FameBooster)]
    [InlineData(Configs.DEFAULT_BOARDING_MANAGER_ID, ManagerType.BoardingManager, EffectType.WalkSpeedBooster)]
    public void The_default_managers_exist_with_a_boost_their_place_uses(int id, ManagerType type, EffectType boost)
    {
        ManagerMaster m = data.GetManager(id);
        Assert.Equal(type, m.Type);
        Assert.Equal(boost, m.GetEffects()[0].EffectType);
        // A boost with a time of 0 would end as it starts, so the default managers need a positive
        // one.
        Assert.True(m.GetEffects()[0].EffectTime > 0);
    }

    [Fact]
    public void Every_manager_boost_is_one_its_place_applies()
    {
        foreach (ManagerMaster m in data.Managers)
        {
            // Lobby and boarding managers have a boost of their own, and the last arm covers the
            // rest. A new ManagerType would therefore be expected to carry CarSpeedBooster until
            // it gets an arm here.
            EffectType expected = m.Type switch
            {
                ManagerType.LobbyManager => EffectType.FameBooster,
                ManagerType.BoardingManager => EffectType.WalkSpeedBooster,
                _ => EffectType.CarSpeedBooster,
            };
            Assert.Equal(expected, m.GetEffects()[0].EffectType);
            // The manager must point at the catalogue's own object, not at an equal copy. The gift
            // test below depends on this when it looks up catalogue effects in a set filled from
            // the managers.
            Assert.Same(data.GetEffect(m.GetEffects()[0].Id), m.GetEffects()[0]);
        }
    }

    [Fact]
    public void Gift_designs_use_only_gift_types_and_can_all_be_drawn()
    {
        var giftTypes = new[] { EffectType.IncomeBooster, EffectType.ReduceCost, EffectType.CarSpeedBooster, EffectType.FameBooster, EffectType.MoneyByCPS };
        // Effects carry no mark that says who uses them, so gifts are found by exclusion: whatever
        // no manager refers to. An effect added to effects.json and given to no manager is held to
        // the gift rules below.
        var managerEffects = new HashSet<EffectMaster>();
        foreach (ManagerMaster m in data.Managers) managerEffects.UnionWith(m.GetEffects());
        int gifts = 0;
        foreach (EffectMaster e in data.Effects)
        {
            if (managerEffects.Contains(e)) continue;
            gifts++;
            Assert.Contains(e.EffectType, giftTypes);
            // The loader accepts a weight of 0, since its lower bound is 0, so a gift that can't
            // be drawn has to be caught here.
            Assert.True(e.Weight > 0, $"gift {e.Id} is never drawn");
            Assert.False(string.IsNullOrEmpty(e.EffectDesc));
        }
        // Without a minimum the test would pass with no gifts at all, because the loop would then
        // check nothing.
        Assert.True(gifts >= 5);
    }

    [Theory]
    [InlineData("lobby")]
    [InlineData("boarding")]
    [InlineData("station")]
    public void Each_kind_of_place_has_a_manager_price(string place) =>
        Assert.True(data.GetManagerCost(place).GetCosts()[0] > 0);

    [Fact]
    public void Upgrade_rows_exist_for_every_parameter_type()
    {
        var types = new HashSet<UpgradableParamType>();
        foreach (UpgradableParamMaster p in data.UpgradableParams) types.Add(p.ParamType);
        // Enum.GetValues returns the members in ascending order and Order sorts the set the same
        // way, so the two sequences match just when each member has at least one row. Adding a
        // member to UpgradableParamType without a row in the data fails here.
        Assert.Equal(Enum.GetValues<UpgradableParamType>(), types.Order().ToArray());
        Assert.True(data.GetUpgradableParam("entrance-queue").HasIntValue);
        Assert.False(data.GetUpgradableParam("entrance-fame").HasIntValue);
    }

    [Fact]
    public void Each_load_gives_fresh_coefficients()
    {
        // A gift changes the coefficients in memory; that must not leak into the next load.
        data.CoreCoefficient.coefficients[1] = 0.1f;
        // If loads shared one array, or handed out a cached object, this would read the 0.1
        // written above and not the 1 from the file.
        Assert.Equal(1f, DesignData.Load(DataFolders.Repository()).CoreCoefficient.coefficients[1]);
    }
}

/// <summary>
/// The expected values are spelled out here and not read from the classes, because a field left out
/// of a JSON file silently takes the default. Changing a default changes such data without any edit
/// to it.
/// </summary>
public class NewAssetDefaultTests
{
    [Fact]
    public void Newly_created_assets_have_their_documented_defaults()
    {
        var effect = new EffectMaster();
        // Comparing tuples checks several fields in one assertion, and a failure prints both sides
        // in full. The order of the fields must be the same on the left and the right.
        Assert.Equal((EffectType.Money, 100, 1f, CostType.Free, 0), (effect.EffectType, effect.Weight, effect.BonusMultiplier, effect.CostType, effect.Id));
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, new CoreCoefficient().coefficients);
        var param = new UpgradableParamMaster();
        Assert.Equal((UpgradableParamType.Fame, true, ""), (param.ParamType, param.HasIntValue, param.UnitFormat));
        var s = new GameSettings();
        // A new GameSettings starts in Reset, while the shipped settings say Production. A
        // settings file without runningMode would therefore load in Reset mode.
        Assert.Equal(RunningMode.Reset, s.runningMode);
        Assert.Equal((4f, 30, 0.8f, 1.2f, 1.5f), (s.maxHourOfIdleIncome, s.maxPassengerInCity, s.passengerMinSpeed, s.passengerMaxSpeed, s.passengerHighSpeed));
        Assert.Equal((180, 300, 60, 5, 10, 3), (s.minRandomGiftTime, s.maxRandomGiftTime, s.giftWaitingTime, s.funAnimMinWaitTime, s.funAnimMaxWaitTime, s.funAnimLength));
        Assert.Equal((3.0, 0.3f, 30, 60, 0.5f), (s.idleMultiplier, s.idleCpsMultiplier, s.intervalLogPlayingTime, s.intervalLogTapping, s.secondsPerClick));
        Assert.Equal(("0.23", 1.3, 1, 3, 2f, 1800f), (s.persistentDataVersion, s.prestigeMultiplierBoost, s.stationIdToShowRating, s.transportIdToShowRating, s.adsIncomeMultiplier, s.adsIncomeTime));
    }

    [Fact]
    public void Fields_left_out_keep_the_defaults_of_a_new_asset()
    {
        // The folder starts as a copy of the shipped data, and the writes below replace five of
        // its files. The others stay, so ids they refer to must still be found in the replaced
        // ones.
        using var dir = new TempDataFolder();
        dir.Write("settings.json", "{ \"runningMode\": \"Development\" }");
        dir.Write("coefficients.json", "{}");
        // Entry 12 gives nothing but its id, so whatever else it holds after loading comes from
        // the defaults. Entries 1 and 11 set a type and a value, which shows that sparse and
        // fuller entries can stand in one file.
        dir.Write("effects.json", "[ { \"id\": 1, \"effectType\": \"MoneyByCPS\", \"value\": 60 }, { \"id\": 11, \"effectType\": \"FameBooster\", \"value\": 2 }, { \"id\": 12 }, { \"id\": 13 } ]");
        // The reward list names effect 1, which the shortened effects.json above still holds.
        dir.Write("gifts.json", "{ \"rewardMasters\": [1] }");
        dir.Write("services.json", "{}");
        DesignData data = DesignData.Load(dir.path);
        Assert.Equal(RunningMode.Development, data.GameSettings.runningMode);
        Assert.Equal(4f, data.GameSettings.maxHourOfIdleIncome);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, data.CoreCoefficient.coefficients);
        EffectMaster e = data.GetEffect(12);
        Assert.Equal((EffectType.Money, 100, 1f, ""), (e.EffectType, e.Weight, e.BonusMultiplier, e.EffectDesc));
    }
}

public class BrokenDataTests
{
    /// <summary>
    /// Finds an entry by comparing JSON text, which lets one helper serve numbers and names: 3
    /// becomes 3, while lobby becomes "lobby" with its quotes. The first match wins. The node
    /// returned is the one in the tree, not a copy, so an assignment to it changes the file being
    /// edited. Entries ahead of the match must have the key, as a missing one ends the search with
    /// an exception.
    /// </summary>
    static JsonNode Entry(JsonNode file, string key, object value)
    {
        foreach (JsonNode? e in file.AsArray())
            if (e![key]!.ToJsonString() == System.Text.Json.JsonSerializer.Serialize(value)) return e;
        throw new InvalidOperationException($"No entry with {key} {value}");
    }

    /// <summary>
    /// Each row holds a label, the damage, and the file, entry, field and part of the message
    /// expected from it. A null entry and field mean that the problem concerns the whole file. An
    /// entry without a usable id is named by its place, counted from 1, so removing the id at index
    /// 1 gives "entry #2". A repeated id or name is reported at the later entry under the value it
    /// now has: effect 2 renumbered to 1 appears as "entry id 1".
    /// </summary>
    public static TheoryData<string, Action<TempDataFolder>, string, string?, string?, string> Cases => new()
    {
        { "missing file", d => d.Delete("managers.json"), "managers.json", null, null, "the file is missing" },
        { "missing field", d => d.Edit("managers.json", f => Entry(f, "id", 3).AsObject().Remove("title")),
            "managers.json", "entry id 3", "title", "is missing" },
        { "missing id", d => d.Edit("effects.json", f => f.AsArray()[1]!.AsObject().Remove("id")),
            "effects.json", "entry #2", "id", "is missing" },
        { "mistyped number", d => d.Edit("settings.json", f => f["maxPassengerInCity"] = "thirty"),
            "settings.json", "GameSettings", "maxPassengerInCity", "expected a whole number, found the text \"thirty\"" },
        { "fraction for a whole number", d => d.Edit("effects.json", f => Entry(f, "id", 1)["effectTime"] = 2.5),
            "effects.json", "entry id 1", "effectTime", "expected a whole number" },
        { "unknown enumeration name", d => d.Edit("effects.json", f => Entry(f, "id", 4)["effectType"] = "Gold"),
            "effects.json", "entry id 4", "effectType", "expected one of IncomeBooster" },
        { "enumeration by number", d => d.Edit("settings.json", f => f["runningMode"] = 2),
            "settings.json", "GameSettings", "runningMode", "expected one of Reset, Development, Production" },
        { "null", d => d.Edit("managers.json", f => Entry(f, "id", 2)["managerName"] = null),
            "managers.json", "entry id 2", "managerName", "must not be null" },
        { "too short array", d => d.Edit("coefficients.json", f => f["coefficients"] = new JsonArray(1, 1, 1)),
            "coefficients.json", "CoreCoefficient", "coefficients", "has 3 entries but needs at least 4" },
        { "empty price list", d => d.Edit("manager_costs.json", f => Entry(f, "name", "boarding")["costs"] = new JsonArray()),
            "manager_costs.json", "entry 'boarding'", "costs", "has 0 entries but needs at least 1" },
        { "manager without effects", d => d.Edit("managers.json", f => Entry(f, "id", 1)["effects"] = new JsonArray()),
            "managers.json", "entry id 1", "effects", "needs at least 1" },
        { "unknown id", d => d.Edit("managers.json", f => Entry(f, "id", 3)["effects"] = new JsonArray(99)),
            "managers.json", "entry id 3", "effects[0]", "names EffectMaster id 99, which effects.json does not hold" },
        { "reference of the wrong kind", d => d.Edit("managers.json", f => Entry(f, "id", 3)["effects"] = new JsonArray("fast")),
            "managers.json", "entry id 3", "effects[0]", "expected an id from effects.json (a whole number), found the text \"fast\"" },
        { "misspelt field", d => d.Edit("effects.json", f => Entry(f, "id", 6)["wieght"] = 5),
            "effects.json", "entry id 6", "wieght", "is not a field of EffectMaster (did you mean 'weight'?)" },
        { "duplicate id", d => d.Edit("effects.json", f => Entry(f, "id", 2)["id"] = 1),
            "effects.json", "entry id 1", "id", "is used by an earlier entry" },
        { "duplicate name", d => d.Edit("manager_costs.json", f => Entry(f, "name", "station")["name"] = "lobby"),
            "manager_costs.json", "entry 'lobby'", "name", "is used by an earlier entry" },
        { "id below 1", d => d.Edit("managers.json", f => Entry(f, "id", 2)["id"] = 0),
            "managers.json", "entry #2", "id", "ids start at 1" },
        { "out of range", d => d.Edit("effects.json", f => Entry(f, "id", 5)["weight"] = -1),
            "effects.json", "entry id 5", "weight", "is -1 but must be at least 0" },
        { "bounds the wrong way round", d => d.Edit("settings.json", f => f["maxRandomGiftTime"] = 100),
            "settings.json", "GameSettings", "maxRandomGiftTime", "below minRandomGiftTime 180" },
        { "empty text", d => d.Edit("settings.json", f => f["persistentDataVersion"] = ""),
            "settings.json", "GameSettings", "persistentDataVersion", "must not be empty" },
        { "array where an object belongs", d => d.Write("settings.json", "[]"),
            "settings.json", null, null, "must hold one JSON object" },
        { "not JSON", d => d.Write("effects.json", "[\n  { \"id\": 1,, }\n]"),
            "effects.json", null, null, "is not valid JSON at line 2" },
        { "a share above 1", d => d.Edit("settings.json", f => f["idleCpsMultiplier"] = 1e30),
            "settings.json", "GameSettings", "idleCpsMultiplier", "must be at most 1" },
        { "invalid UTF-8", d => InvalidUtf8(d, "managers.json"),
            "managers.json", null, null, "is not valid UTF-8 text (at byte" },
    };

    [Fact]
    public void A_station_naming_a_gate_that_does_not_exist_is_reported_in_stations_json_with_entry_and_field()
    {
        using var dir = new TempDataFolder();
        // The bad gate comes second in the list, so the field is expected as boardingGates[1],
        // counted from 0. Gate 1 is there to show that a good neighbour does not hide the bad one.
        dir.Edit("stations.json", f => Entry(f, "id", 1)["boardingGates"] = new JsonArray(1, 99));
        var ex = Assert.Throws<DesignDataException>(() => DesignData.Load(dir.path));
        // The town's routes to that gate fail too; the station's own line names the cause.
        Assert.Contains(ex.Errors, e => e.FileName == "stations.json" && e.Entry == "entry id 1" && e.Field == "boardingGates[1]"
            && e.Message.Contains("names the gate 99, which gates.json does not have", StringComparison.Ordinal));
    }

    // A byte that starts no UTF-8 sequence, inside a manager's name: decoded leniently it would pass as a replacement character.
    static void InvalidUtf8(TempDataFolder d, string file)
    {
        string path = Path.Combine(d.path, file);
        byte[] bytes = File.ReadAllBytes(path);
        // ASCII decoding turns every byte into exactly one character, so an index in the string is
        // also an index in the byte array, even after non-ASCII text. The 16 is the length of the
        // search text, from the quote before managerName to the quote that opens the value, so the
        // position is the first letter of the first name. The search relies on a single space
        // after the colon.
        int at = System.Text.Encoding.ASCII.GetString(bytes).IndexOf("\"managerName\": \"", StringComparison.Ordinal) + 16;
        bytes[at] = 0xFF;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Every case gets its own folder, so the damage of one never reaches another. The exception's
    /// FileName, Entry and Field are compared exactly, while the message needs to contain just the
    /// given part, which leaves room for its other wording.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_data_stops_the_load_with_one_message_naming_file_entry_and_field(
        string what, Action<TempDataFolder> breakIt, string file, string? entry, string? field, string problem)
    {
        using var dir = new TempDataFolder();
        breakIt(dir);
        var ex = Assert.Throws<DesignDataException>(() => DesignData.Load(dir.path));
        // The label serves as the failure text, since the remaining arguments don't say which kind
        // of damage was tried.
        Assert.True(file == ex.FileName, what);
        Assert.Equal(entry, ex.Entry);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Message);
        // Rebuilds the start of the message and leaves out the parts that are null. A missing
        // title gives "Design data error in managers.json, entry id 3, field 'title'", and a
        // deleted managers.json stops after the file name.
        string place = "Design data error in " + file + (entry == null ? "" : ", " + entry) + (field == null ? "" : ", field '" + field + "'");
        Assert.StartsWith(place + ": ", ex.Message);
        // One problem has to stay on one line, as the listing in DesignCheckTests is split into
        // lines and counted.
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void TryLoad_logs_the_one_message_and_reports_failure_instead_of_throwing()
    {
        using var dir = new TempDataFolder();
        dir.Edit("managers.json", f => Entry(f, "id", 1)["effects"] = new JsonArray(42));
        var sink = new MemorySink();
        // SetSinks is static and affects the logging of later tests too. The finally block brings
        // back a StderrSink even when an assertion fails, so their messages don't end up in this
        // sink.
        Log.SetSinks(sink);
        try
        {
            Assert.False(DesignData.TryLoad(dir.path, out DesignData? data));
            Assert.Null(data);
            Assert.Single(sink.lines);
            Assert.Equal(LogLevel.Error, sink.lines[0].level);
            // The whole line is compared, not a part of it, so a change to the wording or
            // punctuation of this message has to be made here as well.
            Assert.Equal("Design data error in managers.json, entry id 1, field 'effects[0]': names EffectMaster id 42, which effects.json does not hold.", sink.lines[0].line);
        }
        finally
        {
            Log.SetSinks(new StderrSink());
        }
    }
}

public class DataFolderTests
{
    [Fact]
    public void An_explicit_folder_wins_over_the_environment_variable()
    {
        // Both folders can stay without data, because FindDataDir picks a folder and does not read
        // the files in it.
        using var a = new TempDataFolder(copyRealData: false);
        using var b = new TempDataFolder(copyRealData: false);
        // A developer or build machine may have the variable set, so its value is kept and written
        // back. If it was unset, saved is null, and setting null removes the variable again.
        string? saved = Environment.GetEnvironmentVariable(DesignData.DataDirVariable);
        try
        {
            Environment.SetEnvironmentVariable(DesignData.DataDirVariable, b.path);
            Assert.Equal(b.path, DesignData.FindDataDir());
            Assert.Equal(a.path, DesignData.FindDataDir(a.path));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DesignData.DataDirVariable, saved);
        }
    }

    [Fact]
    public void A_folder_that_does_not_exist_is_a_clear_error()
    {
        // The random part makes it practically impossible that a folder of this name exists.
        string nowhere = Path.Combine(Path.GetTempPath(), "cobbleway-no-such-" + Guid.NewGuid().ToString("N"));
        var ex = Assert.Throws<DesignDataException>(() => DesignData.FindDataDir(nowhere));
        Assert.Contains(nowhere, ex.Message);
        // Load must report the missing folder with the same exception type, so callers need to
        // handle just one.
        Assert.Throws<DesignDataException>(() => DesignData.Load(nowhere));
    }

    [Fact]
    public void The_data_comes_from_beside_the_executable_never_from_the_working_folder()
    {
        // Sets a trap: a folder named data with broken JSON in it, placed where a search of the
        // working folder would come across it. If it were read, TryLoad below would return false.
        using var stranger = new TempDataFolder(copyRealData: false);
        string theirs = Path.Combine(stranger.path, "data");
        Directory.CreateDirectory(theirs);
        File.WriteAllText(Path.Combine(theirs, "settings.json"), "{ not ours");
        string cwd = Environment.CurrentDirectory;
        string? saved = Environment.GetEnvironmentVariable(DesignData.DataDirVariable);
        try
        {
            // The variable takes precedence over the folder beside the executable, so it must be
            // cleared first or the test would look at the wrong rule.
            Environment.SetEnvironmentVariable(DesignData.DataDirVariable, null);
            Environment.CurrentDirectory = stranger.path;
            Assert.Equal(Path.Combine(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), "data"), DesignData.FindDataDir());
            Assert.True(DesignData.TryLoad(null, out _));
        }
        finally
        {
            // The working folder is restored before the using statement disposes the temporary
            // one, which matters on Windows, where a process's current folder can't be deleted.
            Environment.CurrentDirectory = cwd;
            Environment.SetEnvironmentVariable(DesignData.DataDirVariable, saved);
        }
    }

    [Fact]
    public void The_designer_notes_stay_out_of_the_build()
    {
        // Looks at the build's output beside the test assembly, not at the repository. The check
        // for settings.json shows that the data was copied at all, without which the missing
        // README.md would prove nothing.
        string built = Path.Combine(AppContext.BaseDirectory, "data");
        Assert.True(File.Exists(Path.Combine(built, "settings.json")));
        Assert.False(File.Exists(Path.Combine(built, "README.md")));
    }
}

public class LaterAssetFormatTests
{
    // The town's files come later; these read the same way through the same loader.
    static readonly DesignFile[] files =
    [
        DesignFile.Catalog<TripRoute>("routes.json"),
        DesignFile.Catalog<TransportSlot>("slots.json"),
        DesignFile.Catalog<MovingAnimation>("animations.json"),
    ];

    /// <summary>
    /// Passes file contents as strings, so nothing is read from disk, and the list of files limits
    /// the load to these three. An empty array is a valid catalogue, which lets a test supply just
    /// the file it is about.
    /// </summary>
    static DesignData Load(string routes, string slots = "[]", string animations = "[]") =>
        DesignData.LoadTexts(new Dictionary<string, string> { ["routes.json"] = routes, ["slots.json"] = slots, ["animations.json"] = animations }, files);

    [Fact]
    public void Routes_slots_and_animations_read_points_directions_and_work_out_the_distance()
    {
        DesignData data = Load(
            "[ { \"name\": \"gate1-away\", \"boardingGateId\": 1, \"route\": [[0, 0], [3, 4], [3, 0, 0]] } ]",
            "[ { \"name\": \"s1-car1\", \"stationId\": 1, \"transportId\": 1, \"position\": [1.5, -2], \"direction\": \"SouthWest\", \"distanceOfCycle\": 24 } ]",
            "[ { \"name\": \"car-ne\", \"direction\": \"NorthEast\", \"scaleX\": -1, \"activeIndex\": \"UpRight\" } ]");
        TripRoute r = data.Get<TripRoute>("gate1-away");
        Assert.Equal(3, r.route.Length);
        // The distance is not in the JSON but worked out from the points: from (0, 0) to (3, 4) is
        // 5, from there to (3, 0) is 4, together 9. The first two points are given with two
        // numbers and the last with three, so both forms are covered.
        Assert.Equal(9f, r.distance, 1e-5f);
        TransportSlot s = data.Get<TransportSlot>("s1-car1");
        // The position was written with two numbers, and z became 0.
        Assert.Equal(new Vec3(1.5f, -2f, 0f), s.position);
        Assert.Equal(LookingDirection.SouthWest, s.direction);
        MovingAnimation m = data.Get<MovingAnimation>("car-ne");
        Assert.Equal((LookingDirection.NorthEast, -1f, ActivePartIndex.UpRight), (m.direction, m.scaleX, m.activeIndex));
    }

    /// <summary>
    /// Each row breaks one rule in an entry named r, and the expected entry below relies on that
    /// name. The distance is refused because the loader computes it from the points. For a point of
    /// the wrong size the field includes its index, as in route[0].
    /// </summary>
    [Theory]
    [InlineData("[ { \"name\": \"r\", \"boardingGateId\": 1, \"route\": [[0, 0]], \"distance\": 5 } ]", "distance", "leave it out")]
    [InlineData("[ { \"name\": \"r\", \"boardingGateId\": 1, \"route\": [] } ]", "route", "has 0 entries but needs at least 1")]
    [InlineData("[ { \"name\": \"r\", \"boardingGateId\": 1, \"route\": [[0, 0, 0, 0]] } ]", "route[0]", "expected [x, y] or [x, y, z]")]
    [InlineData("[ { \"name\": \"r\", \"route\": [[0, 0]] } ]", "boardingGateId", "is missing")]
    public void Route_mistakes_are_named(string routes, string field, string problem)
    {
        var ex = Assert.Throws<DesignDataException>(() => Load(routes));
        Assert.Equal(("routes.json", "entry 'r'", field), (ex.FileName, ex.Entry, ex.Field));
        Assert.Contains(problem, ex.Message);
    }

    /// <summary>
    /// North is a valid LookingDirection, so the name is read without trouble and it is the rule
    /// for slots that refuses it. The diagonal SouthWest passes in the test above.
    /// </summary>
    [Fact]
    public void A_parked_vehicle_facing_along_an_axis_is_refused()
    {
        var ex = Assert.Throws<DesignDataException>(() => Load("[]",
            "[ { \"name\": \"s\", \"stationId\": 1, \"transportId\": 1, \"position\": [0, 0], \"direction\": \"North\", \"distanceOfCycle\": 5 } ]"));
        Assert.Equal(("slots.json", "entry 's'", "direction"), (ex.FileName, ex.Entry, ex.Field));
    }

    /// <summary>
    /// A horizontal scale of 0 squeezes the picture to no width. Negative values stay allowed, as
    /// the -1 in the reading test above shows.
    /// </summary>
    [Fact]
    public void An_animation_that_would_hide_its_view_is_refused()
    {
        var ex = Assert.Throws<DesignDataException>(() => Load("[]", "[]",
            "[ { \"name\": \"a\", \"direction\": \"East\", \"scaleX\": 0, \"activeIndex\": \"Right\" } ]"));
        Assert.Equal(("animations.json", "entry 'a'", "scaleX"), (ex.FileName, ex.Entry, ex.Field));
    }

    /// <summary>
    /// Attribute arguments can't hold Vec3 values, so the points come as a flat list of x and y
    /// pairs. No points or a single one have no leg and give 0, and the third row is 5 + 4 = 9.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0f)]
    [InlineData(new[] { 2f, 2f }, 0f)]
    [InlineData(new[] { 0f, 0f, 3f, 4f, 3f, 0f }, 9f)]
    public void UpdateRouteDistance_sums_the_legs(float[] xy, float expected)
    {
        var r = new Route { route = new Vec3[xy.Length / 2] };
        for (int i = 0; i < r.route.Length; i++) r.route[i] = new Vec3(xy[2 * i], xy[2 * i + 1]);
        // Starts from a value no route can have, so that the rows expecting 0 fail if the method
        // returns early and leaves the field as it was.
        r.distance = -1;
        Utils.UpdateRouteDistance(r);
        Assert.Equal(expected, r.distance, 1e-5f);
    }
}

/// <summary>
/// Damaged copies of the shipped data that once started a game stuck or crashed it: each is found
/// by the checks, and every problem of a folder is listed in one run.
/// </summary>
public class DesignCheckTests
{
    /// <summary>
    /// Matches on the JSON text of the key's value, so names and numbers both work. It returns the
    /// node that sits in the array, which is what lets a case pass it to Remove.
    /// </summary>
    static JsonNode Entry(JsonNode file, string key, object value)
    {
        foreach (JsonNode? e in file.AsArray())
            if (e![key]!.ToJsonString() == System.Text.Json.JsonSerializer.Serialize(value)) return e;
        throw new InvalidOperationException($"No entry with {key} {value}");
    }

    /// <summary>
    /// Most of these values are well formed on their own and fail against something else, such as
    /// another file, the art or the needs of the game. The expected file is the one the problem is
    /// reported in, which need not be the one edited: raising maxTransportNum to 6 in
    /// station_common.json is reported in stations.json, whose 5 price rows no longer suffice. Two
    /// equal points satisfy the count of two but give a route of length 0.
    /// </summary>
    public static TheoryData<string, Action<TempDataFolder>, string, string?, string?, string> Cases => new()
    {
        { "manager prices without the entrance's", d => d.Edit("manager_costs.json", f => f.AsArray().Remove(Entry(f, "name", "lobby"))),
            "manager_costs.json", "entry 'lobby'", null, "is missing" },
        { "more vehicles than price rows", d => d.Edit("station_common.json", f => f[0]!["maxTransportNum"] = 6),
            "stations.json", "entry id 1", "productionInits", "has 5 entries but needs one per vehicle (6" },
        { "a route of one point", d => d.Edit("gates.json", f => Entry(f, "id", 1)["awayRoute"]!["route"] = new JsonArray(new JsonArray(4, 2))),
            "gates.json", "entry id 1", "awayRoute.route", "has 1 point; a route needs at least two" },
        { "a route of length 0", d => d.Edit("gates.json", f => Entry(f, "id", 2)["awayRoute"]!["route"] = new JsonArray(new JsonArray(4, 2), new JsonArray(4, 2))),
            "gates.json", "entry id 2", "awayRoute.route", "has length 0" },
        { "an effect worth 0", d => d.Edit("effects.json", f => Entry(f, "id", 11)["value"] = 0),
            "effects.json", "entry id 11", "value", "is 0" },
        { "the rating at a station that is not there", d => d.Edit("settings.json", f => f["stationIdToShowRating"] = 9),
            "settings.json", "GameSettings", "stationIdToShowRating", "is 9, which stations.json does not hold" },
        { "an unknown upgrade icon", d => d.Edit("upgrade_params.json", f => Entry(f, "name", "entrance-fame")["iconSprite"] = "ui/icon/fossil"),
            "upgrade_params.json", "entry 'entrance-fame'", "iconSprite", "names the sprite \"ui/icon/fossil\"" },
        { "an unknown station picture", d => d.Edit("stations.json", f => Entry(f, "id", 2)["houseImage"] = "station/9/working"),
            "stations.json", "entry id 2", "houseImage", "which the art does not draw" },
        { "entrance prices that never grow", d => d.Edit("entrance.json", f => f["costGrowthRate"] = 0),
            "entrance.json", "EntranceMaster", "costGrowthRate", "must be above 0" },
        { "an entrance without upgrade rows", d => d.Edit("entrance.json", f => f["paramMasters"] = new JsonArray()),
            "entrance.json", "EntranceMaster", "paramMasters", "needs at least 1" },
        { "no seat milestones", d => d.Edit("station_common.json", f => f[0]!["unlockSeatMilestones"] = new JsonArray()),
            "station_common.json", "entry 'stations'", "unlockSeatMilestones", "needs at least 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damaged_data_is_found_by_the_checks(string what, Action<TempDataFolder> breakIt, string file, string? entry, string? field, string problem)
    {
        using var dir = new TempDataFolder();
        breakIt(dir);
        var ex = Assert.Throws<DesignDataException>(() => DesignData.Load(dir.path));
        // One piece of damage can set off further errors, so the expected one may stand anywhere
        // in the list. On failure the label is followed by the messages that were found.
        Assert.True(ex.Errors.Any(e => e.FileName == file && e.Entry == entry && e.Field == field && e.Message.Contains(problem, StringComparison.Ordinal)),
            what + ": " + string.Join(" | ", ex.Errors.Select(e => e.Message)));
    }

    [Fact]
    public void Price_rows_past_the_vehicles_a_station_may_own_are_allowed()
    {
        using var dir = new TempDataFolder();
        // The rule is at least one price row per vehicle, not exactly one: 6 vehicles with 5 rows
        // are refused in the table above, 4 vehicles with 5 rows pass. The weights are set to four
        // entries to agree with the lowered maximum.
        dir.Edit("station_common.json", f => { f[0]!["maxTransportNum"] = 4; f[0]!["prestigeMultiplierWeights"] = new JsonArray(1, 2, 3, 4); });
        Assert.Equal(4, DesignData.Load(dir.path).Stations[0].CommonData.MaxTransportNum);
    }

    [Fact]
    public void The_shipped_data_passes_every_check()
    {
        var output = new StringWriter();
        // Check returns the number of problems, so 0 stands for success.
        Assert.Equal(0, DesignData.Check(DataFolders.Repository(), output));
        Assert.Contains("no problems found", output.ToString());
    }

    [Fact]
    public void Every_problem_of_a_folder_is_listed_in_one_run()
    {
        using var dir = new TempDataFolder();
        // The three kinds of damage differ on purpose, a value out of range, a wrong type and a
        // missing entry, to show that finding one does not keep the others from being looked for.
        // The settings file holds one field, and the fields left out add no errors of their own.
        dir.Edit("effects.json", f => Entry(f, "id", 5)["weight"] = -1);
        dir.Write("settings.json", "{ \"maxPassengerInCity\": \"thirty\" }");
        dir.Edit("manager_costs.json", f => f.AsArray().Remove(Entry(f, "name", "lobby")));

        var output = new StringWriter();
        Assert.Equal(3, DesignData.Check(dir.path, output));
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three lines for the problems and one for the closing total.
        Assert.Equal(4, lines.Length);
        Assert.Contains(lines, l => l.StartsWith("Design data error in effects.json, entry id 5, field 'weight'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Design data error in settings.json, GameSettings, field 'maxPassengerInCity'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Design data error in manager_costs.json, entry 'lobby'", StringComparison.Ordinal));
        // The text was split at line feeds, so on Windows a carriage return may remain at the end
        // of the line and is trimmed before the comparison.
        Assert.EndsWith("3 problems found.", lines[^1].TrimEnd());
    }
}
