using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Bench;

/// <summary>
/// Bytes allocated per frame by the real main scene with its drawing collected, as a player's
/// session goes (`-- --frame-bytes`): a new game and a town an hour into the simple player's game,
/// at 1280×720 and 1920×1080, each in four sessions a script plays through a popup (the entrance's
/// row bought twice, a manager's boost, a station's row bought twice, a prestige), leaving it open;
/// the town then runs five game minutes to settle and five more are measured, the gifts coming and
/// going as they do. Frames that make scene objects (a popup opening the first time, a purchase that
/// builds something, a prestige) are reported apart with the objects made; of every other frame
/// the worst is printed with the hooks its bytes came from. The last line is the worst steady
/// frame of all.
/// </summary>
public static class FrameBytes
{
    // Each session is a fresh game of the town, played by a script through the event system
    // (see PopupShowcase); each taps one popup open, as the script tool plays one popup a game.
    static readonly (string name, string script)[] Sessions =
    [
        ("entrance popup, its row bought twice", "tutorial;managers;money=1e12;tap=entrance;press=FunctionButton;wait=30;press=FunctionButton;wait=60"),
        ("manager popup, boost running", "tutorial;managers;tap=managerentrance;press=ActivateButton;wait=90"),
        ("station popup, its row bought twice", "tutorial;managers;money=1e12;tap=station1;press=FunctionButton;wait=30;press=FunctionButton;wait=60"),
        ("after a prestige", "tutorial;managers;money=1e30;buy=station1:4;level=station1:120;tap=station1;press=PrestigeButton;wait=60;press=PrestigeButton;wait=300"),
    ];

    const int SettleFrames = 300 * 60, MeasuredFrames = 300 * 60;

    sealed class Probe : IAllocationProbe
    {
        public readonly Dictionary<(Type who, string hook), long> frame = new();
        // Every steady frame's bytes by hook, so the sources of the many small frames show too.
        public readonly Dictionary<(Type who, string hook), long> steady = new();
        public long total;

        public void KeepSteady()
        {
            foreach (var kv in frame) steady[kv.Key] = steady.GetValueOrDefault(kv.Key) + kv.Value;
        }

        public void Allocated(Type who, string hook, long bytes)
        {
            // The script that plays the popups is a developer tool, not the game.
            if (who == typeof(PopupShowcase)) return;
            frame[(who, hook)] = frame.GetValueOrDefault((who, hook)) + bytes;
            total += bytes;
        }

        public void Clear()
        {
            frame.Clear();
            total = 0;
        }

        public string Top(int n) => Top(frame, n);

        public static string Top(Dictionary<(Type who, string hook), long> bytes, int n)
        {
            var list = new List<KeyValuePair<(Type who, string hook), long>>(bytes);
            list.Sort((a, b) => b.Value.CompareTo(a.Value));
            var parts = new List<string>();
            for (int i = 0; i < list.Count && i < n; i++) parts.Add(FormattableString.Invariant($"{list[i].Key.who.Name}.{list[i].Key.hook} {list[i].Value} B"));
            return parts.Count == 0 ? "nothing" : string.Join(", ", parts);
        }
    }

    struct Worst
    {
        public long bytes, frame, objects;
        public string from;
    }

    /// <summary>Runs every session, or only those whose name holds <paramref name="only"/> ("1-hour town", "1920x1080", "prestige").</summary>
    public static void Run(string? only = null)
    {
        // Warnings and errors (a script step that failed, say) on stderr; the rest is not written anywhere.
        Log.SetSinks(new StderrSink());
        MemoryPreferenceStore? hourTown = only != null && only.Contains("new game", StringComparison.Ordinal) ? null : MakeHourTown();
        long worstSteady = -1;
        string worstWhere = "";
        foreach ((string town, MemoryPreferenceStore? save) in new[] { ("new game", (MemoryPreferenceStore?)null), ("1-hour town", hourTown) })
            foreach ((int w, int h) in new[] { (1280, 720), (1920, 1080) })
                foreach ((string session, string script) in Sessions)
                {
                    string name = FormattableString.Invariant($"{town} at {w}x{h}, {session}");
                    if (only != null && !name.Contains(only, StringComparison.Ordinal)) continue;
                    Worst steady = RunOne(FormattableString.Invariant($"{town} at {w}x{h}, {session}"), save, w, h, script);
                    if (steady.bytes > worstSteady)
                    {
                        worstSteady = steady.bytes;
                        worstWhere = FormattableString.Invariant($"{town} at {w}x{h}, {session}, frame {steady.frame}: {steady.from}");
                    }
                }
        Console.WriteLine(FormattableString.Invariant($"worst steady frame: {worstSteady} B ({worstWhere})"));
    }

    static MemoryPreferenceStore MakeHourTown()
    {
        var save = new MemoryPreferenceStore();
        HeadlessHost host = Start(save, autoplay: true, 1280, 720, script: null)!;
        host.LoadScene(MainScene.SceneName);
        host.RunSeconds(3600);
        host.Quit();
        return save;
    }

    static HeadlessHost? Start(MemoryPreferenceStore save, bool autoplay, int w, int h, string? script)
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Local));
        var world = new World(new SeededRandom(5), clock) { prefs = save };
        world.MakeCurrent();
        world.screenWidth = w;
        world.screenHeight = h;
        var game = DeveloperGame.Create(autoplay);
        Environment.SetEnvironmentVariable(PopupShowcase.EnvironmentVariable, script);
        bool ok = game.Configure(world);
        Environment.SetEnvironmentVariable(PopupShowcase.EnvironmentVariable, null);
        if (!ok)
        {
            Console.WriteLine("frame-bytes: the design data does not load");
            return null;
        }
        return new HeadlessHost(world) { render = true };
    }

    static MemoryPreferenceStore Copy(MemoryPreferenceStore? save)
    {
        var copy = new MemoryPreferenceStore();
        if (save is IPreferenceEntries entries)
            foreach (var kv in entries.Entries) copy.SetString(kv.Key, kv.Value);
        return copy;
    }

    static Worst RunOne(string what, MemoryPreferenceStore? save, int w, int h, string script)
    {
        HeadlessHost host = Start(Copy(save), autoplay: false, w, h, script)!;
        World world = host.world;
        var probe = new Probe();
        world.allocationProbe = probe;
        host.LoadScene(MainScene.SceneName);
        Worst making = default, steady = default;
        long makingFrames = 0, startFrames = 0, makingBytes = 0, steadyBytes = 0, steadyFrames = 0, zeroFrames = 0;
        int total = SettleFrames * 2 + MeasuredFrames;
        for (int f = 0; f < total; f++)
        {
            probe.Clear();
            long objects = world.ObjectsMade;
            host.Step();
            objects = world.ObjectsMade - objects;
            bool measured = f >= total - MeasuredFrames;
            if (objects > 0)
            {
                makingFrames++;
                makingBytes += probe.total;
                // The scene's first frames build it: the biggest making frame named is a later one.
                if (f < 10) startFrames++;
                else if (probe.total > making.bytes) making = new Worst { bytes = probe.total, frame = f, objects = objects, from = probe.Top(3) };
            }
            else if (measured)
            {
                steadyFrames++;
                steadyBytes += probe.total;
                probe.KeepSteady();
                if (probe.total == 0) zeroFrames++;
                if (probe.total > steady.bytes || steady.from == null) steady = new Worst { bytes = probe.total, frame = f, from = probe.Top(3) };
            }
        }
        var popups = new List<UIPopupBase>();
        world.FindObjectsOfType(popups);
        var names = new List<string>();
        foreach (UIPopupBase p in popups) if (p.IsShowing()) names.Add(p.GetType().Name);
        string open = names.Count == 0 ? "no popup" : string.Join(", ", names);
        Console.WriteLine(FormattableString.Invariant(
            $"{what}: {zeroFrames} of {steadyFrames} steady frames 0 B, {(double)steadyBytes / Math.Max(1, steadyFrames):0.###} B a frame, the worst {steady.bytes} B (frame {steady.frame}: {steady.from}); open at the end: {open}"));
        if (steadyBytes > 0) Console.WriteLine("  steady bytes in all by hook: " + Probe.Top(probe.steady, 5));
        Console.WriteLine(FormattableString.Invariant(
            $"  frames that made scene objects: {makingFrames} ({makingFrames - startFrames} after the scene's first frames), {makingBytes} B in all; the biggest after the first frames {making.bytes} B at frame {making.frame}, {making.objects} objects made ({making.from})"));
        host.Quit();
        return steady;
    }
}
