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
        // A benchmark keeps to the default settings and writes none.
        var shell = new DesktopShell(bench ? null : OptionsFile.Load(DataPaths.OptionsFile(dataDir)), bench ? null : dataDir);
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
        if (bench) FpsBench.NoteEmptyWindow();

        // A benchmark never touches the player's save.
        IPreferenceStore prefs = bench ? new MemoryPreferenceStore() : Session.OpenStore(dataDir);
        World world = Session.CreateWorld(options, new SystemLocalClock(), prefs);
        DesktopShell.Install(world, shell);
        var window = new DesktopWindow(shell);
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
        if (!bench) window.Open();

        int exit = Program.ExitOk;
        string summary = "";
        try
        {
            world.LoadSceneNow(GameBootstrap.FirstScene);
            if (bench) FpsBench.Run(options.benchFps!.Value, world, renderer, input, audio);
            else exit = Loop(options, world, renderer, input, audio, window);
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
            if (!bench) window.Close();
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

    static int Loop(Options options, World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio, DesktopWindow window)
    {
        var list = new RenderList();
        bool minimised = false, hadFocus = false;
        int fps = ActiveFps;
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
            if (focused) hadFocus = true;
            // A window that never had focus (no window manager, as under Xvfb) runs at full rate.
            bool wantLow = minimised || (hadFocus && !focused);
            window.Update();
            int wantFps = wantLow ? Math.Min(BackgroundFps, window.ActiveFps) : window.ActiveFps;
            if (wantFps != fps)
            {
                fps = wantFps;
                Raylib.SetTargetFPS(fps);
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
            window.AfterDraw();
            bool shotFailed = last && options.screenshot != null && !SaveScreenshot(options.screenshot);
            Raylib.EndDrawing();
            if (last) return shotFailed ? Program.ExitFailure : Program.ExitOk;
        }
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
