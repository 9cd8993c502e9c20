namespace Halvex.Cobbleway;

/// <summary>
/// Design of one transport station: its id, name, gates, trip time, seat limit, pictures, unlock
/// price and the per-vehicle income and price rows made by the balancing tool. Read-only to the
/// game; the loader fills the fields, code and tests may use the init setters.
/// </summary>
public sealed class TransportStationMaster : IDesignChecked
{
    /// <summary>Station id, from 1; the key of the station record and of every lookup by station.</summary>
    int id;
    /// <summary>Most seats one vehicle of this station can reach.</summary>
    [DataMin(1)] int maxTransportSeat = 1;
    TransportHouseBase commonData = new();
    [DataMinLength(1)] string houseName = "";
    /// <summary>Seconds a vehicle stays away at the far end of its trip.</summary>
    [DataMin(0)] float tripTime;
    /// <summary>Ids of the boarding gates this station serves.</summary>
    [DataMinLength(1), DataMin(1)] int[] boardingGates = [];
    /// <summary>Vehicle preview by seat count (index seats − 1); more seats show the last.</summary>
    [DataMinLength(1)] string[] carPreviewSprites = [];
    string houseImage = "";
    /// <summary>The station's own manager (element 0 is used); empty: the one of <see cref="CommonData"/>.</summary>
    ManagerMaster[] managers = [];
    /// <summary>The station's own manager price list; none: the price list every station shares.</summary>
    ManagerCost? managerCost;

    /// <summary>Base price of unlocking the station, before the cost coefficient.</summary>
    [DataMin(0)] public double unlockStationCost;

    // Balancing tool output, by vehicle id − 1.
    /// <summary>One-seat income at level 0.</summary>
    [DataMin(0)] public double[] productionInits = [];
    /// <summary>One-seat income added per level.</summary>
    [DataMin(0)] public double[] productionBases = [];
    /// <summary>Upgrade cost at level 0.</summary>
    [DataMin(0)] public double[] costBases = [];
    /// <summary>Base purchase price of each vehicle; the first is 0, the free vehicle every station starts with.</summary>
    [DataMin(0)] public double[] transportCosts = [];

    public TransportStationMaster() { }

    public int Id { get => id; init => id = value; }
    public int MaxTransportSeat { get => maxTransportSeat; init => maxTransportSeat = value; }
    public TransportHouseBase CommonData { get => commonData; init => commonData = value; }
    public string HouseName { get => houseName; init => houseName = value; }
    public float TripTime { get => tripTime; init => tripTime = value; }
    public int[] BoardingGates { init => boardingGates = value; }
    public string[] CarPreviewSprites { init => carPreviewSprites = value; }
    public string HouseImage { get => houseImage; init => houseImage = value; }
    public ManagerMaster[] Managers { init => managers = value; }
    public ManagerCost? ManagerCost { get => managerCost; init => managerCost = value; }

    public int[] GetBoardingGates() => boardingGates;
    public string[] GetCarPreviewSprites() => carPreviewSprites;
    public ManagerMaster[] GetManagerMasters() => managers;

    public void CheckDesign(DesignCheck check)
    {
        // The code counts stations 1, 2, 3, ...: the next station after an unlock is id + 1.
        int count = check.Data.All<TransportStationMaster>().Count;
        if (id > count)
            check.Fail(nameof(id), $"is {id}, but station ids run 1, 2, 3, ... without gaps ({count} stations)");

        // A gate the station names must exist, or its vehicles have nowhere to go.
        IReadOnlyList<BoardingGateMaster> gates = check.Data.All<BoardingGateMaster>();
        for (int i = 0; i < boardingGates.Length; i++)
        {
            bool found = false;
            for (int g = 0; g < gates.Count && !found; g++) found = gates[g].Id == boardingGates[i];
            if (!found) check.Fail($"{nameof(boardingGates)}[{i}]", $"names the gate {boardingGates[i]}, which gates.json does not have");
        }

        // Every vehicle id the station can own needs its row in each table.
        int vehicles = commonData.MaxTransportNum;
        CheckRows(check, nameof(productionInits), productionInits, vehicles);
        CheckRows(check, nameof(productionBases), productionBases, vehicles);
        CheckRows(check, nameof(costBases), costBases, vehicles);
        CheckRows(check, nameof(transportCosts), transportCosts, vehicles);
        if (houseImage.Length > 0 && !KnownSprites.Has(houseImage))
            check.Fail(nameof(houseImage), $"names the sprite \"{houseImage}\", which the art does not draw");
        for (int i = 0; i < carPreviewSprites.Length; i++)
            if (!KnownSprites.Has(carPreviewSprites[i]))
                check.Fail($"{nameof(carPreviewSprites)}[{i}]", $"names the sprite \"{carPreviewSprites[i]}\", which the art does not draw");
        if (managers.Length > 0 && managers[0].Type != ManagerType.TransportHouseManager)
            check.Fail(nameof(managers) + "[0]", $"names manager {managers[0].Id} of type {managers[0].Type}; a station needs a {ManagerType.TransportHouseManager}");
        if (transportCosts.Length > 0 && transportCosts[0] != 0)
            check.Fail(nameof(transportCosts) + "[0]", $"is {transportCosts[0]}, but the first vehicle is the free one every station starts with and must cost 0");
    }

    static void CheckRows(DesignCheck check, string field, double[] rows, int vehicles)
    {
        // Rows past maxTransportNum are never read: a station may price more vehicles than it is allowed.
        if (rows.Length < vehicles)
            check.Fail(field, $"has {rows.Length} {(rows.Length == 1 ? "entry" : "entries")} but needs one per vehicle ({vehicles}, maxTransportNum of commonData)");
    }
}
