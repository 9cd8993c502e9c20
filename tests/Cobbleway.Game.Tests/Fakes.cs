/*
 * Test doubles for the game's sound, popup, analytics, ad and area-data contracts. Most add to a
 * list or a counter that a test reads afterwards. The ad double also lets a test raise the events
 * that follow a video and count their subscribers. The entrance, gate and station doubles sit on
 * real persistent records, which LoadData fills, and they load a manager record when the saved
 * manager id is not zero.
 */
using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Analytics;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests;

// The fakes of the game's contracts, one per contract, for every fixture. Each records what it
// was asked so a test can check it; a fixture registers them in the scene's services or wires
// them on the component under test.

// Sounds, effects and the top bar

public sealed class FakeUpgradeSfx : Component, IUpgradeSfx
{
    public int played;
    public void TriggerUpgradeSfx() => played++;
}

public sealed class FakeCoinSfx : Component, ICoinReceiveSfx
{
    public int played;
    public void TriggerCoinReceiveSfx() => played++;
}

/// <summary>Records the effects an agent asks for.</summary>
public sealed class FakeEffects : Component, IAttachedEffects
{
    /// <summary>
    /// Kept in call order with all three arguments, so a test can check which effect was played,
    /// where and on whom.
    /// </summary>
    public readonly List<(int hash, Vec3 offset, SceneObject owner)> played = new();
    public void TriggerAttached(int hash, Vec3 offset, SceneObject owner) => played.Add((hash, offset, owner));
}

public sealed class FakeTopBar : Component, ITopBar
{
    public string money = "";
    public string cps = "";
    /// <summary>
    /// Stores the formatted text, so tests compare strings such as the player would read and depend
    /// on the number format in force.
    /// </summary>
    public void SetMoneyText(double value) => money = BigNumberUtils.FormatNumber(value);
    public void SetCPSText(double value) => cps = BigNumberUtils.FormatNumber(value) + "/s";
}

// Popups

public sealed class FakeManagerPopup : IManagerAssignPopup
{
    public readonly List<IManagerHiring> shown = new();
    public void ShowPopup(IManagerHiring managerHiring) => shown.Add(managerHiring);
}

public sealed class FakeLobbyUpgradePopup : ILobbyUpgradePopup
{
    public readonly List<EntranceData> shown = new();
    public void Show(EntranceData lobbyData) => shown.Add(lobbyData);
}

public sealed class FakeGateUpgradePopup : IBoardingGateUpgradePopup
{
    public readonly List<BoardingGateData> shown = new();
    public void Show(BoardingGateData gateData) => shown.Add(gateData);
}

public sealed class FakeWelcomePopup : IWelcomePopup
{
    public readonly List<double> shown = new();
    public void ShowPopup(double income) => shown.Add(income);
}

public sealed class FakeRatingPopup : IRatingPopup
{
    public int shown;
    public void Show() => shown++;
}

// Analytics and ads

public sealed class FakeAnalytics : IGameAnalytics
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Rounded to whole numbers so a test need not match fractions of playing time. Math.Round
    /// takes halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public void SetUPPlayingTime(float playingTime) => calls.Add($"playing_time {Math.Round(playingTime)}");
    public void SetUPCoinBalance(double coinBalance) => calls.Add($"coin_balance {coinBalance}");
    public void LogTapping(int tapCount, float playingTime) => calls.Add($"tapping {tapCount} {Math.Round(playingTime)}");
    public void LogWatchAd(string adPlacement) => calls.Add($"watch_ads {adPlacement}");
}

public sealed class FakeEntranceAnalytics : IEntranceAnalytics
{
    public readonly List<string> calls = new();
    /// <summary>
    /// The playing time is left out of the entry, so a test can compare the whole string without
    /// knowing the clock. The other upgrade calls here do the same.
    /// </summary>
    public void LogUpgradeEntranceFame(int level, float playingTime) => calls.Add($"entrance_fame_up {level}");
    public void LogUpgradeEntranceSecurity(int level, float playingTime) => calls.Add($"entrance_security_up {level}");
    public void LogUpgradeEntranceQueue(int level, float playingTime) => calls.Add($"entrance_queue_up {level}");
    public void SetUPFame(int fameLevel) => calls.Add($"fame {fameLevel}");
    public void SetUPEntranceQueueSize(int queueSize) => calls.Add($"entrance_queue_size {queueSize}");
}

public sealed class FakeGateAnalytics : IBoardingGateAnalytics
{
    public readonly List<string> calls = new();
    /// <summary>
    /// The gate id comes before the level, so gate 2 at level 5 reads "upgrade_boarding 2 5". The
    /// playing time is dropped.
    /// </summary>
    public void LogUpgradeBoarding(int gateId, int level, float playingTime) => calls.Add($"upgrade_boarding {gateId} {level}");
    public void LogUpgradeBoardingQueue(int gateId, int queueSize, float playingTime) => calls.Add($"upgrade_boarding_queue {gateId} {queueSize}");
    public void SetUPBoardingQueueSize(int gateId, int queueSize) => calls.Add($"boarding_queue_size {gateId} {queueSize}");
}

public sealed class FakeAds : IAdService
{
    public event EventHandler? RewardedMultipleWelcomeIncome;
    public int videosShown;
    public readonly List<bool> pauses = new();
    /// <summary>
    /// Reports success but grants nothing; the reward comes only when the test calls
    /// GrantWelcomeReward.
    /// </summary>
    public bool ShowMultipleIncome() { videosShown++; return true; }
    public void OnApplicationPause(bool isPaused) => pauses.Add(isPaused);
    public void GrantWelcomeReward() => RewardedMultipleWelcomeIncome?.Invoke(this, EventArgs.Empty);
    /// <summary>
    /// The event is null while nobody listens, which counts as 0. A test can use this to notice a
    /// listener left behind or added twice.
    /// </summary>
    public int Subscribers => RewardedMultipleWelcomeIncome?.GetInvocationList().Length ?? 0;
    public event EventHandler? RewardedAdClosed;
    /// <summary>
    /// Separate from the reward, so a test can close a video without granting one or choose the
    /// order of the two.
    /// </summary>
    public void CloseVideo() => RewardedAdClosed?.Invoke(this, EventArgs.Empty);

    public event EventHandler? RewardedPrestige;
    public bool videoReady = true;
    public int prestigeVideos;
    /// <summary>
    /// Counts requests, including refused ones: with videoReady false, one call leaves the count at
    /// 1 and returns false.
    /// </summary>
    public bool ShowPrestige() { prestigeVideos++; return videoReady; }
    public bool IsRewardedVideoAvailable() => videoReady;
    public void GrantPrestigeReward() => RewardedPrestige?.Invoke(this, EventArgs.Empty);
    public int PrestigeSubscribers => RewardedPrestige?.GetInvocationList().Length ?? 0;
}

public sealed class FakeAdsIncome : IAdsIncomeMultiplier
{
    public readonly List<string> calls = new();
    /// <summary>
    /// A factor of 1 leaves income unchanged until a test sets another.
    /// </summary>
    public float multiplier = 1f;
    public void SetStateBySavedTime(double finishTime) => calls.Add($"saved {finishTime}");
    public void HandleFinishTutorial() => calls.Add("finish tutorial");
    public void HandleClicked() => calls.Add("clicked");
    public float GetAdsIncomeMultiplier() => multiplier;
}

// The area data the game manager loads, owning real records as the area data do

public sealed class FakeEntranceData : IEntranceData
{
    public LobbyPersistentData? record;
    public UserManagerData? manager;
    readonly int id;
    readonly bool resetMode;
    public FakeEntranceData(int id, bool resetMode) { this.id = id; this.resetMode = resetMode; }
    public void LoadData()
    {
        // Created once and reloaded in place, so a record a test already holds stays the one in
        // use after a second load.
        record ??= new LobbyPersistentData(id, resetMode);
        record.Load();
        if (record.managerId != 0)
        {
            manager = new UserManagerData(ManagerType.LobbyManager, record.managerId, id, resetMode);
            manager.Load();
        }
    }
    /// <summary>
    /// Does nothing before the first load, when both fields are still null.
    /// </summary>
    public void ResetData() { record?.Reset(); manager?.Reset(); }
    /// <summary>
    /// Asks the record rather than the manager field, so an id written to the record counts at
    /// once, before any manager is loaded.
    /// </summary>
    public bool HasManager() => record != null && record.managerId > 0;
}

public sealed class FakeGateData : IBoardingGateData
{
    public BoardingGatePersistent? record;
    public UserManagerData? manager;
    /// <summary>
    /// Read at each call of GetBoardingTime, so a test can change it while the scene runs.
    /// </summary>
    public float boardingTime = 2f;
    readonly int id;
    readonly bool resetMode;
    public FakeGateData(int id, bool resetMode) { this.id = id; this.resetMode = resetMode; }
    public void LoadData()
    {
        record ??= new BoardingGatePersistent(id, resetMode);
        record.Load();
        if (record.managerId != 0)
        {
            manager = new UserManagerData(ManagerType.BoardingManager, record.managerId, id, resetMode);
            manager.Load();
        }
    }
    public void ResetData() { record?.Reset(); manager?.Reset(); }
    public int GetId() => id;
    /// <summary>
    /// A gate counts as locked until its record has been loaded.
    /// </summary>
    public bool IsUnlocked() => record?.isUnlocked ?? false;
    public bool HasManager() => record != null && record.managerId > 0;
    public float GetBoardingTime() => boardingTime;
    /// <summary>
    /// Makes a new route on each call, so changes to a returned route are not remembered here.
    /// </summary>
    public TripRoute GetTripRoute() => new();
    public LookingDirection GetTransportLookingDirection() => LookingDirection.NorthWest;
}

public sealed class FakeStationData : ITransportStationData
{
    public TransportHousePersistent? record;
    public UserManagerData? manager;
    public int houseSaves;
    readonly int id;
    readonly bool resetMode;
    public FakeStationData(int id, bool resetMode) { this.id = id; this.resetMode = resetMode; }
    /// <summary>
    /// Creates the record on first use, so the state can be read or set before LoadData. Members
    /// that must not create one use the field instead.
    /// </summary>
    TransportHousePersistent Record => record ??= new TransportHousePersistent(id, resetMode);
    public void LoadData()
    {
        Record.Load();
        if (Record.managerId != 0) manager = new UserManagerData(ManagerType.TransportHouseManager, Record.managerId, id, resetMode);
        manager?.Load();
    }
    /// <summary>
    /// Goes through the field, so resetting a station that was never used creates no record.
    /// </summary>
    public void ResetData() { record?.Reset(); manager?.Reset(); }
    /// <summary>
    /// Counts the call and also really saves, so a test can check both the number of saves and what
    /// a later start loads.
    /// </summary>
    public void SaveHouseData() { houseSaves++; Record.Save(); }
    public int GetId() => id;
    public StationState GetStationState() => Record.state;
    public void SetStationState(StationState state) => Record.state = state;
    public bool HasManager() => record != null && record.managerId > 0;
    public double GetHouseCPS() => Record.houseCps;
}

/// <summary>A gate's data with nothing saved: always unlocked, no manager.</summary>
public sealed class StandInGate : IBoardingGateData
{
    readonly int id;
    public float boardingTime;
    public StandInGate(int id, float boardingTime) { this.id = id; this.boardingTime = boardingTime; }
    /// <summary>
    /// Loading and resetting have nothing to act on, so the boarding time given to the constructor
    /// outlives both.
    /// </summary>
    public void LoadData() { }
    public void ResetData() { }
    public int GetId() => id;
    public bool IsUnlocked() => true;
    public bool HasManager() => false;
    public float GetBoardingTime() => boardingTime;
    public TripRoute GetTripRoute() => new();
    public LookingDirection GetTransportLookingDirection() => LookingDirection.NorthWest;
}
