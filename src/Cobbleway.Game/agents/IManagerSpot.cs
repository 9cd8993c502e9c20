namespace Halvex.Cobbleway;

// A manager figure opens the popup of the place that holds it. The entrance is reached directly;
// gates and stations answer through these, so the figure does not depend on their classes.

/// <summary>A boarding gate as its manager figure reaches it.</summary>
public interface IBoardingManagerSpot
{
    /// <summary>Opens the manager popup for this gate.</summary>
    void HandleOnBoardingManagerTouched();
}

/// <summary>A transport station as its manager figure reaches it.</summary>
public interface ITransportHouseManagerSpot
{
    /// <summary>Opens the manager popup for this station.</summary>
    void HandleOnTransportHouseManagerTouched();
}
