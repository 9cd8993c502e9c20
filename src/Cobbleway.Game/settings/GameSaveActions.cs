using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Export, import and reset from inside a running game: what is only in memory (money, play time,
/// the statistics) is saved first, and after an import or a reset the scene starts again from the
/// new save. What happened is left as a notice the new scene's settings panel shows.
/// </summary>
public static class GameSaveActions
{
    /// <summary>Writes the records that are only saved at pause and quit.</summary>
    public static void Flush(World world)
    {
        MainScene.Parts? parts = MainScene.Current(world);
        if (parts == null) return;
        parts.gameManager.SaveData();
        parts.statistics?.Save();
        world.prefs.Save();
    }

    public static SaveTransfer.Result Export(World world, string? path = null)
    {
        DesktopShell shell = DesktopShell.Of(world);
        path ??= shell.dataDir != null ? SaveTransfer.DefaultExportPath(shell.dataDir, world.clock.Now) : null;
        if (path == null) return SaveTransfer.Fail("Save export - there is no data folder to write to");
        Flush(world);
        return SaveTransfer.Export(world.prefs, path);
    }

    /// <summary>Imports a save file (by default the newest export in the data folder) and restarts the scene on it.</summary>
    public static SaveTransfer.Result Import(World world, string? path = null)
    {
        DesktopShell shell = DesktopShell.Of(world);
        path ??= shell.dataDir != null ? SaveTransfer.NewestExport(shell.dataDir) : null;
        if (path == null)
        {
            string where = shell.dataDir ?? "the data folder";
            return SaveTransfer.Fail($"Save import - there is no {SaveTransfer.ExportPrefix}*.json in {where} to import");
        }
        string version = MainScene.Current(world)?.gameManager.gameSettings.persistentDataVersion ?? new GameSettings().persistentDataVersion;
        // The file is checked before anything is written; the save it replaces is then kept aside.
        if (!SaveTransfer.TryRead(path, version, out _, out string problem))
            return SaveTransfer.Fail($"Save import - {problem}; the current game is unchanged");
        Flush(world);
        SaveTransfer.Result r = SaveTransfer.Import(world.prefs, path, version);
        if (r.ok) Restart(world, r.PlayerText);
        return r;
    }

    /// <summary>Starts a new game, keeping the current save aside.</summary>
    public static SaveTransfer.Result ResetProgress(World world)
    {
        Flush(world);
        SaveTransfer.Result r = SaveTransfer.ResetProgress(world.prefs);
        if (r.ok) Restart(world, r.PlayerText);
        return r;
    }

    static void Restart(World world, string notice)
    {
        DesktopShell.Of(world).LeaveNotice(notice);
        world.LoadScene(world.activeSceneName.Length > 0 ? world.activeSceneName : MainScene.SceneName);
    }

}
