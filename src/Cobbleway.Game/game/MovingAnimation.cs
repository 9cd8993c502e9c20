namespace Halvex.Cobbleway;

/// <summary>How a moving object is drawn for one looking direction: which view, mirrored or not.</summary>
public sealed class MovingAnimation : IDesignChecked
{
    public LookingDirection direction;
    /// <summary>Horizontal scale of the shown view; -1 mirrors it.</summary>
    public float scaleX;
    public ActivePartIndex activeIndex;

    public void CheckDesign(DesignCheck check)
    {
        if (scaleX == 0f) check.Fail(nameof(scaleX), "is 0, which would hide the view (use 1, or -1 to mirror)");
    }
}
