using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The tappable main building of a station: a tap opens the popup that fits the station's state.</summary>
public class HouseMainBuilding : ClickHandlerBase
{
    public override void HandleClick()
    {
        TransportHouse? house = GetComponentInParent<TransportHouse>();
        if (house != null) house.HandleOnHouseClicked();
        else Log.Error("HouseMainBuilding - Cannot find the transport house of " + name);
    }
}
