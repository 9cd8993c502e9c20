using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// BoardingGate's taps and upgrades: the popups, buying boarding speed and queue size, the upgrade arrow.
public partial class BoardingGate
{
    // ---- taps --------------------------------------------------------------------------------

    /// <summary>A tap on the mammoth: the upgrade popup of an unlocked gate.</summary>
    public void HandleOnBoardingGateClick()
    {
        if (!gateData.IsUnlocked()) return;
        gateData.PrepareParamData();
        UpgradePopup.Show(gateData);
    }

    /// <summary>A tap on the gate manager: the manager popup for this gate.</summary>
    public void HandleOnBoardingManagerTouched() => ManagerAssignPopup.ShowPopup(this);

    // ---- upgrades ----------------------------------------------------------------------------

    /// <summary>The popup bought levels of a row; only rows of this gate, while it is unlocked.</summary>
    public void OnReceiveUpgradeEvent(UpgradableParamData row, int gateId, int levelNum)
    {
        if (row == null || gateId != Id || !gateData.IsUnlocked()) return;
        switch (row.paramMaster.ParamType)
        {
            case UpgradableParamType.QueueSize:
                if (row is BoardingQueueSize q && q.gateData == gateData) UpgradeQueueSize(q, levelNum);
                else Log.Warning($"BoardingGate {gateId}: the queue-size row is not this gate's; ignored");
                break;
            case UpgradableParamType.Boarding:
                if (row is BoardingParam b && b.gateData == gateData) UpgradeBoarding(b, levelNum);
                else Log.Warning($"BoardingGate {gateId}: the boarding row is not this gate's; ignored");
                break;
        }
    }

    void UpgradeBoarding(BoardingParam row, int levelNum)
    {
        if (!Purchase(row, levelNum, out UpgradeResult r)) return;
        GameManager gm = GameManager.Instance;
        gateData.UpdateBoardingLevel(row, r.level);
        // A step under way keeps its speed; the next one starts with the new speed.
        if (radialProgress != null && !radialProgress.gameObject.activeSelf) SetRingSpeed();
        gm.SaveData();
        updateHouseCpsEvent.Invoke();
        if (Utils.ShouldLogUpgrade(r.level, r.oldLevel)) Analytics.LogUpgradeBoarding(Id, r.level, gm.GetPlayingTime());
        // The money event came before the new level; the arrow must follow the new prices.
        CheckUpgradeArrow();
    }

    void UpgradeQueueSize(BoardingQueueSize row, int levelNum)
    {
        if (!Purchase(row, levelNum, out UpgradeResult r)) return;
        GameManager gm = GameManager.Instance;
        gateData.UpdateQueueSize(row, r.level);
        gm.SaveData();
        Analytics.LogUpgradeBoardingQueue(Id, r.level, gm.GetPlayingTime());
        Analytics.SetUPBoardingQueueSize(Id, r.level);
        CheckUpgradeArrow();
    }

    // What the money buys of the levels asked; when at least one level, the sound plays and the money goes.
    bool Purchase(IUpgradeData row, int levelNum, out UpgradeResult r)
    {
        r = Utils.CalculateUpgrade(row, Utils.GetThresholdLevel(row, levelNum));
        if (r.level <= r.oldLevel) return false;
        UpgradeSfx.TriggerUpgradeSfx();
        GameManager.Instance.HandleUserMoneyChanged(MoneyChangeType.Spending, -r.totalCost);
        return true;
    }

    // The wired service, else the scene's.
    GameServices Services => GameServices.Of(world);
    IUpgradeSfx UpgradeSfx => GameServices.Pick(sfxController, Services.upgradeSfx);
    IBoardingGateAnalytics Analytics => GameServices.Pick(analytics, Services.boardingGateAnalytics);
    IBoardingGateUpgradePopup UpgradePopup => GameServices.Pick(upgradePopup, Services.boardingGateUpgradePopup);
    IManagerAssignPopup ManagerAssignPopup => GameServices.Pick(managerAssignPopup, Services.managerAssignPopup);

    /// <summary>Shows the arrow exactly while the cheapest open upgrade is affordable; nothing during the tutorial or while locked.</summary>
    public void CheckUpgradeArrow()
    {
        GameManager gm = GameManager.Instance;
        if (!gm.IsFinishTutorial() || !gateData.IsUnlocked()) return;
        isEnoughMoneyToUpgrade = gm.GetUserMoney() >= gateData.GetMinUpgradeCost();
        upgradeArrow?.SetActive(isEnoughMoneyToUpgrade);
    }

    void FinishTutorialHandle() => Invoke(CheckUpgradeArrow, ARROW_DELAY_AFTER_TUTORIAL);
}
