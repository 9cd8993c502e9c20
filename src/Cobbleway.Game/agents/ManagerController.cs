using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The manager figure of a place (the entrance, a gate or a station): the manager or an empty ad
/// board, its idle and wave animations, and its timed boost — the boost's timers, the button that
/// switches it on and the marker shown while it runs. The place hands it the manager record and
/// the boost; the boost's effect itself is read from the record by the place's data.
/// </summary>
public class ManagerController : ClickHandlerBase
{
    // ---- wired by the scene builder ------------------------------------------------------------

    public Animator? animator;
    /// <summary>The figure; shown while the place has a manager.</summary>
    public SceneObject? managerObject;
    /// <summary>The empty board shown while the place has no manager.</summary>
    public SceneObject? adBoard;
    /// <summary>Optional, like <see cref="waveSfx"/>: without both the wave is silent.</summary>
    public AudioSource? audioSource;
    public AudioClip? waveSfx;
    /// <summary>Holder of the running-boost display.</summary>
    public SceneObject? effectContainer;
    /// <summary>The button that switches the boost on.</summary>
    public SceneObject? effectButtonObj;
    public Sprite? lobbyEffectSprite;
    public Sprite? checkinEffectSprite;
    public Sprite? houseEffectSprite;
    /// <summary>The icon on the boost button.</summary>
    public SpriteRenderer? effectImage;
    /// <summary>Shown exactly while the boost runs.</summary>
    public SceneObject? effectObject;

    // ---- runtime -------------------------------------------------------------------------------

    ManagerState state;
    EffectState effectState = EffectState.Locked;
    float totalTime;
    float counter;
    int waitTime;
    UserManagerData? userManagerData;
    EffectMaster? effectData;

    /// <summary>The place's manager record, the same object the place's data saves and reads.</summary>
    public UserManagerData? UserManagerData
    {
        get => userManagerData;
        set => userManagerData = value;
    }

    /// <summary>The boost: the first effect of the place's manager.</summary>
    public EffectMaster? EffectData
    {
        get => effectData;
        set => effectData = value;
    }

    /// <summary>What the figure does; Wave and Idle play their animations (Wave with its sound).</summary>
    public ManagerState State
    {
        get => state;
        set
        {
            state = value;
            switch (value)
            {
                case ManagerState.Wave:
                    if (audioSource != null && waveSfx != null) audioSource.PlayOneShot(waveSfx);
                    animator?.CrossFade(Configs.AnimationWaveName, 0.1f, 0f);
                    break;
                case ManagerState.Idle:
                    animator?.CrossFade(Configs.AnimationIdleName, 0.1f, 0f);
                    break;
            }
        }
    }

    /// <summary>Seconds the current boost timer has run.</summary>
    public float Counter => counter;
    /// <summary>Recovery seconds after the current boost.</summary>
    public int WaitTime => waitTime;

    // ---- figure --------------------------------------------------------------------------------

    public void EnableManager()
    {
        adBoard?.SetActive(false);
        managerObject?.SetActive(true);
        State = ManagerState.Idle;
    }

    public void DisableManager()
    {
        managerObject?.SetActive(false);
        adBoard?.SetActive(true);
    }

    public void HideAdBoard() => adBoard?.SetActive(false);
    public void ShowAdBoard() => adBoard?.SetActive(true);

    /// <summary>A tap on the figure or its ad board opens the manager popup of the place that holds it, once the tutorial is over.</summary>
    public override void HandleClick()
    {
        if (!GameManager.Instance.IsFinishTutorial()) return;
        string t = tag;
        if (t == Configs.TagManagerTransportHouse)
        {
            ITransportHouseManagerSpot? house = GetComponentInParent<ITransportHouseManagerSpot>();
            if (house != null) house.HandleOnTransportHouseManagerTouched();
            else Log.Error("ManagerController - Cannot find the transport house of manager " + name);
        }
        else if (t == Configs.TagManagerBoarding)
        {
            IBoardingManagerSpot? gate = GetComponentInParent<IBoardingManagerSpot>();
            if (gate != null) gate.HandleOnBoardingManagerTouched();
            else Log.Error("ManagerController - Cannot find the boarding gate of manager " + name);
        }
        else if (t == Configs.TagManagerLobby)
        {
            LobbyArea? lobby = GetComponentInParent<LobbyArea>();
            if (lobby != null) lobby.HandleOnManagerLobbyTouched();
            else Log.Error("ManagerController - Cannot find the lobby area of manager " + name);
        }
    }

    // ---- boost ---------------------------------------------------------------------------------

    public EffectState GetEffectState() => effectState;

    /// <summary>The boost button's tap.</summary>
    public void OnEffectCanvasClicked() => HandleEffectActivation();

    /// <summary>
    /// Switches the boost on when the manager is hired and active and its last boost and recovery
    /// are over; the record's end time reaches the store with the place's next save.
    /// </summary>
    public bool HandleEffectActivation()
    {
        UserManagerData? record = userManagerData;
        EffectMaster? effect = effectData;
        if (record == null || effect == null || !record.isUnlocked || !record.isActive) return false;
        double now = Now();
        if (!(Utils.ElapsedSeconds(record.lastEffectTime, now) > effect.WaitTime)) return false;

        record.lastEffectTime = Utils.AddRealSeconds(now, effect.EffectTime);
        effectState = StateFor(effect.EffectTime, effect.EffectTime + effect.WaitTime);
        UpdateEffectView();
        ActivateEffect(effect.EffectTime, effect.WaitTime);
        GameManager.Instance.IncreaseTapCount();
        return true;
    }

    void ActivateEffect(float effectTime, int recoveryTime)
    {
        effectState = EffectState.Active;
        totalTime = effectTime;
        counter = 0f;
        waitTime = recoveryTime;
        effectContainer?.SetActive(true);
    }

    /// <summary>
    /// Works out the boost's state from the saved end time when the place loads: a boost still
    /// running goes on for what is left of it, then recovers; one that ended recovers for what is
    /// left of the recovery.
    /// </summary>
    public void SetEffectState()
    {
        UserManagerData? record = userManagerData;
        EffectMaster? effect = effectData;
        if (record == null || effect == null) return;
        double now = Now();
        if (!double.IsFinite(record.lastEffectTime))
        {
            Log.Warning($"ManagerController - manager {record.managerId} at place {record.placeId} has an unreadable boost end time; the boost is free to use");
            record.lastEffectTime = 0;
        }
        double remaining = -Utils.ElapsedSeconds(record.lastEffectTime, now);
        if (remaining > effect.EffectTime)
        {
            // An end further off than a boost lasts: the record was made on a clock ahead of this
            // one. The boost still runs, but no longer than one boost lasts, so a clock never
            // grants more boost time than switching it on would.
            Log.Warning($"ManagerController - manager {record.managerId} at place {record.placeId}: the boost ends {remaining} s from now, longer than it lasts; it runs its {effect.EffectTime} s from now");
            record.lastEffectTime = Utils.AddRealSeconds(now, effect.EffectTime);
            remaining = effect.EffectTime;
        }

        effectState = StateFor(remaining, remaining + effect.WaitTime);
        UpdateEffectView();
        if (effectState == EffectState.Active)
        {
            ActivateEffect((float)remaining, effect.WaitTime);
        }
        else if (effectState == EffectState.Recovering)
        {
            totalTime = (float)remaining;
            counter = 0f;
            waitTime = effect.WaitTime;
        }
        else
        {
            // A fresh record (after a prestige, say) must not inherit the timers of a boost that was
            // still running: left as they were, the next frame would show that boost again.
            totalTime = 0f;
            counter = 0f;
            waitTime = 0;
        }
    }

    static EffectState StateFor(double untilEnd, double untilRecovered) =>
        untilEnd > 0 ? EffectState.Active : untilRecovered > 0 ? EffectState.Recovering : EffectState.Inactive;

    double Now() => Utils.GameNow(world);

    protected override void Update()
    {
        counter += world.time.deltaTime;
        effectState = counter < totalTime ? EffectState.Active
            : counter < totalTime + waitTime ? EffectState.Recovering
            : EffectState.Inactive;
        UpdateEffectView();
    }

    void UpdateEffectView()
    {
        if (effectButtonObj != null)
        {
            bool showButton = effectState == EffectState.Inactive && GameManager.Instance.IsFinishTutorial();
            effectButtonObj.SetActive(showButton);
            if (showButton && effectImage != null)
            {
                string t = tag;
                if (t == Configs.TagManagerTransportHouse) effectImage.sprite = houseEffectSprite;
                else if (t == Configs.TagManagerBoarding) effectImage.sprite = checkinEffectSprite;
                else if (t == Configs.TagManagerLobby) effectImage.sprite = lobbyEffectSprite;
            }
        }
        effectObject?.SetActive(effectState == EffectState.Active);
        if (effectState == EffectState.Recovering) effectContainer?.SetActive(false);
    }
}
