/*
 * Runs the real town over an in-memory store to check the timed save and the notice shown when
 * saving is impossible. The first test moves play time across the autosave interval and reads the
 * store directly. The second switches the problem reported by BrokenDisk on and off, and watches
 * the notice panel from one step to the next.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Records;

/// <summary>The town saves itself on a timer, and tells the player once when it cannot save at all.</summary>
public sealed class AutosaveTests
{
    /// <summary>
    /// Reads and writes still work through the inner store; only SaveProblem changes. The test can
    /// so report a failing disk at a chosen moment without losing any data.
    /// </summary>
    sealed class BrokenDisk : IPreferenceStore
    {
        public readonly MemoryPreferenceStore inner = new();
        public string? problem;
        public bool HasKey(string key) => inner.HasKey(key);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Save() => inner.Save();
        public string? SaveProblem => problem;
    }

    static string UserKey => "userData_" + TownRun.Data.GameSettings.persistentDataVersion;

    [Fact]
    public void Every_record_is_saved_every_30_seconds_of_play_without_a_purchase()
    {
        var store = new MemoryPreferenceStore();
        using var run = new TownRun(store: store);
        run.World.autosaveInterval = 30f;
        // One second short of the interval, so nothing may be stored yet. The next two seconds
        // carry play past 30.
        run.RunSeconds(29);
        Assert.False(store.HasKey(UserKey));
        run.RunSeconds(2);
        foreach (string key in new[] { UserKey, "lobby1", "boarding1", "transportHouse1", "transport11" })
            Assert.True(store.HasKey(key), key);
        // Only the first digit is matched, as the save lands on some frame just after 30 s: 30.02
        // begins with 3, and the second save with 6.
        Assert.Contains("\"playingTime\":3", store.GetString(UserKey));
        run.RunSeconds(30);
        Assert.Contains("\"playingTime\":6", store.GetString(UserKey));
    }

    [Fact]
    public void The_player_is_told_once_on_screen_when_saving_is_impossible()
    {
        var store = new BrokenDisk();
        using var run = new TownRun(store: store);
        UISaveNotice notice = run.World.FindObjectOfType<UISaveNotice>()!;
        run.RunSeconds(1);
        Assert.False(notice.panel!.activeInHierarchy);

        store.problem = "cannot write prefs.json: Read-only file system";
        // One step is enough for the town to notice the problem and show the panel.
        run.Step();
        Assert.True(notice.panel.activeInHierarchy);
        Assert.Equal(UISaveNotice.NoticeText, notice.text!.text);
        // The problem is still set here, so the panel must close by its own time and not because
        // saving works again.
        run.RunSeconds(UISaveNotice.ShowSeconds + 1);
        Assert.False(notice.panel.activeInHierarchy);

        // Still failing, or failing again later: the player was told already.
        store.problem = null;
        run.Step();
        // A new problem after a good spell must not bring the notice back within the same run.
        store.problem = "again";
        run.RunSeconds(2);
        Assert.False(notice.panel.activeInHierarchy);
    }
}
