using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>A path of points travelled from the first to the last, with its length.</summary>
public class Route : IDesignChecked
{
    [DataMinLength(1)] public Vec3[] route = [];
    /// <summary>Sum of the distances between consecutive points; worked out when the data is loaded.</summary>
    [DataComputed] public float distance;

    public virtual void CheckDesign(DesignCheck check)
    {
        Utils.UpdateRouteDistance(this);
        // A vehicle on a route of one point, or of points all in one place, never gets anywhere.
        if (route.Length < 2) check.Fail(nameof(route), $"has {route.Length} point{(route.Length == 1 ? "" : "s")}; a route needs at least two");
        else if (!(distance > 0f)) check.Fail(nameof(route), "has length 0: all its points are in one place");
    }
}
