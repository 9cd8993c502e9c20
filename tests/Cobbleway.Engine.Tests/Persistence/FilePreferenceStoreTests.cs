/*
 * Covers the ordinary life of a FilePreferenceStore: values set in memory, written by Save, and
 * read back by a second store on the same path, which stands for a restart. It also covers the
 * backup, the setting aside of corrupt files, and how DataPaths picks the data folder. Each test
 * works in its own temporary folder, with a MemorySink added to the shared Log and removed again
 * in Dispose.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Persistence;

public sealed class FilePreferenceStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-prefs-" + Guid.NewGuid().ToString("N"));
    readonly MemorySink log = new();

    public FilePreferenceStoreTests() { Directory.CreateDirectory(dir); Log.AddSink(log); }
    public void Dispose() { Log.RemoveSink(log); Directory.Delete(dir, true); }

    string SavePath => Path.Combine(dir, "prefs.json");

    [Fact]
    public void Values_survive_a_restart_and_deletes_stick()
    {
        var a = new FilePreferenceStore(SavePath);
        a.SetString("userData_1", "{\"money\":100.5}");
        // Quotes, newlines and non-ASCII letters in both key and value show that escaping works in
        // each direction.
        a.SetString("odd \"key\"\n", "line1\nline2 é ✓");
        a.SetString("gone", "x");
        a.DeleteKey("gone");
        a.Save();

        var b = new FilePreferenceStore(SavePath);
        Assert.Equal("{\"money\":100.5}", b.GetString("userData_1"));
        Assert.Equal("line1\nline2 é ✓", b.GetString("odd \"key\"\n"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal("fallback", b.GetString("missing", "fallback"));
        b.DeleteAll();
        b.Save();
        Assert.False(new FilePreferenceStore(SavePath).HasKey("userData_1"));
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_file_readable()
    {
        var a = new FilePreferenceStore(SavePath);
        a.SetString("money", "1");
        a.Save();
        a.SetString("money", "2");
        // Writes the new content to the temporary file only: it holds 2 while the main file still
        // holds 1, and the next open must go by the main file.
        a.WriteTemp(); // the process dies here, before the rename
        var b = new FilePreferenceStore(SavePath);
        Assert.Equal("1", b.GetString("money"));
        // A leftover temporary file is a normal thing to find, not an error.
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_previous_good_file_is_kept_as_a_backup()
    {
        var a = new FilePreferenceStore(SavePath);
        a.SetString("money", "1");
        a.Save();
        a.SetString("money", "2");
        a.Save();
        // The second Save moved the file holding 1 to the backup before 2 took its place.
        Assert.Contains("\"1\"", File.ReadAllText(a.BackupPath));
        // Main file lost after the old one moved to the backup: the backup is used.
        File.Delete(SavePath);
        Assert.Equal("1", new FilePreferenceStore(SavePath).GetString("money"));
    }

    [Theory]
    [InlineData("{\"money\": \"2\"")]   // truncated mid-write
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"money\": 2}")]      // a value that is not a text
    [InlineData("")]
    public void A_corrupt_file_is_set_aside_and_the_backup_is_used(string corrupt)
    {
        var a = new FilePreferenceStore(SavePath);
        a.SetString("money", "1");
        a.Save();
        a.SetString("money", "2");
        a.Save(); // backup holds 1
        File.WriteAllText(SavePath, corrupt);

        var b = new FilePreferenceStore(SavePath);
        Assert.Equal("1", b.GetString("money"));
        string[] aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        // The bad content is kept unchanged under the new name, even when it is empty, so nothing
        // the player had is thrown away.
        Assert.Equal(corrupt, File.ReadAllText(aside[0]));
        Assert.True(log.Contains("PreferenceStore - cannot read"));
        // The next flush writes a good main file again.
        b.Save();
        Assert.Equal("1", new FilePreferenceStore(SavePath).GetString("money"));
    }

    [Fact]
    public void A_corrupt_file_without_a_backup_gives_an_empty_store_and_keeps_the_bad_file()
    {
        File.WriteAllText(SavePath, "{garbage");
        var s = new FilePreferenceStore(SavePath);
        Assert.False(s.HasKey("money"));
        // With no backup to fall back on the open still succeeds; the store is empty and the bad
        // file survives.
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void The_data_folder_follows_the_override_then_xdg_then_home()
    {
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when an assertion fails.
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Assert.Equal(Path.GetFullPath(dir), DataPaths.Resolve(dir));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/xdg/Cobbleway", DataPaths.Resolve());
            // A relative XDG path is passed over, and the choice falls to the folder under home.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith("/.local/share/Cobbleway", DataPaths.Resolve());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg); }
    }
}
