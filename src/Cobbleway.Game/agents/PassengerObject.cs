namespace Halvex.Cobbleway;

/// <summary>Pool wrapper of one passenger scene object.</summary>
public class PassengerObject
{
}
