namespace Halvex.Cobbleway;

/// <summary>The ad-watch income multiplier, as the game manager drives it.</summary>
public interface IAdsIncomeMultiplier
{
    /// <summary>Resumes a boost from its saved end time (game clock), or offers a new one.</summary>
    void SetStateBySavedTime(double finishTime);
    void HandleFinishTutorial();
    /// <summary>The top bar's watch button was tapped.</summary>
    void HandleClicked();
    /// <summary>The fare multiplier now: the boost's while it runs, else 1.</summary>
    float GetAdsIncomeMultiplier();
}
