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

    public static int Main(string[] args)
    {
        Options options = Options.Parse(args, out string? error);
        if (error != null)
        {
            Console.Error.WriteLine($"Cobbleway: {error}");
            Console.Error.WriteLine(Options.Usage);
            return ExitUsage;
        }
        if (options.help)
        {
            Console.Out.WriteLine(Options.Usage);
            return ExitOk;
        }

        string dataDir = DataPaths.Resolve(options.dataDir);
        FileSink? logFile = Session.StartLog(dataDir);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        try
        {
            if ((options.exportSave ?? options.importSave) != null) return SaveFileRun.Run(options, dataDir);
            Log.Info($"Cobbleway - starting {(options.headless ? "headless" : "in a window")}; data folder {dataDir}");
            return options.headless ? HeadlessRun.Run(options, dataDir) : RunDesktop(options, dataDir);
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

    static void OnSignal(PosixSignalContext context)
    {
        // A second signal ends the process the usual way.
        if (stopRequested) return;
        context.Cancel = true;
        stopRequested = true;
    }

    // Kept apart so the headless path never loads the raylib binding or its native library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunDesktop(Options options, string dataDir) => DesktopHost.Run(options, dataDir);
}

/// <summary>What both hosts set up the same way: the log file, the save, the world.</summary>
public static class Session
{
    public static FileSink? StartLog(string dataDir)
    {
        string path = DataPaths.LogFile(dataDir);
        try
        {
            var sink = new FileSink(path);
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
            return FilePreferenceStore.InDataDir(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"PreferenceStore - cannot open {DataPaths.SaveFile(dataDir)} ({ex.Message}); this run will not be saved");
            return new MemoryPreferenceStore();
        }
    }

    public static World CreateWorld(Options options, ILocalClock clock, IPreferenceStore prefs)
    {
        GameBootstrap.Autoplay = options.autoplay;
        var world = new World(options.seed is int seed ? new SeededRandom(seed) : null, clock) { prefs = prefs };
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
    public static int Run(Options options, string dataDir)
    {
        // The local clock follows game time, so a fast headless run sees the time it simulates.
        var clock = new ManualClock(DateTime.Now);
        World world = Session.CreateWorld(options, clock, Session.OpenStore(dataDir));
        if (!GameBootstrap.Configure(world)) return Program.ExitFailure;
        var host = new HeadlessHost(world);
        host.LoadScene(GameBootstrap.FirstScene);
        long frames = 0;
        while (!Session.LimitReached(options, world, frames, host.frameTime))
        {
            host.Step();
            frames++;
        }
        string summary = GameBootstrap.Summary(world);
        host.Quit();
        Console.Out.WriteLine(summary);
        return Program.ExitOk;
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
        SaveTransfer.Result result = SaveTransfer.Import(target, options.importSave!, data.GameSettings.persistentDataVersion, DateTime.Now);
        Console.Out.WriteLine(result.message);
        return result.ok ? Program.ExitOk : Program.ExitFailure;
    }
}
