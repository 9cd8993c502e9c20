namespace Halvex.Cobbleway;

/// <summary>The popup that asks the player to rate the game.</summary>
public interface IRatingPopup
{
    void Show();
}
