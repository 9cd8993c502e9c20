/*
 * Runs the program inside the test process with two sets of tools, shipped and developer, and
 * compares what each accepts and prints. Run swaps the console writers, calls Program.Run and
 * hands back the exit code with both captured texts, which the tests match against the summary
 * line or the error. Both hosts in a test share one data folder, which Dispose deletes after
 * sending the log back to stderr.
 */
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Tests;

/// <summary>The shipped host and the developer host through their entries, headless.</summary>
public class DeveloperHostTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-dev-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.SetSinks(new StderrSink());
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// The tuple is evaluated left to right, so both texts are read after the program has returned
    /// and before the writers are restored.
    /// </summary>
    static (int exit, string output, string errors) Run(HostTools tools, params string[] args)
    {
        TextWriter stdout = Console.Out, stderr = Console.Error;
        var capture = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(capture);
        Console.SetError(errors);
        try { return (Program.Run(args, tools), capture.ToString(), errors.ToString()); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void The_developer_host_plays_the_town_with_the_simple_player_and_the_shipped_one_refuses_the_flag()
    {
        string[] args = ["--headless", "--autoplay", "--seconds", "90", "--data-dir", dir];

        var dev = Run(DevProgram.Tools(), args);
        Assert.Equal(Program.ExitOk, dev.exit);
        // 5400 frames over 90 seconds is 60 a second; a tap count starting with 1 to 9 proves the
        // simple player really acted.
        Assert.Matches(@"^frames=5400 seconds=90\.00 scene=MainScene .* taps=[1-9]\d* ", dev.output);

        var shipped = Run(HostTools.Shipped, args);
        Assert.Equal(Program.ExitUsage, shipped.exit);
        Assert.Contains("unknown option '--autoplay'", shipped.errors);
        // The error line itself names the flag, so only the text from "Usage" on is searched.
        Assert.DoesNotContain("--autoplay", shipped.errors[shipped.errors.IndexOf("Usage", StringComparison.Ordinal)..]);
    }

    [Fact]
    public void The_shipped_game_starts_with_the_story_whatever_the_developer_variables_say()
    {
        Environment.SetEnvironmentVariable("COBBLEWAY_SCENE", "Demo");
        try
        {
            var shipped = Run(HostTools.Shipped, "--headless", "--frames", "30", "--data-dir", dir);
            Assert.Equal(Program.ExitOk, shipped.exit);
            Assert.StartsWith("frames=30 seconds=0.50 scene=StartScene", shipped.output);

            var dev = Run(DevProgram.Tools(), "--headless", "--frames", "30", "--data-dir", dir);
            Assert.Equal(Program.ExitOk, dev.exit);
            Assert.StartsWith("frames=30 seconds=0.50 scene=Demo", dev.output);
        }
        finally { Environment.SetEnvironmentVariable("COBBLEWAY_SCENE", null); }
    }
}
