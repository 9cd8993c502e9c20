namespace Halvex.Cobbleway;

/// <summary>The coin sound played when money is received.</summary>
public interface ICoinReceiveSfx
{
    void TriggerCoinReceiveSfx();
}
