using Cobbleway.Desktop.Platform;
using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Desktop;

/// <summary>
/// What the developer host plugs into the hosts: its flags, the game with its tools, a moved
/// clock, the renderer's switches, the frame-rate bench and the draw check. The shipped game runs
/// with <see cref="Shipped"/>, which has none of them.
/// </summary>
public sealed class HostTools
{
    /// <summary>Accept the developer flags (--autoplay, --bench-fps).</summary>
    public bool developerFlags;
    /// <summary>Makes the game for a run with these options.</summary>
    public Func<Options, CobblewayGame> createGame = static _ => new CobblewayGame();
    /// <summary>How far the game's clock is moved, to try an absence without waiting.</summary>
    public Func<TimeSpan> clockOffset = static () => TimeSpan.Zero;
    /// <summary>The renderer's switches for a run.</summary>
    public Func<RendererOptions> rendererOptions = static () => new RendererOptions();
    /// <summary>Runs in place of the frame loop when the options ask for it (the frame-rate bench); null: the game's loop.</summary>
    public Func<Options, IWindowBench?> bench = static _ => null;
    /// <summary>Looks at every drawn frame (the draw check); null: nothing looks.</summary>
    public Func<IFrameCheck?> frameCheck = static () => null;
    /// <summary>Print a line once the first frame is on the screen, to time the start by.</summary>
    public bool tellFirstFrame;

    public static HostTools Shipped => new();
}

/// <summary>A run that measures the window instead of playing: no vsync, no save, no settings written.</summary>
public interface IWindowBench
{
    /// <summary>True for a bench child that measures a bare window: the host reads nothing of the game ahead.</summary>
    bool KeepsWindowBare { get; }
    /// <summary>The window is open and nothing is loaded yet.</summary>
    void WindowOpened();
    /// <summary>Runs with the first scene loaded.</summary>
    void Run(World world, RaylibRenderer renderer, RaylibInput input, RaylibAudio? audio);
}

/// <summary>Looks at each frame the window drew, before it is shown.</summary>
public interface IFrameCheck
{
    void Frame(RaylibRenderer renderer, RenderList list);
    /// <summary>At the end of the run: logs what it found; false fails the run.</summary>
    bool Passed();
}
