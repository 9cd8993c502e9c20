/*
 * Turns the argument array into one Options object that the host reads to decide how to run. Parse
 * walks the arguments once, left to right: it splits --flag=value, fetches a separate value
 * through its local function NeedsValue, and fills a field per flag. It stops at the first bad
 * argument; only when all have been read does it test which flags may go together. Problems come
 * back as text in error, and the Options returned beside it is then only partly filled, so check
 * error before using any field. A new flag needs a field, a line in the usage text and a case in
 * the switch, plus a place in the no-value list if it is a plain switch.
 */
using System.Globalization;

namespace Cobbleway.Desktop;

/// <summary>The host's command-line flags.</summary>
public sealed class Options
{
    /// <summary>
    /// Null in a nullable field means the flag was not given, which the combination checks at the
    /// end of Parse rely on. Parse stores only values above 0 here and in seconds, and accepts both
    /// flags together.
    /// </summary>
    public long? frames;
    public double? seconds;
    public string? screenshot;
    public string? dataDir;
    public bool headless;
    public bool autoplay;
    public bool verbose;
    /// <summary>--check-data: check the design data and exit; the folder when one was given.</summary>
    public bool checkData;
    /// <summary>
    /// Stays null when --check-data came without a folder, so test checkData, not this field, to
    /// learn whether the check was asked for.
    /// </summary>
    public string? checkDataDir;
    public double? benchFps;
    /// <summary>
    /// Zero and negative seeds are valid, so only null can mean that no seed was given.
    /// </summary>
    public int? seed;
    /// <summary>
    /// Parse sets both or neither. DesktopHost falls back to its default size when they are null,
    /// and a null width also lets the window return to its remembered place.
    /// </summary>
    public int? windowWidth, windowHeight;
    public bool help;
    public bool version;
    /// <summary>--design-data: the design data folder, in place of the one beside the executable.</summary>
    public string? designData;
    public string? exportSave;
    public string? importSave;

    /// <summary>
    /// The window size quoted in this text is typed by hand and must be kept equal to
    /// DesktopHost.DefaultWidth and DefaultHeight. It has to stay a constant because DeveloperUsage
    /// is a constant built from it.
    /// </summary>
    public const string Usage =
@"Usage: Cobbleway [options]

  --frames N          exit after N frames
  --seconds N         exit after N seconds of game time
  --screenshot FILE   write a PNG of the last frame before exiting
  --data-dir DIR      where the save and the log go (default: Cobbleway in the system's
                      folder for application data: $XDG_DATA_HOME or ~/.local/share on
                      Linux, %LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS)
  --design-data DIR   read the design data from DIR instead of the data folder beside the
                      executable (the COBBLEWAY_DATA variable does the same)
  --headless          run the first scene without a window (needs --frames or --seconds)
  --seed N            seed the game's random numbers
  --window WxH        open the window at W by H pixels (default 1280x720)
  --verbose           also log the debug lines (every passenger, every vehicle) to the log file
  --check-data [DIR]  check the design data (in DIR, else the one the game would load), list
                      every problem and exit: 0 when clean, 1 otherwise; opens no window
  --export-save FILE  write the whole save to FILE and exit (no window)
  --import-save FILE  check FILE as a load would, keep the current save aside, take FILE
                      as the save and exit (no window)
  --version           show the game's version
  --help              show this text

At exit the host prints a one-line summary of the run on stdout.";

    /// <summary>The developer host's help: the game's flags and its own.</summary>
    public const string DeveloperUsage = Usage + @"

Developer flags:
  --autoplay          a simple player plays the main scene (taps, upgrades, managers, stations)
  --bench-fps SECONDS measure the frame rate and CPU time of the main scene (a new game and
                      an hour-old town) and the demo next to an empty raylib loop and one
                      opaque full-screen texture, SECONDS per measurement, and print them

Developer environment: COBBLEWAY_SCENE=NAME (first scene: MainScene, Demo, ...),
COBBLEWAY_CLOCK_OFFSET=SECONDS, COBBLEWAY_CHECK_DRAW=1, COBBLEWAY_SHOWCASE=SCRIPT;
see docs/development.md.";

    /// <summary>
    /// Parses the flags; a message describes the first problem, or is null when there is none.
    /// The developer flags are unknown options unless <paramref name="developer"/>.
    /// </summary>
    public static Options Parse(string[] args, out string? error, bool developer = false)
    {
        var o = new Options();
        error = null;
        // NeedsValue moves i forward when it takes the next argument as a value, so the loop does
        // not read that argument again as a flag.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? value = null;
            // The split is at the first '=', so a value may contain more of them: --data-dir=a=b
            // gives the flag --data-dir and the value a=b. Arguments without the leading "--" are
            // left whole.
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = a[(eq + 1)..];
                a = a[..eq];
            }
            bool NeedsValue(out string v)
            {
                if (value != null) { v = value; return true; }
                // A forgotten value must not swallow the next flag (--data-dir --headless);
                // a value that starts with "--" can still be given as --flag=value.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) { v = args[++i]; return true; }
                // The empty string makes the callers' messages read "not ''" when no value was
                // there.
                v = "";
                return false;
            }
            // A switch given a value (--headless=false) would otherwise be taken as on.
            if (value != null && a is "--help" or "--version" or "--headless" or "--autoplay" or "--verbose")
            { error = $"{a} takes no value, not '{value}'"; return o; }
            // The "or" patterns bind tighter than &&, so the developer test covers both names. The
            // message quotes args[i], the argument as typed, because a has already lost its
            // "=value" part.
            if (!developer && a is "--autoplay" or "--bench-fps")
            { error = $"unknown option '{args[i]}'"; return o; }
            switch (a)
            {
                case "--help":
                case "-h":
                    o.help = true;
                    break;
                case "--version":
                    o.version = true;
                    break;
                case "--design-data":
                    if (!NeedsValue(out var dd) || dd.Length == 0) { error = "--design-data needs a folder"; return o; }
                    o.designData = dd;
                    break;
                case "--headless":
                    o.headless = true;
                    break;
                case "--autoplay":
                    o.autoplay = true;
                    break;
                case "--verbose":
                    o.verbose = true;
                    break;
                case "--check-data":
                    // --check-data= with nothing after the sign counts as no folder, and the
                    // argument that follows is then not taken as one.
                    o.checkData = true;
                    // The folder is optional: the next argument is it unless it is another flag.
                    if (value != null) o.checkDataDir = value.Length > 0 ? value : null;
                    else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.checkDataDir = args[++i];
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits alone, so "+5", "1,000" and "-5" are all
                    // refused; a number too large for a long fails to parse as well.
                    if (!NeedsValue(out var f) || !long.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out long frames) || frames <= 0)
                    { error = $"--frames needs a whole number above 0, not '{f}'"; return o; }
                    o.frames = frames;
                    break;
                case "--seconds":
                    // Written as !(seconds > 0) because NumberStyles.Float also parses "NaN", for
                    // which seconds <= 0 would be false and let it through. Infinity passes that
                    // test, so it is refused separately.
                    if (!NeedsValue(out var s) || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !(seconds > 0) || double.IsInfinity(seconds))
                    { error = $"--seconds needs a number above 0, not '{s}'"; return o; }
                    o.seconds = seconds;
                    break;
                case "--bench-fps":
                    // The upper limit of 3600 also shuts out infinity; NaN fails the first
                    // comparison as in --seconds.
                    if (!NeedsValue(out var b) || !double.TryParse(b, NumberStyles.Float, CultureInfo.InvariantCulture, out double bench) || !(bench > 0) || bench > 3600)
                    { error = $"--bench-fps needs a number of seconds above 0, not '{b}'"; return o; }
                    o.benchFps = bench;
                    break;
                case "--seed":
                    // A single dash does not look like a flag to NeedsValue, so "--seed -5" works
                    // and gives -5.
                    if (!NeedsValue(out var sd) || !int.TryParse(sd, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    { error = $"--seed needs a whole number, not '{sd}'"; return o; }
                    o.seed = seed;
                    break;
                case "--screenshot":
                    if (!NeedsValue(out var shot) || shot.Length == 0) { error = "--screenshot needs a file name"; return o; }
                    o.screenshot = shot;
                    break;
                case "--window":
                    if (!NeedsValue(out var win) || !TryParseSize(win, out int ww, out int wh))
                    { error = $"--window needs a size such as 1280x720, at least 320x200"; return o; }
                    o.windowWidth = ww;
                    o.windowHeight = wh;
                    break;
                case "--data-dir":
                    if (!NeedsValue(out var dir) || dir.Length == 0) { error = "--data-dir needs a folder"; return o; }
                    o.dataDir = dir;
                    break;
                case "--export-save":
                case "--import-save":
                    // Both flags share this case; a holds the bare flag name, which picks the
                    // field and names the flag in the message.
                    if (!NeedsValue(out var file) || file.Length == 0) { error = $"{a} needs a file name"; return o; }
                    if (a == "--export-save") o.exportSave = file; else o.importSave = file;
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return o;
            }
        }
        // These three skip the combination checks, so --headless --check-data passes without
        // --frames. An invalid argument is still reported, even after --help, because the loop has
        // run first.
        if (o.help || o.version || o.checkData) return o;
        // The chain reports just the first conflict found. Export and import exclude each other as
        // well as the run flags tested with them.
        if (o.headless && o.frames == null && o.seconds == null) error = "--headless needs --frames or --seconds";
        else if (o.headless && o.screenshot != null) error = "--screenshot needs a window; it cannot be used with --headless";
        else if (o.headless && o.benchFps != null) error = "--bench-fps needs a window; it cannot be used with --headless";
        else if ((o.exportSave ?? o.importSave) != null && (o.exportSave != null && o.importSave != null
            || o.headless || o.autoplay || o.frames != null || o.seconds != null || o.screenshot != null || o.benchFps != null))
            error = "--export-save and --import-save run on their own; only --data-dir goes with them";
        else if (o.benchFps != null && (o.frames != null || o.seconds != null || o.screenshot != null)) error = "--bench-fps runs on its own; leave out --frames, --seconds and --screenshot";
        return o;
    }

    /// <summary>
    /// For "1280x720" the 'x' is at index 4, leaving "1280" and "720". "x720" fails on x &gt; 0,
    /// "1280x" on its empty second half and "1280x720x2" on the second 'x'. Widths from 320 and
    /// heights from 200 pass, both up to 8192. After a false result the out values may still hold a
    /// parsed number, as with 100x100, so ignore them.
    /// </summary>
    static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null) return false;
        int x = text.IndexOf('x');
        return x > 0
            && int.TryParse(text.AsSpan(0, x), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width >= 320 && height >= 200 && width <= 8192 && height <= 8192;
    }
}
