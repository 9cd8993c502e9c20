/*
 * Drives FilePreferenceStore through damaged files and failing disks, and checks that the last
 * good values stay readable and no failure escapes as an exception. FaultyFiles stands in for the
 * store's file system, counts the steps of a save and fails the chosen one; damage to existing
 * files is done on the real disk instead. Most tests start from TwoGoodSaves, which leaves a main
 * file and a backup, then open a store, save, and open another on the same path to see what a
 * restart would find. Messages are checked through a MemorySink added to the shared Log.
 */
using System.Diagnostics;
using System.Text;
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Persistence;

/// <summary>A file system that fails the chosen step of a save, as a full or failing disk does.</summary>
sealed class FaultyFiles : SaveFileSystem
{
    /// <summary>
    /// A knob is on when it is not null; its text is never read. Set back to null, the step works
    /// again, which lets one test play a disk that recovers.
    /// </summary>
    public string? failWrite, failSync, failReplace, failFolderSync, failCreate;
    // No test fails the rename yet; a property, so the knob left unset is no warning.
    public string? failMove { get; set; }
    /// <summary>
    /// Raised before the fault is checked, so failed attempts count too.
    /// </summary>
    public int writes, syncs, renames, folderSyncs;

    static IOException Full(string what) => new($"No space left on device ({what})");

    public override Stream CreateNew(string path)
    {
        // This type does not derive from IOException, so a store that caught only IOException
        // would let it through.
        if (failCreate != null) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return base.CreateNew(path);
    }

    public override void Write(Stream stream, byte[] data)
    {
        writes++;
        if (failWrite != null)
        {
            // Half the bytes reach the file before the disk fills.
            stream.Write(data, 0, data.Length / 2);
            throw Full("write");
        }
        base.Write(stream, data);
    }

    public override void Sync(Stream stream)
    {
        syncs++;
        if (failSync != null) throw new IOException("Input/output error (fsync)");
        base.Sync(stream);
    }

    public override void Replace(string source, string target, string backup)
    {
        // Replace and Move share one counter, so a test can expect one rename without knowing
        // which of them the save used.
        renames++;
        if (failReplace != null) throw Full("rename");
        base.Replace(source, target, backup);
    }

    public override void Move(string source, string target)
    {
        renames++;
        if (failMove != null) throw Full("rename");
        base.Move(source, target);
    }

    public override void SyncFolder(string folder)
    {
        folderSyncs++;
        if (failFolderSync != null) throw new IOException($"cannot sync the folder {folder}");
        base.SyncFolder(folder);
    }
}

public sealed class SaveFaultTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-faults-" + Guid.NewGuid().ToString("N"));
    readonly MemorySink log = new();

    public SaveFaultTests() { Directory.CreateDirectory(dir); Log.AddSink(log); }

    public void Dispose()
    {
        Log.RemoveSink(log);
        // A folder that cannot be cleared away must not turn a passed test into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string SavePath => Path.Combine(dir, "prefs.json");

    // A save whose main file and backup both hold money 1; the main file then gets the damage.
    byte[] TwoGoodSaves()
    {
        // After the three saves the main file has saves 3 and the backup saves 2, while money and
        // name agree. The two files can thus be told apart by their bytes, yet give the same
        // answers when the store falls back.
        var a = new FilePreferenceStore(SavePath);
        a.SetString("money", "1");
        a.SetString("name", "Ugg");
        a.SetString("saves", "1");
        a.Save();
        a.SetString("saves", "2");
        a.Save();
        a.SetString("saves", "3");
        a.Save();
        return File.ReadAllBytes(SavePath);
    }

    static void Run(string file, params string[] args)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        // A set-up command that failed would leave the case without its damage, so it fails the
        // test here.
        Assert.Equal(0, p.ExitCode);
    }

    // Each damage of the main file: the name of the case, how to do it. Every case must open
    // quickly, use the backup and keep the damaged file aside as it was.
    public static TheoryData<string> Damages => new()
    {
        "invalid UTF-8 inside a text", "truncated", "a FIFO", "a link to /dev/zero", "a folder", "larger than the cap",
        "a link to nothing", "not an object", "a value that is not a text",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_file_is_set_aside_as_it_was_and_the_backup_is_used(string damage)
    {
        byte[] good = TwoGoodSaves();
        byte[] backup = File.ReadAllBytes(SavePath + ".bak");
        // The path must be free first: mkfifo, the links and FileMode.CreateNew all refuse a name
        // that exists.
        File.Delete(SavePath);
        // Holds the damaged bytes where the case has any to compare; it stays null for the FIFO,
        // links, folder and oversized file, which the switch creates itself.
        byte[]? kept = null;
        switch (damage)
        {
            case "invalid UTF-8 inside a text":
                kept = (byte[])good.Clone();
                // Replaces the first g of "Ugg". The next byte is a plain g, not a continuation
                // byte, so the sequence is invalid while the JSON around it stays whole. The
                // character index serves as a byte index because the saved text is ASCII.
                kept[Encoding.UTF8.GetString(good).IndexOf("Ugg", StringComparison.Ordinal) + 1] = 0xC3; // a lead byte without its follower
                break;
            case "truncated": kept = good[..(good.Length / 2)]; break;
            case "a FIFO": Run("mkfifo", SavePath); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(SavePath, "/dev/zero"); break;
            case "a link to nothing": File.CreateSymbolicLink(SavePath, Path.Combine(dir, "gone")); break;
            case "a folder": Directory.CreateDirectory(SavePath); break;
            case "larger than the cap":
                // SetLength gives a file one byte over the cap without building that much data in
                // memory.
                using (var fs = new FileStream(SavePath, FileMode.CreateNew)) fs.SetLength(FilePreferenceStore.MaxFileBytes + 1);
                break;
            case "not an object": kept = "[\"money\"]"u8.ToArray(); break;
            case "a value that is not a text": kept = "{\"money\": 1}"u8.ToArray(); break;
        }
        if (kept != null) File.WriteAllBytes(SavePath, kept);

        // A plain read of a FIFO can wait for a writer and /dev/zero has no end, so the store has
        // to refuse both without reading them through.
        var watch = Stopwatch.StartNew();
        var store = new FilePreferenceStore(SavePath);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "opening the store hung");

        if (damage == "a link to nothing")
        {
            // A dangling link is no file: the backup is used and the link left alone.
            Assert.Equal("1", store.GetString("money"));
            return;
        }
        Assert.Equal("1", store.GetString("money"));
        Assert.Equal("Ugg", store.GetString("name"));
        Assert.True(log.Contains("PreferenceStore - cannot read"));
        // Asks for file system entries, not files, because in the folder case the thing set aside
        // is a directory.
        string aside = Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*"));
        if (kept != null) Assert.Equal(kept, File.ReadAllBytes(aside));
        // The next flush puts a good main file back; the backup is not touched until then.
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath));
        store.Flush();
        Assert.Equal("1", new FilePreferenceStore(SavePath).GetString("money"));
    }

    [Fact]
    public void A_damaged_backup_too_gives_an_empty_store_and_keeps_both_files()
    {
        TwoGoodSaves();
        File.WriteAllText(SavePath, "{\"money\":");
        File.Delete(SavePath + ".bak");
        // The backup is a FIFO rather than bad text, so the guard against blocking is needed on
        // the fallback path as well.
        Run("mkfifo", SavePath + ".bak");
        var store = new FilePreferenceStore(SavePath);
        Assert.False(store.HasKey("money"));
        Assert.True(log.Contains("the backup cannot be read either"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Byte_flips_anywhere_never_crash_the_open_and_a_refused_file_is_kept_as_it_was()
    {
        byte[] good = TwoGoodSaves();
        // Every third byte keeps the run short while still touching keys, values and punctuation.
        for (int at = 0; at < good.Length; at += 3)
        {
            // The masks change the lowest bit, the top bit or the whole byte. The character 1
            // (0x31) with mask 0x01 becomes 0 (0x30), which is still a valid text, while 0x80
            // pushes an ASCII byte out of ASCII.
            foreach (byte mask in new byte[] { 0x01, 0x80, 0xFF })
            {
                byte[] bad = (byte[])good.Clone();
                bad[at] ^= mask;
                // Both files are rewritten and earlier set-aside copies removed in each round, so
                // that no round sees the results of the one before.
                File.WriteAllBytes(SavePath, bad);
                File.WriteAllBytes(SavePath + ".bak", good);
                foreach (string f in Directory.GetFiles(dir, "prefs.json.corrupt-*")) File.Delete(f);

                var store = new FilePreferenceStore(SavePath);
                string[] aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
                if (aside.Length == 0) continue; // still a valid store of texts, read as it stands
                Assert.Equal(bad, File.ReadAllBytes(Assert.Single(aside)));
                Assert.Equal("1", store.GetString("money"));
            }
        }
    }

    // ---- writing -------------------------------------------------------------------------------

    public static TheoryData<string> WriteFaults => new() { "write", "sync", "rename" };

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void A_failed_write_sync_or_rename_keeps_the_old_save_logs_once_and_retries(string fault)
    {
        byte[] good = TwoGoodSaves();
        byte[] backup = File.ReadAllBytes(SavePath + ".bak");
        var files = new FaultyFiles();
        string? failedWith = null;
        // Opened while every knob is still off, so that the failures below come from the saves and
        // not from the open.
        var store = new FilePreferenceStore(SavePath, files);
        store.SaveFailed += p => failedWith = p;
        switch (fault)
        {
            case "write": files.failWrite = fault; break;
            case "sync": files.failSync = fault; break;
            // A main file already exists here, so the rename that matters is Replace, which also
            // moves the old file to the backup.
            case "rename": files.failReplace = fault; break;
        }

        store.SetString("money", "2");
        store.Save();
        // The second failure in a row shows that the problem is logged once, not at each attempt,
        // and that the newest value is the one kept for later.
        store.SetString("money", "3");
        store.Save();

        Assert.Equal(good, File.ReadAllBytes(SavePath));
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
        // The write fault leaves half a file behind, so the store has to remove the temporary file
        // after a failure.
        Assert.False(File.Exists(store.TempPath));
        Assert.True(store.IsDirty);
        Assert.NotNull(store.SaveProblem);
        Assert.NotNull(failedWith);
        Assert.Equal(1, log.lines.Count(l => l.line.StartsWith("PreferenceStore - cannot write", StringComparison.Ordinal)));
        Assert.Equal("1", new FilePreferenceStore(SavePath).GetString("money"));

        // The disk has room again: the next flush writes, and the problem is gone.
        files.failWrite = files.failSync = files.failReplace = null;
        // No value is set again before this: the 3 found below comes from what the store held in
        // memory through both failures.
        store.Save();
        Assert.Null(store.SaveProblem);
        Assert.Equal("3", new FilePreferenceStore(SavePath).GetString("money"));
        Assert.True(log.Contains("saving works again"));
    }

    [Fact]
    public void A_save_syncs_the_temporary_file_before_the_rename_and_the_folder_after()
    {
        var files = new FaultyFiles();
        var store = new FilePreferenceStore(SavePath, files);
        store.SetString("money", "1");
        store.Save();
        // One save makes one file sync, one rename and one folder sync; the last makes the rename
        // itself durable.
        Assert.Equal((1, 1, 1), (files.syncs, files.renames, files.folderSyncs));

        // A folder that cannot be synced still has the new file: a warning, no failure.
        files.failFolderSync = "yes";
        store.SetString("money", "2");
        store.Save();
        Assert.Null(store.SaveProblem);
        Assert.Equal("2", new FilePreferenceStore(SavePath).GetString("money"));
        Assert.True(log.Contains("cannot sync the folder"));
    }

    [Fact]
    public void A_data_folder_removed_while_the_game_runs_is_made_again_at_the_next_save()
    {
        string sub = Path.Combine(dir, "data");
        var store = new FilePreferenceStore(Path.Combine(sub, "prefs.json"));
        store.SetString("money", "1");
        store.Save();
        // The store is still open and has its values in memory, so the next save has to create the
        // folder before it can write.
        Directory.Delete(sub, true);
        store.SetString("money", "2");
        store.Save();
        Assert.Null(store.SaveProblem);
        Assert.Equal("2", new FilePreferenceStore(Path.Combine(sub, "prefs.json")).GetString("money"));
        Assert.True(log.Contains("was gone; made it again"));
    }

    [Fact]
    public void A_leftover_temporary_link_is_replaced_not_written_through()
    {
        string target = Path.Combine(dir, "victim.txt");
        File.WriteAllText(target, "keep me");
        // Opening the temporary name for writing would follow this link and overwrite victim.txt,
        // so the link itself has to go before the new file is created.
        File.CreateSymbolicLink(SavePath + ".tmp", target);
        var store = new FilePreferenceStore(SavePath);
        store.SetString("money", "1");
        store.Save();
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal("1", new FilePreferenceStore(SavePath).GetString("money"));
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void A_folder_the_game_cannot_write_to_is_reported_at_the_start_and_nothing_throws()
    {
        TwoGoodSaves();
        var files = new FaultyFiles { failCreate = "read-only" };
        var store = new FilePreferenceStore(SavePath, files);
        Assert.Equal("1", store.GetString("money"));
        // Read before any Save, so the store must find out during the open that it cannot create
        // files there. The values are still loaded.
        Assert.Contains("cannot write in", store.SaveProblem);
        store.SetString("money", "2");
        store.Save();
        store.Flush();
        Assert.Equal("1", new FilePreferenceStore(SavePath).GetString("money"));
        // The report at the start is the only one: the failed Save and Flush after it add no
        // further error.
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Bursts_of_saves_are_gathered_into_a_few_writes_a_second()
    {
        long now = 0;
        // The clock is passed in and counts milliseconds, while minFlushInterval is in seconds.
        // Without an interval set, as in the other tests, Save writes at once; here it leaves the
        // writing to FlushIfDue.
        var store = new FilePreferenceStore(SavePath, null, () => now) { minFlushInterval = 0.25 };
        // A purchase saves a dozen records, each with its flush, several purchases a second.
        for (int frame = 0; frame < 60; frame++)
        {
            for (int i = 0; i < 12; i++)
            {
                store.SetString("record" + i, frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
                store.Save();
            }
            store.FlushIfDue();
            now += 16;
        }
        // 60 frames of 16 ms make 960 ms, and a write becomes due every 250 ms, so 720 calls to
        // Save end in about four writes.
        Assert.InRange(store.Writes, 3, 5);
        // The last frames changed records after the latest write that was due, so something is
        // still waiting.
        Assert.True(store.IsDirty);
        store.Flush(); // pause or quit writes at once
        Assert.False(store.IsDirty);
        Assert.Equal("59", new FilePreferenceStore(SavePath).GetString("record11"));
    }

    [Fact]
    public void A_copy_kept_before_a_wipe_holds_the_store_as_it_was()
    {
        var store = new FilePreferenceStore(SavePath);
        // With nothing saved yet there is nothing to copy: that counts as success, with a null
        // path.
        Assert.True(store.KeepCopy("before-wipe", out string? none));
        Assert.Null(none);
        store.SetString("lobby1", "{\"fameLevel\":7}");
        // No Save comes between SetString and this call, so the copy must take in values that are
        // still only in memory.
        Assert.True(store.KeepCopy("before-wipe", out string? copy));
        Assert.StartsWith(SavePath + ".before-wipe-", copy);
        // The copy is a complete store file that opens by its own path.
        Assert.Equal("{\"fameLevel\":7}", new FilePreferenceStore(copy!).GetString("lobby1"));
    }
}
