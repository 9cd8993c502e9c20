using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Desktop;

/// <summary>
/// The frame loop every host shares: the frame and time limits, the stop request, the quit and
/// the summary line. A host fills in how a frame gets its input, how long it lasts, and how it
/// is drawn and shown.
/// </summary>
public abstract class HostLoop
{
    protected readonly Options options;
    protected readonly CobblewayGame game;
    protected readonly World world;
    long frames;

    /// <summary>The summary line, once the run has ended (or stopped on an error).</summary>
    public string Summary { get; private set; } = "";

    protected HostLoop(Options options, CobblewayGame game, World world)
    {
        this.options = options;
        this.game = game;
        this.world = world;
    }

    /// <summary>A fixed-step host's frame time: a time limit then ends on the frame nearest to it.</summary>
    protected virtual double FixedFrameTime => 0.0;

    /// <summary>True when the host was asked to close before this frame (a window closed, a signal).</summary>
    protected virtual bool CloseRequested() => false;

    /// <summary>The host closes; the last frame was already shown. Returns the exit code.</summary>
    protected virtual int OnClose() => Program.ExitOk;

    /// <summary>Before the frame: window state and input.</summary>
    protected virtual void PollInput() { }

    /// <summary>The length of the frame about to run, in seconds.</summary>
    protected abstract float FrameTime();

    /// <summary>Right after the world stepped (sound).</summary>
    protected virtual void AfterStep() { }

    /// <summary>Draws the frame and shows it; the last frame may also be captured. False ends the run as failed.</summary>
    protected abstract bool Present(bool lastFrame);

    /// <summary>Runs frames until a limit, a quit or a close; the summary is taken before the host quits the world.</summary>
    public int Run()
    {
        while (true)
        {
            if (CloseRequested()) return End(OnClose());
            // Limits met before any frame (a quit asked while the scene was built).
            if (frames == 0 && LimitReached()) return End(Program.ExitOk);
            PollInput();
            world.Step(FrameTime());
            AfterStep();
            frames++;
            bool last = LimitReached();
            if (!Present(last)) return End(Program.ExitFailure);
            if (last) return End(Program.ExitOk);
        }
    }

    /// <summary>Takes the summary line now (after the loop stopped on an error, for instance).</summary>
    public void TakeSummary() => Summary = game.Summary(world);

    int End(int exit)
    {
        TakeSummary();
        return exit;
    }

    bool LimitReached() => Session.LimitReached(options, world, frames, FixedFrameTime);
}
