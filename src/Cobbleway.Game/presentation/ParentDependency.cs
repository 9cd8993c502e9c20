namespace Halvex.Cobbleway;

/// <summary>How a played effect relates to the object it was triggered for.</summary>
public enum ParentDependency
{
    /// <summary>Placed once, stays where it was put.</summary>
    Independent = 0,
    /// <summary>Moved to the parent's world position every frame.</summary>
    Following = 1,
    /// <summary>A child of the parent: moves, scales and hides with it.</summary>
    BelongTo = 2,
}
