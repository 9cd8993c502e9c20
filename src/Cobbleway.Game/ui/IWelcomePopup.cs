namespace Halvex.Cobbleway;

/// <summary>The popup that offers the money earned while the game was closed.</summary>
public interface IWelcomePopup
{
    void ShowPopup(double income);
}
