/*
 * Starts the town on a save damaged in one chosen way and checks that it comes up, that its
 * numbers agree and that the unusable data stays on disk. PlayedGame first writes a good save with
 * a backup; the test then damages the file, starts a second run on it through Start, and in the
 * end saves and reads the file back. The runs of a test share one temporary folder and one
 * ManualClock, so each continues from what the last one left. The log is cleared after the
 * preparation, so the messages checked later come from the damaged start.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Records;

/// <summary>
/// The real town started on a damaged save file: it must start, come up in a sound state and
/// keep on disk whatever it could not use.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps parallel tests and leftovers of earlier runs out of
    /// each other's saves.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-damaged-" + Guid.NewGuid().ToString("N"));
    readonly MemorySink log = new();
    readonly ManualClock clock = new(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Local));

    public DamagedSaveTests() { Directory.CreateDirectory(dir); Log.AddSink(log); }

    public void Dispose()
    {
        // The sink goes first, so it is removed from the shared Log even if deleting the folder
        // fails. A folder that is still in use is left behind rather than failing the test.
        Log.RemoveSink(log);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string SavePath => DataPaths.SaveFile(dir);
    /// <summary>
    /// The data version is part of the key, so the tests follow a version change without an edit.
    /// </summary>
    static string UserKey => "userData_" + TownRun.Data.GameSettings.persistentDataVersion;

    TownRun Start(int frames = 30)
    {
        var run = new TownRun(store: new FilePreferenceStore(SavePath), clock: clock);
        run.host.RunFrames(frames);
        return run;
    }

    // A game played a little: 5000 coins, saved twice so the backup holds them too.
    void PlayedGame()
    {
        using TownRun run = Start();
        // A new game's 100 coins and these 4900 make the 5000 that the tests look for.
        run.Gm.HandleUserMoneyChanged(MoneyChangeType.Debug, 4900);
        run.World.SaveAll();
        run.RunSeconds(1);
        run.World.SaveAll();
        run.host.Quit();
        log.Clear();
    }

    /// <summary>
    /// Replaces everything from the field's colon to the next comma or closing brace, so it suits
    /// plain values, not nested ones: "money":5000 becomes "money":1e308. The value goes in as
    /// written, so a text must bring its own quotes. The match is asserted first, because a
    /// misspelt field would otherwise leave the save undamaged and the test would prove nothing.
    /// </summary>
    static void EditRecord(IPreferenceStore store, string key, string field, string value)
    {
        string text = store.GetString(key);
        Assert.Matches($"\"{field}\":", text);
        store.SetString(key, Regex.Replace(text, $"\"{field}\":[^,}}]+", $"\"{field}\":{value}"));
    }

    /// <summary>
    /// Edits through the store, so the file around the record stays well formed and only the
    /// record's content is bad.
    /// </summary>
    void EditSave(Action<FilePreferenceStore> edit)
    {
        var store = new FilePreferenceStore(SavePath);
        edit(store);
        store.Flush();
        log.Clear();
    }

    /// <summary>
    /// Looks for the text of a stack trace or an exception in the log, so an exception that was
    /// caught and logged counts as a crash too.
    /// </summary>
    void AssertNoCrash()
    {
        Assert.DoesNotContain(log.lines, l => l.line.Contains("\n   at ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.lines, l => l.line.Contains("Exception", StringComparison.Ordinal));
    }

    public static TheoryData<string> Faults => new()
    {
        "invalid UTF-8 inside a text", "truncated", "a FIFO", "a folder", "user key with one byte changed",
        "money 1e308", "vehicle level 2147483647", "negative income coefficient", "prestige multiplier 1e100",
        "station income NaN", "player income -5", "vehicle income Infinity", "user record cut off",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_town_starts_on_a_damaged_save_in_a_sound_state_and_keeps_what_it_could_not_use(string fault)
    {
        PlayedGame();
        byte[] played = File.ReadAllBytes(SavePath);
        string text = Encoding.UTF8.GetString(played);
        // This is the amount expected after the start. It stays 5000 even where the whole file is
        // unreadable, because the backup holds it too.
        double money = 5000;
        string? warning = null;
        switch (fault)
        {
            case "invalid UTF-8 inside a text":
                byte[] bad = (byte[])played.Clone();
                // 0xE2 opens a three-byte UTF-8 sequence, but the plain letter n follows, so
                // decoding fails there. The index found in the text fits the bytes only while all
                // text before it is ASCII.
                bad[text.IndexOf("money", StringComparison.Ordinal) + 1] = 0xE2;
                File.WriteAllBytes(SavePath, bad);
                break;
            case "truncated": File.WriteAllBytes(SavePath, played[..(played.Length * 2 / 3)]); break;
            case "a FIFO":
                File.Delete(SavePath);
                // Opening a pipe that nobody writes to can block for ever, which is what the time
                // limit after the start is there to catch. Waiting for mkfifo to exit makes sure
                // the pipe exists by then.
                Process.Start("mkfifo", SavePath).WaitForExit();
                break;
            case "a folder":
                File.Delete(SavePath);
                Directory.CreateDirectory(SavePath);
                break;
            case "user key with one byte changed":
                // The file still parses, but no user record is found under the expected key, so
                // the game begins with its initial money.
                File.WriteAllText(SavePath, text.Replace("\"" + UserKey + "\"", "\"" + UserKey.Replace("_", "-") + "\""));
                money = UserPersistentData.INITIAL_MONEY;
                break;
            case "money 1e308":
                // Large, but a number play can reach: it loads as written.
                EditSave(s => EditRecord(s, UserKey, "money", "1e308"));
                money = 1e308;
                break;
            case "vehicle level 2147483647":
                EditSave(s => EditRecord(s, "transport11", "level", "2147483647"));
                // The expected text stops before the upper limit, so the check does not depend on
                // the vehicle's maximum level.
                warning = "SavedData - transport11.level: saved 2147483647 is outside 1..";
                break;
            case "negative income coefficient":
                EditSave(s => EditRecord(s, UserKey, "totalIncomeCoefficient", "-3"));
                warning = $"SavedData - {UserKey}.totalIncomeCoefficient: saved -3";
                break;
            case "prestige multiplier 1e100":
                EditSave(s => EditRecord(s, "transportHouse1", "prestigeMultiplier", "1e100"));
                break;
            case "station income NaN":
                // JSON has no number literal for NaN, so it is written as a quoted text; Infinity
                // below is handled the same way.
                EditSave(s => EditRecord(s, "transportHouse1", "houseCps", "\"NaN\""));
                warning = "SavedData - transportHouse1.houseCps: saved NaN";
                break;
            case "player income -5":
                EditSave(s => EditRecord(s, UserKey, "cps", "-5"));
                warning = $"SavedData - {UserKey}.cps: saved -5";
                break;
            case "user record cut off":
                // Twenty characters leave a record that breaks off in the middle, inside a save
                // that is otherwise readable.
                EditSave(s => s.SetString(UserKey, s.GetString(UserKey)[..20]));
                money = UserPersistentData.INITIAL_MONEY;
                break;
            case "vehicle income Infinity":
                EditSave(s => EditRecord(s, "transport11", "transportCps", "\"Infinity\""));
                warning = "SavedData - transport11.transportCps: saved Infinity";
                break;
        }

        var watch = Stopwatch.StartNew();
        using TownRun run = Start(120);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the start hung");
        AssertNoCrash();
        Assert.Equal(money, run.Gm.GetUserMoney(), 6);
        // For 1e308 the amount is also compared exactly, as it must load unchanged.
        if (money > 1e300) Assert.Equal(money, run.Gm.GetUserMoney());
        if (warning != null) Assert.Contains(log.lines, l => l.level == LogLevel.Warning && l.line.StartsWith(warning, StringComparison.Ordinal));
        // Every repaired number is in range for the game's arithmetic.
        Assert.True(double.IsFinite(run.Gm.GetCps()) && run.Gm.GetTotalIncomeCoefficient() >= 1);
        TransportStationData station1 = run.Parts.stations[0].GetTransportStationData();
        Assert.True(station1.GetCurrentPrestigeMultiplier() >= 1);
        if (fault == "prestige multiplier 1e100") Assert.Equal(1e100, station1.GetCurrentPrestigeMultiplier());
        Assert.InRange(run.Vehicle(1, 1).GetTransportData()!.GetLevel(), 1, station1.GetMaxLevel());
        // After any repair the totals agree with what the vehicles earn.
        double vehicles = 0, stations = 0;
        foreach (TransportData v in station1.GetTransportDatas()) vehicles += v.GetCps();
        foreach (TransportHouse h in run.Parts.stations) stations += h.GetTransportStationData().GetHouseCPS();
        // The tolerance is relative, as sums of doubles differ slightly with the order of adding:
        // a total of 1000 may be off by 0.000001.
        Assert.Equal(vehicles, station1.GetHouseCPS(), vehicles * 1e-9);
        Assert.Equal(stations, run.Gm.GetCps(), stations * 1e-9);

        switch (fault)
        {
            case "user key with one byte changed":
                // A first launch as far as the rules go, but the old game is kept beside the save.
                string copy = Assert.Single(Directory.GetFiles(dir, "prefs.json.before-wipe-*"));
                Assert.Contains("5000", new FilePreferenceStore(copy).GetString(UserKey.Replace("_", "-")));
                Assert.Contains(log.lines, l => l.level == LogLevel.Warning && l.line.Contains(copy, StringComparison.Ordinal));
                break;
            case "user record cut off":
                // The whole save is kept in a form an import takes back, the damaged text with it.
                string kept = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-record-*"));
                Assert.True(SaveTransfer.TryRead(kept, TownRun.Data.GameSettings.persistentDataVersion, out var records, out string problem), problem);
                // The damaged text sits under its key with a suffix, apart from the key that the
                // new record uses.
                Assert.Contains(records, kv => kv.Key == UserKey + PersistentDataBase.CORRUPT_SUFFIX);
                Assert.True(run.Parts.lobby.lobbyData.HasManager());
                break;
            case "invalid UTF-8 inside a text" or "truncated" or "a FIFO" or "a folder":
                // Counts file system entries rather than files, because in the folder case the
                // thing set aside is a directory.
                Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*"));
                break;
        }

        // Whatever the start made of it, the next save is good and keeps it.
        run.World.SaveAll();
        run.host.Quit();
        Assert.Equal(money, ReadMoney(), 6);
    }

    /// <summary>
    /// Reads the saved money without starting a town. Load is given no store, so a world holding
    /// the store on this save has to be made current first.
    /// </summary>
    double ReadMoney()
    {
        var record = new UserPersistentData(false, TownRun.Data.GameSettings.persistentDataVersion);
        var world = new World(null, clock) { prefs = new FilePreferenceStore(SavePath) };
        world.MakeCurrent();
        record.Load();
        return record.money;
    }

    [Fact]
    public void A_changed_entrance_id_reads_the_entrance_saved_under_the_old_one()
    {
        PlayedGame();
        EditSave(s => EditRecord(s, "lobby1", "fameLevel", "7"));
        using var data = new Cobbleway.Testing.TempDataFolder();
        data.Edit("entrance.json", f => f["id"] = 4);
        using var run = new TownRun(DesignData.Load(data.path), store: new FilePreferenceStore(SavePath), clock: clock);
        run.host.RunFrames(10);
        Assert.Equal(7, run.Parts.lobby.lobbyData.GetFameLevel());
        Assert.Contains(log.lines, l => l.level == LogLevel.Warning && l.line.Contains("the save holds the entrance as lobby1", StringComparison.Ordinal));
        run.World.SaveAll();
        run.host.Quit();
        var store = new FilePreferenceStore(SavePath);
        // The level must now be stored under the new id, while the record under the old id is
        // still there.
        Assert.Contains("\"fameLevel\":7", store.GetString("lobby4"));
        Assert.True(store.HasKey("lobby1"));
    }

    [Fact]
    public void Byte_flips_in_the_save_never_stop_the_start()
    {
        PlayedGame();
        byte[] played = File.ReadAllBytes(SavePath);
        byte[] backup = File.ReadAllBytes(SavePath + ".bak");
        // Spreads the flips evenly over the file: a save of 2300 bytes is damaged at 7, 107 and so
        // on up to 2207, giving 23 starts. The step is above zero only for a save of at least 23
        // bytes.
        for (int at = 7; at < played.Length; at += played.Length / 23)
        {
            byte[] bad = (byte[])played.Clone();
            // XOR with a value other than zero changes the byte whatever it was; the letter a, for
            // example, becomes a semicolon.
            bad[at] ^= 0x5A;
            File.WriteAllBytes(SavePath, bad);
            // The run before may have rewritten the backup, so it is put back each time and every
            // flip starts from the same state.
            File.WriteAllBytes(SavePath + ".bak", backup);
            using TownRun run = Start(10);
            AssertNoCrash();
            // No exact amount is expected, since a flip may hit a digit of the money itself and
            // still leave a readable record.
            Assert.True(run.Gm.GetUserMoney() >= 0 && double.IsFinite(run.Gm.GetUserMoney()));
            run.host.Quit();
        }
    }
}
