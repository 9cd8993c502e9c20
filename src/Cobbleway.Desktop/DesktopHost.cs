using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cobbleway.Desktop.Platform;
using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;
using Halvex.Cobbleway;
using Raylib_cs;

namespace Cobbleway.Desktop;

/// <summary>
/// The game in a window: raylib for the window, drawing, mouse and sound. Each frame feeds the
/// input, steps the world with the frame time (clamped, so a stall does not jump the game),
/// collects the drawing and draws it.
/// </summary>
public static unsafe class DesktopHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int ActiveFps = 60;
    /// <summary>Frame rate while minimised or in the background: the game keeps running, cheaply. A slow frame costs about twice a fast one (everything has moved, so more of the town is mended), so the rate is chosen low.</summary>
    public const int BackgroundFps = 4;
    public const float MaxFrameTime = 0.1f;

    public static int Run(Options options, string dataDir, CobblewayGame game, HostTools tools)
    {
        // Broken data and a missing display are told before a window is asked for.
        if (!game.LoadData())
        {
            Log.Error("Cobbleway - cannot start: the design data above needs mending first");
            return Program.ExitFailure;
        }
        if (DisplayCheck.Problem() is string noWindow)
        {
            Log.Error($"Window - cannot open a window: {noWindow}");
            return Program.ExitFailure;
        }
        IWindowBench? fpsBench = tools.bench(options);
        bool bench = fpsBench != null;
        // The atlas cache is read while the window opens.
        if (fpsBench is not { KeepsWindowBare: true }) AtlasCache.StartReading(game.dataDir);
        try
        {
            RaylibLog.Install();
            NativeHeap.KeepLargeBlocksApart();
            // Always run: minimised, raylib would otherwise block in its event wait, so game time,
            // the pause, the save flush and a stop signal would all wait for the window to come back.
            // High-DPI: a framebuffer at the screen's own density, so text and art stay sharp.
            ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow;
            // Vsync would cap the measured frame rate at the display's.
            if (!bench) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.windowWidth ?? DefaultWidth, options.windowHeight ?? DefaultHeight, "Cobbleway");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The runtime's message lists every path it tried; the log file keeps it, the player gets one line.
            string lib = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
            Log.Info($"Window - {ex.GetType().Name}: {ex.Message}");
            Log.Error($"Window - cannot load {lib}, the raylib library that belongs beside the game in {Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)} (missing, or built for another system); reinstall the game");
            return Program.ExitFailure;
        }
        if (!Raylib.IsWindowReady())
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            Log.Error($"Window - could not open a window (DISPLAY='{display}'); is an X server with OpenGL running?");
            return Program.ExitFailure;
        }
        Log.Info($"Window - opened {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop paces itself by sleeping (FramePacer); raylib's own wait spins.
        Raylib.SetTargetFPS(0);
        fpsBench?.WindowOpened();

        // A benchmark never touches the player's save.
        IPreferenceStore prefs = bench ? new MemoryPreferenceStore() : Session.OpenStore(dataDir);
        World world = Session.CreateWorld(options, new SystemLocalClock { offset = tools.clockOffset() }, prefs);
        // The player's settings; a benchmark keeps to the defaults and writes none.
        DesktopShell shell = DesktopShell.Open(world, bench ? null : dataDir);
        if (!bench) shell.fileChooser = NativeFileChooser.Find();
        // A size asked for on the command line wins over the one remembered.
        var window = new DesktopWindow(shell, restorePlacement: options.windowWidth == null);
        world.screenWidth = Raylib.GetScreenWidth();
        world.screenHeight = Raylib.GetScreenHeight();
        if (!game.Configure(world))
        {
            Raylib.CloseWindow();
            return Program.ExitFailure;
        }

        var renderer = new RaylibRenderer(world, tools.rendererOptions());
        RaylibAudio? audio = StartAudio(world);
        var input = new RaylibInput { clickWatch = X11ClickWatch.Open() };
        world.input = input;
        window.audio = audio;
        if (!bench) window.Open();

        int exit = Program.ExitOk;
        var loop = new WindowLoop(options, game, world, renderer, input, audio, window, bench ? null : tools.frameCheck(), tools.tellFirstFrame);
        try
        {
            world.LoadSceneNow(game.FirstScene);
            ReleaseStartGarbage();
            if (fpsBench != null)
            {
                fpsBench.Run(world, renderer, input, audio);
                loop.TakeSummary();
            }
            else
            {
                exit = loop.Run();
                if (!loop.CheckPassed() && exit == Program.ExitOk) exit = Program.ExitFailure;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Cobbleway - the frame loop stopped");
            exit = Program.ExitFailure;
            loop.TakeSummary();
        }
        finally
        {
            // Closing the window is the app quitting: quit callbacks run and the save is written.
            world.Quit();
            if (!bench) window.Close();
            renderer.Dispose();
            input.clickWatch?.Dispose();
            if (audio != null)
            {
                audio.Dispose();
                Raylib.CloseAudioDevice();
            }
            Raylib.CloseWindow();
        }
        Console.Out.WriteLine(loop.Summary);
        return exit;
    }

    /// <summary>The window's frames: raylib's input, its frame time (clamped), drawing and showing.</summary>
    sealed class WindowLoop : HostLoop
    {
        readonly RaylibRenderer renderer;
        readonly RaylibInput input;
        readonly RaylibAudio? audio;
        readonly RenderList list = new();
        readonly DesktopWindow window;
        bool minimised, lowRate, hadFocus, toldFirstFrame;
        readonly bool tellFirstFrame;
        readonly FramePacer pacer = new(ActiveFps);
        readonly IFrameCheck? check;

        public WindowLoop(Options options, CobblewayGame game, World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio, DesktopWindow window, IFrameCheck? check, bool tellFirstFrame)
            : base(options, game, world)
        {
            this.check = check;
            this.tellFirstFrame = tellFirstFrame;
            this.window = window;
            this.renderer = renderer;
            this.input = input;
            this.audio = audio;
        }

        /// <summary>With a frame check on, logs what it found; false when it failed.</summary>
        public bool CheckPassed() => check == null || check.Passed();

        protected override bool CloseRequested()
        {
            if (!Raylib.WindowShouldClose() && !Program.StopRequested) return false;
            Log.Info(Program.StopRequested ? "Window - stop requested" : "Window - closed");
            return true;
        }

        protected override int OnClose()
        {
            if (options.screenshot == null) return Program.ExitOk;
            // The last frame was already shown: draw it once more to capture it.
            Raylib.BeginDrawing();
            world.Render(list);
            renderer.Draw(list);
            bool ok = SaveScreenshot(options.screenshot);
            Raylib.EndDrawing();
            return ok ? Program.ExitOk : Program.ExitFailure;
        }

        protected override void PollInput()
        {
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                Log.Info(minimised ? "Window - minimised; the game keeps running" : "Window - restored");
                world.SetPaused(minimised);
                // Going to the background is when a player may never come back: flush what the game saved.
                if (minimised) world.prefs.Save();
            }
            bool focused = Raylib.IsWindowFocused();
            // Losing focus is often the last the game sees of a player: save as on pause.
            if (hadFocus && !focused && !lowRate) world.SaveAll();
            if (focused) hadFocus = true;
            // A window that never had focus (no window manager, as under Xvfb) runs at full rate.
            bool wantLow = minimised || (hadFocus && !focused);
            lowRate = wantLow;
            window.Update();
            // The player's frame rate in front (60, 30 or 15), never more than the background's behind.
            pacer.fps = wantLow ? Math.Min(BackgroundFps, window.ActiveFps) : window.ActiveFps;

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w > 0 && h > 0)
            {
                world.screenWidth = w;
                world.screenHeight = h;
            }
            input.Poll();
        }

        // A stall is cut to MaxFrameTime, but a slow rate's own frames are not: game time keeps up in the background.
        protected override float FrameTime() => MathF.Min(pacer.FrameTime(), pacer.fps > 0 ? MathF.Max(MaxFrameTime, 2f / pacer.fps) : MaxFrameTime);

        protected override void AfterStep() => audio?.Update();

        protected override bool Present(bool lastFrame)
        {
            Raylib.BeginDrawing();
            if (!minimised)
            {
                world.Render(list);
                renderer.Draw(list);
            }
            window.AfterDraw();
            bool shotFailed = lastFrame && options.screenshot != null && !SaveScreenshot(options.screenshot);
            if (check != null && !minimised) check.Frame(renderer, list);
            Raylib.EndDrawing();
            if (!toldFirstFrame)
            {
                toldFirstFrame = true;
                if (tellFirstFrame) TellFirstFrame();
            }
            if (!lastFrame) pacer.SleepToNextFrame();
            return !shotFailed;
        }
    }

    /// <summary>The line tools/start-time.py times a start by.</summary>
    public static void TellFirstFrame()
    {
        Console.Out.WriteLine("first frame shown");
        Console.Out.Flush();
    }

    // Start-up leaves large buffers behind (the atlas pages, the sounds as they were made, the
    // design data as read); the game then allocates too little for a collection ever to run, so
    // without one they would stay resident for the whole session.
    static void ReleaseStartGarbage()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    internal static bool SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot - cannot create the folder of {full}: {ex.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot - {full} ({image.Width}x{image.Height})");
        else Log.Error($"Screenshot - cannot write {full}");
        return ok;
    }

    static RaylibAudio? StartAudio(World world)
    {
        QuietAlsa();
        RaylibLog.Quiet = true;
        Raylib.InitAudioDevice();
        RaylibLog.Quiet = false;
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("Audio - no audio device; the game runs silent");
            world.audio = NullAudio.Instance;
            return null;
        }
        var audio = new RaylibAudio();
        foreach (AudioClip clip in AudioLibrary.For(world).All) audio.Register(clip);
        world.audio = audio;
        Log.Info($"Audio - ready, {AudioLibrary.For(world).Count} sound(s)");
        return audio;
    }

    // ALSA prints its own complaints to stderr when a machine has no sound card; our one log line says it.
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr fn)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)fn)(&IgnoreAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
