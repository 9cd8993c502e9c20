using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>A boarding gate of the town.</summary>
public class BoardingGate : Component
{
}
