/*
 * Holds the settings of one simulator call and fills them from the command line. Parse starts from
 * the defaults in the fields and walks the arguments once, with each option taking its values
 * through the local function Next, which moves the loop index forward. The first argument that
 * makes no sense ends it with null and an error text. Options may come in any order, and for one
 * given twice the later value counts.
 */
using System.Globalization;
using Halvex.Cobbleway;

namespace Cobbleway.Simulator;

/// <summary>The simulator's command line.</summary>
public sealed class SimOptions
{
    /// <summary>
    /// The defaults here are repeated by hand in brackets in Usage, so a changed value has to be
    /// changed there too.
    /// </summary>
    public int runs = 16;
    public double hours = 8;
    public string outDir = "sim-out";
    public string? dataDir;
    public int firstSeed = 1;
    public int threads = Environment.ProcessorCount;
    /// <summary>
    /// The spread makes a new list, which matters because Parse clears and refills it for
    /// --profiles; PlayerProfile.All itself is not touched.
    /// </summary>
    public List<PlayerProfile> profiles = [.. PlayerProfile.All];
    public bool plots = true;
    /// <summary>Each run ends by playing its save an hour closed and an hour open, for the offline-to-real ratio.</summary>
    public bool offline = true;
    /// <summary>The target table to check the runs against (--check); null for no check.</summary>
    public string? checkFile;
    /// <summary>Two report folders whose milestone tables are printed side by side; no runs then.</summary>
    public string? compareA, compareB;
    /// <summary>
    /// Parsing goes on after --help, so a bad argument later on still gives an error instead of the
    /// help text.
    /// </summary>
    public bool help;

    public const string Usage = """
        Plays many headless games of the main scene with the simple player and reports the pacing.

        Usage: cobbleway-sim [options]
               cobbleway-sim --compare DIR_A DIR_B

          --runs N          games per profile (16)
          --hours H         game hours per game, counted from the first start (8)
          --out DIR         where the CSVs, plots and report go (sim-out)
          --data DIR        design data folder (the shipped data/ by default)
          --profiles LIST   comma-separated: active,casual,idle (all)
          --seed N          seed of the first game; game i plays seed N+i (1)
          --threads N       games played at once, one world per thread (every core)
          --no-plots        skip the PNG plots
          --no-offline      skip the hour closed against the hour open at the end of each run
          --check [FILE]    check the runs against the target table (targets.json beside the
                            simulator): exit 1 naming the rows that miss
          --compare A B     print the milestone tables of two earlier reports side by side
          --help            this text
        """;

    /// <summary>Reads the arguments; null and an error text when they make no sense.</summary>
    public static SimOptions? Parse(string[] args, out string? error)
    {
        var o = new SimOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the following argument and steps i past it, so the loop does not read it as an
            // option. An argument starting with "--" is not taken: "--out --no-plots" reports a
            // missing folder rather than using that name. A single dash is let through, so "--seed
            // -5" works.
            string? Next()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--runs":
                    // A missing value arrives as null, which TryParse refuses, so it ends in the
                    // same message as text that is not a number.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.runs) || o.runs < 1) { error = "--runs needs a whole number of at least 1"; return null; }
                    break;
                case "--hours":
                    // Writing the test as !(hours > 0) also refuses NaN, which the parser accepts
                    // and which would pass a plain "<= 0". Infinity is stopped by the upper limit
                    // of 24 * 30 = 720.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.hours) || !(o.hours > 0) || o.hours > 24 * 30) { error = "--hours needs a number above 0 (at most 720)"; return null; }
                    break;
                case "--out":
                    // The "!" only quiets the compiler; the comparison on the same line deals with
                    // a missing value.
                    if ((o.outDir = Next()!) == null) { error = "--out needs a folder"; return null; }
                    break;
                case "--data":
                    if ((o.dataDir = Next()) == null) { error = "--data needs a folder"; return null; }
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.firstSeed)) { error = "--seed needs a whole number"; return null; }
                    break;
                case "--threads":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.threads) || o.threads < 1) { error = "--threads needs a whole number of at least 1"; return null; }
                    break;
                case "--profiles":
                    {
                        string? list = Next();
                        if (list == null) { error = "--profiles needs a list such as active,idle"; return null; }
                        // The list given replaces the default of all profiles, and the names keep
                        // the order in which they were typed.
                        o.profiles.Clear();
                        // Empty entries and spaces are dropped, so "active, ,idle," reads as two
                        // names.
                        foreach (string name in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        {
                            PlayerProfile? p = PlayerProfile.Find(name);
                            if (p == null) { error = $"--profiles: there is no profile named {name} (active, casual, idle)"; return null; }
                            // A name given twice is kept once; otherwise the report, which loops
                            // over this list, would show that profile twice.
                            if (!o.profiles.Contains(p)) o.profiles.Add(p);
                        }
                        // Reached by a list such as ",", which has no names left after the split.
                        if (o.profiles.Count == 0) { error = "--profiles needs at least one profile"; return null; }
                        break;
                    }
                case "--no-plots":
                    o.plots = false;
                    break;
                case "--no-offline":
                    o.offline = false;
                    break;
                case "--check":
                    // The file name is optional here: when the next argument is missing or is
                    // another option, the default table is used.
                    o.checkFile = Next() ?? Targets.DefaultPath;
                    break;
                case "--compare":
                    // Each call to Next moves on by one argument, so the order of these two lines
                    // decides which folder is A and which is B.
                    o.compareA = Next();
                    o.compareB = Next();
                    if (o.compareA == null || o.compareB == null) { error = "--compare needs two report folders"; return null; }
                    break;
                case "--help":
                case "-h":
                    o.help = true;
                    break;
                default:
                    // Also catches a stray value, such as a second folder after --out, since no
                    // option has taken it.
                    error = $"unknown argument {a}";
                    return null;
            }
        }
        return o;
    }
}
