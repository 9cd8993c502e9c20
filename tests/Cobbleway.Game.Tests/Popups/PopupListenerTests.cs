/*
 * Opens and closes four money popups for three rounds and compares the listener counts of five
 * shared events with a baseline taken before the first opening. A popup or row that forgot to
 * unsubscribe would push a count above the baseline and fail at its own name or round. The last
 * part opens the station once more, to show that unsubscribing on close does not stop a later
 * opening from listening.
 */
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Popups;

/// <summary>Popups and their rows hear the shared events only while they show.</summary>
public class PopupListenerTests
{
    /// <summary>
    /// The order matters: index 0 is the money event, which the test reads on its own.
    /// </summary>
    static int[] Counts() =>
    [
        EventManager.GetEventObject<UserMoneyChangedEvent>().ListenerCount(),
        EventManager.GetEventObject<ToggleBuyModeEvent>().ListenerCount(),
        EventManager.GetEventObject<CostCoefficientChangedEvent>().ListenerCount(),
        EventManager.GetEventObject<CarUnlockableChangedEvent>().ListenerCount(),
        EventManager.GetEventObject<UpgradeItemClickedEvent>().ListenerCount(),
    ];

    [Fact]
    public void Opening_and_closing_every_money_popup_again_and_again_leaves_no_listener_behind_and_a_shown_row_still_hears_money()
    {
        using var town = new PopupTown();
        town.SetMoney(1e6);
        town.Step(2);
        var opens = new (string name, Action open, UIPopupBase popup)[]
        {
            ("entrance", town.TapEntrance, town.Popups.lobbyUpgrade),
            ("gate", () => town.TapMammoth(1), town.Popups.gateUpgrade),
            ("station", () => town.TapStation(1), town.Popups.transportUpgrade),
            ("unlock", () => town.TapStation(2), town.Popups.lockedHouseInfo),
        };
        int[] before = Counts();
        for (int round = 0; round < 3; round++)
        {
            foreach ((string name, Action open, UIPopupBase popup) in opens)
            {
                open();
                town.Step();
                Assert.True(popup.IsShowing(), name);
                // Proves that the popup did subscribe; otherwise equal counts after closing would
                // say nothing.
                Assert.True(Counts()[0] > before[0], name);
                town.PressEscape();
                town.Step(2);
                Assert.False(popup.IsShowing(), name);
                Assert.Equal(before, Counts());
            }
        }

        // Shown again after all that, a row follows the money both ways.
        town.TapStation(1);
        town.Step();
        var rows = new List<UITransportItem>();
        town.Popups.transportUpgrade.GetRows(rows);
        UITransportItem car = rows[0];
        // No frame is stepped between the money change and the check, so the row has to react
        // inside the event itself.
        town.SetMoney(0);
        Assert.False(car.functionButton!.interactable);
        town.SetMoney(1e6);
        Assert.True(car.functionButton!.interactable);
    }
}
