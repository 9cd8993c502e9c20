using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// LobbyArea's taps and upgrades: the popups, buying fame, check speed and queue size, the upgrade arrow.
public partial class LobbyArea
{
    // ---- taps on the building and the manager --------------------------------------------------

    /// <summary>A tap on the entrance building: the upgrade popup, once the tutorial is over.</summary>
    public void HandleOnLobbyClick()
    {
        if (!GameManager.Instance.IsFinishTutorial()) return;
        lobbyData.PrepareParamData();
        UpgradePopup.Show(lobbyData);
    }

    /// <summary>A tap on the entrance manager or its ad board: the manager popup.</summary>
    public void HandleOnManagerLobbyTouched() => ManagerAssignPopup.ShowPopup(this);

    // ---- upgrades ------------------------------------------------------------------------------

    void OnReceiveUpgradeEvent(UpgradableParamData row, int levelNum)
    {
        switch (row.paramMaster.ParamType)
        {
            case UpgradableParamType.Fame: UpgradeFame(row, levelNum); break;
            case UpgradableParamType.SecurityCheck: UpgradeSecurityCheck(row, levelNum); break;
            case UpgradableParamType.QueueSize: UpgradeQueueSize(row, levelNum); break;
        }
    }

    void UpgradeFame(UpgradableParamData row, int levelNum)
    {
        if (!TryBuy(row, levelNum, out UpgradeResult r)) return;
        lobbyData.UpdateFameLevel(row, r.level);
        GameManager gm = GameManager.Instance;
        gm.SaveData();
        if (!Utils.ShouldLogUpgrade(r.level, r.oldLevel)) return;
        IEntranceAnalytics a = Analytics;
        a.LogUpgradeEntranceFame(r.level, gm.GetPlayingTime());
        a.SetUPFame(r.level);
    }

    void UpgradeSecurityCheck(UpgradableParamData row, int levelNum)
    {
        if (!TryBuy(row, levelNum, out UpgradeResult r)) return;
        lobbyData.UpdateSecurityCheckLevel(row, r.level);
        UpdateRingSpeed();
        GameManager gm = GameManager.Instance;
        gm.SaveData();
        if (Utils.ShouldLogUpgrade(r.level, r.oldLevel)) Analytics.LogUpgradeEntranceSecurity(r.level, gm.GetPlayingTime());
    }

    void UpgradeQueueSize(UpgradableParamData row, int levelNum)
    {
        if (!TryBuy(row, levelNum, out UpgradeResult r)) return;
        lobbyData.UpdateQueueSize(row, r.level);
        GameManager gm = GameManager.Instance;
        gm.SaveData();
        IEntranceAnalytics a = Analytics;
        a.LogUpgradeEntranceQueue(r.level, gm.GetPlayingTime());
        a.SetUPEntranceQueueSize(r.level);
    }

    // Works out what the money buys; when anything, plays the sound and pays for it.
    bool TryBuy(UpgradableParamData row, int levelNum, out UpgradeResult result)
    {
        result = default;
        if (row is not IUpgradeData d)
        {
            Log.Error($"LobbyArea - the {row.paramMaster.ParamType} row is not an upgradable entrance row");
            return false;
        }
        result = Utils.CalculateUpgrade(d, Utils.GetThresholdLevel(d, levelNum));
        if (result.level <= result.oldLevel) return false;
        UpgradeSfx.TriggerUpgradeSfx();
        GameManager.Instance.HandleUserMoneyChanged(MoneyChangeType.Spending, -result.totalCost);
        return true;
    }

    // The wired service, else the scene's.
    GameServices Services => GameServices.Of(world);
    IUpgradeSfx UpgradeSfx => GameServices.Pick(sfxController, Services.upgradeSfx);
    IEntranceAnalytics Analytics => GameServices.Pick(analytics, Services.entranceAnalytics);
    ILobbyUpgradePopup UpgradePopup => GameServices.Pick(upgradePopup, Services.lobbyUpgradePopup);
    IManagerAssignPopup ManagerAssignPopup => GameServices.Pick(managerAssignPopup, Services.managerAssignPopup);

    // ---- upgrade arrow -------------------------------------------------------------------------

    /// <summary>Shows the arrow exactly when the cheapest open upgrade is affordable; nothing during the tutorial.</summary>
    public void CheckUpgradeArrow()
    {
        if (!GameManager.Instance.IsFinishTutorial()) return;
        RefreshUpgradeArrow();
    }

    // The game manager may hear the end of the tutorial after the entrance does.
    void OnFinishTutorial() => RefreshUpgradeArrow();

    void RefreshUpgradeArrow()
    {
        isEnoughMoneyToUpgrade = GameManager.Instance.GetUserMoney() >= lobbyData.GetMinUpgradeCost();
        upgradeArrow?.SetActive(isEnoughMoneyToUpgrade);
    }
}
