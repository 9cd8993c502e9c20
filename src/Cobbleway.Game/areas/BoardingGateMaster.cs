namespace Halvex.Cobbleway;

/// <summary>
/// Design of one boarding gate: its id and name, the boarding and cost curves, the route vehicles
/// take when they leave it, the way they face while waiting at it, and the queue-size prices.
/// Read-only to the game; the loader fills the fields, code and tests may use the init setters.
/// </summary>
public sealed class BoardingGateMaster : IDesignChecked
{
    /// <summary>Gate id: key of the gate record, place id of its manager, the id events and stations use.</summary>
    int id;
    BoardingGateBase commonData = new();
    /// <summary>Title of the gate's upgrade popup.</summary>
    [DataMinLength(1)] string gateName = "";
    /// <summary>Factor by which the upgrade cost grows per boarding level.</summary>
    [DataMin(0)] double costGrowthRate;
    /// <summary>Upgrade cost at level 0.</summary>
    [DataMin(0)] double costBase;
    /// <summary>Passengers per minute at level 0.</summary>
    [DataMin(0)] double boardingInit;
    [DataMin(0)] double boardingMultiplier;
    /// <summary>Passengers per minute added per level, before boardingMultiplier.</summary>
    [DataMin(0)] double boardingBase;
    TripRoute awayRoute = new();
    [DataOptional] LookingDirection transportDirection = LookingDirection.NorthWest;
    /// <summary>Price of one more place in the gate queue, by the current size; sizes past the end cost the last entry.</summary>
    [DataMinLength(1), DataMin(0)] double[] queueSizeUnlockCosts = [];

    public BoardingGateMaster() { }

    public int Id { get => id; init => id = value; }
    public BoardingGateBase CommonData { get => commonData; init => commonData = value; }
    public string GateName { get => gateName; init => gateName = value; }
    public double CostGrowthRate { get => costGrowthRate; init => costGrowthRate = value; }
    public double CostBase { get => costBase; init => costBase = value; }
    public double BoardingInit { get => boardingInit; init => boardingInit = value; }
    public double BoardingMultiplier { get => boardingMultiplier; init => boardingMultiplier = value; }
    public double BoardingBase { get => boardingBase; init => boardingBase = value; }
    public TripRoute AwayRoute { get => awayRoute; init => awayRoute = value; }
    public LookingDirection TransportDirection { get => transportDirection; init => transportDirection = value; }
    public double[] QueueSizeUnlockCosts { init => queueSizeUnlockCosts = value; }

    public double[] GetQueueSizeUnlockCosts() => queueSizeUnlockCosts;

    public void CheckDesign(DesignCheck check)
    {
        // Every game starts at level 1; nothing would ever board at a gate with no speed there.
        if (!(boardingInit + boardingMultiplier * boardingBase > 0))
            check.Fail(nameof(boardingInit), "boardingInit + boardingMultiplier × boardingBase must be above 0, or no passenger ever boards");
        if (awayRoute.boardingGateId != id)
            check.Fail(nameof(awayRoute) + ".boardingGateId", $"is {awayRoute.boardingGateId}, but this route leaves gate {id}");
    }
}
