/*
 * Configures the game on a bare world and checks both outcomes: a missing design file makes
 * Configure return false with a logged error and no main scene, while the shipped data registers
 * the first and main scenes. xUnit makes a new instance for each test, so the constructor and
 * Dispose put a fresh log sink in place and remove it.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Data;
using Halvex.Cobbleway;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.Town;

public sealed class StartTests : IDisposable
{
    readonly MemorySink log = new();

    public StartTests() => Log.AddSink(log);
    public void Dispose() => Log.RemoveSink(log);

    [Fact]
    public void Broken_design_data_stops_the_start_with_one_line_naming_the_file_and_no_game_runs()
    {
        using var data = new TempDataFolder();
        data.Delete("managers.json");
        var world = new World(new SeededRandom(1)).MakeCurrent();

        Assert.False(new CobblewayGame { dataDir = data.path }.Configure(world));

        Assert.False(world.HasScene(MainScene.SceneName));
        Assert.Contains(log.lines, l => l.level == LogLevel.Error && l.line.Contains("managers.json", StringComparison.Ordinal));
        Assert.True(log.Contains("Cobbleway - cannot start"));
    }

    [Fact]
    public void The_shipped_data_starts_with_the_story_and_has_the_main_scene()
    {
        var world = new World(new SeededRandom(1)).MakeCurrent();
        var game = new CobblewayGame();
        // No dataDir is set here, so the game finds its data folder by its default.
        Assert.True(game.Configure(world));
        Assert.Equal(StartScene.SceneName, game.FirstScene);
        Assert.True(world.HasScene(game.FirstScene));
        Assert.True(world.HasScene(MainScene.SceneName));
    }
}
