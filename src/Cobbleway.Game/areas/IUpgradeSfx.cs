namespace Halvex.Cobbleway;

/// <summary>The sound played when an upgrade is bought.</summary>
public interface IUpgradeSfx
{
    void TriggerUpgradeSfx();
}
