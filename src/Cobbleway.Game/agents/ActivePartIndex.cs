namespace Halvex.Cobbleway;

/// <summary>Which drawn view (body part) of a moving object is shown.</summary>
public enum ActivePartIndex
{
    UpRight = 0,
    DownRight = 1,
    Up = 2,
    Down = 3,
    Right = 4,
}
