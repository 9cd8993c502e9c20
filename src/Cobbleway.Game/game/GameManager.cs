using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Analytics;

namespace Halvex.Cobbleway;

/// <summary>
/// The central object of the game scene: owns the user record, loads every saved record at start,
/// applies every change of money and income per second, computes the offline income, hands out
/// the global coefficients, counts play time and taps, and runs the timing after the tutorial.
/// </summary>
public class GameManager : Component
{
    public const float TUTORIAL_TIME = 60f;
    public const float SHOW_MANAGER_TIME = 180f;
    public const float RATING_DELAY = 2f;

    /// <summary>Seconds the guide's closing line stays before it hides.</summary>
    const float FINISH_GUIDE_TIME = 5f;
    internal const string GUIDE_TEXT_START = GuideController.GUIDE_TEXT_START;
    /// <summary>Placement name of the welcome income video.</summary>
    internal const string WELCOME_INCOME_MULTIPLE = "WelcomeMultipleIncome";

    // ---- wired by the scene builder ---------------------------------------------------------

    public GameSettings gameSettings = new();
    public CoreCoefficient coreCoefficient = new();
    public IWelcomePopup? welcomePopup;
    /// <summary>May be absent; then the rating popup is never shown.</summary>
    public IRatingPopup? ratingPopup;
    public IEntranceData? lobbyData;
    /// <summary>Every gate's data, in scene order.</summary>
    public IBoardingGateData[] boardingGateDatas = Array.Empty<IBoardingGateData>();
    /// <summary>Every station's data, in scene order.</summary>
    public ITransportStationData[] houseDatas = Array.Empty<ITransportStationData>();
    public IAdsIncomeMultiplier? adsIncomeMultipleManager;
    /// <summary>The ad manager; without one no welcome income video is offered.</summary>
    public IAdService? adManager;
    /// <summary>The analytics facade; without one the periodic reports go nowhere.</summary>
    public IGameAnalytics? analytics;
    /// <summary>The top bar; when not wired, the scene's services'.</summary>
    public ITopBar? topBar;
    /// <summary>The sound controller; when not wired, the scene's services'.</summary>
    public ICoinReceiveSfx? sfxController;

    // ---- runtime ----------------------------------------------------------------------------

    UserMoneyChangedEvent? userMoneyChangedEvent;
    UserPersistentData? userData;
    float timer;
    float tappingTimer;
    // Play time summed in double: added to a 32-bit float frame by frame it drifts by percents
    // within a day and stops growing past some 145 hours. The record keeps its float.
    double playingSeconds;
    double idleIncome;
    EarningsPersistentData? earnings;
    // Fares paid since the last frame: as paid, and before the video's x2 and the income gift.
    double paidThisFrame, baseFaresThisFrame;
    // What came in lately with every boost, for the player to see; this sitting only.
    double earnedAverage, earnedSeconds;
    /// <summary>Seconds over which the shown "earned lately" figure forgets.</summary>
    public const double EARNED_LATELY_SECONDS = 60;
    // The welcome popup's video is showing: closed early, the popup comes back.
    bool welcomeVideoPending;
    IAdService? subscribedAds;
    // Repairs counted before this load: more by the first frame means a saved income may disagree with the vehicles.
    int repairsBeforeLoad = -1;

    // One cache a thread: worlds on other threads have their own.
    [ThreadStatic] static GameManager? instance;

    /// <summary>
    /// The scene's game manager: the cached one, else the one found in the scene, else a copy of
    /// the "GameManager" template.
    /// </summary>
    public static GameManager Instance
    {
        get
        {
            World world = World.Current;
            if (instance != null && !instance.IsDestroyed && instance.world == world) return instance;
            instance = world.FindObjectOfType<GameManager>();
            if (instance != null) return instance;
            Template template = world.FindTemplate("GameManager")
                ?? throw new InvalidOperationException("Cannot find GameManager in the scene nor a template named GameManager");
            SceneObject created = world.Instantiate(template);
            instance = created.GetComponent<GameManager>()
                ?? throw new InvalidOperationException("The template GameManager has no GameManager component");
            return instance;
        }
    }

    UserPersistentData UserData => userData ??= new UserPersistentData(IsResetMode(), gameSettings.persistentDataVersion);

    // Loaded on first use, after the records the game loads in its fixed order (the user record's
    // first-launch wipe comes first).
    EarningsPersistentData Earnings
    {
        get
        {
            if (earnings != null) return earnings;
            earnings = new EarningsPersistentData(IsResetMode());
            earnings.Load();
            return earnings;
        }
    }

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.world != world) instance = this;
    }

    protected override void OnEnable()
    {
        subscribedAds = AdManager;
        subscribedAds.RewardedMultipleWelcomeIncome += OnRewardedMultipleWelcomeIncome;
        subscribedAds.RewardedAdClosed += OnRewardedAdClosed;
        userMoneyChangedEvent = EventManager.GetEventObject<UserMoneyChangedEvent>();
        Listen(EventManager.GetEventObject<FinishTutorial>(), FinishTutorialHandle);
        Listen(EventManager.GetEventObject<MultipleWelcomeIncomeEvent>(), OnMultipleIncomeSelected);
        Listen(EventManager.GetEventObject<FarePaidEvent>(), OnFarePaid);

        repairsBeforeLoad = SavedValues.Repairs;
        LoadAllData();
        ShowWelcomePopup();
        AdsIncome.SetStateBySavedTime(UserData.adsIncomeFinishTime);
    }

    protected override void OnDisable()
    {
        if (subscribedAds != null)
        {
            subscribedAds.RewardedMultipleWelcomeIncome -= OnRewardedMultipleWelcomeIncome;
            subscribedAds.RewardedAdClosed -= OnRewardedAdClosed;
        }
        subscribedAds = null;
    }

    protected override void Start()
    {
        // A desktop screen does not dim for an app; on hosts where it does, the host keeps it awake.
        if (repairsBeforeLoad >= 0 && SavedValues.Repairs != repairsBeforeLoad) MatchCpsToStations();
        InitHUDComponents();
        // The stations have rebuilt their vehicles by now; their income is what the offer is worth.
        RefreshWelcomePopup();
    }

    // By the first frame every station has summed its vehicles again. After a repair of a saved
    // number the player's income per second is their sum, so no repaired field leaves the totals
    // apart from what the vehicles earn.
    void MatchCpsToStations()
    {
        double sum = 0;
        for (int i = 0; i < houseDatas.Length; i++) sum += houseDatas[i].GetHouseCPS();
        double cps = UserData.cps;
        if (Math.Abs(sum - cps) <= 1e-9 * Math.Max(Math.Abs(sum), Math.Abs(cps))) return;
        Log.Warning($"GameManager - after repairing the save, income per second {cps} becomes {sum}, the sum of the stations");
        HandleHouseCPSUpdated(sum - cps);
    }

    protected override void Update()
    {
        float dt = world.time.deltaTime;
        UserPersistentData user = UserData;
        // Taken again from the record whenever something else set it (a load, a reset).
        if ((float)playingSeconds != user.playingTime) playingSeconds = user.playingTime;
        playingSeconds += dt;
        user.playingTime = (float)playingSeconds;
        TrackEarnings(dt);

        timer += dt;
        if (timer >= gameSettings.intervalLogPlayingTime)
        {
            timer = 0;
            IGameAnalytics a = Analytics;
            a.SetUPPlayingTime(user.playingTime);
            a.SetUPCoinBalance(user.money);
        }

        tappingTimer += dt;
        if (tappingTimer >= gameSettings.intervalLogTapping)
        {
            tappingTimer = 0;
            Analytics.LogTapping(user.tapCount, user.playingTime);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        AdManager.OnApplicationPause(paused);
        if (paused) SaveAll();
    }

    protected override void OnApplicationQuit() => SaveAll();

    /// <summary>The autosave: saved as on pause.</summary>
    protected override void OnApplicationSave() => SaveAll();

    // The earnings record changes every frame; it is written with the app's own saves only.
    void SaveAll()
    {
        SaveData();
        Earnings.Save();
    }

    protected override void OnDestroy()
    {
        if (IsInvoking(ShowRatingPopup)) CancelInvoke(ShowRatingPopup);
        if (instance == this) instance = null;
    }

    void InitHUDComponents()
    {
        ITopBar bar = TopBar;
        bar.SetMoneyText(UserData.money);
        bar.SetCPSText(UserData.cps);
    }

    // ---- services: the wired one, else the scene's ---------------------------------------------

    GameServices Services => GameServices.Of(world);
    ITopBar TopBar => GameServices.Pick(topBar, Services.topBar);
    ICoinReceiveSfx SfxController => GameServices.Pick(sfxController, Services.coinReceiveSfx);
    IGameAnalytics Analytics => GameServices.Pick(analytics, Services.gameAnalytics);
    IAdService AdManager => GameServices.Pick(adManager, Services.adService);
    IAdsIncomeMultiplier AdsIncome => GameServices.Pick(adsIncomeMultipleManager, Services.adsIncomeMultiplier);
    IWelcomePopup WelcomePopup => GameServices.Pick(welcomePopup, Services.welcomePopup);
    IRatingPopup RatingPopup => GameServices.Pick(ratingPopup, Services.ratingPopup);

    // ---- loading -----------------------------------------------------------------------------

    /// <summary>
    /// Loads every record in a fixed order: the user record first, so that a first launch wipes
    /// the store before anything else is read; then the entrance, the stations, the station
    /// correction and the gates.
    /// </summary>
    public void LoadAllData()
    {
        UserData.Load();
        lobbyData?.LoadData();
        for (int i = 0; i < houseDatas.Length; i++) houseDatas[i].LoadData();
        CorrectStationData();
        for (int i = 0; i < boardingGateDatas.Length; i++) boardingGateDatas[i].LoadData();
    }

    /// <summary>While stations remain to be opened, one of them is always offered: the first inactive one becomes locked when none is.</summary>
    public void CorrectStationData()
    {
        ITransportStationData? firstInactive = null;
        bool anyLocked = false;
        for (int i = 0; i < houseDatas.Length; i++)
        {
            StationState state = houseDatas[i].GetStationState();
            if (state == StationState.Inactive && firstInactive == null) firstInactive = houseDatas[i];
            else if (state == StationState.Locked) anyLocked = true;
        }
        if (firstInactive == null || anyLocked) return;
        firstInactive.SetStationState(StationState.Locked);
        firstInactive.SaveHouseData();
    }

    // ---- money and income --------------------------------------------------------------------

    /// <summary>The one way money changes: the sum is clamped at 0, the top bar refreshed and <see cref="UserMoneyChangedEvent"/> raised. Does not save.</summary>
    public void HandleUserMoneyChanged(MoneyChangeType type, double change)
    {
        UserPersistentData user = UserData;
        user.UpdateMoney(change);
        TopBar?.SetMoneyText(user.money);
        (userMoneyChangedEvent ??= EventManager.GetEventObject<UserMoneyChangedEvent>()).Invoke();
    }

    /// <summary>The one way income per second changes: clamped at 0, the top bar refreshed. Does not save.</summary>
    public void HandleHouseCPSUpdated(double change)
    {
        UserPersistentData user = UserData;
        user.UpdateCPS(change);
        TopBar?.SetCPSText(user.cps);
    }

    public double GetUserMoney() => UserData.money;
    public double GetCps() => UserData.cps;
    public double GetTotalIncomeCoefficient() => UserData.totalIncomeCoefficient;
    public void UpdateTotalIncomeCoefficient(double addition) => UserData.UpdateTotalIncomeCoefficient(addition);

    // ---- coefficients ------------------------------------------------------------------------

    public float GetIncomeCoefficient() => GetCoefficient((int)EffectType.IncomeBooster);
    public float GetCostCoefficient() => GetCoefficient((int)EffectType.ReduceCost);
    public float GetSpeedCoefficient() => GetCoefficient((int)EffectType.CarSpeedBooster);
    public float GetFameCoefficient() => GetCoefficient((int)EffectType.FameBooster);

    float GetCoefficient(int index)
    {
        float[]? c = coreCoefficient?.coefficients;
        return c != null && index < c.Length ? c[index] : Configs.CoefficientDefaultValue;
    }

    // ---- running mode ------------------------------------------------------------------------

    public bool IsResetMode() => gameSettings.runningMode == RunningMode.Reset;
    public bool IsDevMode() => gameSettings.runningMode == RunningMode.Development;
    public bool IsProductionMode() => gameSettings.runningMode == RunningMode.Production;

    // ---- queries -----------------------------------------------------------------------------

    public bool IsFinishTutorial() => UserData.IsFinishTutorial;
    public float GetPlayingTime() => UserData.playingTime;
    /// <summary>Seconds of play left until the stations' managers show; negative once past.</summary>
    public float GetRemainTimeToShowManger() => TUTORIAL_TIME + SHOW_MANAGER_TIME - UserData.playingTime;
    public float GetSecondsPerClick() => gameSettings.secondsPerClick;

    /// <summary>Mean boarding time of the gates with the given ids; 0 (with an error line) when none of them exists.</summary>
    public float GetAverageBoardingTime(int[] gateIds)
    {
        float sum = 0f;
        int count = 0;
        for (int i = 0; i < boardingGateDatas.Length; i++)
        {
            IBoardingGateData gate = boardingGateDatas[i];
            if (Array.IndexOf(gateIds, gate.GetId()) < 0) continue;
            sum += gate.GetBoardingTime();
            count++;
        }
        if (count == 0)
        {
            Log.Error($"GameManager - GetAverageBoardingTime: none of the gates [{string.Join(", ", gateIds)}] exists");
            return 0f;
        }
        return sum / count;
    }

    /// <summary>The ids of the unlocked gates, in scene order.</summary>
    public int[] GetUnlockBoardingGateIds()
    {
        int n = 0;
        for (int i = 0; i < boardingGateDatas.Length; i++) if (boardingGateDatas[i].IsUnlocked()) n++;
        var ids = new int[n];
        n = 0;
        for (int i = 0; i < boardingGateDatas.Length; i++) if (boardingGateDatas[i].IsUnlocked()) ids[n++] = boardingGateDatas[i].GetId();
        return ids;
    }

    public IBoardingGateData GetBoardingGateDataById(int gateId)
    {
        for (int i = 0; i < boardingGateDatas.Length; i++)
            if (boardingGateDatas[i].GetId() == gateId) return boardingGateDatas[i];
        throw new InvalidOperationException("Cannot find boarding gate with id: " + gateId);
    }

    public int GetWorkingStationNum()
    {
        int n = 0;
        for (int i = 0; i < houseDatas.Length; i++) if (houseDatas[i].GetStationState() == StationState.Working) n++;
        return n;
    }

    // ---- actions -----------------------------------------------------------------------------

    public void IncreaseTapCount() => UserData.tapCount++;

    public void SaveData() => UserData.Save();

    /// <summary>Development mode only: resets the user record and every area's records. Nothing is written until the next save.</summary>
    public void ResetData()
    {
        if (!IsDevMode()) return;
        UserData.Reset();
        Earnings.Reset();
        lobbyData?.ResetData();
        for (int i = 0; i < boardingGateDatas.Length; i++) boardingGateDatas[i].ResetData();
        for (int i = 0; i < houseDatas.Length; i++) houseDatas[i].ResetData();
    }

    /// <summary>Asks for the rating once, a moment after the configured vehicle was bought.</summary>
    public void CheckToShowRatingPopup(TransportData transportData)
    {
        if (transportData == null || UserData.isShowRating) return;
        if (transportData.houseId != gameSettings.stationIdToShowRating || transportData.id != gameSettings.transportIdToShowRating) return;
        Invoke(ShowRatingPopup, RATING_DELAY);
    }

    /// <summary>The offline income last computed for the welcome popup (the balance runs read it).</summary>
    public double GetIdleIncome() => idleIncome;

    public void ShowRatingPopup()
    {
        IRatingPopup popup = RatingPopup;
        if (!GameServices.IsProvided(popup) || UserData.isShowRating) return;
        UserData.isShowRating = true;
        popup.Show();
    }

    public void HandleAdsIncomeMultipleClicked() => AdsIncome.HandleClicked();

    /// <summary>Stores the ad-watch boost's end time and saves the user record at once.</summary>
    public void SetAdsIncomeFinishTime(double finishTime)
    {
        UserData.adsIncomeFinishTime = finishTime;
        SaveData();
    }

    public float GetAdsIncomeMultiplier() => AdsIncome.GetAdsIncomeMultiplier();

    // ---- offline income ----------------------------------------------------------------------

    /// <summary>
    /// Money earned while the game was closed: the seconds since the last save (at most
    /// maxHourOfIdleIncome hours) × the offline rate × idleCpsMultiplier, to cents. A clock that
    /// reads earlier than the last save pays nothing.
    /// </summary>
    public double CalculateIdleIncome()
    {
        UserPersistentData user = UserData;
        double now = Utils.GameNow(world);
        // Real seconds: an hour gained or lost to daylight saving is no time away.
        double elapsed = Utils.ElapsedSeconds(user.lastActionTime, now);
        if (elapsed < 0)
        {
            Log.Warning($"GameManager - the clock reads {-elapsed} s before the last save; no offline income");
            elapsed = 0;
        }
        double cap = (float)(gameSettings.maxHourOfIdleIncome * Configs.SecondsInHour);
        if (elapsed > cap) elapsed = cap;
        if (elapsed < 0) elapsed = 0;
        return Math.Round(elapsed * GetOfflineRate() * gameSettings.idleCpsMultiplier, Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Income per second the closed game goes on earning, before idleCpsMultiplier: what the town
    /// really took in fares lately (the income per second assumes every vehicle leaves full, which
    /// the gates and the entrance seldom allow), never more than the income per second. A save
    /// from before the average was kept has no history and earns at the income per second.
    /// </summary>
    public double GetOfflineRate()
    {
        double cps = UserData.cps;
        EarningsPersistentData e = Earnings;
        return e.HasHistory ? Math.Min(cps, e.RealIncomePerSecond) : cps;
    }

    /// <summary>Fares per second lately, before the video's x2 and the income gift.</summary>
    internal double GetRealIncomePerSecond() => Earnings.RealIncomePerSecond;

    /// <summary>Money per second the fares brought in during the last minute or so, every boost included.</summary>
    public double GetEarnedPerSecond() => EarningsPersistentData.Corrected(earnedAverage, earnedSeconds, EARNED_LATELY_SECONDS);

    void OnFarePaid(double fare)
    {
        if (!(fare > 0) || !double.IsFinite(fare)) return;
        paidThisFrame += fare;
        double boost = (double)GetIncomeCoefficient() * GetAdsIncomeMultiplier();
        baseFaresThisFrame += boost > 0 ? fare / boost : fare;
    }

    void TrackEarnings(float dt)
    {
        if (!(dt > 0)) return;
        Earnings.Tick(dt, baseFaresThisFrame);
        earnedAverage = EarningsPersistentData.Step(earnedAverage, dt, paidThisFrame, EARNED_LATELY_SECONDS);
        if (earnedSeconds < EARNED_LATELY_SECONDS * 20) earnedSeconds += dt;
        paidThisFrame = baseFaresThisFrame = 0;
    }

    /// <summary>
    /// The offer as the rebuilt town makes it: the stations recompute their income when they are
    /// enabled, after the offline income was first worked out from the saved one.
    /// </summary>
    void RefreshWelcomePopup()
    {
        // Nothing can have been collected before the first frame, so the offer still stands.
        if (welcomeVideoPending || !IsWelcomeDue()) return;
        double income = CalculateIdleIncome();
        if (!(income > 0) || income == idleIncome) return;
        idleIncome = income;
        WelcomePopup.ShowPopup(income);
    }
    /// <summary>Offers the offline income, once the game has been saved before and every kind of place has a manager.</summary>
    public void ShowWelcomePopup()
    {
        if (!IsWelcomeDue()) return;
        idleIncome = CalculateIdleIncome();
        if (idleIncome > 0) WelcomePopup.ShowPopup(idleIncome);
    }

    bool IsWelcomeDue()
    {
        UserPersistentData user = UserData;
        if (!(user.lastActionTime > 0) || !user.IsFinishTutorial) return false;
        if (lobbyData == null || !lobbyData.HasManager()) return false;
        return AnyGateHasManager() && AnyStationHasManager();
    }

    bool AnyGateHasManager()
    {
        for (int i = 0; i < boardingGateDatas.Length; i++) if (boardingGateDatas[i].HasManager()) return true;
        return false;
    }

    bool AnyStationHasManager()
    {
        for (int i = 0; i < houseDatas.Length; i++) if (houseDatas[i].HasManager()) return true;
        return false;
    }

    /// <summary>The welcome popup's video button: ask for the video.</summary>
    public void OnMultipleIncomeSelected()
    {
        welcomeVideoPending = AdManager.ShowMultipleIncome();
        Analytics.LogWatchAd(WELCOME_INCOME_MULTIPLE);
        // No video after all: the offer comes back rather than the income going with the popup.
        if (!welcomeVideoPending) WelcomePopup.ShowPopup(idleIncome);
    }

    /// <summary>
    /// A welcome video closed before its end pays nothing, but the offline income is not lost:
    /// the welcome popup comes back to collect it (or to try the video again).
    /// </summary>
    void OnRewardedAdClosed(object? sender, EventArgs e)
    {
        if (!welcomeVideoPending) return;
        welcomeVideoPending = false;
        if (idleIncome > 0) WelcomePopup.ShowPopup(idleIncome);
    }

    /// <summary>The welcome income video was watched: pay the offline income times idleMultiplier.</summary>
    public void OnRewardedMultipleWelcomeIncome(object? sender, EventArgs e)
    {
        welcomeVideoPending = false;
        double amount = Math.Round(idleIncome * gameSettings.idleMultiplier, Configs.ROUND_DIGITS, MidpointRounding.ToEven);
        HandleUserMoneyChanged(MoneyChangeType.Earning, amount);
        SfxController.TriggerCoinReceiveSfx();
    }

    // ---- after the tutorial ------------------------------------------------------------------

    public void FinishTutorialHandle()
    {
        UserData.IsFinishTutorial = true;
        ShowFinishGuide();
        AdsIncome.HandleFinishTutorial();
    }

    void ShowFinishGuide()
    {
        EventManager.GetEventObject<GuideUpdate>().Invoke(GuideController.GUIDE_TEXT_START);
        Invoke(HideGuide, FINISH_GUIDE_TIME);
    }

    void HideGuide()
    {
        EventManager.GetEventObject<GuideHide>().Invoke();
        Invoke(ShowManagers, SHOW_MANAGER_TIME);
    }

    void ShowManagers()
    {
        EventManager.GetEventObject<global::Halvex.Cobbleway.ShowManagers>().Invoke();
    }
}
