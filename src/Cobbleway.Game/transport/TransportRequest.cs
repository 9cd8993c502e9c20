namespace Halvex.Cobbleway;

/// <summary>A gate's request for a vehicle.</summary>
public class TransportRequest
{
}
