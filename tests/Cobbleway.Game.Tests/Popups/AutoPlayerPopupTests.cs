/*
 * Lets the automatic player run a town until station 2 works, then checks that its upgrades went
 * through popups. Listeners on the entrance and vehicle upgrade events count the upgrades raised
 * and, separately, those raised while the matching popup was showing; equal counts mean none
 * bypassed its popup.
 */
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Popups;

/// <summary>The simple player buys through the popups: it taps the places open and presses their buttons.</summary>
public class AutoPlayerPopupTests
{
    [Fact]
    public void The_simple_player_buys_only_by_pressing_popup_buttons_and_the_summary_counts_them()
    {
        using var run = new TownRun();
        AutoPlayer player = AutoPlayer.Install(run.World);
        int upgradesRaised = 0, upgradeButtonsOpen = 0;
        Action<UpgradableParamData, int> onEntrance = (_, _) =>
        {
            upgradesRaised++;
            if (run.Parts.popups.lobbyUpgrade.IsShowing()) upgradeButtonsOpen++;
        };
        Action<TransportData, int> onVehicle = (_, _) =>
        {
            upgradesRaised++;
            if (run.Parts.popups.transportUpgrade.IsShowing()) upgradeButtonsOpen++;
        };
        EventManager.GetEventObject<EntranceUpgradeEvent>().AddListener(onEntrance);
        EventManager.GetEventObject<TransportUpgradeEvent>().AddListener(onVehicle);
        try
        {
            Assert.True(run.RunUntil(() => run.Parts.stations[1].houseData.IsWorking(), 600), "station 2 still locked after 10 minutes");
        }
        finally
        {
            // Removed in finally, so that a wait that times out does not leave these counting
            // closures registered on the events.
            EventManager.GetEventObject<EntranceUpgradeEvent>().RemoveListener(onEntrance);
            EventManager.GetEventObject<TransportUpgradeEvent>().RemoveListener(onVehicle);
        }
        Assert.True(player.Purchases > 5);
        // A lower bound, not an equality: a press may also land on a button that buys nothing.
        Assert.True(player.ButtonsPressed >= player.Purchases);
        Assert.Equal(0, player.ErrandsAbandoned);
        // Guards the equality below, which would hold as 0 = 0 if no upgrade had been raised.
        Assert.True(upgradesRaised > 0);
        // Every upgrade came from a row of a popup on screen.
        Assert.Equal(upgradesRaised, upgradeButtonsOpen);
        Assert.Matches(@" buttons=\d+ ", DeveloperGame.Create().Summary(run.World));
    }
}
