namespace Halvex.Cobbleway;

/// <summary>What the game manager needs of the entrance's runtime data: loading, the developer reset and the manager check.</summary>
public interface IEntranceData
{
    /// <summary>Loads the entrance record and its manager record.</summary>
    void LoadData();
    /// <summary>Resets the entrance record and its manager record (keys deleted, defaults in memory).</summary>
    void ResetData();
    /// <summary>The saved manager id is above 0.</summary>
    bool HasManager();
}
