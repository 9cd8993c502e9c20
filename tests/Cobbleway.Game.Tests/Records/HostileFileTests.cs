/*
 * Runs the save store, the export, the log sink, the analytics output and the user id file against
 * a real scratch folder where a name they use is taken by a link, FIFO, folder or cut-off text.
 * The constructor makes the data folder with a file beside it and adds a memory sink to the static
 * Log; Dispose undoes both. A test plants its obstacle, calls the game code, then checks the disk
 * and the captured warnings. Cases that need an existing save and backup call PlayedStore first.
 */
using System.Diagnostics;
using Cobbleway.Engine;
using Halvex.Analytics;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Records;

/// <summary>
/// The files around the save, each faced with what a hostile or unlucky data folder holds: links
/// to files outside it, FIFOs, folders in a file's place, a backup that cannot be read. Each case
/// builds its own small fixture in a scratch folder; a file outside the data folder stands for
/// everything the game must never touch.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the fresh Guid keeps cases from seeing each
    /// other's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "cobbleway-hostile-" + Guid.NewGuid().ToString("N"));
    readonly string dir;
    readonly string outside;
    readonly MemorySink log = new();
    const string OutsideText = "not the game's\n";

    public HostileFileTests()
    {
        dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        outside = Path.Combine(root, "outside.txt");
        File.WriteAllText(outside, OutsideText);
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        // Only IOException is swallowed. A folder left without write permission raises
        // UnauthorizedAccessException instead, so a test that locks one must unlock it before
        // Dispose runs.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    string At(string name) => Path.Combine(dir, name);

    static bool MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>
    /// Two flushes are needed: the first creates the save, the second replaces it and leaves the
    /// backup that the export test reads at once.
    /// </summary>
    FilePreferenceStore PlayedStore()
    {
        var store = FilePreferenceStore.InDataDir(dir);
        store.SetString("userData_1", "{\"money\":5000}");
        store.Flush();
        store.SetString("lobby1", "{\"id\":1}");
        store.Flush();
        return store;
    }

    /// <summary>
    /// Levels above Warning count too, so this also matches an error line.
    /// </summary>
    bool Warned(string text) => log.lines.Exists(l => l.level >= LogLevel.Warning && l.line.Contains(text, StringComparison.Ordinal));

    public static TheoryData<string> ExportTargets => new()
    {
        "a FIFO", "a link to a file outside", "a dangling link", "a folder", "the save's backup", "the save itself",
    };

    [Theory]
    [MemberData(nameof(ExportTargets))]
    public void An_export_refuses_every_target_that_is_not_a_regular_file_or_is_the_save(string target)
    {
        FilePreferenceStore store = PlayedStore();
        string path = At("export.json");
        switch (target)
        {
            // Where no FIFO can be made, the case ends here and passes without checking anything.
            case "a FIFO": if (!MakeFifo(path)) return; break;
            case "a link to a file outside": File.CreateSymbolicLink(path, outside); break;
            // The link's target does not exist, so a write that followed the link would create a
            // file outside the data folder.
            case "a dangling link": File.CreateSymbolicLink(path, Path.Combine(root, "nowhere")); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "the save's backup": path = store.BackupPath; break;
            case "the save itself": path = store.FilePath; break;
        }
        // Taken before the export, so the later comparison shows that the refusal neither removed
        // nor replaced what stood at the path, whatever kind it was.
        StoredFileKind before = DataFile.KindOf(path);
        byte[] backup = File.ReadAllBytes(store.BackupPath);

        SaveTransfer.Result r = SaveTransfer.Export(store, path);

        Assert.False(r.ok, target);
        Assert.Equal(before, DataFile.KindOf(path));
        Assert.Equal(OutsideText, File.ReadAllText(outside));
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath));
        Assert.False(File.Exists(path + ".tmp"));
        // Either wording passes, so the cases do not pin which of the two refusals they get.
        Assert.Matches("choose another file|not a regular file", r.message);
    }

    [Fact]
    public void An_export_that_fails_leaves_no_temporary_file()
    {
        // Unix file modes are not supported on Windows, where SetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        FilePreferenceStore store = PlayedStore();
        string folder = Path.Combine(root, "locked");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "export.json");
        // Has to be written before the folder is locked; its text later proves that the failed
        // export left the earlier file alone.
        File.WriteAllText(path, "old");
        // The rename cannot replace a file in a folder that allows no changes.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The finally block gives write permission back even when an assertion fails, or Dispose
        // could not delete the scratch folder.
        try
        {
            if (Environment.UserName == "root") return; // root writes anywhere
            Assert.False(SaveTransfer.Export(store, path).ok);
            Assert.False(File.Exists(path + ".tmp"));
            Assert.Equal("old", File.ReadAllText(path));
        }
        finally { File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    public static TheoryData<string> WrittenFiles => new() { "the log", "analytics.jsonl", "analytics-user-id" };

    // A link put in the data folder must never make the game overwrite the file it points at.
    [Theory]
    [MemberData(nameof(WrittenFiles))]
    public void No_file_the_game_writes_is_written_through_a_link(string which)
    {
        // The writers may answer a link differently: the log sink throws, the analytics output
        // drops its lines with a warning, and the user id file takes the link's place. What they
        // share is the last assertion, that the outside text is unchanged.
        switch (which)
        {
            case "the log":
                File.CreateSymbolicLink(At(DataPaths.LogFileName), outside);
                // The constructor itself must throw, before any line is written.
                Assert.Throws<IOException>(() => new FileSink(At(DataPaths.LogFileName)));
                break;
            case "analytics.jsonl":
                File.CreateSymbolicLink(At(FileAnalyticsOutput.FileName), outside);
                new FileAnalyticsOutput(dir, 1 << 20).Write("{\"event\":\"x\"}");
                Assert.True(Warned("analytics lines are dropped"));
                break;
            case "analytics-user-id":
                File.CreateSymbolicLink(At(AnalyticsSdk.UserIdFileName), outside);
                // Hands this test's folder to the static SDK, so it has to come before the id is
                // loaded.
                AnalyticsSdk.Configure(null, dir);
                string id = AnalyticsSdk.LoadOrCreateUserId();
                // The link itself was replaced by the game's own file.
                Assert.Equal(StoredFileKind.Regular, DataFile.KindOf(At(AnalyticsSdk.UserIdFileName)));
                Assert.Equal(id, File.ReadAllText(At(AnalyticsSdk.UserIdFileName)).Trim());
                break;
        }
        Assert.Equal(OutsideText, File.ReadAllText(outside));
    }

    [Fact]
    public void The_files_that_hold_the_players_id_and_logs_are_created_owner_only()
    {
        // Each writer runs once in an empty folder, so the modes checked below are those given at
        // creation. The comparison is exact: one extra group or other bit fails it.
        if (OperatingSystem.IsWindows()) return;
        using (var sink = new FileSink(At(DataPaths.LogFileName))) sink.Write(LogLevel.Info, "a line");
        new FileAnalyticsOutput(dir, 1 << 20).Write("{}");
        AnalyticsSdk.Configure(null, dir);
        AnalyticsSdk.LoadOrCreateUserId();
        OptionsFile.Save(DataPaths.OptionsFile(dir), new GameOptions());
        PlayedStore();
        foreach (string name in new[] { DataPaths.LogFileName, FileAnalyticsOutput.FileName, AnalyticsSdk.UserIdFileName, DataPaths.OptionsFileName, DataPaths.SaveFileName })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(At(name)));
    }

    [Fact]
    public void A_fifo_named_analytics_user_id_is_moved_aside_with_a_line_and_a_new_id_kept()
    {
        if (!MakeFifo(At(AnalyticsSdk.UserIdFileName))) return;
        AnalyticsSdk.Configure(null, dir);
        // Opening a FIFO for reading normally blocks until a writer appears, so the time limit
        // shows that the id was found without waiting on it.
        var watch = Stopwatch.StartNew();
        string id = AnalyticsSdk.LoadOrCreateUserId();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
        Assert.True(Warned("a FIFO"));
        Assert.Single(Directory.GetFileSystemEntries(dir, AnalyticsSdk.UserIdFileName + ".unreadable-*"));
        Assert.Equal(id, AnalyticsSdk.LoadOrCreateUserId());
    }

    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json.bak")]
    public void A_folder_named_like_the_saves_temporary_file_or_backup_is_moved_aside_once_and_saving_goes_on(string name)
    {
        PlayedStore();
        // File.Delete does nothing when the file is missing, so the same step serves the temporary
        // file and the backup.
        File.Delete(At(name));
        Directory.CreateDirectory(At(name));
        File.WriteAllText(Path.Combine(At(name), "keep.txt"), "mine");
        var store = FilePreferenceStore.InDataDir(dir);
        store.SetString("userData_1", "{\"money\":6000}");
        // The first flush meets the folder and the second finds the name free again, which is why
        // exactly one folder set aside and one warning are expected below.
        store.Flush();
        store.SetString("userData_1", "{\"money\":7000}");
        store.Flush();
        Assert.Null(store.SaveProblem);
        // A new store reads the file from disk, so this does not rest on what the first store
        // holds in memory.
        Assert.Contains("7000", new FilePreferenceStore(At(DataPaths.SaveFileName)).GetString("userData_1"));
        string aside = Assert.Single(Directory.GetDirectories(dir, name + ".blocked-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        Assert.Single(log.lines, l => l.level == LogLevel.Warning && l.line.Contains("in the way of the save", StringComparison.Ordinal));
    }

    [Fact]
    public void When_the_save_and_its_backup_are_both_unreadable_both_are_kept_aside_and_no_save_overwrites_them()
    {
        PlayedStore();
        File.WriteAllText(At("prefs.json"), "{\"userData_1\": \"cut");
        File.WriteAllText(At("prefs.json.bak"), "{\"userData_1\": \"also cut");
        var store = FilePreferenceStore.InDataDir(dir);
        store.SetString("userData_1", "{\"money\":100}");
        // Two saves, because a save also renews the backup: after both, the cut texts can survive
        // only under other names.
        store.Flush();
        store.SetString("userData_1", "{\"money\":101}");
        store.Flush();
        // The first star matches nothing or ".bak", so the pattern finds the kept copies of both
        // the save and its backup.
        string[] kept = Directory.GetFiles(dir, "prefs.json*.corrupt-*");
        Assert.Equal(2, kept.Length);
        Assert.Contains(kept, f => File.ReadAllText(f) == "{\"userData_1\": \"also cut");
        Assert.Contains(kept, f => File.ReadAllText(f) == "{\"userData_1\": \"cut");
    }
}
