using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>A path of points travelled from the first to the last, with its length.</summary>
public class Route : IDesignChecked
{
    [DataMinLength(1)] public Vec3[] route = [];
    /// <summary>Sum of the distances between consecutive points; worked out when the data is loaded.</summary>
    [DataComputed] public float distance;

    public virtual void CheckDesign(DesignCheck check) => Utils.UpdateRouteDistance(this);
}
