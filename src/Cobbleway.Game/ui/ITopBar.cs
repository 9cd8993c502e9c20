namespace Halvex.Cobbleway;

/// <summary>The money and income labels of the top bar, as the game manager fills them.</summary>
public interface ITopBar
{
    void SetMoneyText(double money);
    void SetCPSText(double cps);
}
