using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Cobbleway.Engine;

/// <summary>What a path in the data folder turned out to be.</summary>
public enum StoredFileKind { Missing, Regular, Directory, Other, Fifo }

/// <summary>
/// The file operations behind the preference store. The store goes through this and nothing
/// else, so a test can put in one that fails a write, a sync or a rename on cue.
/// </summary>
public class SaveFileSystem
{
    public static readonly SaveFileSystem Real = new();

    /// <summary>What the path is (links followed) and its size; never opens it.</summary>
    public virtual StoredFileKind Probe(string path, out long size) => NativeFiles.Probe(path, out size);

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/> bytes. Anything else (a FIFO,
    /// a device, a folder, a file that grows past the cap) is refused without blocking.
    /// </summary>
    public virtual byte[] ReadRegularFile(string path, long maxBytes) => NativeFiles.ReadRegularFile(path, maxBytes);

    /// <summary>A new file: fails when the name is taken, so a leftover link is never written through.</summary>
    public virtual Stream CreateNew(string path) => DataFile.CreateNew(path);

    public virtual void Write(Stream stream, byte[] data)
    {
        stream.Write(data, 0, data.Length);
        stream.Flush();
    }

    /// <summary>The file's content on the disk, not only in the system's cache.</summary>
    public virtual void Sync(Stream stream)
    {
        if (stream is FileStream fs) fs.Flush(flushToDisk: true);
    }

    /// <summary>Atomically puts <paramref name="source"/> in place of <paramref name="target"/>, whose old content becomes <paramref name="backup"/>.</summary>
    public virtual void Replace(string source, string target, string backup) =>
        File.Replace(source, target, backup, ignoreMetadataErrors: true);

    public virtual void Move(string source, string target) => File.Move(source, target, overwrite: true);

    /// <summary>Makes a rename in the folder durable.</summary>
    public virtual void SyncFolder(string folder) => NativeFiles.SyncFolder(folder);

    /// <summary>Removes a file or a link (never its target); a missing file is no error.</summary>
    public virtual void Delete(string path) => File.Delete(path);

    public virtual void CreateFolder(string folder) => Directory.CreateDirectory(folder);
}

/// <summary>The few POSIX calls .NET does not offer: the type of a file, and syncing a folder.</summary>
static class NativeFiles
{
    const int AT_FDCWD = -100;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000;
    const int ENOENT = 2, ENOTDIR = 20;

    // statx has one layout on every Linux architecture: the mode at byte 28, the size at 40.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int StatX(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int StatXHandle(SafeFileHandle fd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern SafeFileHandle Open(string path, int flags);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern SafeFileHandle OpenCreate(string path, int flags, uint mode);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int FSync(SafeFileHandle fd);

    static bool nativeBroken = !OperatingSystem.IsLinux();

    public static StoredFileKind Probe(string path, out long size)
    {
        size = 0;
        if (!nativeBroken)
        {
            try
            {
                var buffer = new byte[256];
                if (StatX(AT_FDCWD, path, 0, STATX_TYPE | STATX_SIZE, buffer) != 0)
                {
                    int err = Marshal.GetLastPInvokeError();
                    if (err is ENOENT or ENOTDIR) return StoredFileKind.Missing;
                    throw new IOException($"cannot look at {path} (error {err})");
                }
                return KindOf(buffer, out size);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeBroken = true; }
        }
        // Elsewhere .NET can tell files from folders, though not a FIFO from a file.
        if (Directory.Exists(path)) return StoredFileKind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return StoredFileKind.Missing;
        size = info.Length;
        return StoredFileKind.Regular;
    }

    static StoredFileKind KindOf(byte[] statx, out long size)
    {
        int mode = BitConverter.ToUInt16(statx, 28) & S_IFMT;
        size = (long)BitConverter.ToUInt64(statx, 40);
        return mode switch { S_IFREG => StoredFileKind.Regular, S_IFDIR => StoredFileKind.Directory, S_IFIFO => StoredFileKind.Fifo, _ => StoredFileKind.Other };
    }

    public static byte[] ReadRegularFile(string path, long maxBytes)
    {
        SafeFileHandle? handle = null;
        try
        {
            if (!nativeBroken)
            {
                try
                {
                    // Non-blocking, so a FIFO put in the file's place cannot hang the open.
                    handle = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
                    if (handle.IsInvalid) throw new IOException($"cannot open {path} (error {Marshal.GetLastPInvokeError()})");
                    var buffer = new byte[256];
                    if (StatXHandle(handle, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
                        throw new IOException($"cannot look at {path} (error {Marshal.GetLastPInvokeError()})");
                    if (KindOf(buffer, out _) != StoredFileKind.Regular) throw new IOException("not a regular file");
                }
                catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
                {
                    nativeBroken = true;
                    handle?.Dispose();
                    handle = null;
                }
            }
            handle ??= File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read one byte past the cap to see a file that is too large, however it reports its size.
            var chunks = new MemoryStream();
            var chunk = new byte[64 * 1024];
            long offset = 0;
            while (true)
            {
                int n = RandomAccess.Read(handle, chunk, offset);
                if (n <= 0) break;
                offset += n;
                if (offset > maxBytes) throw new IOException($"larger than {maxBytes / (1024 * 1024)} MB");
                chunks.Write(chunk, 0, n);
            }
            return chunks.ToArray();
        }
        finally { handle?.Dispose(); }
    }

    /// <summary>
    /// Opens a file to append to, creating it owner-only (0600) when missing. A link in its place
    /// is refused, not followed; a FIFO or a device is refused without blocking. Null where the
    /// native call is missing (not Linux): the caller opens it the portable way.
    /// </summary>
    public static SafeFileHandle? OpenAppendNoFollow(string path)
    {
        if (nativeBroken) return null;
        const int O_WRONLY = 1, O_CREAT = 0x40, O_APPEND = 0x400, ELOOP = 40;
        // The one flag whose value differs between the architectures we run on.
        int noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        try
        {
            SafeFileHandle handle = OpenCreate(path, O_WRONLY | O_CREAT | O_APPEND | O_NONBLOCK | O_CLOEXEC | noFollow, 0x180);
            if (handle.IsInvalid)
            {
                int err = Marshal.GetLastPInvokeError();
                handle.Dispose();
                throw new IOException(err == ELOOP ? $"{path} is a link; the game writes no file through a link" : $"cannot open {path} (error {err})");
            }
            var buffer = new byte[256];
            if (StatXHandle(handle, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0 || KindOf(buffer, out _) != StoredFileKind.Regular)
            {
                handle.Dispose();
                throw new IOException($"{path} is not a regular file");
            }
            return handle;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeBroken = true;
            return null;
        }
    }

    /// <summary>What the path itself is, a link not followed: a link shows as <see cref="StoredFileKind.Other"/>.</summary>
    public static StoredFileKind ProbeNoFollow(string path)
    {
        const int AT_SYMLINK_NOFOLLOW = 0x100;
        if (!nativeBroken)
        {
            try
            {
                var buffer = new byte[256];
                if (StatX(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_SIZE, buffer) != 0)
                {
                    int err = Marshal.GetLastPInvokeError();
                    if (err is ENOENT or ENOTDIR) return StoredFileKind.Missing;
                    throw new IOException($"cannot look at {path} (error {err})");
                }
                return KindOf(buffer, out _);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeBroken = true; }
        }
        if (new FileInfo(path).LinkTarget != null) return StoredFileKind.Other;
        if (Directory.Exists(path)) return StoredFileKind.Directory;
        return File.Exists(path) ? StoredFileKind.Regular : StoredFileKind.Missing;
    }

    public static void SyncFolder(string folder)
    {
        if (nativeBroken) return;
        try
        {
            using SafeFileHandle fd = Open(folder, O_RDONLY | O_CLOEXEC);
            if (fd.IsInvalid) throw new IOException($"cannot open the folder {folder} (error {Marshal.GetLastPInvokeError()})");
            if (FSync(fd) != 0)
            {
                int err = Marshal.GetLastPInvokeError();
                // EINVAL: the file system has nothing to sync for a folder.
                if (err != 22) throw new IOException($"cannot sync the folder {folder} (error {err})");
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeBroken = true; }
    }
}
