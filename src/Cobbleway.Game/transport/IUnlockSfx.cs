namespace Halvex.Cobbleway;

/// <summary>The sound played when a vehicle is bought or a station unlocked.</summary>
public interface IUnlockSfx
{
    void TriggerUnlockSfx();
}
