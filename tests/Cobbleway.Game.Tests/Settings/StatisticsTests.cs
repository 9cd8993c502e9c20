/*
 * Plays the desktop town through t.run, then compares the recorded totals with the game's own
 * money and boarding counters, with the panel's text and with what a restart loads back. The
 * second test removes the statistics key from a finished save and restarts on what is left. After
 * t.Restart() the totals are read through t.Parts again, since the checks concern the run that
 * loaded the store.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Desktop;

public class StatisticsTests
{
    [Fact]
    public void Passengers_and_fares_are_counted_kept_across_runs_and_shown_in_the_panel()
    {
        using var t = new DesktopTown();
        double startMoney = t.Parts.gameManager.GetUserMoney();
        // The player taps the parked cart whenever the gate has passengers and no cart.
        while (t.run.Seconds < 300)
        {
            TransportController vehicle = t.run.Vehicle(1, 1);
            BoardingGate gate = t.Parts.gates[0];
            // The PendingFrames check keeps a second tap from being queued while an earlier one is
            // still being played out.
            if (vehicle.State == TransportState.Parking && gate.QueueCount > 0 && !gate.HasTransport() && t.run.input.PendingFrames == 0)
                t.run.TapWorld(vehicle.gameObject.position + new Vec3(0f, 0.5f, 0f));
            else t.run.Step();
        }
        int boarded = t.Parts.stats.Boarded;
        Assert.True(boarded > 0);
        GameStatistics s = t.Parts.statistics.Read();
        Assert.Equal(boarded, s.passengersCarried);
        // Nothing is bought in the loop, so the whole gain in money must be fares. Six decimals
        // leave room for rounding in the sums.
        Assert.Equal(t.Parts.gameManager.GetUserMoney() - startMoney, s.faresEarned, 6);
        Assert.Equal(s.faresEarned, s.faresThisSession);
        Assert.True(s.timePlayed >= 299f);
        Assert.Equal(1, s.vehiclesOwned);
        Assert.Equal(t.Parts.gameManager.GetCps(), s.bestCps);

        t.Parts.desktop.statistics.Open();
        t.run.Step();
        UIText[] v = t.Parts.desktop.statistics.values;
        Assert.Equal(boarded.ToString(System.Globalization.CultureInfo.InvariantCulture), v[1].text);
        // The loop stops at about 300 seconds and one more frame follows, so the whole-second text
        // may fall on either side of five minutes.
        Assert.Matches(@"^(4m 59s|5m 0[01]s)$", v[0].text);
        // What the fares brought in lately, beside the income per second that assumes full carts:
        // in the panel and in the small line under the money.
        double lately = t.Parts.gameManager.GetEarnedPerSecond();
        Assert.True(lately > 0 && lately < t.Parts.gameManager.GetCps(), $"earned lately {lately}/s, income per second {t.Parts.gameManager.GetCps()}");
        Assert.Equal(NumberDisplay.Format(lately) + "/s", v[Array.IndexOf(StatisticsPanel.RowNames, "Earned lately")].text);
        UIEarnedLately line = t.Parts.topBar.gameObject.GetComponentInChildren<UIEarnedLately>()!;
        // Refreshing by hand, with no frame in between, makes the line show the same moment as the
        // value in lately.
        line.Refresh();
        Assert.Equal($"earned lately {NumberDisplay.Format(lately)}/s", line.text!.text);
        Assert.Equal($"0 of {t.Parts.stations.Sum(h => h.houseData.GetPrestigeLadderLength())}", v[Array.IndexOf(StatisticsPanel.RowNames, "Prestige ladder")].text);

        // The next run loads the totals; the session starts again at nothing.
        t.Restart();
        GameStatistics again = t.Parts.statistics.Read();
        Assert.Equal(boarded, again.passengersCarried);
        Assert.Equal(s.faresEarned, again.faresEarned, 6);
        Assert.Equal(0, again.faresThisSession);
        Assert.True(t.store.HasKey(StatisticsPersistentData.KEY));
    }

    [Fact]
    public void A_save_from_before_the_statistics_loads_unchanged_and_counts_from_zero()
    {
        using var t = new DesktopTown();
        t.run.RunSeconds(3);
        // The flush comes first so that the store holds a full save; only then is the statistics
        // key taken out.
        GameSaveActions.Flush(t.run.World);
        t.store.DeleteKey(StatisticsPersistentData.KEY);
        t.store.Save();
        // A copy is needed because the restarted game writes to the same store.
        var before = new Dictionary<string, string>(t.store.Entries);
        t.Restart();
        foreach (var kv in before)
            if (!kv.Key.StartsWith(UserPersistentData.KEY_PREFIX, StringComparison.Ordinal)) Assert.Equal(kv.Value, t.store.GetString(kv.Key));
        GameStatistics s = t.Parts.statistics.Read();
        Assert.Equal(0, s.passengersCarried);
        Assert.Equal(0, s.faresEarned);
        // Most of the three seconds played must still be there although the statistics key was
        // deleted.
        Assert.True(s.timePlayed > 2f);
    }
}
