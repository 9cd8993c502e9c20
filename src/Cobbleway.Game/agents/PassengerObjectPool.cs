namespace Halvex.Cobbleway;

/// <summary>The pool of passenger objects.</summary>
public class PassengerObjectPool : ObjectPool<PassengerObjectPool, PassengerObject>
{
}
