/*
 * Compile-time constants only, with no state or logic: texts with placeholders are composite
 * format strings to be filled before display. The compiler copies constants into the code that
 * uses them, so another assembly using one must be rebuilt after a change here.
 */
namespace Halvex.Cobbleway;

/// <summary>Every player-visible text the code supplies; {0} and {1} take the values shown.</summary>
public static class Strings
{
    public const string LevelUpText = "Level Up x{0}";
    public const string UnlockText = "Unlock";
    public const string BuyText = "Buy";
    public const string BuyX1Text = "Buy x1";
    public const string BuyX10Text = "Buy x10";
    public const string NAText = "N/A";
    public const string OkText = "Ok";
    /// <summary>
    /// Ends in a space and has no placeholder, so a value must be appended; string.Format would
    /// silently drop it.
    /// </summary>
    public const string VersionText = "ver. ";

    // Vehicle states.
    public const string ParkingText = "Parking";
    public const string MovingToGateText = "Preparing";
    public const string BoardingText = "Boarding";
    public const string OnTheWayText = "Going";
    public const string MovingBackText = "Returning";

    public const string TransportSpeedText = "Speed: {0}m/s";
    public const string TransportSeatText = "Seat: {0}";
    public const string TransportIncomeText = "Ticket: {0}";
    public const string LevelText = "Level: {0}";
    public const string EffectTimeInfoText = "Effect: {0}";
    public const string EffectRecoverTimeText = "Ready in {0}";
    public const string MultiplierText = "X{0}";
    /// <summary>
    /// The minus and percent signs are literal, so 25 gives "-25%" and -25 would give "--25%".
    /// </summary>
    public const string PercentReduceText = "-{0}%";
    public const string TransportTitleText = "Car {0}";
    public const string EarnMoneyToUnlockStationText = "Earn money to unlock this station!";
    public const string UnlockStationConfirmText = "Would you like to unlock this station?";
    public const string BuyNewCarText = "Buy new car";
    /// <summary>
    /// Level first, then car: 10 and 3 give "Available at level 10 (car 3)".
    /// </summary>
    public const string UnlockCarConditionText = "Available at level {0} (car {1})";
    public const string GetXBonusText = "Get x{0}";
    /// <summary>
    /// Car count first, then level, the reverse of UnlockCarConditionText; swapped integers would
    /// still format without an error.
    /// </summary>
    public const string PrestigeConditionText = "This ability is available when all {0} cars reach level {1}.";
    /// <summary>Shown instead of the condition once the threshold is past the top level.</summary>
    public const string LastPrestigeText = "This station has made its last prestige.";
}
