/*
 * Drives Program.Main in-process with command-line arguments against a temporary data directory
 * that belongs to one test instance. Tests seed that directory through FilePreferenceStore, call
 * Run, then compare exit codes and raw file bytes. Run swaps the process-wide Console.Out during
 * the call and leaves the captured text in output, which the next Run overwrites. xUnit builds a
 * new instance per test, so the constructor and Dispose create and delete the directory around
 * each one.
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

    public void Dispose()
    {
        // The sinks are static state, so putting the log back on stderr keeps a sink set during
        // the test from outliving it.
        Log.SetSinks(new StderrSink());
        Directory.Delete(dir, true);
    }

    string output = "";

    int Run(params string[] args)
    {
        var stdout = Console.Out;
        var capture = new StringWriter();
        Console.SetOut(capture);
        // The finally block restores the console even when Main throws; otherwise later tests
        // would print into this writer.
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
        // The "copy" folder does not exist yet, so the export also has to create the folder it
        // writes into.
        string file = Path.Combine(dir, "copy", "backup.json");

        Assert.Equal(0, Run("--data-dir", dir, "--export-save", file));
        Assert.Equal(original, File.ReadAllBytes(file));

        // Changing one record makes the save differ from the backup, so the import must both
        // restore the old bytes and set these newer ones aside.
        var later = FilePreferenceStore.InDataDir(dir);
        later.SetString("lobby1", "{\"id\":1,\"securityCheckLevel\":9}");
        later.Save();
        byte[] changed = File.ReadAllBytes(Save);

        // Arguments are evaluated left to right, so output already holds this run's text when it
        // is passed as the failure message.
        Assert.True(Run("--data-dir", dir, "--import-save", file) == 0, output);
        Assert.Contains("read 3 records", output);
        Assert.Equal(original, File.ReadAllBytes(Save));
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
        // Once unescaped, the record's value reads {"money": true}. Both layers are valid JSON, so
        // the import has to refuse the boolean itself and not a syntax error.
        File.WriteAllText(file, "{\"" + UserKey + "\": \"{\\\"money\\\": true}\"}");

        Assert.Equal(Program.ExitFailure, Run("--data-dir", dir, "--import-save", file));
        Assert.Equal(Program.ExitFailure, Run("--data-dir", dir, "--import-save", Path.Combine(dir, "missing.json")));
        Assert.Equal(original, File.ReadAllBytes(Save));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.before-import-*"));
    }

    [Fact]
    public void Exporting_when_there_is_no_save_fails_and_writes_nothing()
    {
        string file = Path.Combine(dir, "out.json");
        Assert.Equal(Program.ExitFailure, Run("--data-dir", dir, "--export-save", file));
        Assert.False(File.Exists(file));
    }
}
