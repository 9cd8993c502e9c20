/*
 * Checks the goals list and the hire hint by running a whole town on a temporary folder and
 * reading the texts the player would see. Each test moves the game on with Step or RunSeconds,
 * because the UI is checked only after frames have run. FinishTutorial has to come before goals or
 * hints are expected, and again after a restart, reset or import, since each of those builds the
 * town anew. For the same reason t.Parts and t.store are read afresh after such a change.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Desktop;

/// <summary>The goals list and the station manager board's hint on the real main scene, with the save on disk.</summary>
public class GoalsTests
{
    /// <summary>
    /// Raises the two events directly instead of playing the tutorial, then runs a second so the UI
    /// has frames in which to react.
    /// </summary>
    static void FinishTutorial(DesktopTown t)
    {
        EventManager.GetEventObject<FinishTutorial>().Invoke();
        EventManager.GetEventObject<ShowManagers>().Invoke();
        t.run.RunSeconds(1);
    }

    /// <summary>
    /// Collects the row texts from the top and skips rows whose text is null, so an index in the
    /// result counts shown goals, not row numbers.
    /// </summary>
    static List<string> Shown(UIGoals goals)
    {
        var rows = new List<string>();
        for (int i = 0; i < UIGoals.Rows; i++) if (goals.RowText(i) is { } r) rows.Add(r);
        return rows;
    }

    /// <summary>
    /// Adds the full manager cost on top of the present balance, so the hire can be paid whatever
    /// the town has earned so far.
    /// </summary>
    static void Hire(DesktopTown t, TransportHouse station)
    {
        t.Parts.gameManager.HandleUserMoneyChanged(MoneyChangeType.Debug, station.GetManagerCost());
        station.HireManager(station.GetManagerData()!.Id);
    }

    [Fact]
    public void The_goals_name_the_stations_tick_when_reached_are_kept_across_runs_and_travel_with_an_export()
    {
        using var t = new DesktopTown();
        UIGoals goals = t.Parts.goals;
        // Nothing points anywhere during the tutorial; after it the first three goals show.
        t.run.RunSeconds(1);
        Assert.False(goals.panel!.activeSelf);
        FinishTutorial(t);
        Assert.True(goals.panel.activeSelf);
        string first = t.Parts.stations[0].houseData.GetStationName(), second = t.Parts.stations[1].houseData.GetStationName();
        Assert.Equal(new[] { "\u2022 Hire a manager for " + first, "\u2022 Buy a second car at " + first, "\u2022 Open " + second }, Shown(goals));

        // Reached: ticked for a moment, saved at once, then the next goal takes its row.
        Hire(t, t.Parts.stations[0]);
        t.run.RunSeconds(1);
        Assert.Equal("\u2713 Hire a manager for " + first, Shown(goals)[0]);
        // The ticked row is still on screen here, so the record must be written when the goal is
        // reached, not when its row is replaced.
        Assert.Contains("\"hire-station-1\"", t.store.GetString(GoalsPersistentData.KEY));
        t.run.RunSeconds(UIGoals.TickSeconds + 1);
        Assert.Equal(new[] { "\u2022 Buy a second car at " + first, "\u2022 Open " + second, "\u2022 Hire a manager for " + second }, Shown(goals));

        SaveTransfer.Result export = GameSaveActions.Export(t.run.World);
        Assert.True(export.ok, export.message);
        string file = Assert.Single(t.Files("cobbleway-save-*.json"));
        Assert.Contains(GoalsPersistentData.KEY, File.ReadAllText(file));

        // Reached goals stay reached in the next run.
        t.Restart();
        FinishTutorial(t);
        Assert.DoesNotContain(Shown(t.Parts.goals), r => r.Contains("Hire a manager for " + first));

        // A reset forgets them; the import brings them back with the rest of the save.
        t.Parts.desktop.settings.AskReset();
        t.Parts.desktop.settings.ConfirmReset();
        t.run.Step();
        t.run.Step();
        Assert.False(t.store.HasKey(GoalsPersistentData.KEY));
        // This is the file exported before the restart; it lies in the data folder and outlives
        // the reset.
        SaveTransfer.Result import = GameSaveActions.Import(t.run.World, file);
        Assert.True(import.ok, import.message);
        t.run.Step();
        t.run.Step();
        FinishTutorial(t);
        Assert.True(t.Parts.goals.Record.IsDone("hire-station-1"));
        Assert.Equal("\u2022 Buy a second car at " + first, Shown(t.Parts.goals)[0]);
    }

    [Fact]
    public void A_damaged_goals_record_is_mended_at_load_and_one_of_the_wrong_kind_stops_an_import()
    {
        using var t = new DesktopTown();
        // Four entries go in: the empty one and the second "open-station-2" are dropped, and the
        // other two keep their order.
        t.store.SetString(GoalsPersistentData.KEY, "{\"done\": [\"open-station-2\", \"\", \"open-station-2\", \"hire-station-1\"]}");
        t.store.Save();
        t.Restart();
        FinishTutorial(t);
        Assert.Equal(new[] { "open-station-2", "hire-station-1" }, t.Parts.goals.Record.done);

        string version = Town.TownRun.Data.GameSettings.persistentDataVersion;
        // Each record is JSON text inside a JSON string; here "done" holds the number 5 where a
        // list belongs, so reading must fail and name goals.
        string text = "{\"" + UserPersistentData.KEY_PREFIX + version + "\": \"{}\", \"goals\": \"{\\\"done\\\": 5}\"}";
        var records = new List<KeyValuePair<string, string>>();
        Assert.False(SaveTransfer.TryRead(System.Text.Encoding.UTF8.GetBytes(text), version, records, out string problem));
        Assert.Contains("goals", problem);
    }

    [Fact]
    public void The_manager_board_says_hire_and_its_price_and_pulses_only_while_the_price_can_be_paid()
    {
        using var t = new DesktopTown();
        TransportHouse station = t.Parts.stations[0];
        HireSpotHint hint = station.managerObject!.GetComponent<HireSpotHint>()!;
        t.run.RunSeconds(0.5);
        Assert.Equal("", hint.label!.text);
        FinishTutorial(t);
        double cost = station.GetManagerCost();
        GameManager gm = t.Parts.gameManager;
        // Brings the balance to one below the price: with a cost of 100 and 30 in hand, it adds 69
        // to give 99.
        gm.HandleUserMoneyChanged(MoneyChangeType.Debug, cost - 1 - gm.GetUserMoney());
        t.run.RunSeconds(0.5);
        Assert.Equal(HireSpotHint.Caption + " " + NumberDisplay.Format(cost), hint.label.text);
        Assert.False(hint.Pulsing);
        Assert.Equal(Vec3.one, hint.board!.localScale);

        gm.HandleUserMoneyChanged(MoneyChangeType.Debug, 1);
        float biggest = 0f;
        // Keeps the largest scale over 90 frames, because a single frame could catch the pulse
        // near its resting size.
        for (int i = 0; i < 90; i++)
        {
            t.run.Step();
            biggest = MathF.Max(biggest, hint.board.localScale.x);
        }
        Assert.True(hint.Pulsing);
        Assert.True(biggest > 1.05f, $"the board grew to {biggest}");

        // Hired: the board goes, and with it the label and the pulse.
        station.HireManager(station.GetManagerData()!.Id);
        t.run.RunSeconds(0.5);
        Assert.False(hint.board.activeInHierarchy);
        Assert.Equal("", hint.label.text);
        Assert.False(hint.Pulsing);
    }
}
