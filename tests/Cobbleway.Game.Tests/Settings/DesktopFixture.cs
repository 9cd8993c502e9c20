using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Desktop;

/// <summary>A temporary data folder with the save on disk, and the town running on it with the desktop's settings.</summary>
sealed class DesktopTown : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-desktop-" + Guid.NewGuid().ToString("N"));
    public TownRun run;
    public FilePreferenceStore store;
    public DesktopShell shell;

    public DesktopTown()
    {
        Directory.CreateDirectory(dir);
        (run, store, shell) = Start();
    }

    (TownRun, FilePreferenceStore, DesktopShell) Start()
    {
        var s = FilePreferenceStore.InDataDir(dir);
        var r = new TownRun(store: s);
        DesktopShell sh = DesktopShell.Open(r.World, dir);
        r.Step();
        return (r, s, sh);
    }

    /// <summary>Quits as the window would, then starts the game again on the same folder.</summary>
    public void Restart()
    {
        run.World.Quit();
        run.Dispose();
        (run, store, shell) = Start();
    }

    public string SavePath => store.FilePath;
    public byte[] SaveBytes => File.ReadAllBytes(store.FilePath);
    public MainScene.Parts Parts => run.Parts;
    public string[] Files(string pattern) => Directory.GetFiles(dir, pattern);

    public void Dispose()
    {
        run.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
