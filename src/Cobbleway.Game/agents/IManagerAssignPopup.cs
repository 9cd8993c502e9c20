namespace Halvex.Cobbleway;

/// <summary>The manager popup as the places open it.</summary>
public interface IManagerAssignPopup
{
    /// <summary>Opens the popup for this place's manager.</summary>
    void ShowPopup(IManagerHiring managerHiring);
}
