namespace Halvex.Cobbleway;

/// <summary>The eight isometric compass directions, counter-clockwise from East.</summary>
public enum LookingDirection
{
    East = 0,
    NorthEast = 1,
    North = 2,
    NorthWest = 3,
    West = 4,
    SouthWest = 5,
    South = 6,
    SouthEast = 7,
}
