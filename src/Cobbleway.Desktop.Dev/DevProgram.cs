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
        clockOffset = Session.ClockOffsetFromEnvironment,
        rendererOptions = RendererOptions.FromEnvironment,
        bench = static options => options.benchFps is double seconds ? new FpsBenchRun(seconds) : null,
        frameCheck = static () => DrawCheck.Enabled ? new DrawCheck() : null,
    };

    sealed class FpsBenchRun(double seconds) : IWindowBench
    {
        public void WindowOpened() => FpsBench.NoteEmptyWindow();
        public void Run(World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio) => FpsBench.Run(seconds, world, renderer, input, audio);
    }
}
