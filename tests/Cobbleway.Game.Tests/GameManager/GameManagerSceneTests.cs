using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.GameManagerTests;

/// <summary>Two starts of the main scene on one save file, as a player closing and reopening the game.</summary>
public sealed class GameManagerSceneTests : IDisposable
{
    /// <summary>Passes everything to the file store and notes which keys were asked for, in order.</summary>
    sealed class RecordingStore : IPreferenceStore
    {
        public readonly FilePreferenceStore inner;
        public readonly List<string> reads = new();
        public RecordingStore(string path) { inner = new FilePreferenceStore(path); }
        public bool HasKey(string key) { reads.Add(key); return inner.HasKey(key); }
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() { reads.Add("(wipe)"); inner.DeleteAll(); }
        public void Save() => inner.Save();
    }

    readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-gm-" + Guid.NewGuid().ToString("N"));
    readonly MemorySink log = new();

    public GameManagerSceneTests() { Log.AddSink(log); }

    public void Dispose()
    {
        Log.RemoveSink(log);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    string SaveFile => DataPaths.SaveFile(dir);

    [Fact]
    public void Money_earned_before_a_pause_is_there_at_the_next_start()
    {
        var clock = new ManualClock(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Local));

        // First start on an empty save: every record loads in its fixed order, the user record
        // first so that the first-launch wipe comes before anything else is read.
        var first = new RecordingStore(SaveFile);
        var scene = new GameScene(first, clock).Start();
        Assert.Equal(new[]
        {
            "userData_" + GameScene.Version, "(wipe)",
            "lobby1", "userManagerLobbyManager11",
            "transportHouse1", "transportHouse2", "transportHouse3",
            "boarding1", "userManagerBoardingManager21", "boarding2", "userManagerBoardingManager22",
        }, first.reads);
        Assert.Equal(10, log.lines.Count(l => l.line == "PersistentDataBase - Reset data"));
        Assert.DoesNotContain(log.lines, l => l.line == "PersistentDataBase - Load from storage");
        Assert.Equal(100, scene.gm.GetUserMoney());

        scene.host.RunSeconds(2);
        scene.gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 42.5);
        scene.gm.HandleHouseCPSUpdated(1.25);
        Assert.Equal("142.5", scene.topBar.money);
        Assert.False(File.Exists(SaveFile));

        scene.host.world.SetPaused(true);
        Assert.True(File.Exists(SaveFile));
        Assert.Contains(log.lines, l => l.line == "PersistentDataBase - Save");

        // The app is killed while paused; the next start reads the file again.
        scene.Stop();
        log.Clear();
        clock.AdvanceSeconds(600);
        var second = new RecordingStore(SaveFile);
        var again = new GameScene(second, clock).Start();
        Assert.Equal(142.5, again.gm.GetUserMoney());
        Assert.Equal(1.25, again.gm.GetCps());
        Assert.InRange(again.gm.GetPlayingTime(), 1.9f, 2.1f);
        Assert.DoesNotContain("(wipe)", second.reads);
        Assert.Equal("userData_" + GameScene.Version, second.reads[0]);
        Assert.Contains(log.lines, l => l.line == "PersistentDataBase - Load from storage");
        Assert.Equal(0, log.Count(LogLevel.Error));
        again.host.Step();
        Assert.Equal("142.5", again.topBar.money);
        again.Stop();
    }
}
