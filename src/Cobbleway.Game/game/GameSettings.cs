namespace Halvex.Cobbleway;

/// <summary>Global tuning of the game. Every field has the value of a newly created asset as its default.</summary>
[DataOptional]
public sealed class GameSettings : IDesignChecked
{
    public RunningMode runningMode = RunningMode.Reset;
    /// <summary>Cap of the offline income, in hours.</summary>
    [DataMin(0)] public float maxHourOfIdleIncome = 4f;
    [DataMin(1)] public int maxPassengerInCity = 30;
    [DataAbove(0)] public float passengerMinSpeed = 0.8f;
    [DataAbove(0)] public float passengerMaxSpeed = 1.2f;
    /// <summary>Walking speed inside the entry queue, and the base of the walking speed inside a gate.</summary>
    [DataAbove(0)] public float passengerHighSpeed = 1.5f;
    [DataMin(0)] public int minRandomGiftTime = 180;
    /// <summary>Exclusive upper bound of the wait before a gift is offered.</summary>
    [DataMin(0)] public int maxRandomGiftTime = 300;
    [DataAbove(0)] public int giftWaitingTime = 60;
    [DataMin(0)] public int funAnimMinWaitTime = 5;
    [DataMin(0)] public int funAnimMaxWaitTime = 10;
    [DataMin(0)] public int funAnimLength = 3;
    /// <summary>Multiple of the offline income paid after the welcome popup's video.</summary>
    [DataMin(0)] public double idleMultiplier = 3;
    /// <summary>Share of the income per second earned while the game is closed.</summary>
    [DataMin(0), DataMax(1)] public float idleCpsMultiplier = 0.3f;
    [DataMin(1)] public int intervalLogPlayingTime = 30;
    [DataMin(1)] public int intervalLogTapping = 60;
    [DataMin(0)] public float secondsPerClick = 0.5f;
    /// <summary>Part of the user record's key; a new value discards the saved game.</summary>
    [DataMinLength(1)] public string persistentDataVersion = "0.23";
    [DataAbove(0)] public double prestigeMultiplierBoost = 1.3;
    [DataMin(1)] public int stationIdToShowRating = 1;
    [DataMin(1)] public int transportIdToShowRating = 3;
    [DataAbove(0)] public float adsIncomeMultiplier = 2f;
    [DataAbove(0)] public float adsIncomeTime = 1800f;
    /// <summary>
    /// The game's page the rating popup opens; "{0}" stands for the package identifier. An https
    /// address, or empty when the packager has set none (then the build's StorePageUrl property).
    /// </summary>
    public string storePageUrl = "";

    public void CheckDesign(DesignCheck check)
    {
        // A draw with a larger lower bound still works, but it is never what the designer meant.
        if (passengerMaxSpeed < passengerMinSpeed)
            check.Fail(nameof(passengerMaxSpeed), $"is {passengerMaxSpeed}, below passengerMinSpeed {passengerMinSpeed}");
        if (maxRandomGiftTime < minRandomGiftTime)
            check.Fail(nameof(maxRandomGiftTime), $"is {maxRandomGiftTime}, below minRandomGiftTime {minRandomGiftTime}");
        if (funAnimMaxWaitTime < funAnimMinWaitTime)
            check.Fail(nameof(funAnimMaxWaitTime), $"is {funAnimMaxWaitTime}, below funAnimMinWaitTime {funAnimMinWaitTime}");
        if (storePageUrl.Length > 0 && !storePageUrl.StartsWith("https://", StringComparison.Ordinal))
            check.Fail(nameof(storePageUrl), $"is \"{storePageUrl}\", not an https address");
        // The rating question waits on one purchase; naming a station or vehicle that cannot be bought, it never comes.
        if (!check.Data.TryGet(stationIdToShowRating, out TransportStationMaster? station))
            check.Fail(nameof(stationIdToShowRating), $"is {stationIdToShowRating}, which stations.json does not hold");
        else if (transportIdToShowRating > station.CommonData.MaxTransportNum)
            check.Fail(nameof(transportIdToShowRating), $"is {transportIdToShowRating}, but station {stationIdToShowRating} owns at most {station.CommonData.MaxTransportNum} vehicles");
    }
}
