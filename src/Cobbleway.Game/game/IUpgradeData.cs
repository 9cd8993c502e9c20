namespace Halvex.Cobbleway;

/// <summary>Anything the player can level up: the entrance's and gates' parameters and each vehicle.</summary>
public interface IUpgradeData
{
    /// <summary>The current level.</summary>
    int GetLevel();

    /// <summary>The highest level.</summary>
    int GetMaxLevel();

    /// <summary>Price of going from level to level + 1, before the cost coefficient.</summary>
    double CalculateUpgradeCost(int level);

    /// <summary>Price of the next level from the current one, before the cost coefficient, as the owner keeps it.</summary>
    double GetOneLevelUpgradeCost();
}
