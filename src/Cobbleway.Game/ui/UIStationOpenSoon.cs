using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The popup of a station that is not built yet: its name and picture.</summary>
public class UIStationOpenSoon : UIPopupBase, IStationOpenSoonPopup
{
    public UIText? title;
    public UIImage? stationImage;

    public void ShowPopup(TransportStationData stationData)
    {
        if (title != null) title.text = stationData.GetStationName();
        if (stationImage != null) stationImage.sprite = world.sprites.Find(stationData.GetStationSprite());
        ShowSelf();
    }

    public void OnCloseButtonClicked() => HideSelf();

    public void OnOkButtonClicked() => HideSelf();

    protected override void OnCloseRequested() => OnCloseButtonClicked();
}
