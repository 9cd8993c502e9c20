/*
 * Compares the milestone tables of two report folders and prints them as one console table. Run
 * reads both files through TablePath and Milestones.Read, then Table matches rows by profile and
 * milestone, with Cells formatting each side and Change the last column. Times are in seconds, and
 * an infinite median means that the milestone was not reached by enough runs.
 */
using System.Globalization;
using Spectre.Console;

namespace Cobbleway.Simulator;

/// <summary>--compare: the milestone tables of two reports side by side, with the change of each median.</summary>
public static class Compare
{
    public static int Run(string dirA, string dirB)
    {
        List<MilestoneRow> a, b;
        try
        {
            // Both tables are read before anything is drawn, so a bad second folder gives an error
            // message and 1, not half a table.
            a = Milestones.Read(TablePath(dirA));
            b = Milestones.Read(TablePath(dirB));
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            // Messages can hold paths with square brackets, which Spectre.Console would otherwise
            // parse as markup.
            AnsiConsole.MarkupLine("[red]Cannot compare:[/] " + Markup.Escape(ex.Message));
            return 1;
        }
        // Piped into a file or a pager, the table keeps its rows on one line each.
        if (Console.IsOutputRedirected) AnsiConsole.Profile.Width = 200;
        AnsiConsole.Write(Table(a, b, dirA, dirB));
        return 0;
    }

    /// <summary>
    /// The FileNotFoundException is an IOException, so the catch in Run turns it into a message
    /// that names the folder.
    /// </summary>
    static string TablePath(string dir) =>
        File.Exists(Path.Combine(dir, Milestones.FileName)) ? Path.Combine(dir, Milestones.FileName)
        : throw new FileNotFoundException($"{dir} holds no {Milestones.FileName}; is it a simulator report folder?");

    public static Table Table(List<MilestoneRow> a, List<MilestoneRow> b, string nameA, string nameB)
    {
        var table = new Table().Border(TableBorder.Rounded)
            .Title(Markup.Escape($"A: {nameA}   B: {nameB}"));
        table.AddColumn("profile");
        table.AddColumn("milestone");
        foreach (string side in new[] { "A", "B" })
        {
            table.AddColumn(new TableColumn(side + " median").RightAligned());
            table.AddColumn(new TableColumn(side + " min-max").RightAligned());
            table.AddColumn(new TableColumn(side + " reached").RightAligned());
        }
        table.AddColumn(new TableColumn("B/A").RightAligned());
        // Every key of either table, in A's order and then B's new ones.
        var keys = a.Select(r => (r.Profile, r.Milestone)).Concat(b.Select(r => (r.Profile, r.Milestone))).Distinct().ToList();
        foreach ((string profile, string milestone) in keys)
        {
            // A key found in one table only gives null for the other side, which Cells shows as
            // absent and Change leaves blank.
            MilestoneRow? ra = a.FirstOrDefault(r => r.Profile == profile && r.Milestone == milestone);
            MilestoneRow? rb = b.FirstOrDefault(r => r.Profile == profile && r.Milestone == milestone);
            var cells = new List<string> { Markup.Escape(profile), Markup.Escape(milestone) };
            cells.AddRange(Cells(ra));
            cells.AddRange(Cells(rb));
            cells.Add(Change(ra, rb));
            table.AddRow([.. cells]);
        }
        return table;
    }

    /// <summary>
    /// Both forms return three cells, matching the three columns added per side. With no run there,
    /// the range is left empty, since both its ends would be infinite.
    /// </summary>
    static string[] Cells(MilestoneRow? r) => r == null ? ["[grey]absent[/]", "", ""]
        : [MilestoneRow.Clock(r.Median), r.Reached == 0 ? "" : $"{MilestoneRow.Clock(r.Min)}-{MilestoneRow.Clock(r.Max)}", $"{r.Reached}/{r.Runs}"];

    /// <summary>B's median over A's: above 1 (red) is slower, below 1 (green) faster.</summary>
    public static string Change(MilestoneRow? a, MilestoneRow? b)
    {
        if (a == null || b == null) return "";
        // The infinite cases must be settled before the division, where they would give 0,
        // infinity or NaN instead of a readable change.
        bool fa = double.IsFinite(a.Median), fb = double.IsFinite(b.Median);
        if (!fa && !fb) return "[grey]-[/]";
        if (!fa) return "[green]now reached[/]";
        if (!fb) return "[red]no longer reached[/]";
        if (a.Median <= 0) return "";
        double ratio = b.Median / a.Median;
        string text = ratio.ToString("0.00", CultureInfo.InvariantCulture) + "x";
        // Colour goes by the unrounded ratio: medians of 1000 and 1051 give 1.051, printed as
        // 1.05x but red. From 0.95 to 1.05 the change stays uncoloured.
        return ratio > 1.05 ? $"[red]{text}[/]" : ratio < 0.95 ? $"[green]{text}[/]" : text;
    }
}
