/*
 * Tests the atlas cache against real files in a temporary folder. Each test lays out a small
 * sprite registry, saves it under a key and checks what Load gives back, where null means the
 * cache was refused. The damage and link tests then save again, to show that a refused cache file
 * does not block a new one. xUnit builds a new instance per test, so each has its own folder,
 * which Dispose removes.
 */
using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Tests;

// The start-up bake kept in the user's cache folder: read back as it was written, and anything
// else in its place (damaged, cut short, a link) is refused so the game bakes again.
public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart, so files left by an aborted run cannot be taken for this
    /// one's.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "cobbleway-atlas-cache-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder may not exist if a test failed before its first save, and Directory.Delete would
    /// then throw and add a second error.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The sprites differ on purpose: one has a border, and "dot again" repeats the size and
    /// drawing of "dot" under another name. Raising extra adds sprites, which gives a registry with
    /// another signature.
    /// </summary>
    static SpriteRegistry Registry(int extra = 0)
    {
        var registry = new SpriteRegistry();
        var red = ColorRgba.FromBytes(220, 40, 30);
        registry.Register(new SpriteDef { name = "dot", pixelWidth = 20, pixelHeight = 14, draw = c => c.FillCircle(new Vec2(10, 7), 5, red) });
        registry.Register(new SpriteDef { name = "bar", pixelWidth = 40, pixelHeight = 8, border = new Vec2(3, 3), draw = c => c.FillRect(0, 0, 40, 8, red) });
        registry.Register(new SpriteDef { name = "dot again", pixelWidth = 20, pixelHeight = 14, draw = c => c.FillCircle(new Vec2(10, 7), 5, red) });
        for (int i = 0; i < extra; i++) registry.Register(new SpriteDef { name = "more " + i, pixelWidth = 6, pixelHeight = 6 });
        return registry;
    }

    /// <summary>
    /// Repeats the cache's own naming, "one" giving atlas-one.bin, so the two must change together.
    /// </summary>
    string FileOf(string key) => Path.Combine(folder, "atlas-" + key + ".bin");

    [Fact]
    public void What_is_written_reads_back_whole_and_another_key_replaces_it()
    {
        SpriteRegistry registry = Registry();
        SpriteAtlas.Layout laid = SpriteAtlas.Lay(registry, 0);
        byte[] signature = AtlasCache.Signature(registry);
        // Nothing has created the folder yet, so Save has to make it.
        AtlasCache.Save(folder, "one", laid, signature);

        AtlasCache.Cached? read = AtlasCache.Load(folder, "one");
        Assert.NotNull(read);
        Assert.Equal(signature, read.signature);
        Assert.Equal(laid.entries, read.layout.entries);
        Assert.Equal(laid.cut, read.layout.cut);
        Assert.Equal(laid.own, read.layout.own);
        Assert.Equal(laid.pageSizes, read.layout.pageSizes);
        Assert.Equal(laid.alike, read.layout.alike);
        for (int p = 0; p < laid.pixels.Length; p++) Assert.Equal(laid.pixels[p], read.layout.pixels[p]);
        // The folder holds a good cache at this point, but under "one"; a key that was not saved
        // must find nothing.
        Assert.Null(AtlasCache.Load(folder, "two"));

        // Other sprites sign differently; a new key's cache takes the old one's place.
        Assert.NotEqual(signature, AtlasCache.Signature(Registry(extra: 1)));
        AtlasCache.Save(folder, "two", laid, signature);
        Assert.False(File.Exists(FileOf("one")));
        Assert.NotNull(AtlasCache.Load(folder, "two"));
        // No temporary file may be left behind by either save.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// Each name must have its case in the switch below; without one the file would stay whole and
    /// the refusal check would fail.
    /// </summary>
    public static TheoryData<string> Damage => new() { "flipped byte", "cut short", "empty", "another version", "folder" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_is_refused_and_written_again(string damage)
    {
        SpriteRegistry registry = Registry();
        SpriteAtlas.Layout laid = SpriteAtlas.Lay(registry, 0);
        AtlasCache.Save(folder, "k", laid, AtlasCache.Signature(registry));
        string path = FileOf("k");
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // One bit changes in the middle and the length stays the same, so checking the size
            // alone would not catch it.
            case "flipped byte": bytes[bytes.Length / 2] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            // Drops the last 100 bytes, which needs a file at least that long.
            case "cut short": File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length - 100).ToArray()); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "another version": bytes[7] ^= 1; File.WriteAllBytes(path, bytes); break;
            // Puts a directory where the file should be, so that opening the path as a file fails.
            case "folder": File.Delete(path); Directory.CreateDirectory(path); break;
        }
        Assert.Null(AtlasCache.Load(folder, "k"));

        // Only the directory is cleared away by hand; in the other cases Save has to replace the
        // damaged file itself.
        if (damage == "folder") Directory.Delete(path);
        AtlasCache.Save(folder, "k", laid, AtlasCache.Signature(registry));
        Assert.NotNull(AtlasCache.Load(folder, "k"));
    }

    /// <summary>
    /// Needs the right to create symbolic links, which Windows may withhold from ordinary accounts;
    /// the test then fails with an exception and is not skipped.
    /// </summary>
    [Fact]
    public void A_link_is_never_read_nor_written_through()
    {
        SpriteRegistry registry = Registry();
        SpriteAtlas.Layout laid = SpriteAtlas.Lay(registry, 0);
        byte[] signature = AtlasCache.Signature(registry);
        Directory.CreateDirectory(folder);
        string elsewhere = Path.Combine(folder, "elsewhere");
        AtlasCache.Save(elsewhere, "k", laid, signature);
        string real = Path.Combine(elsewhere, "atlas-k.bin");
        byte[] before = File.ReadAllBytes(real);

        // The cache file a link to a good cache: refused, and writing replaces the link, not its target.
        string cache = Path.Combine(folder, "cache");
        Directory.CreateDirectory(cache);
        File.CreateSymbolicLink(Path.Combine(cache, "atlas-k.bin"), real);
        Assert.Null(AtlasCache.Load(cache, "k"));
        AtlasCache.Save(cache, "k", laid, signature);
        // A null LinkTarget shows that an ordinary file now stands where the link was.
        Assert.Null(new FileInfo(Path.Combine(cache, "atlas-k.bin")).LinkTarget);
        Assert.Equal(before, File.ReadAllBytes(real));

        // The cache folder a link: neither read nor written.
        string linked = Path.Combine(folder, "linked");
        Directory.CreateSymbolicLink(linked, elsewhere);
        Assert.Null(AtlasCache.Load(linked, "k"));
        // Uses another key, so a write through the linked folder would show up as a changed file
        // list in the check below.
        AtlasCache.Save(linked, "other", laid, signature);
        Assert.Equal(new[] { real }, Directory.GetFiles(elsewhere));
    }
}
