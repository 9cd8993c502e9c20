namespace Halvex.Cobbleway;

/// <summary>Runtime data of one vehicle.</summary>
public class TransportData
{
}
