/*
 * Draws the window icon at several pixel sizes and writes it into one directory as separate PNG
 * files, a Windows .ico and a macOS .icns. Main passes a caching delegate to the two container
 * writers, so they hold the same PNG bytes as the separate files. Each PNG starts as a raster
 * drawing resolved to RGBA bytes, which are then compressed and framed as PNG chunks here. ICO
 * numbers are little-endian, while PNG and ICNS numbers are big-endian, hence the two ways of
 * writing integers.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Cobbleway.Desktop.Rendering;
using Halvex.Cobbleway;

namespace Cobbleway.Icons;

/// <summary>
/// cobbleway-icons DIR: writes cobbleway-SIZE.png for the usual sizes, cobbleway.ico and
/// cobbleway.icns into DIR.
/// </summary>
public static class Program
{
    static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    // macOS icon types holding PNG data, by pixel size (ic10 is 512 at twice the density).
    static readonly (string type, int size)[] IcnsEntries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>
    /// Returns 2 without touching the disk unless given exactly one argument, otherwise 0 once the
    /// files are written; existing files of the same names are overwritten.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("Usage: cobbleway-icons DIR");
            return 2;
        }
        string dir = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(dir);
        var pngs = new Dictionary<int, byte[]>();
        // Keeps each size after its first drawing. The .ico sizes all come from the PNG loop's
        // cache, and the .icns adds only 1024.
        byte[] Png(int size) => pngs.TryGetValue(size, out byte[]? p) ? p : pngs[size] = Icon.Png(size);
        foreach (int size in PngSizes) File.WriteAllBytes(Path.Combine(dir, $"cobbleway-{size}.png"), Png(size));
        File.WriteAllBytes(Path.Combine(dir, "cobbleway.ico"), Icon.Ico(IcoSizes, Png));
        File.WriteAllBytes(Path.Combine(dir, "cobbleway.icns"), Icon.Icns(IcnsEntries, Png));
        Console.Out.WriteLine($"icons written to {dir}");
        return 0;
    }
}

public static class Icon
{
    /// <summary>The window icon's drawing at <paramref name="size"/> pixels as a PNG.</summary>
    public static byte[] Png(int size)
    {
        var canvas = new RasterCanvas(size, size);
        DesktopArt.DrawWindowIcon(canvas);
        byte[] rgba = new byte[size * size * 4];
        canvas.Resolve(rgba, size, 0, 0, 0);
        return EncodePng(rgba, size, size);
    }

    /// <summary>A Windows icon whose images are PNGs (read by every Windows since Vista).</summary>
    public static byte[] Ico(int[] sizes, Func<int, byte[]> png)
    {
        var images = new List<byte[]>();
        foreach (int s in sizes) images.Add(png(s));
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        // Image data begins after the 6-byte header and one 16-byte entry per image: seven sizes
        // give 6 + 112 = 118. Each entry then moves the offset on by its image's length, so the
        // images must be written in entry order.
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            // 0 stands for 256.
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (byte[] image in images) w.Write(image);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A macOS icon family of PNG entries.</summary>
    public static byte[] Icns((string type, int size)[] entries, Func<int, byte[]> png)
    {
        using var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach ((string type, int size) in entries)
        {
            byte[] image = png(size);
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            // The stored length counts the 4-byte type and the length field itself, so a 100-byte
            // image is recorded as 108.
            BinaryPrimitives.WriteInt32BigEndian(length, image.Length + 8);
            body.Write(length);
            body.Write(image);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(length, (int)body.Length + 8);
        file.Write(length);
        // Writing left the position at the end, and CopyTo starts from the current position;
        // without the rewind no entries would be copied.
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }

    static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        // Disposing the compressor writes the last block and checksum, so this scope must close
        // before raw is read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Every PNG row starts with a filter type byte; 0 means the row's pixels are
                // stored unfiltered.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlacing.
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, but the checksum
    /// covers type and data.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The first call's result seeds the second, giving the checksum of both arrays as if
        // joined. The all-ones start and final inversion belong here, since Crc32 does neither.
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Divides one byte, lowest bit first, by the reflected CRC-32 polynomial. For n = 128,
            // seven shifts leave 1 and the eighth step yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc32(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
