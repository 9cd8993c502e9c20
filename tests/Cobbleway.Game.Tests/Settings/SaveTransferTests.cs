/*
 * Checks that a save can be exported, imported and reset without losing the player's progress. An
 * import reads and checks every record first; only when all is well does it put the old save aside
 * and write the new one, and a refused file leaves disk, store and scene as they were. The scene
 * is rebuilt in the steps after an import or reset, so tests step the town before reading t.Parts
 * again. File dialogs answer later than they are asked, which the last class imitates with a
 * chooser the test completes by hand.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Desktop;

public class SaveTransferTests
{
    static readonly string Version = Town.TownRun.Data.GameSettings.persistentDataVersion;
    /// <summary>
    /// The player record's key ends in the data version, so a file from another version has no
    /// record under this key.
    /// </summary>
    static string UserKey => UserPersistentData.KEY_PREFIX + Version;

    [Fact]
    public void Export_then_import_gives_back_the_same_save_byte_for_byte()
    {
        using var t = new DesktopTown();
        t.run.RunSeconds(30);
        t.Parts.gameManager.HandleUserMoneyChanged(MoneyChangeType.Debug, 5000);
        SaveTransfer.Result export = GameSaveActions.Export(t.run.World);
        Assert.True(export.ok, export.message);
        string file = Assert.Single(t.Files("cobbleway-save-*.json"));
        Assert.Matches(@"cobbleway-save-\d{4}-\d{2}-\d{2}\.json$", file);
        byte[] exported = File.ReadAllBytes(file);
        // The export is the save as it stands, flushed first.
        Assert.Equal(t.SaveBytes, exported);
        // No step runs between the export and this line, so this is the amount the exported file
        // holds.
        double money = t.Parts.gameManager.GetUserMoney();

        // The game goes on and is saved differently.
        t.Parts.gameManager.HandleUserMoneyChanged(MoneyChangeType.Debug, 1e9);
        t.run.RunSeconds(5);
        GameSaveActions.Flush(t.run.World);
        byte[] later = t.SaveBytes;
        // If the two saves were equal, the checks after the import would prove nothing.
        Assert.NotEqual(exported, later);

        SaveTransfer.Result import = GameSaveActions.Import(t.run.World, file);
        Assert.True(import.ok, import.message);
        // The save on disk is replaced within the call itself, before any step; the running scene
        // follows later.
        Assert.Equal(exported, t.SaveBytes);
        string aside = Assert.Single(t.Files("prefs.json.before-import-*"));
        Assert.Equal(later, File.ReadAllBytes(aside));

        // The scene starts again on the imported save and says what happened.
        GameManager before = t.Parts.gameManager;
        t.run.Step();
        t.run.Step();
        Assert.NotSame(before, t.Parts.gameManager);
        Assert.Equal(money, t.Parts.gameManager.GetUserMoney(), 2);
        Assert.True(t.Parts.desktop.settings.IsShowing());
        Assert.Contains(Path.GetFileName(aside), t.Parts.desktop.settings.Status);

        // And it survives a restart.
        t.Restart();
        Assert.Equal(money, t.Parts.gameManager.GetUserMoney(), 2);
    }

    /// <summary>
    /// Each row gives a name, the file's text and a part of the expected message. {U} is replaced
    /// by the real player key when the test runs. The rows with a damaged station or vehicle have a
    /// good player record, so the failure must come from the other one.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "not JSON", "{\"{U}\": \"{}\",", "not a save file" },
        { "not an object", "[\"{U}\"]", "not a save file" },
        { "a value that is no text", "{\"{U}\": {\"money\": 5}}", "is not a text" },
        { "a user record that does not read", "{\"{U}\": \"{\\\"money\\\": \\\"lots\\\"}\"}", "record userData_" },
        { "a station record with a field of the wrong kind", "{\"{U}\": \"{\\\"money\\\": 5}\", \"transportHouse2\": \"{\\\"state\\\": 1.5}\"}", "record transportHouse2" },
        { "a vehicle record that is not JSON", "{\"{U}\": \"{\\\"money\\\": 5}\", \"transport1_12\": \"{level: 3}\"}", "record transport1_12" },
        { "no user record of this version", "{\"userData_old\": \"{\\\"money\\\": 5}\", \"lobby1\": \"{}\"}", "no player record" },
        { "an empty file", "", "not a save file" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Importing_a_damaged_file_changes_nothing(string what, string text, string reason)
    {
        using var t = new DesktopTown();
        t.run.RunSeconds(5);
        // Flushed first, so that nothing is left waiting to be written and any later difference
        // would come from the import.
        GameSaveActions.Flush(t.run.World);
        byte[] save = t.SaveBytes;
        var keys = new Dictionary<string, string>(t.store.Entries);
        string file = Path.Combine(t.dir, "damaged.json");
        File.WriteAllText(file, text.Replace("{U}", UserKey));
        GameManager gm = t.Parts.gameManager;

        SaveTransfer.Result r = GameSaveActions.Import(t.run.World, file);
        // Gives a scene restart the chance to happen, so that the check for the same GameManager
        // below means something.
        t.run.Step();

        Assert.False(r.ok, what);
        Assert.Contains(reason, r.message);
        Assert.Contains("unchanged", r.message);
        Assert.Equal(save, t.SaveBytes);
        Assert.Equal(keys, new Dictionary<string, string>(t.store.Entries));
        Assert.Empty(t.Files("prefs.json.before-import-*"));
        Assert.Same(gm, t.Parts.gameManager);
    }

    [Fact]
    public void The_file_is_read_record_by_record_and_names_the_first_that_does_not_read()
    {
        // The player record is good, and boarding3 has the number 1 where isUnlocked needs true or
        // false; the message must name both record and field.
        string text = "{\"{U}\": \"{\\\"money\\\": 5}\", \"boarding3\": \"{\\\"isUnlocked\\\": 1}\"}";
        var records = new List<KeyValuePair<string, string>>();
        Assert.False(SaveTransfer.TryRead(System.Text.Encoding.UTF8.GetBytes(text.Replace("{U}", UserKey)), Version, records, out string problem));
        Assert.Contains("boarding3", problem);
        Assert.Contains("isUnlocked", problem);

        // Keys no load reads (texts kept aside, other versions) travel as they are.
        text = "{\"{U}\": \"{\\\"money\\\": 5}\", \"lobby1.corrupt\": \"###\", \"userData_0.1\": \"x\", \"somethingNew\": \"?\"}";
        // The list from the failed read is used again and must end up with just this text's four
        // keys, in the order of the file.
        Assert.True(SaveTransfer.TryRead(System.Text.Encoding.UTF8.GetBytes(text.Replace("{U}", UserKey)), Version, records, out problem), problem);
        Assert.Equal(new[] { UserKey, "lobby1.corrupt", "userData_0.1", "somethingNew" }, records.Select(r => r.Key));
    }

    /// <summary>
    /// Goes through the reset as a player would: ask, back out with Esc, ask again and confirm.
    /// Only the confirmation may change anything.
    /// </summary>
    [Fact]
    public void Reset_progress_asks_first_then_starts_a_new_game_and_keeps_the_old_save_aside()
    {
        using var t = new DesktopTown();
        t.Parts.gameManager.HandleUserMoneyChanged(MoneyChangeType.Debug, 1e6);
        t.run.RunSeconds(2);
        PassengerObjectManager oldPool = PassengerObjectManager.Instance;
        // Takes two passengers out of the pool, so the old town surely has some on the road when
        // it is reset.
        oldPool.GetPassengerInstance();
        oldPool.GetPassengerInstance();
        SettingsPanel settings = t.Parts.desktop.settings;
        settings.Open();
        t.run.Step();
        t.run.input.TapUI(settings.panel!.Find("Reset")!.GetComponent<UIRect>()!);
        t.run.Step();
        t.run.Step();
        Assert.True(settings.IsConfirming);
        Assert.True(t.Parts.gameManager.GetUserMoney() > 1e6);

        // Esc backs out of the question only.
        t.run.input.PressKey(KeyCode.Escape);
        t.run.Step();
        Assert.False(settings.IsConfirming);
        Assert.True(settings.IsShowing());

        settings.AskReset();
        t.run.Step();
        t.run.input.TapUI(settings.confirm!.gameObject.Find("Frame/Panel/ConfirmReset")!.GetComponent<UIRect>()!);
        t.run.Step();
        t.run.Step();
        t.run.Step();
        Assert.Equal(UserPersistentData.INITIAL_MONEY, t.Parts.gameManager.GetUserMoney());
        string aside = Assert.Single(t.Files("prefs.json.before-reset-*"));
        Assert.Contains("1000", File.ReadAllText(aside));
        Assert.True(t.Parts.desktop.settings.IsShowing());
        Assert.Contains("new game", t.Parts.desktop.settings.Status);
        // The new town's road starts empty: the last town's passengers went with their pool.
        Assert.True(oldPool.IsDestroyed);
        // Instance is read again, because the reset destroys the old pool and the new town makes
        // its own.
        PassengerObjectManager newPool = PassengerObjectManager.Instance;
        Assert.NotSame(oldPool, newPool);
        int walking = 0;
        // A passenger that is not in the pool is out in the town, so this counts the ones in use.
        foreach (PassengerObject p in newPool.pool!.pool) if (!p.inPool) walking++;
        // At most the new game's own first passenger.
        Assert.True(walking <= 1, $"{walking} passengers walk in the new town");
    }
}

/// <summary>
/// Checks that exports and imports wait for the player's choice of file and carry it out in a later
/// step.
/// </summary>
public class FileDialogTests
{
    /// <summary>
    /// Stands in for the system's file dialogs: it returns an unanswered choice at once and records
    /// it with the path it was asked to start at. The test plays the player by calling Complete on
    /// that choice later.
    /// </summary>
    sealed class Dialogs : IFileChooser
    {
        public readonly List<(string start, FileChoice choice)> opened = new();
        public FileChoice? ChooseSave(string suggestedPath, string title) => Open(suggestedPath);
        public FileChoice? ChooseOpen(string folder, string title) => Open(folder);
        FileChoice Open(string start)
        {
            var c = new FileChoice();
            opened.Add((start, c));
            return c;
        }
    }

    [Fact]
    public void Export_and_import_go_where_the_player_chooses_and_a_cancel_does_nothing()
    {
        using var t = new DesktopTown();
        var dialogs = new Dialogs();
        // Set before the first export, so the panel asks this chooser. It belongs to the current
        // shell, and a restart would make a new one.
        t.shell.fileChooser = dialogs;
        SettingsPanel settings = t.Parts.desktop.settings;
        settings.Open();
        t.run.Step();

        // The dialog starts at the usual name in the data folder; the game runs on while it is open.
        settings.Export();
        var (start, choice) = Assert.Single(dialogs.opened);
        Assert.Equal(t.dir, Path.GetDirectoryName(start));
        Assert.StartsWith("cobbleway-save-", Path.GetFileName(start));
        t.run.RunSeconds(1);
        // The choice is still open after a second of play, so nothing may have been written yet.
        Assert.Empty(t.Files("cobbleway-save-*"));
        string chosen = Path.Combine(t.dir, "elsewhere", "my game.json");
        // The folder "elsewhere" does not exist yet and the answer ends in a line break. The
        // export must make the folder and drop the line break, since the file is expected at the
        // plain path.
        choice.Complete(chosen + "\n");
        t.run.Step();
        Assert.Equal(t.SaveBytes, File.ReadAllBytes(chosen));
        Assert.Contains("my game.json", settings.Status);

        // A cancelled dialog writes and changes nothing.
        settings.Export();
        dialogs.opened[^1].choice.Complete(null);
        t.run.Step();
        Assert.Contains("cancelled", settings.Status);
        settings.Import();
        // An empty answer counts as a cancel, just as null does for the export above.
        dialogs.opened[^1].choice.Complete("");
        t.run.Step();
        Assert.Contains("cancelled", settings.Status);
        Assert.Empty(t.Files("prefs.json.before-import-*"));

        // The chosen file is imported, even with the panel closed meanwhile.
        t.Parts.gameManager.HandleUserMoneyChanged(MoneyChangeType.Debug, 777);
        settings.Import();
        settings.Close();
        dialogs.opened[^1].choice.Complete(chosen);
        t.run.Step();
        t.run.Step();
        t.run.Step();
        Assert.Single(t.Files("prefs.json.before-import-*"));
        Assert.Equal(File.ReadAllBytes(chosen), t.SaveBytes);
        Assert.True(t.Parts.gameManager.GetUserMoney() < 777);
    }
}
