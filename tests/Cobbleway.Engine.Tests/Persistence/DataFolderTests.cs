/*
 * Runs DataPaths and DataFolderLock against real folders and files below a temporary root.
 * MoveFormerFolder takes the wanted folder by reference, leaves in it the folder to use from then
 * on, and returns a note, or null when it did nothing. TryAcquire returns a lock that is freed by
 * disposing it, or null with the reason in its out argument. The tests check the resulting disk
 * state as well as these return values.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Persistence;

/// <summary>The data folder's place, the move from an earlier version's place, and its lock.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// New for each test, since xUnit creates an instance per test case; the theory's cases below
    /// therefore never see each other's lock file.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "cobbleway-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void An_old_folder_moves_once_and_a_failed_move_keeps_using_it()
    {
        string former = Path.Combine(root, "old", "Cobbleway");
        Directory.CreateDirectory(former);
        File.WriteAllText(Path.Combine(former, DataPaths.SaveFileName), "{\"a\":\"1\"}");
        // Not even the parent "new" exists yet, so the move has to create it.
        string target = Path.Combine(root, "new", "Cobbleway");

        // A separate variable because the call may change it; on success it must still equal the
        // target.
        string dataDir = target;
        string? note = DataPaths.MoveFormerFolder(ref dataDir, former);
        Assert.Equal(target, dataDir);
        Assert.Contains($"moved the data folder from {former} to {target}", note);
        Assert.Equal("{\"a\":\"1\"}", File.ReadAllText(Path.Combine(target, DataPaths.SaveFileName)));
        Assert.False(Directory.Exists(former));

        // A folder left at the old place later never replaces the one in use.
        Directory.CreateDirectory(former);
        File.WriteAllText(Path.Combine(former, DataPaths.SaveFileName), "{\"b\":\"2\"}");
        // The target now exists, so the former folder is ignored: the result is null and the save
        // still holds "a", not "b".
        Assert.Null(DataPaths.MoveFormerFolder(ref dataDir, former));
        Assert.Equal("{\"a\":\"1\"}", File.ReadAllText(Path.Combine(target, DataPaths.SaveFileName)));

        // Nothing to move, or the same place: nothing happens.
        Assert.Null(DataPaths.MoveFormerFolder(ref dataDir, null));
        Assert.Null(DataPaths.MoveFormerFolder(ref dataDir, Path.Combine(root, "missing")));

        // The new place cannot be made (a file stands where its parent would be): the old folder is used where it is.
        string blocked = Path.Combine(root, "file");
        // A plain file can't contain a folder, so creating "file/Cobbleway" fails on any system
        // without needing special permissions.
        File.WriteAllText(blocked, "");
        string elsewhere = Path.Combine(blocked, "Cobbleway");
        string? failed = DataPaths.MoveFormerFolder(ref elsewhere, former);
        // After a failure the reference points back at the former folder, so a caller that goes on
        // using the variable still reaches the existing save.
        Assert.Equal(former, elsewhere);
        Assert.Contains("using it where it is", failed);
        Assert.True(File.Exists(Path.Combine(former, DataPaths.SaveFileName)));
    }

    [Fact]
    public void The_system_folder_follows_xdg_and_linux_has_no_former_place()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // The variable belongs to the whole process, so the finally block puts the old value
            // back; setting null there removes it again if it was not set before.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", root);
            Assert.Equal(Path.Combine(root, "Cobbleway"), DataPaths.Resolve());
            Assert.Null(DataPaths.FormerFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg); }
    }

    [Fact]
    public void The_lock_is_held_until_released()
    {
        string dir = Path.Combine(root, "data");
        // This using has a block of its own, so the lock is released at the closing brace, before
        // the next attempt. The folder does not exist beforehand; acquiring has to cope with that.
        using (DataFolderLock? first = DataFolderLock.TryAcquire(dir, out string? none))
        {
            // The reason text is passed as the assertion message, so a failed acquire reports why.
            Assert.True(first != null, none);
            // The first lock is still held, and a second attempt is refused even from within the
            // same process.
            Assert.Null(DataFolderLock.TryAcquire(dir, out string? problem));
            Assert.StartsWith($"the data folder {dir} is in use by another running Cobbleway", problem);
        }
        using DataFolderLock? again = DataFolderLock.TryAcquire(dir, out string? after);
        Assert.True(again != null, after);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_lock_file_that_is_not_a_plain_file_is_replaced_without_touching_what_it_points_at(string kind)
    {
        string dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        string lockPath = DataPaths.LockFile(dir);
        // Lies outside the data folder. In the "link" case the lock path points at it, so opening
        // the link for writing could damage this file.
        string outside = Path.Combine(root, "outside.txt");
        File.WriteAllText(outside, "keep");
        if (kind == "link") File.CreateSymbolicLink(lockPath, outside);
        else if (kind == "folder") Directory.CreateDirectory(lockPath);
        else if (OperatingSystem.IsWindows()) return;
        else System.Diagnostics.Process.Start("mkfifo", lockPath)!.WaitForExit();

        using DataFolderLock? held = DataFolderLock.TryAcquire(dir, out string? problem);
        Assert.True(held != null, problem);
        Assert.Equal("keep", File.ReadAllText(outside));
        // LinkTarget is null for anything that is not a link, so the link itself was replaced and
        // not followed.
        Assert.Null(new FileInfo(lockPath).LinkTarget);
        // File.Exists is false for a folder, so this line proves the replacement in the "folder"
        // case.
        Assert.True(File.Exists(lockPath));
    }
}
