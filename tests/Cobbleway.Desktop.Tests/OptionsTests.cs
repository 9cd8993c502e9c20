/*
 * Pins down the command line the host accepts, by passing argument arrays to Options.Parse and
 * reading the fields or the error it gives back. Good lines go through Ok, which insists on no
 * error; bad ones call Parse directly and look for a telling piece of the message. Most tests
 * parse with developer: true, and one leaves it out to show that the shipped game rejects the
 * developer flags.
 */
namespace Cobbleway.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// Parse reports a bad line through its error value, so a null error is what marks the returned
    /// options as usable.
    /// </summary>
    static Options Ok(params string[] args)
    {
        var o = Options.Parse(args, out string? error, developer: true);
        Assert.Null(error);
        return o;
    }

    /// <summary>
    /// Null in a value field means the flag was not given, which keeps it apart from any value a
    /// user could type.
    /// </summary>
    [Fact]
    public void NoFlagsIsAWindowedRunWithDefaults()
    {
        var o = Ok();
        Assert.False(o.headless);
        Assert.False(o.autoplay);
        Assert.False(o.help);
        Assert.Null(o.frames);
        Assert.Null(o.seconds);
        Assert.Null(o.screenshot);
        Assert.Null(o.dataDir);
        Assert.Null(o.seed);
        Assert.Null(o.benchFps);
    }

    [Fact]
    public void EveryFlagParsesAsSeparateValuesAndWithEquals()
    {
        // Both spellings must give the same options. The seed -42 also shows that a separate value
        // may start with a single dash.
        foreach (var args in new[]
        {
            new[] { "--frames", "600", "--seconds", "2.5", "--screenshot", "shot.png", "--data-dir", "/tmp/cw", "--seed", "-42", "--autoplay" },
            new[] { "--frames=600", "--seconds=2.5", "--screenshot=shot.png", "--data-dir=/tmp/cw", "--seed=-42", "--autoplay" },
        })
        {
            var o = Ok(args);
            Assert.Equal(600, o.frames);
            Assert.Equal(2.5, o.seconds);
            Assert.Equal("shot.png", o.screenshot);
            Assert.Equal("/tmp/cw", o.dataDir);
            Assert.Equal(-42, o.seed);
            Assert.True(o.autoplay);
            Assert.False(o.headless);
        }

        // Headless is tried apart from the arrays above because it cannot be combined with a
        // screenshot.
        var headless = Ok("--headless", "--seconds", "1800", "--autoplay");
        Assert.True(headless.headless);
        Assert.Equal(1800.0, headless.seconds);

        Assert.Equal(5.0, Ok("--bench-fps", "5").benchFps);
        Assert.Equal(0.5, Ok("--bench-fps=0.5").benchFps);
        Assert.True(Ok("--help").help);
        Assert.True(Ok("-h").help);
    }

    // Help is shown whatever else is on the line, even a combination that would be refused.
    [Fact]
    public void HelpWinsOverConflictingFlags()
    {
        // Without --help this line would be refused, since --headless needs --frames or --seconds.
        Assert.True(Ok("--headless", "--help").help);
        Assert.True(Ok("--bench-fps", "5", "--frames", "10", "--help").help);
    }

    /// <summary>
    /// Each row pairs a line with text its error must contain, usually the flag at fault. The large
    /// numbers test overflow: 4294967296 is 2 to the 32nd, too big for an int seed, and the
    /// twenty-digit frame count does not fit even a long. "1,5" must fail whatever decimal
    /// separator the machine uses, and names are case-sensitive, so --Frames is unknown.
    /// </summary>
    [Theory]
    // values out of range or of the wrong kind
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--frames 99999999999999999999", "--frames")]
    [InlineData("--frames=", "--frames")]
    [InlineData("--seconds 0", "--seconds")]
    [InlineData("--seconds -1", "--seconds")]
    [InlineData("--seconds NaN", "--seconds")]
    [InlineData("--seconds Infinity", "--seconds")]
    [InlineData("--seconds 1,5", "--seconds")]
    [InlineData("--bench-fps 0", "--bench-fps")]
    [InlineData("--bench-fps 3601", "--bench-fps")]
    [InlineData("--bench-fps fast", "--bench-fps")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 4294967296", "--seed")]
    [InlineData("--seed abc", "--seed")]
    [InlineData("--screenshot=", "--screenshot")]
    [InlineData("--data-dir=", "--data-dir")]
    // a value left out at the end of the line
    [InlineData("--frames", "--frames")]
    [InlineData("--seconds", "--seconds")]
    [InlineData("--seed", "--seed")]
    [InlineData("--bench-fps", "--bench-fps")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--data-dir", "--data-dir")]
    // a value left out before the next flag: the flag is not taken as the value
    [InlineData("--screenshot --frames 10", "--screenshot")]
    [InlineData("--data-dir --headless --frames 10", "--data-dir")]
    [InlineData("--frames --headless", "--frames")]
    // a switch given a value
    [InlineData("--headless=false --frames 10", "--headless")]
    [InlineData("--autoplay=no", "--autoplay")]
    [InlineData("--help=me", "--help")]
    // unknown flags and stray words
    [InlineData("--fullscreen", "'--fullscreen'")]
    [InlineData("--frames 10 extra", "'extra'")]
    [InlineData("-f 10", "'-f'")]
    [InlineData("--Frames 10", "'--Frames'")]
    // combinations the host cannot run
    [InlineData("--headless", "--headless needs --frames or --seconds")]
    [InlineData("--headless --autoplay --seed 3", "--headless needs --frames or --seconds")]
    [InlineData("--headless --frames 10 --screenshot a.png", "--screenshot")]
    [InlineData("--headless --seconds 5 --bench-fps 2", "--bench-fps")]
    [InlineData("--bench-fps 2 --frames 10", "--bench-fps")]
    [InlineData("--bench-fps 2 --seconds 10", "--bench-fps")]
    [InlineData("--bench-fps 2 --screenshot a.png", "--bench-fps")]
    [InlineData("--export-save", "--export-save")]
    [InlineData("--import-save --data-dir d", "--import-save")]
    [InlineData("--export-save a.json --import-save b.json", "on their own")]
    [InlineData("--import-save b.json --headless --frames 5", "on their own")]
    [InlineData("--export-save a.json --autoplay", "on their own")]
    public void BadCommandLinesGiveAnErrorNamingTheProblem(string line, string mentioned)
    {
        // Splitting on single spaces is enough because no row has a value with a space in it;
        // "--frames=" stays one argument with an empty value.
        Options.Parse(line.Split(' '), out string? error, developer: true);
        Assert.NotNull(error);
        Assert.Contains(mentioned, error);
    }

    /// <summary>
    /// These sit just inside the rules: -2147483648 is the smallest int, a plus sign is allowed on
    /// a seed, and 1e3 reads as 1000 seconds. After an equals sign a value may start with two
    /// dashes, whereas as a separate argument it would be taken for the next flag.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 1")]
    [InlineData("--headless --seconds 0.5")]
    [InlineData("--seed -2147483648")]
    [InlineData("--seed=+7")]
    [InlineData("--seconds 1e3")]
    [InlineData("--screenshot=--odd-name.png")]
    public void EdgeValuesAreAccepted(string line) => Ok(line.Split(' '));

    /// <summary>
    /// The list is kept by hand, so a new flag must be added here to be covered.
    /// </summary>
    [Fact]
    public void UsageListsEveryFlag()
    {
        foreach (var flag in new[] { "--frames", "--seconds", "--screenshot", "--data-dir", "--headless", "--seed", "--autoplay", "--bench-fps", "--export-save", "--import-save", "--help" })
            Assert.Contains(flag, Options.DeveloperUsage);
    }

    /// <summary>
    /// Every row is valid for the developer host, so the refusal can only come from the flag being
    /// unknown to the shipped one.
    /// </summary>
    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--bench-fps 5")]
    [InlineData("--headless --seconds 60 --autoplay")]
    public void TheShippedGameKnowsNoDeveloperFlag(string line)
    {
        // The developer argument is left out here, so this also fixes its default as the shipped
        // behaviour.
        Options.Parse(line.Split(' '), out string? error);
        Assert.NotNull(error);
        Assert.StartsWith("unknown option '--", error);
        Assert.DoesNotContain("--autoplay", Options.Usage);
        Assert.DoesNotContain("--bench-fps", Options.Usage);
    }

    /// <summary>
    /// A word after --check-data is its folder unless it is another flag: "--check-data --verbose"
    /// leaves the folder null and turns verbose on.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--check-data" }, null, false)]
    [InlineData(new[] { "--check-data", "/tmp/broken" }, "/tmp/broken", false)]
    [InlineData(new[] { "--check-data=/tmp/broken" }, "/tmp/broken", false)]
    [InlineData(new[] { "--check-data", "--verbose" }, null, true)]
    [InlineData(new[] { "--verbose", "--check-data", "data" }, "data", true)]
    public void CheckDataTakesAnOptionalFolderAndVerboseIsASwitch(string[] args, string? dir, bool verbose)
    {
        var o = Ok(args);
        Assert.True(o.checkData);
        Assert.Equal(dir, o.checkDataDir);
        Assert.Equal(verbose, o.verbose);
        // As a switch, --verbose takes no value, so even "yes" is an error.
        Options.Parse(new[] { "--verbose=yes" }, out string? error);
        Assert.NotNull(error);
    }
}
