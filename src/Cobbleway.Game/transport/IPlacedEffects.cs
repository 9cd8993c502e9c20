using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Plays a pooled effect left where it starts (coins of a fare, the flash of a purchase or an
/// unlock). The world's effect controller provides it; without one nothing is shown.
/// </summary>
public interface IPlacedEffects
{
    /// <summary>Plays the effect <paramref name="hash"/> at once, unflipped, at <paramref name="position"/>, attached to nothing.</summary>
    void TriggerAt(int hash, Vec3 position);
}
