/*
 * Drives the save export, import and version commands through Program.Main on a temporary data
 * folder. The tests write a save with FilePreferenceStore, keep its bytes, call Run, and then
 * compare exit code, printed text and files. Comparing whole files byte for byte catches any
 * reformatting as well as lost records. Run leaves the printed text in output, where the next call
 * overwrites it.
 */
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Tests;

/// <summary>--export-save and --import-save through the program's entry, without a window.</summary>
public class SaveFileRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-cli-" + Guid.NewGuid().ToString("N"));
    string Save => DataPaths.SaveFile(dir);
    // The player record's key carries the shipped data's version.
    static readonly string UserKey = Halvex.Cobbleway.UserPersistentData.KEY_PREFIX
        + (Halvex.Cobbleway.DesignData.TryLoad(null, out var data) ? data.GameSettings.persistentDataVersion : "?");

    public SaveFileRunTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// The log file lies inside dir, so the sinks are switched away from it before the folder goes.
    /// </summary>
    public void Dispose()
    {
        Log.SetSinks(new StderrSink());
        Directory.Delete(dir, true);
    }

    string output = "";

    /// <summary>
    /// Captures standard output only. The finally block fills output even when Main throws, and
    /// does so before the caller sees the exit code.
    /// </summary>
    int Run(params string[] args)
    {
        var stdout = Console.Out;
        var capture = new StringWriter();
        Console.SetOut(capture);
        try { return Program.Main(args); }
        finally
        {
            Console.SetOut(stdout);
            output = capture.ToString();
        }
    }

    [Fact]
    public void A_save_exported_and_imported_from_the_command_line_comes_back_byte_for_byte()
    {
        var store = FilePreferenceStore.InDataDir(dir);
        store.SetString(UserKey, "{\"money\":1234.5,\"cps\":3,\"isFirstLaunch\":false}");
        store.SetString("lobby1", "{\"id\":1,\"securityCheckLevel\":4}");
        store.SetString("transport12", "{\"id\":2,\"houseId\":1,\"level\":7}");
        store.Save();
        byte[] original = File.ReadAllBytes(Save);
        // The "copy" folder does not exist yet, so the export has to create it.
        string file = Path.Combine(dir, "copy", "backup.json");

        Assert.Equal(0, Run("--data-dir", dir, "--export-save", file));
        Assert.Equal(original, File.ReadAllBytes(file));

        // Raises lobby1's level from 4 to 9 so the save differs from the exported copy and the
        // import has something to undo.
        var later = FilePreferenceStore.InDataDir(dir);
        later.SetString("lobby1", "{\"id\":1,\"securityCheckLevel\":9}");
        later.Save();
        byte[] changed = File.ReadAllBytes(Save);

        // Arguments are evaluated in order, so output already holds this run's text when it is
        // passed as the failure message.
        Assert.True(Run("--data-dir", dir, "--import-save", file) == 0, output);
        Assert.Contains("read 3 records", output);
        Assert.Equal(original, File.ReadAllBytes(Save));
        // The import keeps the save it replaces under a new name; exactly one such file must
        // exist, holding the level 9 state.
        string aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.before-import-*"));
        Assert.Equal(changed, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_damaged_import_from_the_command_line_fails_and_changes_nothing()
    {
        var store = FilePreferenceStore.InDataDir(dir);
        store.SetString(UserKey, "{\"money\":10}");
        store.Save();
        byte[] original = File.ReadAllBytes(Save);
        string file = Path.Combine(dir, "bad.json");
        // The file is well-formed JSON, and so is the record held in it as a string; the damage is
        // that money is true instead of a number.
        File.WriteAllText(file, "{\"" + UserKey + "\": \"{\\\"money\\\": true}\"}");

        Assert.Equal(Program.ExitFailure, Run("--data-dir", dir, "--import-save", file));
        // A missing file must fail in the same way as a damaged one.
        Assert.Equal(Program.ExitFailure, Run("--data-dir", dir, "--import-save", Path.Combine(dir, "missing.json")));
        Assert.Equal(original, File.ReadAllBytes(Save));
        // A failed import must not leave a set-aside copy either.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.before-import-*"));
    }

    [Fact]
    public void Exporting_when_there_is_no_save_fails_and_writes_nothing()
    {
        string file = Path.Combine(dir, "out.json");
        Assert.Equal(Program.ExitFailure, Run("--data-dir", dir, "--export-save", file));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_folder_held_by_a_running_game_is_refused_by_export_import_and_a_second_game()
    {
        var store = FilePreferenceStore.InDataDir(dir);
        store.SetString(UserKey, "{\"money\":1234.5,\"cps\":3,\"isFirstLaunch\":false}");
        store.Save();
        byte[] save = File.ReadAllBytes(Save);
        string file = Path.Combine(dir, "copy.json");
        // A good copy of the save, so the import below can only be refused because the folder is
        // held.
        File.WriteAllBytes(file, save);

        var stderr = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            // The lock is held for just these three runs; leaving the using block releases it,
            // which the last export relies on.
            using (DataFolderLock? running = DataFolderLock.TryAcquire(dir, out string? problem))
            {
                Assert.True(running != null, problem);
                Assert.Equal(1, Run("--data-dir", dir, "--export-save", Path.Combine(dir, "out.json")));
                Assert.Equal(1, Run("--data-dir", dir, "--import-save", file));
                Assert.Equal(1, Run("--data-dir", dir, "--headless", "--frames", "1"));
            }
        }
        finally { Console.SetError(stderr); }

        string[] lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for each refused run, with nothing else on stderr.
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.Contains($"the data folder {dir} is in use by another running Cobbleway", l));
        Assert.False(File.Exists(Path.Combine(dir, "out.json")));
        Assert.Equal(save, File.ReadAllBytes(Save));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.before-import-*"));
        // Once the game is gone the folder is free again.
        Assert.Equal(0, Run("--data-dir", dir, "--export-save", Path.Combine(dir, "out.json")));
    }

    [Fact]
    public void Version_prints_the_build_version_and_heads_the_log()
    {
        Assert.Equal(0, Run("--version"));
        Assert.Equal($"Cobbleway {AppInfo.Version}", output.Trim());
        // Only the start is fixed, as three numbers with dots, so a suffix may follow them.
        Assert.Matches(@"^\d+\.\d+\.\d+", AppInfo.Version);

        // There is no save to export, but the run still starts the log, and its first line is what
        // matters here.
        Run("--data-dir", dir, "--export-save", Path.Combine(dir, "none.json"));
        string first = File.ReadLines(DataPaths.LogFile(dir)).First();
        Assert.Contains($"Cobbleway {AppInfo.Version} - starting to export the save; data folder {dir}", first);
    }
}
