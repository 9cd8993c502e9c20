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
    /// <summary>Frame rate while minimised or in the background: the game keeps running, cheaply.</summary>
    public const int BackgroundFps = 10;
    public const float MaxFrameTime = 0.1f;

    public static int Run(Options options, string dataDir)
    {
        bool bench = options.benchFps != null;
        try
        {
            InstallRaylibLog();
            ConfigFlags flags = ConfigFlags.ResizableWindow;
            // Vsync would cap the measured frame rate at the display's.
            if (!bench) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, "Cobbleway");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Error($"Window - cannot load raylib: {ex.Message}");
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
        Raylib.SetTargetFPS(bench ? 0 : ActiveFps);

        // A benchmark never touches the player's save.
        IPreferenceStore prefs = bench ? new MemoryPreferenceStore() : Session.OpenStore(dataDir);
        World world = Session.CreateWorld(options, new SystemLocalClock(), prefs);
        world.screenWidth = Raylib.GetScreenWidth();
        world.screenHeight = Raylib.GetScreenHeight();
        if (!GameBootstrap.Configure(world))
        {
            Raylib.CloseWindow();
            return Program.ExitFailure;
        }

        var renderer = new RaylibRenderer(world);
        RaylibAudio? audio = StartAudio(world);
        var input = new RaylibInput();
        world.input = input;

        int exit = Program.ExitOk;
        string summary = "";
        try
        {
            world.LoadSceneNow(GameBootstrap.FirstScene);
            if (bench) FpsBench.Run(options.benchFps!.Value, world, renderer, input, audio);
            else exit = Loop(options, world, renderer, input, audio);
            summary = GameBootstrap.Summary(world);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Cobbleway - the frame loop stopped");
            exit = Program.ExitFailure;
            summary = GameBootstrap.Summary(world);
        }
        finally
        {
            // Closing the window is the app quitting: quit callbacks run and the save is written.
            world.Quit();
            renderer.Dispose();
            if (audio != null)
            {
                audio.Dispose();
                Raylib.CloseAudioDevice();
            }
            Raylib.CloseWindow();
        }
        Console.Out.WriteLine(summary);
        return exit;
    }

    static int Loop(Options options, World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio)
    {
        var list = new RenderList();
        bool minimised = false, lowRate = false, hadFocus = false;
        long frames = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose() || Program.StopRequested)
            {
                Log.Info(Program.StopRequested ? "Window - stop requested" : "Window - closed");
                if (options.screenshot != null)
                {
                    // The last frame was already shown: draw it once more to capture it.
                    Raylib.BeginDrawing();
                    world.Render(list);
                    renderer.Draw(list);
                    bool ok = SaveScreenshot(options.screenshot);
                    Raylib.EndDrawing();
                    if (!ok) return Program.ExitFailure;
                }
                return Program.ExitOk;
            }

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
            if (wantLow != lowRate)
            {
                lowRate = wantLow;
                Raylib.SetTargetFPS(lowRate ? BackgroundFps : ActiveFps);
            }

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w > 0 && h > 0)
            {
                world.screenWidth = w;
                world.screenHeight = h;
            }
            input.Poll();
            float dt = MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
            world.Step(dt);
            audio?.Update();
            frames++;
            bool last = Session.LimitReached(options, world, frames);

            Raylib.BeginDrawing();
            if (!minimised)
            {
                world.Render(list);
                renderer.Draw(list);
            }
            bool shotFailed = last && options.screenshot != null && !SaveScreenshot(options.screenshot);
            Raylib.EndDrawing();
            if (last) return shotFailed ? Program.ExitFailure : Program.ExitOk;
        }
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    static bool SaveScreenshot(string path)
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
        quietRaylib = true;
        Raylib.InitAudioDevice();
        quietRaylib = false;
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("Audio - no audio device; the game runs silent");
            world.audio = NullAudio.Instance;
            return null;
        }
        var audio = new RaylibAudio();
        foreach (AudioClip clip in AudioLibrary.For(world).All) audio.Register(clip.name, SynthSounds.For(clip.name), SynthSounds.SampleRate);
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

    // ---- raylib's own log lines go to the game log (warnings and errors only) ------------------

    static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;
    static bool quietRaylib;

    static void InstallRaylibLog()
    {
        if (!OperatingSystem.IsWindows() && NativeLibrary.TryLoad(OperatingSystem.IsMacOS() ? "libc.dylib" : "libc.so.6", out IntPtr libc)
            && NativeLibrary.TryGetExport(libc, "vsnprintf", out IntPtr fn))
            vsnprintf = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)fn;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        if (quietRaylib) return;
        try
        {
            string message;
            if (vsnprintf != null)
            {
                byte* buffer = stackalloc byte[1024];
                int n = vsnprintf(buffer, 1024, text, args);
                message = n > 0 ? System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, 1023)) : "";
            }
            else message = new string(text);
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
            else if (level == (int)TraceLogLevel.Warning) Log.Warning("raylib: " + message);
            else Log.Info("raylib: " + message);
        }
        catch
        {
            // Never let an exception cross into native code.
        }
    }
}

/// <summary>
/// Frame rate and process CPU time of the demo next to an empty raylib loop, measured in the same
/// run and window: uncapped (what a frame costs) and capped at 60 FPS (what running costs).
/// </summary>
public static class FpsBench
{
    struct Result
    {
        public long frames;
        public double wall;
        public double cpu;
        public int sprites;
        public double bytesPerFrame;
        public double Fps => frames / wall;
        public double CpuMsPerFrame => cpu * 1000.0 / Math.Max(1, frames);
        public double CpuPercent => cpu / wall * 100.0;
    }

    public static void Run(double seconds, World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio)
    {
        var list = new RenderList();
        var inv = CultureInfo.InvariantCulture;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Console.Out.WriteLine(string.Format(inv, "bench-fps: window {0}x{1}, {2:0.#} s per measurement", w, h, seconds));

        Raylib.SetTargetFPS(0);
        Result empty = Measure(seconds, null, renderer, input, audio, list);
        Load(world, DemoScene.SceneName, list);
        Result demo = Measure(seconds, world, renderer, input, audio, list);
        Load(world, DemoScene.CrowdSceneName, list);
        Result crowd = Measure(seconds, world, renderer, input, audio, list);
        Print("uncapped", "empty raylib loop", empty);
        Print("uncapped", "demo", demo);
        Print("uncapped", "demo crowd", crowd);

        Raylib.SetTargetFPS(DesktopHost.ActiveFps);
        Result empty60 = Measure(seconds, null, renderer, input, audio, list);
        Load(world, DemoScene.SceneName, list);
        Result demo60 = Measure(seconds, world, renderer, input, audio, list);
        Load(world, DemoScene.CrowdSceneName, list);
        Result crowd60 = Measure(seconds, world, renderer, input, audio, list);
        Print("at 60 fps", "empty raylib loop", empty60);
        Print("at 60 fps", "demo", demo60);
        Print("at 60 fps", "demo crowd", crowd60);
        Console.Out.WriteLine(string.Format(inv, "bench-fps: uncapped demo/empty frame time ratio {0:0.00}, crowd/empty {1:0.00}; CPU at 60 fps demo/empty {2:0.00}",
            empty.Fps / demo.Fps, empty.Fps / crowd.Fps, demo60.cpu / Math.Max(1e-9, empty60.cpu)));
    }

    // A fresh scene, stepped 20 game seconds without drawing so every walker has walked, rested
    // and turned once: what is measured is the steady state, not the first plays of each state.
    static void Load(World world, string scene, RenderList list)
    {
        world.LoadSceneNow(scene);
        for (int i = 0; i < 1200; i++)
        {
            world.Step(1f / 60f);
            world.Render(list);
        }
    }

    static void Print(string mode, string what, in Result r) =>
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bench-fps: {0,-9} {1,-17} {2,8:0.0} fps  {3,6:0.000} ms CPU/frame  {4,6:0.0}% of a core  {5,7:0.#} B/frame  ({6} sprites drawn)",
            mode, what, r.Fps, r.CpuMsPerFrame, r.CpuPercent, r.bytesPerFrame, r.sprites));

    static Result Measure(double seconds, World? world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio, RenderList list)
    {
        // A short warm-up so the first frames (JIT, texture uploads) do not count.
        Frames(0.3, world, renderer, input, audio, list, out _);
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        TimeSpan cpu0 = proc.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long n = Frames(seconds, world, renderer, input, audio, list, out int sprites);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double wall = watch.Elapsed.TotalSeconds;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds;
        return new Result { frames = n, wall = wall, cpu = cpu, sprites = sprites, bytesPerFrame = (double)bytes / Math.Max(1, n) };
    }

    static long Frames(double seconds, World? world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio, RenderList list, out int sprites)
    {
        var watch = Stopwatch.StartNew();
        long n = 0;
        sprites = 0;
        var clear = new Color(111, 138, 69, 255);
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose() && !Program.StopRequested)
        {
            if (world != null)
            {
                world.screenWidth = Raylib.GetScreenWidth();
                world.screenHeight = Raylib.GetScreenHeight();
                input.Poll();
                world.Step(MathF.Min(Raylib.GetFrameTime(), DesktopHost.MaxFrameTime));
                audio?.Update();
                Raylib.BeginDrawing();
                world.Render(list);
                renderer.Draw(list);
                sprites = renderer.drawnSprites;
                Raylib.EndDrawing();
            }
            else
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                Raylib.EndDrawing();
            }
            n++;
        }
        return n;
    }
}
