using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The upgrade popup a gate opens: queue size and boarding. One popup serves every gate; it keeps
/// the id of the gate that opened it, and only that gate acts on the upgrade event.
/// </summary>
public class UIBoardingGateUpgrade : UIAreaUpgradePopup, IBoardingGateUpgradePopup
{
    public UIText? titleText;
    public int gateId;
    public BoardingGateUpgradeEvent? gateUpgradeEvent;

    /// <summary>Called by a gate after it has prepared its rows.</summary>
    public void Show(BoardingGateData gateData)
    {
        if (titleText != null) titleText.text = gateData.GetGateName();
        gateId = gateData.GetId();
        BuildRows(gateData.GetParamDatas());
        ShowBuilt();
    }

    protected override void OnEnable()
    {
        gateUpgradeEvent = EventManager.GetEventObject<BoardingGateUpgradeEvent>();
        base.OnEnable();
    }

    public override void OnUpgradeItemClicked(UpgradableParamData paramData)
    {
        if (!IsShowing() || paramData.isMax) return;
        (gateUpgradeEvent ?? EventManager.GetEventObject<BoardingGateUpgradeEvent>()).Invoke(paramData, gateId, LevelNum);
    }
}
