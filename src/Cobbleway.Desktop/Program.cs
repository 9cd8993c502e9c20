using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    static volatile bool stopRequested;

    /// <summary>Set by Ctrl+C or a termination signal: the host ends the run after the frame, saving as on close.</summary>
    public static bool StopRequested => stopRequested;

    public static int Main(string[] args) => Run(args, HostTools.Shipped);

    /// <summary>The game with what a host plugs in: the shipped game plugs in nothing.</summary>
    public static int Run(string[] args, HostTools tools)
    {
        ArgumentNullException.ThrowIfNull(tools);
        // A windowed program on Windows has no console: what it prints goes to the one it was started from.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        Options options = Options.Parse(args, out string? error, tools.developerFlags);
        string usage = tools.developerFlags ? Options.DeveloperUsage : Options.Usage;
        if (error != null)
        {
            Console.Error.WriteLine($"Cobbleway: {error}");
            Console.Error.WriteLine(usage);
            return ExitUsage;
        }
        if (options.help)
        {
            Console.Out.WriteLine(usage);
            return ExitOk;
        }
        if (options.version)
        {
            Console.Out.WriteLine("Cobbleway " + AppInfo.Version);
            return ExitOk;
        }
        // The flag stands for the variable, so every loader of the design data sees it.
        if (options.designData != null) Environment.SetEnvironmentVariable(DesignData.DataDirVariable, Path.GetFullPath(options.designData));
        if (options.checkData) return DesignData.Check(options.checkDataDir, Console.Out) == 0 ? ExitOk : ExitFailure;

        string dataDir = DataPaths.Resolve(options.dataDir);
        // Before anything that touches the disk: a stop signal ends even a start that is stuck.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        // A player's folder from before files went where each system keeps them comes along once.
        string? moved = options.dataDir == null ? DataPaths.MoveFormerFolder(ref dataDir, DataPaths.FormerFolder()) : null;
        // Two games on one folder would overwrite each other's progress and write one log together.
        using DataFolderLock? folderLock = DataFolderLock.TryAcquire(dataDir, out string? lockProblem, out bool inUse);
        if (inUse)
        {
            Console.Error.WriteLine($"Cobbleway: {lockProblem}");
            return ExitFailure;
        }
        FileSink? logFile = Session.StartLog(dataDir, options.verbose);
        // A folder that cannot even hold the lock cannot hold a save either: the run goes on unsaved, as the save says.
        if (folderLock == null) Log.Warning($"DataPaths - {lockProblem}; running without the lock");
        try
        {
            string mode = options.exportSave != null ? "to export the save" : options.importSave != null ? "to import a save"
                : options.headless ? "headless" : "in a window";
            Log.Info($"Cobbleway {AppInfo.Version} - starting {mode}; data folder {dataDir}");
            if (moved != null) Log.Info(moved);
            if ((options.exportSave ?? options.importSave) != null) return SaveFileRun.Run(options, dataDir);
            CobblewayGame game = tools.createGame(options);
            return options.headless ? HeadlessRun.Run(options, dataDir, game, tools) : RunDesktop(options, dataDir, game, tools);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Cobbleway - stopped by an error");
            return ExitFailure;
        }
        finally
        {
            Log.SetSinks(new StderrSink());
            logFile?.Dispose();
        }
    }

    const int AttachParentProcess = -1;

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    static extern bool AttachConsole(int processId);

    /// <summary>How long a stop signal waits for the run to end by itself before the process exits.</summary>
    public const int StopGraceMilliseconds = 5000;
    public const int ExitSignalled = 143;

    static void OnSignal(PosixSignalContext context)
    {
        // A second signal ends the process the usual way.
        if (stopRequested) return;
        context.Cancel = true;
        stopRequested = true;
        // The loop ends after its frame and saves; a start stuck before the loop still ends.
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(StopGraceMilliseconds);
            Log.Warning($"Cobbleway - still running {StopGraceMilliseconds / 1000} s after the stop signal; exiting now");
            Environment.Exit(ExitSignalled);
        })
        { IsBackground = true, Name = "stop watchdog" };
        watchdog.Start();
    }

    // Kept apart so the headless path never loads the raylib binding or its native library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunDesktop(Options options, string dataDir, CobblewayGame game, HostTools tools) => DesktopHost.Run(options, dataDir, game, tools);
}

/// <summary>What both hosts set up the same way: the log file, the save, the world.</summary>
public static class Session
{
    /// <summary>
    /// The log file (info and up, debug too when verbose), rotated at a few megabytes with two old
    /// files kept; stderr gets warnings and errors.
    /// </summary>
    public static FileSink? StartLog(string dataDir, bool verbose = false)
    {
        string path = DataPaths.LogFile(dataDir);
        try
        {
            var sink = new FileSink(path, verbose ? LogLevel.Debug : LogLevel.Info);
            Log.SetSinks(new StderrSink(), sink);
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Log - cannot write {path} ({ex.Message}); logging to stderr only");
            return null;
        }
    }

    public static IPreferenceStore OpenStore(string dataDir)
    {
        try
        {
            // Bursts of saves (a purchase saves several records) reach the disk at most four times a second.
            return new FilePreferenceStore(DataPaths.SaveFile(dataDir)) { minFlushInterval = 0.25 };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"PreferenceStore - cannot open {DataPaths.SaveFile(dataDir)} ({ex.Message}); this run will not be saved");
            return new MemoryPreferenceStore { saveProblem = $"cannot open {DataPaths.SaveFile(dataDir)}: {ex.Message}" };
        }
    }

    /// <summary>Seconds of play between autosaves, so a crash or a killed window loses little.</summary>
    public const float AutosaveSeconds = 30f;

    public static World CreateWorld(Options options, ILocalClock clock, IPreferenceStore prefs)
    {
        var world = new World(options.seed is int seed ? new SeededRandom(seed) : null, clock)
        {
            prefs = prefs,
            autosaveInterval = AutosaveSeconds,
            platform = new Platform.DesktopPlatform(openLinks: !options.headless),
        };
        world.MakeCurrent();
        return world;
    }

    /// <summary>Whether a run with these limits is over.</summary>
    public static bool LimitReached(Options options, World world, long frames, double frameTime = 0.0) =>
        (options.frames is long n && frames >= n)
        || (options.seconds is double s && world.time.time >= s - frameTime * 0.5)
        || world.quitRequested
        || Program.StopRequested;
}

/// <summary>The first scene on the headless host: no window, no native library, fixed frame time.</summary>
public static class HeadlessRun
{
    /// <summary>Where the clock of a seeded run starts, read in <see cref="TimeZoneInfo.Utc"/>.</summary>
    public static readonly DateTime SeededStart = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Local);

    public static int Run(Options options, string dataDir, CobblewayGame game, HostTools tools)
    {
        // The local clock follows game time, so a fast headless run sees the time it simulates.
        // A seeded run also starts at a fixed moment in a fixed zone: gifts, boosts and managers
        // count whole clock seconds, so the start time and the zone would steer the game too.
        DateTime start = DateTime.Now;
        if (options.seed != null)
        {
            Utils.ClockZone = TimeZoneInfo.Utc;
            start = SeededStart;
        }
        var clock = new ManualClock(start + tools.clockOffset());
        World world = Session.CreateWorld(options, clock, Session.OpenStore(dataDir));
        // The player's settings hold here too (the number display, analytics on or off).
        DesktopShell.Open(world, dataDir);
        if (!game.Configure(world)) return Program.ExitFailure;
        var host = new HeadlessHost(world);
        host.LoadScene(game.FirstScene);
        var loop = new Loop(options, game, host);
        int exit = loop.Run();
        host.Quit();
        Console.Out.WriteLine(loop.Summary);
        return exit;
    }

    sealed class Loop : HostLoop
    {
        readonly HeadlessHost host;

        public Loop(Options options, CobblewayGame game, HeadlessHost host) : base(options, game, host.world) { this.host = host; }

        protected override double FixedFrameTime => host.frameTime;

        protected override float FrameTime()
        {
            if (world.clock is ManualClock mc) mc.AdvanceSeconds(host.frameTime);
            return host.frameTime;
        }

        protected override bool Present(bool lastFrame)
        {
            if (host.render) world.Render(host.renderList);
            return true;
        }
    }
}

/// <summary>--export-save and --import-save: the save in or out through a file, without a window.</summary>
public static class SaveFileRun
{
    public static int Run(Options options, string dataDir)
    {
        if (options.exportSave != null)
        {
            var store = Session.OpenStore(dataDir);
            if (store is not FilePreferenceStore { Entries.Count: > 0 })
            {
                Console.Out.WriteLine($"Save export - there is no saved game in {dataDir}; nothing written");
                return Program.ExitFailure;
            }
            SaveTransfer.Result r = SaveTransfer.Export(store, options.exportSave);
            Console.Out.WriteLine(r.message);
            return r.ok ? Program.ExitOk : Program.ExitFailure;
        }
        // The player record's key carries the design data's version, so the check needs the data.
        if (!DesignData.TryLoad(null, out DesignData? data))
        {
            Console.Out.WriteLine("Save import - the design data cannot be loaded (see the log); the current game is unchanged");
            return Program.ExitFailure;
        }
        var target = Session.OpenStore(dataDir);
        SaveTransfer.Result result = SaveTransfer.Import(target, options.importSave!, data.GameSettings.persistentDataVersion);
        Console.Out.WriteLine(result.message);
        return result.ok ? Program.ExitOk : Program.ExitFailure;
    }
}
