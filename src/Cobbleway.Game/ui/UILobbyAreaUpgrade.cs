namespace Halvex.Cobbleway;

/// <summary>The entrance's upgrade popup: fame, security check and entry-queue size.</summary>
public class UILobbyAreaUpgrade : UIAreaUpgradePopup, ILobbyUpgradePopup
{
    public EntranceUpgradeEvent? entranceUpgradeEvent;

    /// <summary>Called by the entrance after it has prepared its rows.</summary>
    public void Show(EntranceData lobbyData)
    {
        BuildRows(lobbyData.GetParamDatas());
        ShowBuilt();
    }

    protected override void OnEnable()
    {
        entranceUpgradeEvent = EventManager.GetEventObject<EntranceUpgradeEvent>();
        base.OnEnable();
    }

    public override void OnUpgradeItemClicked(UpgradableParamData paramData)
    {
        if (!IsShowing() || paramData.isMax) return;
        (entranceUpgradeEvent ?? EventManager.GetEventObject<EntranceUpgradeEvent>()).Invoke(paramData, LevelNum);
    }
}
