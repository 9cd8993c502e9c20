/*
 * Asks the player for a file path through an external dialog program, without blocking the caller.
 * Find picks the program, and ChooseSave and ChooseOpen word the request in that program's own
 * arguments. Run starts the process and returns a pending FileChoice at once; a background task
 * completes it when the dialog closes.
 */
using System.Diagnostics;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Desktop.Platform;

/// <summary>
/// The desktop's own file dialogs through zenity or kdialog, whichever is installed. The dialog
/// runs as a process of its own; the game keeps running and polls the answer.
/// </summary>
public sealed class NativeFileChooser : IFileChooser
{
    readonly string tool;
    readonly bool isZenity;

    NativeFileChooser(string tool)
    {
        this.tool = tool;
        // Any name other than zenity gets kdialog's argument syntax.
        isZenity = Path.GetFileName(tool) == "zenity";
    }

    /// <summary>A chooser when zenity or kdialog is on the PATH, else null.</summary>
    public static NativeFileChooser? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? tool = SystemTools.Find("zenity") ?? SystemTools.Find("kdialog");
        return tool == null ? null : new NativeFileChooser(tool);
    }

    public FileChoice? ChooseSave(string suggestedPath, string title) => isZenity
        ? Run(title, "--file-selection", "--save", "--confirm-overwrite", "--filename=" + suggestedPath, "--title=" + title)
        : Run(title, "--getsavefilename", suggestedPath, "*.json", "--title", title);

    /// <summary>
    /// Trimming first leaves exactly one trailing separator, so zenity opens inside the folder:
    /// /home/a and /home/a/ both give /home/a/.
    /// </summary>
    public FileChoice? ChooseOpen(string folder, string title) => isZenity
        ? Run(title, "--file-selection", "--filename=" + Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, "--file-filter=*.json", "--title=" + title)
        : Run(title, "--getopenfilename", folder, "*.json", "--title", title);

    FileChoice? Run(string title, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each entry reaches the tool as one argument, so spaces or quotes in a path or title need
        // no escaping.
        foreach (string a in args) info.ArgumentList.Add(a);
        Process? p;
        try { p = Process.Start(info); }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"FileChooser - cannot start {tool} ({ex.Message}); using the data folder");
            return null;
        }
        if (p == null) return null;
        var choice = new FileChoice();
        Log.Info($"FileChooser - {title}");
        _ = Task.Run(async () =>
        {
            // Stays null on a nonzero exit code or a failed read.
            string? chosen = null;
            try
            {
                // Reading to the end before waiting keeps a full pipe from blocking the dialog's
                // exit.
                string output = await p.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
                await p.WaitForExitAsync().ConfigureAwait(false);
                // Exit code 1 is a cancel.
                if (p.ExitCode == 0) chosen = output.Split('\n')[0];
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException) { }
            finally { p.Dispose(); }
            // Runs on the task's thread, after a caught failure too, so the poller still gets an
            // answer.
            choice.Complete(chosen);
        });
        return choice;
    }
}
