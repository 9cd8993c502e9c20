using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>A vehicle of a station in the scene.</summary>
public class TransportController : Component
{
}
