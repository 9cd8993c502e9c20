using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// The start-up bake's pages kept in the user's cache folder ($XDG_CACHE_HOME/Cobbleway, else
/// ~/.cache/Cobbleway), so a later start reads them instead of drawing every sprite again. The
/// file is named by a hash of everything the pages come from: the code that draws the art and
/// rasterises it, the design data, and every sprite's name, size, pivot and borders; a change to
/// any of them names another file, and the stale one is removed. It is handled as the save is: only
/// a regular file that is no link, in a folder that is no link, of at most
/// <see cref="MaxFileBytes"/>, checked whole before use (a damaged one is rebuilt), written to a
/// temporary file and renamed into place. Nothing here throws: a cache that cannot be used is a
/// log line and a bake.
/// </summary>
public static class AtlasCache
{
    /// <summary>The pages of today's art are about 30 MB; anything far past that is not ours.</summary>
    public const long MaxFileBytes = 128L * 1024 * 1024;
    const string Prefix = "atlas-";
    const string Suffix = ".bin";
    static readonly byte[] Magic = "CBWATLS2"u8.ToArray();

    /// <summary>The cache folder, or null when no home is known.</summary>
    public static string? Folder()
    {
        // Where each system keeps caches: %LOCALAPPDATA%\Cobbleway\Cache, ~/Library/Caches/Cobbleway,
        // $XDG_CACHE_HOME/Cobbleway or ~/.cache/Cobbleway.
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, DataPaths.AppFolder, "Cache");
        }
        if (OperatingSystem.IsMacOS())
        {
            string user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return string.IsNullOrEmpty(user) ? null : Path.Combine(user, "Library", "Caches", DataPaths.AppFolder);
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, DataPaths.AppFolder);
        string? home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".cache", DataPaths.AppFolder);
    }

    /// <summary>
    /// A hash of what the start-up sprites are made from: the code that draws the art and
    /// rasterises it (each assembly's build identity, which changes with its content) and every
    /// file of the design data.
    /// </summary>
    public static string Key(string? dataDir)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Magic);
        foreach (Assembly a in new[] { typeof(RasterCanvas).Assembly, typeof(SpriteDef).Assembly, typeof(Halvex.Cobbleway.DesignData).Assembly })
            hash.AppendData(a.ManifestModule.ModuleVersionId.ToByteArray());
        if (dataDir != null && Directory.Exists(dataDir))
        {
            string[] files = Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (string f in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(dataDir, f) + "\0"));
                hash.AppendData(File.ReadAllBytes(f));
            }
        }
        return Convert.ToHexString(hash.GetHashAndReset(), 0, 16).ToLowerInvariant();
    }

    /// <summary>The sprites themselves (names, sizes, pivots, borders), which a cache must have been made for.</summary>
    public static byte[] Signature(SpriteRegistry registry)
    {
        var text = new StringBuilder();
        for (int i = 0; i < registry.Count; i++)
        {
            SpriteDef d = registry.Get(i).def;
            text.Append(d.name).Append('\0').Append(d.pixelWidth).Append(' ').Append(d.pixelHeight).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(d.pivot.x)).Append(' ').Append(BitConverter.SingleToInt32Bits(d.pivot.y)).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(d.pixelsPerUnit)).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(d.border.x)).Append(' ').Append(BitConverter.SingleToInt32Bits(d.border.y)).Append('\n');
        }
        return SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>A read of the cache started early, on another thread, while the window opens and the game is set up.</summary>
    public sealed class Read
    {
        public string folder = "", key = "";
        public Cached? cached;
    }

    /// <summary>Cached pages and the signature of the sprites they were made for.</summary>
    public sealed class Cached
    {
        public SpriteAtlas.Layout layout = null!;
        public byte[] signature = Array.Empty<byte>();
    }

    static Task<Read?>? early;

    /// <summary>Starts reading the cache on another thread (the start-up bake then waits for it); COBBLEWAY_ATLAS_CACHE=0 leaves the cache alone.</summary>
    public static void StartReading(string? dataDir)
    {
        if (early != null) return;
        early = Task.Run(() => ReadNow(dataDir));
    }

    /// <summary>What <see cref="StartReading"/> found, or the same read made now; null when there is no cache folder to use.</summary>
    public static Read? TakeRead()
    {
        Task<Read?>? t = early;
        early = null;
        return t != null ? t.GetAwaiter().GetResult() : ReadNow(null);
    }

    static Read? ReadNow(string? explicitDataDir)
    {
        string? folder = Folder();
        if (folder == null || Environment.GetEnvironmentVariable("COBBLEWAY_ATLAS_CACHE") == "0") return null;
        string? dataDir;
        try { dataDir = Halvex.Cobbleway.DesignData.FindDataDir(explicitDataDir); }
        catch (Halvex.Cobbleway.DesignDataException) { dataDir = null; }
        try
        {
            string key = Key(dataDir);
            return new Read { folder = folder, key = key, cached = Load(folder, key) };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Atlas - cannot read what the cache is keyed by ({ex.Message}); baking without it");
            return null;
        }
    }

    /// <summary>The cached pages for the key, or null (with a log line saying why, unless there is simply none yet).</summary>
    public static Cached? Load(string folder, string key)
    {
        string path = Path.Combine(folder, Prefix + key + Suffix);
        try
        {
            if (IsLink(folder) || !Directory.Exists(folder)) return null;
            if (IsLink(path))
            {
                Log.Warning($"Atlas - the cache {path} is a link; not read, baking");
                return null;
            }
            StoredFileKind kind = SaveFileSystem.Real.Probe(path, out long size);
            if (kind == StoredFileKind.Missing) return null;
            if (kind != StoredFileKind.Regular || size > MaxFileBytes)
            {
                Log.Warning($"Atlas - the cache {path} is not a regular file of at most {MaxFileBytes / 1048576} MB; baking");
                return null;
            }
            byte[] bytes = SaveFileSystem.Real.ReadRegularFile(path, MaxFileBytes);
            Cached? cached = Decode(bytes, out string? problem);
            if (cached == null) Log.Warning($"Atlas - the cache {path} cannot be used ({problem}); baking it again");
            return cached;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Atlas - cannot read the cache {path}: {ex.Message}; baking");
            return null;
        }
    }

    /// <summary>Writes the pages under the key (temporary file, then a rename) and removes the caches of other keys.</summary>
    public static void Save(string folder, string key, SpriteAtlas.Layout layout, byte[] signature)
    {
        string path = Path.Combine(folder, Prefix + key + Suffix);
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            if (IsLink(folder)) { Log.Warning($"Atlas - the cache folder {folder} is a link; the cache is not written"); return; }
            byte[] bytes = Encode(layout, signature);
            if (bytes.LongLength > MaxFileBytes) { Log.Warning($"Atlas - the pages ({bytes.LongLength / 1048576} MB) are past the cache's cap; not cached"); return; }
            using (Stream s = SaveFileSystem.Real.CreateNew(temp)) SaveFileSystem.Real.Write(s, bytes);
            // A rename replaces whatever has the name, a link included, never what a link points at.
            SaveFileSystem.Real.Move(temp, path);
            // Other keys' caches are stale, and a temporary file left is a start that ended mid-write.
            foreach (string old in Directory.GetFiles(folder, Prefix + "*"))
                if (!string.Equals(old, path, StringComparison.Ordinal) && (old.EndsWith(Suffix, StringComparison.Ordinal) || old.EndsWith(".tmp", StringComparison.Ordinal)))
                    SaveFileSystem.Real.Delete(old);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Atlas - cannot write the cache {path}: {ex.Message}");
            try { SaveFileSystem.Real.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // Whether the path itself is a link (a dangling one too); what it points at is never looked at.
    static bool IsLink(string path)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        return info.LinkTarget != null;
    }

    const int SignatureBytes = 32;

    // Layout: magic, the sprites' signature, sprite count, page count, failed, alike; per sprite its entry and flags; per
    // page its size and pixels; a checksum of everything before it.
    const int EntryBytes = 4 + 4 * 4 + 6 * 4 + 4 * 4 + 2;

    static byte[] Encode(SpriteAtlas.Layout l, byte[] signature)
    {
        int n = l.entries.Length;
        long size = Magic.Length + SignatureBytes + 4 * 4 + (long)n * EntryBytes + 8;
        foreach (byte[] p in l.pixels) size += 8 + p.LongLength;
        var bytes = new byte[size];
        var w = new Writer(bytes);
        w.Bytes(Magic);
        w.Bytes(signature.AsSpan(0, SignatureBytes));
        w.Int(n); w.Int(l.pageSizes.Count); w.Int(l.failed); w.Int(l.alike);
        for (int i = 0; i < n; i++)
        {
            ref readonly AtlasEntry e = ref l.entries[i];
            w.Int(e.page);
            w.Float(e.source.X); w.Float(e.source.Y); w.Float(e.source.Width); w.Float(e.source.Height);
            w.Float(e.worldWidth); w.Float(e.worldHeight); w.Float(e.pivotX); w.Float(e.pivotY);
            w.Float(e.borderX); w.Float(e.borderY);
            w.Int(e.trimLeft); w.Int(e.trimTop); w.Int(e.trimRight); w.Int(e.trimBottom);
            w.Byte(l.cut[i] ? (byte)1 : (byte)0); w.Byte(l.own[i] ? (byte)1 : (byte)0);
        }
        for (int p = 0; p < l.pageSizes.Count; p++)
        {
            w.Int(l.pageSizes[p].w); w.Int(l.pageSizes[p].h);
            w.Bytes(l.pixels[p]);
        }
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(w.at), Checksum(bytes.AsSpan(0, w.at)));
        return bytes;
    }

    static Cached? Decode(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length < Magic.Length + SignatureBytes + 24 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) { problem = "not a cache of this version"; return null; }
        int body = bytes.Length - 8;
        if (Checksum(bytes.AsSpan(0, body)) != BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(body))) { problem = "damaged: its checksum does not match"; return null; }
        var r = new Reader(bytes, body) { at = Magic.Length };
        byte[] signature = r.Bytes(SignatureBytes);
        int n = r.Int(), pages = r.Int(), failed = r.Int(), alike = r.Int();
        if (n < 0 || pages < 0 || pages > 64 || (long)n * EntryBytes > body) { problem = $"{n} sprites on {pages} pages"; return null; }
        var l = new SpriteAtlas.Layout { entries = new AtlasEntry[n], cut = new bool[n], own = new bool[n], failed = failed, alike = alike };
        for (int i = 0; i < n; i++)
        {
            var e = new AtlasEntry { page = r.Int() };
            e.source = new Rectangle(r.Float(), r.Float(), r.Float(), r.Float());
            e.worldWidth = r.Float(); e.worldHeight = r.Float(); e.pivotX = r.Float(); e.pivotY = r.Float();
            e.borderX = r.Float(); e.borderY = r.Float();
            e.trimLeft = r.Int(); e.trimTop = r.Int(); e.trimRight = r.Int(); e.trimBottom = r.Int();
            l.cut[i] = r.Byte() != 0;
            l.own[i] = r.Byte() != 0;
            if (e.page < 0 || e.page >= Math.Max(1, pages)) { problem = "a sprite on a page that is not there"; return null; }
            l.entries[i] = e;
        }
        l.pixels = new byte[pages][];
        for (int p = 0; p < pages; p++)
        {
            int w = r.Int(), h = r.Int();
            long len = (long)w * h * 4;
            if (w <= 0 || h <= 0 || w > 16384 || h > 16384 || len > body - r.at) { problem = "a page of the wrong size"; return null; }
            l.pageSizes.Add((w, h));
            l.pixels[p] = r.Bytes((int)len);
        }
        if (r.at != body) { problem = "bytes left over"; return null; }
        return new Cached { layout = l, signature = signature };
    }

    // FNV-1a over 64-bit words, in four lanes so it runs at the speed of memory.
    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong a = 14695981039346656037UL, b = a ^ 1, c = a ^ 2, d = a ^ 3;
        ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(data);
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = (a ^ words[i]) * 1099511628211UL;
            b = (b ^ words[i + 1]) * 1099511628211UL;
            c = (c ^ words[i + 2]) * 1099511628211UL;
            d = (d ^ words[i + 3]) * 1099511628211UL;
        }
        for (; i < words.Length; i++) a = (a ^ words[i]) * 1099511628211UL;
        for (int k = words.Length * 8; k < data.Length; k++) b = (b ^ data[k]) * 1099511628211UL;
        return a ^ (b * 31) ^ (c * 961) ^ (d * 29791) ^ (ulong)data.Length;
    }

    ref struct Writer(byte[] bytes)
    {
        readonly Span<byte> span = bytes;
        public int at;
        public void Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(span[at..], v); at += 4; }
        public void Float(float v) { BinaryPrimitives.WriteSingleLittleEndian(span[at..], v); at += 4; }
        public void Byte(byte v) { span[at++] = v; }
        public void Bytes(ReadOnlySpan<byte> v) { v.CopyTo(span[at..]); at += v.Length; }
    }

    ref struct Reader(byte[] bytes, int end)
    {
        readonly byte[] bytes = bytes;
        readonly int end = end;
        public int at;
        ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || at + n > end) throw new EndOfStreamException();
            var s = bytes.AsSpan(at, n);
            at += n;
            return s;
        }
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public byte Byte() => Take(1)[0];
        public byte[] Bytes(int n) => Take(n).ToArray();
    }
}
