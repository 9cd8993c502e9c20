using Cobbleway.Desktop.Platform;
using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Desktop;

/// <summary>
/// The developer host: the game's own host with the developer tools plugged in — the simple
/// player (--autoplay), the frame-rate bench (--bench-fps), the first scene from COBBLEWAY_SCENE,
/// the popup showcase, the moved clock, the renderer's switches and the draw check.
/// </summary>
public static class DevProgram
{
    public static int Main(string[] args) => Program.Run(args, Tools());

    public static HostTools Tools() => new()
    {
        developerFlags = true,
        createGame = static options => DeveloperGame.Create(options.autoplay),
        clockOffset = ClockOffsetFromEnvironment,
        rendererOptions = RendererOptions.FromEnvironment,
        bench = static options => options.benchFps is double seconds ? new FpsBenchRun(seconds) : null,
        frameCheck = static () => DrawCheck.Enabled ? new DrawCheck() : null,
        tellFirstFrame = TellsFirstFrame,
    };

    /// <summary>COBBLEWAY_TELL_FIRST_FRAME=1: the first frame on the screen prints a line (tools/start-time.py times the start by it).</summary>
    public static bool TellsFirstFrame => Environment.GetEnvironmentVariable("COBBLEWAY_TELL_FIRST_FRAME") == "1";

    /// <summary>COBBLEWAY_CLOCK_OFFSET=SECONDS moves the game's clock, to try an absence without waiting.</summary>
    static TimeSpan ClockOffsetFromEnvironment()
    {
        string? text = Environment.GetEnvironmentVariable("COBBLEWAY_CLOCK_OFFSET");
        if (string.IsNullOrWhiteSpace(text)) return TimeSpan.Zero;
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds)
            && double.IsFinite(seconds) && Math.Abs(seconds) < 10 * 365 * 86400.0)
        {
            Log.Info($"Clock - moved by {seconds} s (COBBLEWAY_CLOCK_OFFSET)");
            return TimeSpan.FromSeconds(seconds);
        }
        Log.Warning($"Clock - COBBLEWAY_CLOCK_OFFSET \"{text}\" is no number of seconds; the clock is not moved");
        return TimeSpan.Zero;
    }

    sealed class FpsBenchRun(double seconds) : IWindowBench
    {
        public bool KeepsWindowBare => FpsBench.KeepsWindowBare;
        public void WindowOpened() => FpsBench.NoteEmptyWindow();
        public void Run(World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio) => FpsBench.Run(seconds, world, renderer, input, audio);
    }
}
