namespace Halvex.Cobbleway;

/// <summary>The gate upgrade popup as a gate opens it.</summary>
public interface IBoardingGateUpgradePopup
{
    /// <summary>Opens the popup with this gate's name and rows.</summary>
    void Show(BoardingGateData gateData);
}
