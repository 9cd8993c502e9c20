/*
 * Gives the station's other code one property per service, chosen between its own wired field and
 * the scene's. The choice is made again on each read and not stored here, so callers needing a
 * service several times in a row keep it in a local, as HandlePrestige does.
 */
namespace Halvex.Cobbleway;

// TransportHouse's services: each wired one, else the scene's.
public partial class TransportHouse
{
    // ---- services ------------------------------------------------------------------------------

    // The wired service, else the scene's.
    GameServices Services => GameServices.Of(world);
    /// <summary>
    /// Both arguments are evaluated before Pick runs, so Services is read even when the field is
    /// wired.
    /// </summary>
    ITransportHouseAnalytics Analytics => GameServices.Pick(analytics, Services.transportHouseAnalytics);
    IUpgradeSfx UpgradeSfx => GameServices.Pick(upgradeSfx, Services.upgradeSfx);
    IUnlockSfx UnlockSfx => GameServices.Pick(unlockSfx, Services.unlockSfx);
    IPlacedEffects Effects => GameServices.Pick(placedEffects, Services.placedEffects);
    ITransportUpgradePopup UpgradePopup => GameServices.Pick(upgradePopup, Services.transportUpgradePopup);
    IManagerAssignPopup ManagerAssignPopup => GameServices.Pick(managerAssignPopup, Services.managerAssignPopup);
    IPrestigePopup PrestigePopup => GameServices.Pick(prestigePopup, Services.prestigePopup);
    ILockedHouseInfoPopup LockedHouseInfoPopup => GameServices.Pick(lockedHouseInfoPopup, Services.lockedHouseInfoPopup);
    IStationOpenSoonPopup OpenSoonPopup => GameServices.Pick(openSoonPopup, Services.stationOpenSoonPopup);
}
