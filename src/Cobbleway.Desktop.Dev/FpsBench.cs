using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Cobbleway.Desktop.Platform;
using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;
using Halvex.Cobbleway;
using Raylib_cs;

namespace Cobbleway.Desktop;

/// <summary>
/// Frame rate and process CPU time in a real window, measured in the same run: the two floors (an
/// empty raylib loop, and one that draws a single opaque full-screen texture), the demo, and the
/// main scene on a new game and on a town an hour into the simple player's game, at 1280×720 and
/// at 1920×1080, uncapped (what a frame costs) and at 60 FPS (what running costs).
/// </summary>
public static class FpsBench
{
    static readonly (int w, int h)[] Sizes = [(1280, 720), (1920, 1080)];
    // Enough rounds for a median that a neighbour's burst on the shared machine does not move.
    const int Rounds = 7;
    /// <summary>Game seconds the simple player plays to make the progressed town.</summary>
    public const double TownSeconds = 3600;

    struct Result
    {
        public long frames;
        public double wall;
        public double cpu;
        public int sprites;
        public double bytesPerFrame;
        public long cached, direct, bakes;
        public double busyShare, mendedShare, behindShare;
        public long uiFrames, uiRedraws;
        public long pans, uiDirect, overPans;
        public double uiDirty, uiCovered;
        public double stepMs, collectMs, drawMs;
        public string reason;
        public double Fps => frames / wall;
        // Each round's share of a core, for the median.
        public List<double>? roundCpu;

        public void Add(in Result r)
        {
            roundCpu ??= new List<double>();
            roundCpu.Add(r.CpuPercent);
            double n0 = Math.Max(1, frames), n1 = Math.Max(1, r.frames), n = n0 + n1;
            bytesPerFrame = frames == 0 ? r.bytesPerFrame : (bytesPerFrame * n0 + r.bytesPerFrame * n1) / n;
            stepMs = frames == 0 ? r.stepMs : (stepMs * n0 + r.stepMs * n1) / n;
            collectMs = frames == 0 ? r.collectMs : (collectMs * n0 + r.collectMs * n1) / n;
            drawMs = frames == 0 ? r.drawMs : (drawMs * n0 + r.drawMs * n1) / n;
            long c0 = Math.Max(1, cached), c1 = Math.Max(1, r.cached);
            busyShare = cached == 0 ? r.busyShare : (busyShare * c0 + r.busyShare * c1) / (c0 + c1);
            mendedShare = cached == 0 ? r.mendedShare : (mendedShare * c0 + r.mendedShare * c1) / (c0 + c1);
            behindShare = cached == 0 ? r.behindShare : (behindShare * c0 + r.behindShare * c1) / (c0 + c1);
            long u0 = Math.Max(1, uiFrames), u1 = Math.Max(1, r.uiFrames);
            uiDirty = uiFrames == 0 ? r.uiDirty : (uiDirty * u0 + r.uiDirty * u1) / (u0 + u1);
            uiCovered = uiFrames == 0 ? r.uiCovered : (uiCovered * u0 + r.uiCovered * u1) / (u0 + u1);
            uiFrames += r.uiFrames;
            uiRedraws += r.uiRedraws;
            pans += r.pans;
            uiDirect += r.uiDirect;
            overPans += r.overPans;
            frames += r.frames;
            wall += r.wall;
            cpu += r.cpu;
            sprites = r.sprites;
            cached += r.cached;
            direct += r.direct;
            bakes += r.bakes;
            if (r.direct > 0) reason = r.reason;
        }
        public double CpuMsPerFrame => cpu * 1000.0 / Math.Max(1, frames);
        public double CpuPercent => cpu / Math.Max(1e-9, wall) * 100.0;
        /// <summary>The median round's share of a core (all rounds together when there are none).</summary>
        public double MedianCpuPercent => roundCpu is { Count: > 0 } ? Median(roundCpu) : CpuPercent;
        /// <summary>The median over rounds of this loop's CPU against another's in the same round.</summary>
        public double MedianRatio(in Result to)
        {
            if (roundCpu == null || to.roundCpu == null || roundCpu.Count != to.roundCpu.Count) return MedianCpuPercent / Math.Max(1e-9, to.MedianCpuPercent);
            var ratios = new List<double>(roundCpu.Count);
            for (int i = 0; i < roundCpu.Count; i++) ratios.Add(roundCpu[i] / Math.Max(1e-9, to.roundCpu[i]));
            return Median(ratios);
        }
    }

    static double Median(List<double> values)
    {
        var v = new List<double>(values);
        v.Sort();
        int n = v.Count;
        return n == 0 ? 0 : n % 2 == 1 ? v[n / 2] : (v[n / 2 - 1] + v[n / 2]) * 0.5;
    }

    enum Loop { Empty, Opaque, Blit, Scene }

    static long windowRss;
    // Every loop is paced as the game paces itself: by sleeping to the next frame's deadline.
    static readonly FramePacer Pacer = new(0);
    // Main-thread time of the scene frames: the game's step, collecting the drawing, submitting it.
    static long stepTicks, collectTicks, drawTicks;

    /// <summary>Notes the resident memory of the bare window, before anything of the game is baked.</summary>
    public static void NoteEmptyWindow()
    {
        if (Environment.GetEnvironmentVariable(BareChildVariable) is { Length: > 0 } bare) StayBare(bare);
        for (int i = 0; i < 30; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
        windowRss = ResidentBytes();
    }

    public static void Run(double seconds, World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio)
    {
        var inv = CultureInfo.InvariantCulture;
        var list = new RenderList();
        long bakedRss = ResidentBytes();
        Console.Out.WriteLine(string.Format(inv, "bench-fps: {0:0.#} s per measurement; making the progressed town ({1:0} game s of the simple player)...", seconds, TownSeconds));
        Dictionary<string, string>? town = MakeProgressedSave();
        if (town == null) Console.Out.WriteLine("bench-fps: no progressed town (see the log); the town lines are left out");
        if (Environment.GetEnvironmentVariable(MemoryOnlyVariable) == "1")
        {
            MeasureMemory(town);
            return;
        }
        if (town != null && Environment.GetEnvironmentVariable(PopupOnlyVariable) == "1")
        {
            RunPopup(seconds, world, renderer, input, audio, list, town);
            return;
        }

        double worst = 0, worstToFloor = 0;
        string worstWhat = "", worstToFloorWhat = "";
        bool firstSize = true;
        foreach ((int w, int h) in Sizes)
        {
            if (!Resize(w, h)) continue;
            Console.Out.WriteLine(string.Format(inv, "bench-fps: window {0}x{1}", Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            using var opaque = new OpaqueFloor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The demo first, at the first size only: it is the renderer's own reference.
            for (int k = 0; firstSize && !cappedOnly && k < 2; k++)
            {
                string mode = k == 1 ? "at 60 fps" : "uncapped";
                Pacer.fps = k == 1 ? DesktopHost.ActiveFps : 0;
                Load(world, DemoScene.SceneName, null);
                Print(mode, "demo", Measure(seconds, Loop.Scene, world, renderer, input, audio, list, opaque));
                Load(world, DemoScene.CrowdSceneName, null);
                Print(mode, "demo crowd", Measure(seconds, Loop.Scene, world, renderer, input, audio, list, opaque));
            }
            foreach (bool capped in new[] { false, true })
            {
                if (!capped && cappedOnly) continue;
                string mode = capped ? "at 60 fps" : "uncapped";
                Pacer.fps = capped ? DesktopHost.ActiveFps : 0;
                // The loops take turns in short rounds, so a machine that gets busier or quieter
                // during the run weighs on all of them alike.
                Result quad = default, empty = default, floor = default, fresh = default, progressed = default;
                for (int round = 0; round < Rounds; round++)
                {
                    double part = seconds / Rounds;
                    empty.Add(Measure(part, Loop.Empty, world, renderer, input, audio, list, opaque));
                    // The floor copies a picture to the screen as the game's frame does.
                    floor.Add(Measure(part, ScreenBlit.Supported ? Loop.Blit : Loop.Opaque, world, renderer, input, audio, list, opaque));
                    quad.Add(Measure(part, Loop.Opaque, world, renderer, input, audio, list, opaque));
                    Load(world, MainScene.SceneName, new Dictionary<string, string>());
                    fresh.Add(Measure(part, Loop.Scene, world, renderer, input, audio, list, opaque));
                    if (town == null) continue;
                    Load(world, MainScene.SceneName, town);
                    progressed.Add(Measure(part, Loop.Scene, world, renderer, input, audio, list, opaque));
                }
                Print(mode, "empty raylib loop", empty);
                Print(mode, ScreenBlit.Supported ? "opaque blit" : "opaque texture", floor);
                Print(mode, "opaque quad", quad);
                Print(mode, "main, new game", fresh);
                if (town != null) Print(mode, "main, 1-hour town", progressed);
                if (!capped) continue;
                Ratio(fresh, "new game");
                if (town != null) Ratio(progressed, "1-hour town");

                void Ratio(in Result r, string what)
                {
                    double toEmpty = r.MedianRatio(empty), toFloor = r.MedianRatio(floor), toQuad = r.MedianRatio(quad);
                    Console.Out.WriteLine(string.Format(inv, "bench-fps: {0}x{1} {2}: CPU at 60 fps (median of {5} rounds) main/empty {3:0.00}, main/opaque floor {4:0.00}, main/opaque quad {6:0.00}",
                        w, h, what, toEmpty, toFloor, Rounds, toQuad));
                    if (toEmpty > worst) { worst = toEmpty; worstWhat = string.Format(inv, "{0}x{1} {2}", w, h, what); }
                    if (toFloor > worstToFloor) { worstToFloor = toFloor; worstToFloorWhat = string.Format(inv, "{0}x{1} {2}", w, h, what); }
                }
            }
            firstSize = false;
        }
        GC.Collect();
        Console.Out.WriteLine(string.Format(inv, "bench-fps: resident memory: bare window {0:0} MB, after the atlas bake {1:0} MB, after the main scene {2:0} MB; managed heap {3:0.0} MB",
            windowRss / 1048576.0, bakedRss / 1048576.0, ResidentBytes() / 1048576.0, GC.GetTotalMemory(false) / 1048576.0));
        MeasureMemory(town);
        Console.Out.WriteLine(string.Format(inv, "bench-fps: the worse case is the {0}", worstWhat));
        Console.Out.WriteLine(string.Format(inv, "main/empty CPU at 60 fps: {0:0.00}", worst));
        Console.Out.WriteLine(string.Format(inv, "main/opaque CPU at 60 fps: {0:0.00} ({1})", worstToFloor, worstToFloorWhat));
    }

    /// <summary>Set to 1, the bench measures only the loops at 60 FPS (no demo, nothing uncapped): a quicker look at the ratio.</summary>
    public const string CappedOnlyVariable = "COBBLEWAY_BENCH_CAPPED";
    static readonly bool cappedOnly = Environment.GetEnvironmentVariable(CappedOnlyVariable) == "1";

    /// <summary>Set to 1, the bench measures only the 1-hour town at 60 FPS, warmed up for ten game minutes, with its welcome-back popup closed, left open, and left open with its backdrop blended as before.</summary>
    public const string PopupOnlyVariable = "COBBLEWAY_BENCH_POPUP";

    static void RunPopup(double seconds, World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio, RenderList list, Dictionary<string, string> town)
    {
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "bench-fps: window {0}x{1}", Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        using var opaque = new OpaqueFloor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Pacer.fps = DesktopHost.ActiveFps;
        Result empty = default, closed = default, open = default, blended = default;
        bool plain = renderer.options.plainCover;
        for (int round = 0; round < Rounds; round++)
        {
            double part = seconds / Rounds;
            empty.Add(Measure(part, Loop.Empty, world, renderer, input, audio, list, opaque));
            Load(world, MainScene.SceneName, town, warmFrames: PopupWarmFrames);
            closed.Add(Measure(part, Loop.Scene, world, renderer, input, audio, list, opaque));
            Load(world, MainScene.SceneName, town, collect: false, warmFrames: PopupWarmFrames);
            // The same open popup with its backdrop blended over the frame, as it was drawn before.
            renderer.options.plainCover = true;
            blended.Add(Measure(part, Loop.Scene, world, renderer, input, audio, list, opaque));
            renderer.options.plainCover = plain;
            open.Add(Measure(part, Loop.Scene, world, renderer, input, audio, list, opaque));
        }
        Print("at 60 fps", "empty raylib loop", empty);
        Print("at 60 fps", "1-hour town", closed);
        Print("at 60 fps", "popup open", open);
        Print("at 60 fps", "popup, blended", blended);
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "bench-fps: CPU at 60 fps (median of {0} rounds) against the empty loop: popup closed {1:0.00}, open {2:0.00}, open and blended {3:0.00}",
            Rounds, closed.MedianRatio(empty), open.MedianRatio(empty), blended.MedianRatio(empty)));
    }

    static bool Resize(int w, int h)
    {
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
        for (int i = 0; i < 120 && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
        if (Raylib.GetScreenWidth() == w && Raylib.GetScreenHeight() == h) return true;
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "bench-fps: the window did not become {0}x{1} (is the screen smaller?); skipped", w, h));
        return false;
    }

    /// <summary>
    /// The progressed town: the simple player plays an hour of game headless in a child process on a
    /// temporary data folder; its save is read back. Null when that fails.
    /// </summary>
    static Dictionary<string, string>? MakeProgressedSave()
    {
        string dir = Path.Combine(Path.GetTempPath(), "cobbleway-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            string exe = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Under `dotnet Cobbleway.dll` the process is the dotnet host: name the game's assembly.
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(FpsBench).Assembly.GetName().Name + ".dll"));
            foreach (string a in new[] { "--headless", "--autoplay", "--seed", "7", "--seconds", TownSeconds.ToString(CultureInfo.InvariantCulture), "--data-dir", dir })
                start.ArgumentList.Add(a);
            using Process? child = Process.Start(start);
            if (child == null) return null;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            if (child.ExitCode != 0)
            {
                Log.Error($"bench-fps - the simple player's run ended with exit code {child.ExitCode}");
                return null;
            }
            Console.Out.WriteLine("bench-fps: town: " + output.Trim());
            string json = File.ReadAllText(DataPaths.SaveFile(dir));
            return JsonSerializer.Deserialize<Dictionary<string, string>>(json);
        }
        catch (Exception ex) when (ex is IOException or JsonException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            Log.Error($"bench-fps - cannot make the progressed town: {ex.Message}");
            return null;
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    // A fresh scene (on a copy of the given save, if any), stepped 20 game seconds without drawing
    // so every walker has walked, rested and turned once: what is measured is the steady state.
    // Ten game minutes: the passenger pool has grown to the town's crowd, so what is measured is a
    // steady town rather than a town filling up.
    const int PopupWarmFrames = 600 * 60;

    static void Load(World world, string scene, Dictionary<string, string>? save, bool collect = true, int warmFrames = 1200)
    {
        if (save != null)
        {
            var store = new MemoryPreferenceStore();
            foreach (var kv in save) store.SetString(kv.Key, kv.Value);
            world.prefs = store;
        }
        // What outlives a scene load (the passenger pool) would carry one town into the next.
        var roots = new List<SceneObject>(world.RootObjects);
        foreach (SceneObject root in roots) world.Destroy(root);
        world.LoadSceneNow(scene);
        for (int i = 0; i < warmFrames; i++)
        {
            world.Step(1f / 60f);
            // A town come back to greets the player with its offline income; the player collects it.
            if (i == 60 && world.FindObjectOfType<UIWelcome>() is { } welcome)
            {
                if (!collect && !welcome.IsShowing()) welcome.ShowPopup(12345.67);
                if (collect && welcome.IsShowing()) welcome.OnExitButtonClicked();
            }
        }
    }

    static void Print(string mode, string what, in Result r) =>
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bench-fps: {0,-9} {1,-18} {2,8:0.0} fps  {3,6:0.000} ms CPU/frame  {4,6:0.0}% of a core (median round)  {5,7:0.#} B/frame  ({6} sprites drawn{7})",
            mode, what, r.Fps, r.CpuMsPerFrame, r.MedianCpuPercent, r.bytesPerFrame, r.sprites,
            r.cached + r.direct == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "; {0:0}% of frames from the pictures, moving sprites on {3:0}% of the screen, {4:0}% mended ({14:0.0}% from the clear colour up), pictures drawn {1} times{2}, {11:0}% of frames panning ({13:0}% with moving sprites straight over the town); UI on {8:0}% of the screen, drawn again in {9:0}% of frames, {10:0.0}% of the screen a frame, drawn directly in {12:0}% of frames; main thread ms/frame: step {5:0.000}, collect {6:0.000}, submit {7:0.000}",
                100.0 * r.cached / (r.cached + r.direct), r.bakes, r.direct > 0 ? ", last direct: " + r.reason : "", 100.0 * r.busyShare, 100.0 * r.mendedShare, r.stepMs, r.collectMs, r.drawMs,
                100.0 * r.uiCovered, 100.0 * r.uiRedraws / Math.Max(1, r.uiFrames), 100.0 * r.uiDirty,
                100.0 * r.pans / Math.Max(1, r.frames), 100.0 * r.uiDirect / Math.Max(1, r.frames), 100.0 * r.overPans / Math.Max(1, r.pans), 100.0 * r.behindShare)));

    static Result Measure(double seconds, Loop loop, World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio, RenderList list, OpaqueFloor opaque)
    {
        // A short warm-up so the first frames (JIT, texture uploads, caches) do not count.
        Frames(0.5, loop, world, renderer, input, audio, list, opaque, out _);
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        TimeSpan cpu0 = proc.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        TownPicture town = renderer.Town;
        stepTicks = collectTicks = drawTicks = 0;
        long cached0 = town.cachedFrames, direct0 = town.directFrames, bakes0 = town.bakes;
        long pans0 = town.panFrames, uiDirect0 = renderer.directUiFrames, over0 = town.overPans;
        double busy0 = town.busyShareSum, mended0 = town.mendedShareSum, behind0 = town.behindShareSum;
        HudPicture hud = renderer.Hud;
        long uiFrames0 = hud.frames, uiRedraws0 = hud.redraws;
        double uiDirty0 = hud.dirtyShareSum, uiCovered0 = hud.coveredShareSum;
        long n = Frames(seconds, loop, world, renderer, input, audio, list, opaque, out int sprites);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double wall = watch.Elapsed.TotalSeconds;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds;
        return new Result
        {
            frames = n, wall = wall, cpu = cpu, sprites = sprites, bytesPerFrame = (double)bytes / Math.Max(1, n),
            busyShare = (town.busyShareSum - busy0) / Math.Max(1, town.cachedFrames - cached0),
            mendedShare = (town.mendedShareSum - mended0) / Math.Max(1, town.cachedFrames - cached0),
            behindShare = (town.behindShareSum - behind0) / Math.Max(1, town.cachedFrames - cached0),
            stepMs = Stopwatch.GetElapsedTime(0, stepTicks).TotalMilliseconds / Math.Max(1, n),
            collectMs = Stopwatch.GetElapsedTime(0, collectTicks).TotalMilliseconds / Math.Max(1, n),
            drawMs = Stopwatch.GetElapsedTime(0, drawTicks).TotalMilliseconds / Math.Max(1, n),
            uiFrames = hud.frames - uiFrames0, uiRedraws = hud.redraws - uiRedraws0,
            pans = town.panFrames - pans0, uiDirect = renderer.directUiFrames - uiDirect0, overPans = town.overPans - over0,
            uiDirty = (hud.dirtyShareSum - uiDirty0) / Math.Max(1, hud.frames - uiFrames0),
            uiCovered = (hud.coveredShareSum - uiCovered0) / Math.Max(1, hud.frames - uiFrames0),
            cached = town.cachedFrames - cached0, direct = town.directFrames - direct0, bakes = town.bakes - bakes0, reason = town.directReason,
        };
    }

    static long Frames(double seconds, Loop loop, World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio, RenderList list, OpaqueFloor opaque, out int sprites)
    {
        var watch = Stopwatch.StartNew();
        long n = 0;
        sprites = 0;
        var clear = new Color(111, 138, 69, 255);
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose() && !Program.StopRequested)
        {
            Raylib.BeginDrawing();
            switch (loop)
            {
                case Loop.Scene:
                    world.screenWidth = Raylib.GetScreenWidth();
                    world.screenHeight = Raylib.GetScreenHeight();
                    long t0 = Stopwatch.GetTimestamp();
                    input.Poll();
                    world.Step(MathF.Min(Pacer.FrameTime(), DesktopHost.MaxFrameTime));
                    audio?.Update();
                    long t1 = Stopwatch.GetTimestamp();
                    world.Render(list);
                    long t2 = Stopwatch.GetTimestamp();
                    renderer.Draw(list);
                    long t3 = Stopwatch.GetTimestamp();
                    stepTicks += t1 - t0;
                    collectTicks += t2 - t1;
                    drawTicks += t3 - t2;
                    sprites = renderer.drawnSprites;
                    break;
                case Loop.Opaque:
                    opaque.Draw();
                    break;
                case Loop.Blit:
                    opaque.Blit();
                    break;
                default:
                    Raylib.ClearBackground(clear);
                    break;
            }
            Raylib.EndDrawing();
            Pacer.SleepToNextFrame();
            n++;
        }
        return n;
    }

    /// <summary>The cheapest frame that still fills the screen: one opaque picture, blending off, no clear; blitted from a render texture as the game's frame is, or drawn as a quad.</summary>
    sealed class OpaqueFloor : IDisposable
    {
        readonly Texture2D texture;
        readonly RenderTexture2D rt;
        readonly int w, h;

        public OpaqueFloor(int w, int h)
        {
            this.w = w;
            this.h = h;
            Image img = Raylib.GenImageChecked(w, h, 32, 32, new Color(111, 138, 69, 255), new Color(96, 122, 60, 255));
            texture = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            rt = RenderTargets.Load(w, h);
            Raylib.BeginTextureMode(rt);
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Raylib.EndTextureMode();
        }

        public void Blit() => ScreenBlit.ToScreen(rt.Id, h, 0, 0, 0, 0, w, h, h);

        public void Draw()
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        public void Dispose()
        {
            Raylib.UnloadTexture(texture);
            RenderTargets.Unload(rt);
        }
    }

    /// <summary>Resident memory of this process (Linux), 0 where it cannot be read.</summary>
    public static long ResidentBytes() => NativeHeap.ResidentBytes();

    // ---- resident memory as a player has it --------------------------------------------------------

    /// <summary>Set to 1, the bench measures only resident memory: a bare window and the 1-hour town, each in a fresh process.</summary>
    public const string MemoryOnlyVariable = "COBBLEWAY_BENCH_MEMORY";
    // Given to a child of the bench: its window stays bare for that many seconds (drawing one small
    // rectangle each frame if followed by " rect"), then the process ends.
    const string BareChildVariable = "COBBLEWAY_BENCH_BARE";
    /// <summary>This process is a bench child measuring a bare window.</summary>
    public static bool KeepsWindowBare => Environment.GetEnvironmentVariable(BareChildVariable) is { Length: > 0 };
    const int MemoryWidth = 1920, MemoryHeight = 1080;
    /// <summary>Seconds after a fresh process starts that its resident memory is read: start-up and the first frames are over.</summary>
    const double MemorySettle = 10;

    static void StayBare(string value)
    {
        bool rect = value.EndsWith(" rect", StringComparison.Ordinal);
        string secondsText = rect ? value[..^5] : value;
        if (!double.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !(seconds > 0)) seconds = MemorySettle + 4;
        var pacer = new FramePacer(DesktopHost.ActiveFps);
        var watch = Stopwatch.StartNew();
        bool told = false;
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose() && !Program.StopRequested)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            if (rect) Raylib.DrawRectangle(10, 10, 50, 50, Color.Red);
            Raylib.EndDrawing();
            if (!told)
            {
                told = true;
                if (DevProgram.TellsFirstFrame) DesktopHost.TellFirstFrame();
            }
            pacer.SleepToNextFrame();
        }
        Raylib.CloseWindow();
        Environment.Exit(Program.ExitOk);
    }

    /// <summary>
    /// The bench's own process has run the demo and every loop at both sizes, which is not what a
    /// player's process holds: the bare window and the main scene on the 1-hour town are each
    /// measured in a fresh process at the same size, the town as the game itself runs it.
    /// </summary>
    static void MeasureMemory(Dictionary<string, string>? town)
    {
        var inv = CultureInfo.InvariantCulture;
        string size = string.Format(inv, "{0}x{1}", MemoryWidth, MemoryHeight);
        long bare = 0, drawing = 0, main = 0;
        string dir = Path.Combine(Path.GetTempPath(), "cobbleway-bench-memory-" + Environment.ProcessId.ToString(inv));
        try
        {
            // Both on the temporary folder: neither writes to the player's.
            Directory.CreateDirectory(dir);
            string seconds = (MemorySettle + 4).ToString(inv);
            bare = ChildResident(["--window", size, "--data-dir", dir, "--bench-fps", "1"], (BareChildVariable, seconds));
            // The GL driver compiles its first shader, and brings in its compiler, only once
            // something is drawn: a window drawing one rectangle shows that share.
            drawing = ChildResident(["--window", size, "--data-dir", dir, "--bench-fps", "1"], (BareChildVariable, seconds + " rect"));
            if (town != null)
            {
                var store = FilePreferenceStore.InDataDir(dir);
                foreach (var kv in town) store.SetString(kv.Key, kv.Value);
                store.Flush();
                main = ChildResident(["--window", size, "--data-dir", dir, "--seconds", (MemorySettle + 4).ToString(inv)], null);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"bench-fps - cannot write the town for the memory run: {ex.Message}");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
            catch (IOException) { }
        }
        if (bare <= 0 || main <= 0)
        {
            Console.Out.WriteLine("bench-fps: resident memory of a fresh process: not measured (see the log)");
            return;
        }
        Console.Out.WriteLine(string.Format(inv, "bench-fps: resident memory at {0}, each in a fresh process {1:0} s after start: bare window {2:0} MB, main scene (1-hour town) {3:0} MB; {4:0} MB apart{5}",
            size, MemorySettle, bare / 1048576.0, main / 1048576.0, (main - bare) / 1048576.0,
            drawing <= 0 ? "" : string.Format(inv, " (a window drawing one rectangle: {0:0} MB, {1:0} MB apart)", drawing / 1048576.0, (main - drawing) / 1048576.0)));
    }

    /// <summary>Starts the game with the given flags and reads its resident memory once it has settled; 0 when that fails.</summary>
    static long ChildResident(string[] args, (string name, string value)? env)
    {
        try
        {
            string exe = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(FpsBench).Assembly.GetName().Name + ".dll"));
            foreach (string a in args) start.ArgumentList.Add(a);
            start.Environment.Remove(MemoryOnlyVariable);
            start.Environment.Remove(PopupOnlyVariable);
            if (env is { } e) start.Environment[e.name] = e.value;
            using Process? child = Process.Start(start);
            if (child == null) return 0;
            child.OutputDataReceived += (_, _) => { };
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            var watch = Stopwatch.StartNew();
            while (!child.HasExited && watch.Elapsed.TotalSeconds < MemorySettle) Thread.Sleep(100);
            long rss = child.HasExited ? 0 : NativeHeap.ResidentBytes(child.Id);
            if (!child.WaitForExit(30000))
            {
                Log.Error("bench-fps - the memory run did not end; stopping it");
                child.Kill();
            }
            if (rss == 0) Log.Error($"bench-fps - the memory run ({string.Join(' ', args)}) ended before it was measured, exit code {child.ExitCode}");
            return rss;
        }
        catch (Exception ex) when (ex is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"bench-fps - cannot start the memory run: {ex.Message}");
            return 0;
        }
    }
}
