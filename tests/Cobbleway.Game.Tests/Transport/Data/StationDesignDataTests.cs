/*
 * Checks the station design data from two sides: the shipped data must load and keep certain
 * relations between stations, and data broken in one place must be refused with an error that
 * points to that place. The shipped check loads the repository's own data folder. Each broken case
 * pairs an edit of a temporary data folder with the entry, field and problem text expected. The
 * theory applies the edit first and loads afterwards, so the exception it inspects comes from
 * DesignData.Load.
 */
using System.Text.Json.Nodes;
using Cobbleway.Game.Tests.Data;
using Halvex.Cobbleway;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.Transport.Data;

public class StationDesignDataTests
{
    [Fact]
    public void The_shipped_stations_are_numbered_from_1_and_share_one_design()
    {
        DesignData data = DesignData.Load(DataFolders.Repository());
        IReadOnlyList<TransportStationMaster> stations = data.Stations;
        Assert.Equal(5, stations.Count);
        // Taken from the first station and compared by reference in the loop, so stations that
        // merely hold equal copies of the design would fail.
        TransportHouseBase common = stations[0].CommonData;
        for (int i = 0; i < stations.Count; i++)
        {
            TransportStationMaster s = stations[i];
            Assert.Equal(i + 1, s.Id);
            Assert.Same(common, s.CommonData);
            Assert.Equal(0, s.transportCosts[0]);
            // Every gate a station serves exists.
            foreach (int gate in s.GetBoardingGates())
                Assert.Contains(data.BoardingGates, g => g.Id == gate);
            // Each later station costs more to open and pays more.
            if (i > 0)
            {
                // Strictly greater, so neighbours with equal prices fail too. Comparing neighbours
                // is enough to order the whole list.
                Assert.True(s.unlockStationCost > stations[i - 1].unlockStationCost, $"station {s.Id} unlock price");
                Assert.True(s.productionBases[0] > stations[i - 1].productionBases[0], $"station {s.Id} income");
            }
        }
        Assert.Equal(0, stations[0].unlockStationCost);
        Assert.Equal(ManagerType.TransportHouseManager, common.GetManagerMasters()[0].Type);
        Assert.Contains(common.GetManagerMasters()[0].GetEffects(), e => e.EffectType == EffectType.CarSpeedBooster);
        // GetFlagColor falls back to white past the end of the palette, so too few colours would
        // leave the last vehicles white, as two colours do to the third vehicle in StationWorld.
        Assert.True(common.GetFlagColors().Length >= common.MaxTransportNum);
    }

    [Fact]
    public void A_new_asset_has_the_documented_defaults()
    {
        // Built in code without loading anything, so a changed default shows here even when the
        // shipped data sets that field.
        var b = new TransportHouseBase();
        Assert.Equal((0f, 0f, 0, 1.06, 0, 0f), (b.BaseSpeed, b.Acceleration, b.MaxLevel, b.CostGrowthRate, b.MaxTransportNum, b.RestTime));
        Assert.Equal((5.0, 1f, 0.02, 70.0), (b.MinPrestigeMultiplier, b.PrestigeCalMultiplier, b.TotalIncomeAddition, b.CarUnlockBase));
        Assert.Equal((1, 0, 30, 5), (b.UnlockCarMinLevel, b.UnlockCarLevelStep, b.PrestigeCarMinLevel, b.PrestigeCarLevelStep));
        var m = new TransportStationMaster();
        Assert.Equal((0, 1, 0f, 0.0), (m.Id, m.MaxTransportSeat, m.TripTime, m.unlockStationCost));
    }

    /// <summary>
    /// Finds a station by its id, not its position, and returns the live node, so assigning to a
    /// field changes the document being edited. An unknown id throws, which keeps a case from
    /// passing through an edit that touched nothing.
    /// </summary>
    static JsonNode Station(JsonNode file, int id)
    {
        foreach (JsonNode? e in file.AsArray())
            if ((int)e!["id"]! == id) return e;
        throw new InvalidOperationException("No station " + id);
    }

    /// <summary>
    /// The expected entry is the one seen after the edit: station 5 renumbered to 7 is reported as
    /// id 7. Indexes in field names count from 0, so in the milestones 10, 50, 25 the fault is
    /// named at [2], where 25 follows 50.
    /// </summary>
    public static TheoryData<string, Action<TempDataFolder>, string, string, string> Cases => new()
    {
        { "first vehicle not free", d => d.Edit("stations.json", f => Station(f, 2)["transportCosts"]![0] = 10),
            "entry id 2", "transportCosts[0]", "must cost 0" },
        { "row short of the vehicles", d => d.Edit("stations.json", f => Station(f, 3)["costBases"] = new JsonArray(1, 2, 3)),
            "entry id 3", "costBases", "has 3 entries but needs one per vehicle (5, maxTransportNum of commonData)" },
        { "gap in the ids", d => d.Edit("stations.json", f => Station(f, 5)["id"] = 7),
            "entry id 7", "id", "station ids run 1, 2, 3, ... without gaps (5 stations)" },
        { "negative income", d => d.Edit("stations.json", f => Station(f, 1)["productionBases"]![1] = -1),
            "entry id 1", "productionBases[1]", "must be at least 0" },
        { "unknown shared design", d => d.Edit("stations.json", f => Station(f, 1)["commonData"] = "trucks"),
            "entry id 1", "commonData", "names TransportHouseBase 'trucks', which station_common.json does not hold" },
        { "no gate", d => d.Edit("stations.json", f => Station(f, 4)["boardingGates"] = new JsonArray()),
            "entry id 4", "boardingGates", "needs at least 1" },
        { "milestones out of order", d => d.Edit("station_common.json", f => f[0]!["unlockSeatMilestones"] = new JsonArray(10, 50, 25)),
            "entry 'stations'", "unlockSeatMilestones[2]", "milestones must be ascending" },
        { "vehicles that cannot move", d => d.Edit("station_common.json", f => f[0]!["baseSpeed"] = 0),
            "entry 'stations'", "baseSpeed", "must be above 0" },
        { "too few prestige weights", d => d.Edit("station_common.json", f => f[0]!["prestigeMultiplierWeights"] = new JsonArray(1, 2)),
            "entry 'stations'", "prestigeMultiplierWeights", "needs at least 5 (maxTransportNum is 5)" },
        { "a gate manager at a station", d => d.Edit("station_common.json", f => f[0]!["managers"] = new JsonArray(2)),
            "entry 'stations'", "managers[0]", "a station needs a TransportHouseManager" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_station_data_is_named_by_file_entry_and_field(string what, Action<TempDataFolder> breakIt, string entry, string field, string problem)
    {
        using var dir = new TempDataFolder();
        breakIt(dir);
        var ex = Assert.Throws<DesignDataException>(() => DesignData.Load(dir.path));
        // The cases do not say which of the two files they break, so either name is accepted here;
        // the entry and field checks below narrow it down.
        Assert.True(ex.FileName is "stations.json" or "station_common.json", what + ": " + ex.Message);
        Assert.Equal(entry, ex.Entry);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Message);
    }
}
