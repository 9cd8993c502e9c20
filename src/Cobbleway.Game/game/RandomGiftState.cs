namespace Halvex.Cobbleway;

/// <summary>Where the random gift stands: waiting for the next offer, offering, a popup open, a video pending, or a boost running.</summary>
public enum RandomGiftState
{
    Waiting = 0,
    Offering = 1,
    ShowPopup = 2,
    Receiving = 3,
    Effecting = 4,
}
