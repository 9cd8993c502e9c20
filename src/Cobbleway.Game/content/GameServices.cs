using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Analytics;

namespace Halvex.Cobbleway;

/// <summary>
/// The scene's services in one record per world: sounds, effects, popups, the top bar, analytics
/// and ads. The scene builder fills it; components read it instead of searching the scene. Every
/// field starts as a do-nothing service, so a missing one costs nothing and is never looked for.
/// A service is registered under the contract it implements, so one that lacks the contract is
/// a build error rather than silently lost calls.
/// </summary>
public sealed class GameServices
{
    // Sounds
    public IUpgradeSfx upgradeSfx = NoService.Instance;
    public IUnlockSfx unlockSfx = NoService.Instance;
    public ICoinReceiveSfx coinReceiveSfx = NoService.Instance;
    public IBirdSfx birdSfx = NoService.Instance;

    // Effects
    public IAttachedEffects attachedEffects = NoService.Instance;
    public IPlacedEffects placedEffects = NoService.Instance;

    // Popups
    public ILobbyUpgradePopup lobbyUpgradePopup = NoService.Instance;
    public IBoardingGateUpgradePopup boardingGateUpgradePopup = NoService.Instance;
    public ITransportUpgradePopup transportUpgradePopup = NoService.Instance;
    public IPrestigePopup prestigePopup = NoService.Instance;
    public ILockedHouseInfoPopup lockedHouseInfoPopup = NoService.Instance;
    public IStationOpenSoonPopup stationOpenSoonPopup = NoService.Instance;
    public IManagerAssignPopup managerAssignPopup = NoService.Instance;
    public IWelcomePopup welcomePopup = NoService.Instance;
    public IRatingPopup ratingPopup = NoService.Instance;
    /// <summary>The sounds of popups opening and closing.</summary>
    public IPopupSfx popupSfx = NoService.Instance;

    // HUD
    public ITopBar topBar = NoService.Instance;

    // Analytics
    public IGameAnalytics gameAnalytics = NoService.Instance;
    public IEntranceAnalytics entranceAnalytics = NoService.Instance;
    public IBoardingGateAnalytics boardingGateAnalytics = NoService.Instance;
    public ITransportHouseAnalytics transportHouseAnalytics = NoService.Instance;

    // Ads
    public IAdService adService = NoService.Instance;
    public IAdsIncomeMultiplier adsIncomeMultiplier = NoService.Instance;

    /// <summary>The record of <paramref name="world"/>; the same instance for the world's whole life.</summary>
    public static GameServices Of(World world) => world.Slot<GameServices>();

    /// <summary>The record of the running world.</summary>
    public static GameServices Current => Of(World.Current);

    /// <summary>False for the do-nothing default, so a caller can tell "none" from a real service.</summary>
    public static bool IsProvided(object? service) => service != null && service is not NoService;

    /// <summary>
    /// The wired service when there is a live one, else the record's: a component destroyed with
    /// its scene is not called.
    /// </summary>
    public static T Pick<T>(T? wired, T fromRecord) where T : class
    {
        if (wired != null && !(wired is Component c && c.IsDestroyed)) return wired;
        return fromRecord is Component r && r.IsDestroyed ? (T)(object)NoService.Instance : fromRecord;
    }
}

/// <summary>
/// The do-nothing service behind every contract of <see cref="GameServices"/>. A new contract
/// gets a field there and an empty implementation here.
/// </summary>
public sealed class NoService :
    IUpgradeSfx, IUnlockSfx, ICoinReceiveSfx, IBirdSfx,
    IAttachedEffects, IPlacedEffects,
    ILobbyUpgradePopup, IBoardingGateUpgradePopup, ITransportUpgradePopup, IPrestigePopup,
    ILockedHouseInfoPopup, IStationOpenSoonPopup, IManagerAssignPopup, IWelcomePopup, IRatingPopup, IPopupSfx,
    ITopBar,
    IGameAnalytics, IEntranceAnalytics, IBoardingGateAnalytics, ITransportHouseAnalytics,
    IAdService, IAdsIncomeMultiplier
{
    public static readonly NoService Instance = new();

    NoService() { }

    public void TriggerUpgradeSfx() { }
    public void TriggerUnlockSfx() { }
    public void TriggerCoinReceiveSfx() { }
    public void TriggerBirdSoundSfx() { }
    public void TriggerOpenPopupSfx() { }
    public void TriggerClosePopupSfx() { }

    public void TriggerAttached(int hash, Vec3 offset, SceneObject owner) { }
    public void TriggerAt(int hash, Vec3 position) { }

    public void Show(EntranceData lobbyData) { }
    public void Show(BoardingGateData gateData) { }
    public void InitTransportData(TransportStationData houseData) { }
    public void AddTransportItem(TransportData transportData) { }
    public void Show() { }
    public void OnExitButtonClicked() { }
    public void Show(TransportHouse house) { }
    public void Hide() { }
    public void ShowPopup(int houseId, string houseName, double unlockCost) { }
    public void ShowPopup(TransportStationData houseData) { }
    public void ShowPopup(IManagerHiring managerHiring) { }
    public void ShowPopup(double income) { }

    public void SetMoneyText(double money) { }
    public void SetCPSText(double cps) { }

    public void SetUPPlayingTime(float playingTime) { }
    public void SetUPCoinBalance(double coinBalance) { }
    public void LogTapping(int tapCount, float playingTime) { }
    public void LogWatchAd(string adPlacement) { }
    public void LogUpgradeEntranceFame(int level, float playingTime) { }
    public void LogUpgradeEntranceSecurity(int level, float playingTime) { }
    public void LogUpgradeEntranceQueue(int level, float playingTime) { }
    public void SetUPFame(int fameLevel) { }
    public void SetUPEntranceQueueSize(int queueSize) { }
    public void LogUpgradeBoarding(int gateId, int level, float playingTime) { }
    public void LogUpgradeBoardingQueue(int gateId, int queueSize, float playingTime) { }
    public void SetUPBoardingQueueSize(int gateId, int queueSize) { }
    public void LogUnlockCar(int houseId, int transportId, int prestigeLevel, float playingTime) { }
    public void SetUPStationCarNum(int houseId, int carNum) { }
    public void LogUpgradeTransport(int houseId, int transportId, int level, int prestigeLevel, float playingTime) { }
    public void LogUnlockStation(int houseId, float playingTime) { }
    public void LogPrestige(int houseId, int prestigeLevel, float playingTime) { }
    public void SetUPStationPrestigeLevel(int houseId, int prestigeLevel) { }

    public event EventHandler? RewardedMultipleWelcomeIncome { add { } remove { } }
    public bool ShowMultipleIncome() => false;
    public event EventHandler? RewardedPrestige { add { } remove { } }
    public bool ShowPrestige() => false;
    public bool IsRewardedVideoAvailable() => false;
    public void OnApplicationPause(bool isPaused) { }

    public void SetStateBySavedTime(double finishTime) { }
    public void HandleFinishTutorial() { }
    public void HandleClicked() { }
    public float GetAdsIncomeMultiplier() => Configs.CoefficientDefaultValue;
}
