using System.Globalization;

namespace Cobbleway.Engine;

/// <summary>
/// How every file of the game is read and written, the same way as the save: only regular files
/// are read, up to a size cap and without blocking on a FIFO or a device; a file is written by a
/// fresh temporary file renamed over it, or appended to without following a link; new files are
/// readable by their owner only. A refusal says why and leaves the old file as it was.
/// </summary>
public static class DataFile
{
    public enum ReadOutcome { Missing, Read, Refused }

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/> bytes; anything else is refused with the reason.</summary>
    public static ReadOutcome TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        try
        {
            StoredFileKind kind = SaveFileSystem.Real.Probe(path, out long size);
            switch (kind)
            {
                case StoredFileKind.Missing: problem = "there is no such file"; return ReadOutcome.Missing;
                case StoredFileKind.Directory: problem = "a folder, not a file"; return ReadOutcome.Refused;
                case StoredFileKind.Fifo: problem = "a FIFO, not a regular file"; return ReadOutcome.Refused;
                case StoredFileKind.Other: problem = "not a regular file"; return ReadOutcome.Refused;
            }
            if (size > maxBytes) { problem = $"{size} bytes, more than the {Cap(maxBytes)} such a file can have"; return ReadOutcome.Refused; }
            bytes = SaveFileSystem.Real.ReadRegularFile(path, maxBytes);
            problem = "";
            return ReadOutcome.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return ReadOutcome.Refused;
        }
    }

    static string Cap(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";

    /// <summary>What the path itself is: a link is not followed and shows as <see cref="StoredFileKind.Other"/>.</summary>
    public static StoredFileKind KindOf(string path) => NativeFiles.ProbeNoFollow(path);

    /// <summary>A new file that fails when the name is taken (so never through a link), owner-only on Unix.</summary>
    public static FileStream CreateNew(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Writes a whole file: a synced temporary file (path.tmp) renamed over it, so a crash leaves
    /// the old file or the new one, and a link at the path is replaced, never written through. A
    /// folder in the way of the temporary name is moved aside with a log line. Throws with the
    /// reason; a failed write leaves no temporary file.
    /// </summary>
    public static void WriteReplacing(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        if (NativeFiles.ProbeNoFollow(path) == StoredFileKind.Directory) throw new IOException($"{path} is a folder");
        ClearWay(temp);
        try
        {
            using (FileStream fs = CreateNew(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Makes a name free for a new file: a file or link is deleted (a link itself, never its target), a folder moved aside with a log line.</summary>
    public static void ClearWay(string path)
    {
        StoredFileKind kind = NativeFiles.ProbeNoFollow(path);
        if (kind == StoredFileKind.Missing) return;
        if (kind == StoredFileKind.Directory)
        {
            string aside = MoveAside(path, "blocked");
            Log.Warning($"Files - a folder named {path} was in the way; moved it to {aside}");
            return;
        }
        File.Delete(path);
    }

    /// <summary>Renames a file, link, FIFO or folder to a free name path.tag-time; the rename moves the entry itself, never what it points at.</summary>
    public static string MoveAside(string path, string tag)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.{tag}-{stamp}";
        for (int i = 1; NativeFiles.ProbeNoFollow(target) != StoredFileKind.Missing; i++) target = $"{path}.{tag}-{stamp}-{i}";
        if (NativeFiles.ProbeNoFollow(path) == StoredFileKind.Directory) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Opens a file to append lines to: never through a link, never a FIFO or a device, created
    /// owner-only (0600) when missing. Positioned at its end.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        var handle = NativeFiles.OpenAppendNoFollow(path);
        if (handle == null)
        {
            // Elsewhere: the link and the type are checked first, the open then cannot create through a link.
            if (NativeFiles.ProbeNoFollow(path) is StoredFileKind.Other or StoredFileKind.Directory or StoredFileKind.Fifo)
                throw new IOException($"{path} is not a regular file the game can write to");
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            return new FileStream(path, options);
        }
        var stream = new FileStream(handle, FileAccess.Write, 4096);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }
}
