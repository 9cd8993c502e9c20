using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Pool wrapper of one passenger scene object.</summary>
public class PassengerObject : PoolObject<PassengerObjectPool, PassengerObject>
{
    /// <summary>The passenger component of the wrapped object; taken once when the pool creates it.</summary>
    public PassengerController? controller;

    protected override void SetReferences() => controller = instance?.GetComponent<PassengerController>();

    /// <summary>Shows the passenger; becoming active fetches its event objects.</summary>
    public override void WakeUp()
    {
        if (instance != null && !instance.IsDestroyed) instance.SetActive(true);
    }

    public override void Sleep()
    {
        if (instance != null && !instance.IsDestroyed) instance.SetActive(false);
    }

    public void SetPosition(Vec3 position)
    {
        if (instance != null && !instance.IsDestroyed) instance.position = position;
    }
}
