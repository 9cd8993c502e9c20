using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The record of a hired manager at one place: its unlock and active flags and its last effect.</summary>
public class UserManagerData : PersistentDataBase
{
    public const string KEY_PREFIX = "userManager";

    public ManagerType managerType;
    public int managerId;
    /// <summary>Entrance, gate or station id.</summary>
    public int placeId;
    public bool isUnlocked = true;
    public bool isActive = true;
    /// <summary>End time of the manager's last timed effect, on the game clock.</summary>
    public double lastEffectTime;

    /// <summary>
    /// Keyed by the type's name, then manager id and place id: manager 2 at gate 3 is
    /// userManagerBoardingManager23 (see <see cref="PersistentDataBase.BuildKey(string, int, int)"/> for longer ids).
    /// </summary>
    readonly ManagerType keyType;
    readonly int keyManagerId, keyPlaceId;

    public UserManagerData(ManagerType managerType, int managerId, int placeId, bool isResetMode)
    {
        keyType = managerType;
        keyManagerId = managerId;
        keyPlaceId = placeId;
        this.managerType = managerType;
        this.managerId = managerId;
        this.placeId = placeId;
        SetIsResetMode(isResetMode);
        SetKey(BuildKey(KEY_PREFIX + TypeName(managerType), managerId, placeId));
    }

    // Type and ids are the key's; a stored time far past any clock would hold a boost for ever.
    protected override void Repair()
    {
        if (managerType != keyType)
        {
            Log.Warning($"SavedData - {key}.{nameof(managerType)}: saved {(int)managerType} is not the key's {keyType}; using {keyType}");
            managerType = keyType;
        }
        managerId = SavedValues.Clamp(key, nameof(managerId), managerId, keyManagerId, keyManagerId);
        placeId = SavedValues.Clamp(key, nameof(placeId), placeId, keyPlaceId, keyPlaceId);
        lastEffectTime = SavedValues.NotNegative(key, nameof(lastEffectTime), lastEffectTime);
    }

    public override void Reset()
    {
        base.Reset();
        isUnlocked = true;
        isActive = true;
        lastEffectTime = 0;
    }

    // Names of the three kinds without a per-call allocation; any other value by its number.
    static string TypeName(ManagerType t) => t switch
    {
        ManagerType.LobbyManager => nameof(ManagerType.LobbyManager),
        ManagerType.BoardingManager => nameof(ManagerType.BoardingManager),
        ManagerType.TransportHouseManager => nameof(ManagerType.TransportHouseManager),
        _ => t.ToString(),
    };
}
