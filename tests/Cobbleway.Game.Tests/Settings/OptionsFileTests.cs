/*
 * Checks how the options file is saved, loaded and mended, and how numbers are shown in the two
 * display modes. Loading treats three kinds of trouble differently: a bad field costs only that
 * field, a value out of range is replaced, and a file that cannot be read as a whole is moved
 * aside while defaults take its place. In that last case analytics stays off, because the player's
 * choice is not known. The log is shared, so tests that listen to it remove their sink in a
 * finally block.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Desktop;

/// <summary>
/// The test runner makes a new instance for each case, so each one works in its own fresh folder,
/// which Dispose removes with everything left in it.
/// </summary>
public class OptionsFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-options-" + Guid.NewGuid().ToString("N"));
    string OptionsPath => DataPaths.OptionsFile(dir);

    public OptionsFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Every_setting_comes_back_from_options_json()
    {
        // Sound on and 60 frames are the defaults, so false and 15 cannot come from fields that
        // were lost on the way.
        var o = new GameOptions
        {
            soundOn = false,
            volume = 0.3f,
            frameRate = 15,
            fullscreen = true,
            numberDisplay = NumberDisplayMode.Scientific,
            analyticsOn = false,
            window = new WindowPlacement { known = true, x = 40, y = 60, width = 1000, height = 640 },
            musicOn = false,
            musicVolume = 0.2f,
        };
        Assert.True(OptionsFile.Save(OptionsPath, o));
        GameOptions back = OptionsFile.Load(OptionsPath);
        // Comparing the bytes covers the written fields in one go. A field missing from both sides
        // would still match, so several are checked by value below.
        Assert.Equal(OptionsFile.ToBytes(o), OptionsFile.ToBytes(back));
        Assert.False(back.soundOn);
        Assert.Equal(0.3f, back.volume);
        Assert.Equal(15, back.frameRate);
        Assert.Equal(NumberDisplayMode.Scientific, back.numberDisplay);
        Assert.Equal(640, back.window.height);
        Assert.False(back.musicOn);
        Assert.Equal(0.2f, back.musicVolume);
        // The file is the player's to read: one field a line.
        Assert.Contains("\"frameRate\": 15", File.ReadAllText(OptionsPath));
    }

    [Fact]
    public void No_file_gives_the_defaults_and_writes_nothing()
    {
        GameOptions o = OptionsFile.Load(OptionsPath);
        Assert.Equal(OptionsFile.ToBytes(new GameOptions()), OptionsFile.ToBytes(o));
        Assert.True(o.soundOn);
        Assert.Equal(60, o.frameRate);
        Assert.False(File.Exists(OptionsPath));
    }

    /// <summary>
    /// The cases are a text cut off inside a field, a list where an object belongs, and an object
    /// without its closing brace. In the first and last the sound setting could be made out, yet
    /// defaults are expected: nothing is salvaged from such a file.
    /// </summary>
    [Theory]
    [InlineData("{\"soundOn\": false, \"volume\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"soundOn\": false, \"analyticsOn\": false")]
    public void A_file_that_cannot_be_read_is_kept_aside_with_one_log_line_and_the_defaults_are_used_with_analytics_off(string text)
    {
        File.WriteAllText(OptionsPath, text);
        var sink = new MemorySink();
        Log.AddSink(sink);
        GameOptions o;
        try { o = OptionsFile.Load(OptionsPath); }
        finally { Log.RemoveSink(sink); }

        Assert.Equal(OptionsFile.ToBytes(new GameOptions { analyticsOn = false }), OptionsFile.ToBytes(o));
        // Written at once, so the next start too keeps analytics off.
        Assert.Equal(OptionsFile.ToBytes(o), File.ReadAllBytes(OptionsPath));
        string aside = Assert.Single(Directory.GetFiles(dir, "options.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        var line = Assert.Single(sink.lines);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains(aside, line.line);
    }

    // Hostile fields: each costs that field, with a warning naming it; the rest is kept.
    [Theory]
    [InlineData("{\"soundOn\": false, \"analyticsOn\": false, \"volume\": \"loud\"}", "volume", true)]
    [InlineData("{\"soundOn\": false, \"analyticsOn\": false, \"window\": 12}", "window", true)]
    [InlineData("{\"soundOn\": false, \"analyticsOn\": false, \"frameRate\": 2147483648}", "frameRate", true)]
    [InlineData("{\"soundOn\": false, \"analyticsOn\": false, \"volume\": NaN}", "volume", true)]
    [InlineData("{\"soundOn\": false, \"analyticsOn\": \"no\"}", "analyticsOn", true)]
    [InlineData("{\"soundOn\": false, \"analyticsOn\": false, \"name\": \"\u00ff\"}", "UTF-8", false)]
    public void A_bad_field_costs_that_field_and_never_turns_analytics_on(string text, string named, bool utf8)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // \u00ff stands for a byte that is no UTF-8.
        if (!utf8) bytes = System.Text.Encoding.Latin1.GetBytes(text.Replace("\\u00ff", "\u00ff"));
        File.WriteAllBytes(OptionsPath, bytes);
        var sink = new MemorySink();
        Log.AddSink(sink);
        GameOptions o;
        try { o = OptionsFile.Load(OptionsPath); }
        finally { Log.RemoveSink(sink); }
        Assert.False(o.soundOn);
        // This also covers the case where analyticsOn itself is damaged: it reads as off, not as
        // the default of a new file.
        Assert.False(o.analyticsOn);
        // 2147483648 is one more than an int can hold, so that case falls back to 60.
        Assert.Equal(60, o.frameRate);
        // NaN would fail here too, as it sorts below every number.
        Assert.InRange(o.volume, 0f, 1f);
        Assert.Contains(sink.lines, l => l.level == LogLevel.Warning && l.line.Contains(named, StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(dir, "options.json.corrupt-*"));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a FIFO")]
    [InlineData("a sparse file of 1 GB")]
    public void Options_that_are_no_regular_file_are_moved_aside_at_once(string what)
    {
        switch (what)
        {
            case "a folder": Directory.CreateDirectory(OptionsPath); break;
            case "a FIFO":
                var p = System.Diagnostics.Process.Start("mkfifo", OptionsPath);
                p.WaitForExit();
                // Where mkfifo reports failure, the case ends here without checking anything.
                if (p.ExitCode != 0) return;
                break;
            default:
                // Only the length is set, to 1,073,741,824 bytes, and no data is written, so
                // making the file is quick.
                using (var f = File.Create(OptionsPath)) f.SetLength(1L << 30);
                break;
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        GameOptions o = OptionsFile.Load(OptionsPath);
        // Reading the whole gigabyte or waiting on the FIFO would show up as a slow load.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
        Assert.False(o.analyticsOn);
        // Looks for entries of every kind, because the folder case leaves a folder aside, which
        // GetFiles would not list.
        Assert.Single(Directory.GetFileSystemEntries(dir, "options.json.corrupt-*"));
        Assert.True(OptionsFile.Save(OptionsPath, o));
        Assert.False(OptionsFile.Load(OptionsPath).analyticsOn);
    }

    [Fact]
    public void Values_out_of_range_are_mended_and_the_rest_kept()
    {
        // The expected results are 3.5 to 1, -2 to 0, 45 to 60 and display mode 7 to game units;
        // the window with a negative width counts as unknown.
        File.WriteAllText(OptionsPath, "{\"soundOn\": false, \"volume\": 3.5, \"musicVolume\": -2, \"frameRate\": 45, \"numberDisplay\": 7, \"fullscreen\": true, \"window\": {\"known\": true, \"width\": -5, \"height\": 10}}");
        GameOptions o = OptionsFile.Load(OptionsPath);
        Assert.False(o.soundOn);
        Assert.True(o.fullscreen);
        Assert.Equal(1f, o.volume);
        Assert.Equal(0f, o.musicVolume);
        Assert.Equal(60, o.frameRate);
        Assert.Equal(NumberDisplayMode.GameUnits, o.numberDisplay);
        Assert.False(o.window.known);
        Assert.True(File.Exists(OptionsPath));
    }
}

public class NumberDisplayTests
{
    /// <summary>
    /// Digits are cut, not rounded: 12345678 is 1.2345678e7 and shows as 1.23e7, and 9.999e20 shows
    /// as 9.99e20. Negative values show as 0, and infinity shows as the largest double.
    /// </summary>
    [Theory]
    [InlineData(999999.99, "999.99K", "999.99K")]
    [InlineData(1e6, "1M", "1e6")]
    [InlineData(1.23e15, "1.23aa", "1.23e15")]
    [InlineData(9.999e20, "999.9ab", "9.99e20")]
    [InlineData(12345678, "12.34M", "1.23e7")]
    [InlineData(-5, "0", "0")]
    [InlineData(double.PositiveInfinity, null, "1.79e308")]
    public void Scientific_from_a_million_up_and_the_game_units_below(double value, string? units, string scientific)
    {
        if (units != null) Assert.Equal(units, NumberDisplay.Format(value, NumberDisplayMode.GameUnits));
        // Holds for every row, including infinity, where no fixed text is given: the game units
        // mode must agree with the game's own formatter.
        Assert.Equal(BigNumberUtils.FormatNumber(value), NumberDisplay.Format(value, NumberDisplayMode.GameUnits));
        Assert.Equal(scientific, NumberDisplay.Format(value, NumberDisplayMode.Scientific));
    }
}
