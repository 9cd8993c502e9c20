/*
 * Fills the popup from an IManagerHiring place and then runs a local copy of the boost's phases.
 * ShowPopup stores the place, SetManagerData picks the hiring or the hired view and sets
 * effectState, totalTime and counter, and UpdateEffectView picks the pictures. From then on Update
 * moves the state from Active through Recovering to Inactive by frame time alone, without asking
 * the place again. Hiring and activating are passed on to the place; Effect supplies the durations
 * behind the countdown, the time line and the bar.
 */
using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The manager popup every place opens from its manager spot. Before hiring it offers the
/// manager for a price ("YOU CAN HIRE A MANAGER"); afterwards it shows him at work ("THE MANAGER
/// IS ACTIVE") with his boost: ready, running with a countdown, or recovering. It talks to the
/// place only through <see cref="IManagerHiring"/>; the place keeps the real state, and the
/// popup counts down on its own from what the place reports when it opens.
/// </summary>
public class UIManagerAssign : UIFunctionWithCostBase, IManagerAssignPopup
{
    public const string HIRE_MANAGER_TITLE = "YOU CAN HIRE A MANAGER";
    public const string MANAGER_ACTIVE_TITLE = "THE MANAGER IS ACTIVE";
    public const string ENTRANCE_MANAGER_DESC = "This guy help you to do security check";
    public const string BOARDING_MANAGER_DESC = "This guy help you to do boarding check";
    public const string STATION_MANAGER_DESC = "This guy help you to automatically manage transports";

    public UIText? popupTitle;
    public UIText? managerName;
    public UIText? managerTitle;
    public UIText? managerDescription;
    public UIText? costText;
    public UIImage? managerImage;
    public Sprite? shadowManager;
    public Sprite? workManager;
    /// <summary>The silhouette's tint before hiring.</summary>
    public ColorRgba shadowColor = new(0.1f, 0.07f, 0.05f, 1f);
    /// <summary>
    /// Active only in the hired view; SetManagerData switches it opposite to the hire button.
    /// </summary>
    public SceneObject? EffectGroup;
    public UIText? effectDesc;
    public UIImage? effectImage;
    public Sprite? lobbyEffectSprite;
    public Sprite? checkinEffectSprite;
    public Sprite? houseEffectSprite;
    public UIImage? effectBgImage;
    public Sprite? effectBgOn;
    public Sprite? effectBgOff;
    public UIText? timeInfo;
    public UIProgress? uiProgress;
    public UIButton? activateButton;

    /// <summary>The place shown.</summary>
    public IManagerHiring? component;
    /// <summary>
    /// The popup's own copy of the phase, read from the place by SetManagerData and advanced here
    /// afterwards. Locked means the manager is not hired, and it stops both Update and
    /// ActivateEffect.
    /// </summary>
    public EffectState effectState = EffectState.Locked;
    /// <summary>Seconds the current phase lasts, counted from the popup's own countdown start.</summary>
    public float totalTime;
    /// <summary>Seconds counted so far.</summary>
    public float counter;
    /// <summary>The last whole second of <see cref="counter"/> shown.</summary>
    public int seconds;

    /// <summary>The place shown, for the simple player and tests.</summary>
    public IManagerHiring? Component => component;
    public EffectState CurrentEffectState => effectState;

    /// <summary>
    /// The order matters: SetManagerData must set effectState before UpdateEffectView picks the
    /// background from it, and component must be set before Show, whose refresh of the hire button
    /// asks GetFunctionCost for the price.
    /// </summary>
    public void ShowPopup(IManagerHiring managerHiring)
    {
        component = managerHiring;
        SetManagerData();
        UpdateEffectView();
        Show();
    }

    /// <summary>
    /// Read from the place at each call, so the base class compares the player's money with the
    /// current price on every money change; 0 while no place is set.
    /// </summary>
    public override double GetFunctionCost() => component?.GetManagerCost() ?? 0;

    /// <summary>
    /// Passes the offered manager's id to the place, then lets the base refresh the button. The
    /// hired view is not built here: the next ShowPopup finds the matching manager id and chooses
    /// it.
    /// </summary>
    public override void OnFunctionButtonClicked()
    {
        if (component == null) return;
        component.HireManager(component.GetManagerData().Id);
        base.OnFunctionButtonClicked();
        OnExitButtonClicked();
        GameManager.Instance.IncreaseTapCount();
    }

    public void ActivateEffect()
    {
        if (component == null || effectState == EffectState.Locked) return;
        // The place decides whether the boost may start; on a refusal the popup keeps its phase
        // and countdown.
        if (!component.ActivateManagerEffect()) return;
        effectState = EffectState.Active;
        EffectMaster? effect = Effect();
        // Coming from Inactive, counter is already 0, so the full effect time lies ahead. The time
        // line already shows that length, so only the background has to change at once.
        totalTime = effect?.EffectTime ?? 0;
        UpdateEffectBg();
    }

    /// <summary>
    /// Only the manager's first effect counts. Null without a place or with an empty effect list,
    /// which callers turn into an empty description or a duration of 0.
    /// </summary>
    EffectMaster? Effect()
    {
        if (component == null) return null;
        EffectMaster[] effects = component.GetManagerData().GetEffects();
        return effects.Length > 0 ? effects[0] : null;
    }

    public void SetManagerData()
    {
        if (component == null) return;
        ManagerMaster manager = component.GetManagerData();
        EffectMaster? effect = Effect();
        if (managerName != null) managerName.text = manager.ManagerName;
        if (managerTitle != null) managerTitle.text = manager.Title;
        if (effectDesc != null) effectDesc.text = effect?.EffectDesc ?? "";

        // The place counts as hired when its current manager id equals the id of the manager it
        // offers.
        if (component.GetCurrentManagerId() == manager.Id)
        {
            functionButton?.gameObject.SetActive(false);
            if (popupTitle != null) popupTitle.text = MANAGER_ACTIVE_TITLE;
            EffectGroup?.SetActive(true);
            if (managerImage != null)
            {
                managerImage.sprite = workManager;
                managerImage.color = ColorRgba.white;
            }
            managerDescription?.gameObject.SetActive(false);
            // One popup is reused for successive showings, so the old countdown must go: totalTime
            // below is what remains from now, and counter has to start at 0 to match it.
            totalTime = 0f;
            counter = 0f;
            seconds = 0;
            effectState = component.GetEffectState();
            double now = Utils.GameNow(world);
            // Real seconds past the boost's end (negative while it runs).
            double sinceEnd = Utils.ElapsedSeconds(component.GetUserManagerData()?.lastEffectTime ?? 0, now);
            switch (effectState)
            {
                case EffectState.Inactive:
                    UpdateTimeInfo();
                    return;
                case EffectState.Active:
                    // A boost ending in 40 seconds gives sinceEnd = -40, so totalTime = 40.
                    totalTime = (float)-sinceEnd;
                    break;
                case EffectState.Recovering:
                    // Recovery starts when the boost ends: with a WaitTime of 120 and 30 seconds
                    // gone since then, 90 remain.
                    totalTime = (float)((effect?.WaitTime ?? 0) - sinceEnd);
                    break;
            }
            // Nothing left of the phase by the clock: the time line is skipped, and the next
            // Update finds totalTime <= counter and moves to the following phase.
            if (!(totalTime > 0f)) return;
            UpdateTimeInfo();
            return;
        }

        if (popupTitle != null) popupTitle.text = HIRE_MANAGER_TITLE;
        functionButton?.gameObject.SetActive(true);
        EffectGroup?.SetActive(false);
        if (managerImage != null)
        {
            managerImage.sprite = shadowManager;
            managerImage.color = shadowColor;
        }
        if (costText != null) costText.text = NumberDisplay.Format(component.GetManagerCost());
        effectState = EffectState.Locked;
        if (managerDescription != null)
        {
            managerDescription.gameObject.SetActive(true);
            switch (component.GetManagerAreaTag())
            {
                case Configs.TagLobbyArea: managerDescription.text = ENTRANCE_MANAGER_DESC; break;
                case Configs.TagBoardingGate: managerDescription.text = BOARDING_MANAGER_DESC; break;
                case Configs.TagTransportHouse: managerDescription.text = STATION_MANAGER_DESC; break;
            }
        }
        UpdateTimeInfo();
    }

    public void UpdateEffectView()
    {
        if (component == null) return;
        string tag = component.GetManagerAreaTag();
        Log.Info("Tag area = " + tag);
        if (effectImage != null)
        {
            // A tag outside these three leaves the previous picture in place.
            switch (tag)
            {
                case Configs.TagLobbyArea: effectImage.sprite = lobbyEffectSprite; break;
                case Configs.TagBoardingGate: effectImage.sprite = checkinEffectSprite; break;
                case Configs.TagTransportHouse: effectImage.sprite = houseEffectSprite; break;
            }
        }
        UpdateEffectBg();
    }

    // The time strings are kept per whole second: the line is formatted again only when one changes.
    string? timeInfoFormat, timeInfoTime, timeInfoShown;

    void SetTimeInfo(string format, string time)
    {
        if (timeInfo == null) return;
        // Comparing references is enough: an equal text in a new string only costs one more
        // formatting. The third test notices when something else has written to the label.
        if (ReferenceEquals(format, timeInfoFormat) && ReferenceEquals(time, timeInfoTime) && ReferenceEquals(timeInfo.text, timeInfoShown)) return;
        timeInfoFormat = format;
        timeInfoTime = time;
        timeInfo.text = timeInfoShown = string.Format(CultureInfo.InvariantCulture, format, time);
    }

    public void UpdateTimeInfo()
    {
        EffectMaster? effect = Effect();
        float remaining = MathF.Abs(totalTime - counter);
        // Locked has no case, so the line and the bar stay as they are.
        switch (effectState)
        {
            case EffectState.Inactive:
                SetTimeInfo(Strings.EffectTimeInfoText, Utils.GetRemainingTimeInXmYs(effect?.EffectTime ?? 0));
                uiProgress?.UpdateProgress(1f);
                break;
            case EffectState.Active:
                SetTimeInfo(Strings.EffectTimeInfoText, Utils.GetRemainingTimeInXmYs(totalTime - counter));
                // The bar drains, measured against the full effect time and not totalTime, so a
                // popup opened midway starts partly empty: 30 of 120 seconds left gives 0.25. The
                // guard avoids dividing by zero.
                if (effect != null && effect.EffectTime > 0) uiProgress?.UpdateProgress(remaining / effect.EffectTime);
                break;
            case EffectState.Recovering:
                SetTimeInfo(Strings.EffectRecoverTimeText, Utils.GetRemainingTimeInXmYs(totalTime - counter));
                // Here the bar fills instead: 75 of 300 seconds left gives 1 - 0.25 = 0.75.
                if (effect != null && effect.WaitTime > 0) uiProgress?.UpdateProgress(1f - remaining / effect.WaitTime);
                break;
        }
    }

    public void UpdateEffectBg()
    {
        // The "on" background marks a boost ready to start; running, recovering and locked share
        // the other one.
        if (effectBgImage != null) effectBgImage.sprite = effectState == EffectState.Inactive ? effectBgOn : effectBgOff;
    }

    protected override void Update()
    {
        if (effectState == EffectState.Locked || effectState == EffectState.Inactive) return;
        counter += world.time.deltaTime;
        int whole = (int)counter;
        if (whole != seconds)
        {
            seconds = whole;
            UpdateTimeInfo();
        }
        // At most one phase change per frame, each starting again from 0. With a WaitTime of 0,
        // Recovering lasts just until the next Update.
        if (totalTime <= counter)
        {
            counter = 0f;
            seconds = 0;
            if (effectState == EffectState.Active)
            {
                effectState = EffectState.Recovering;
                totalTime = Effect()?.WaitTime ?? 0;
            }
            else
            {
                effectState = EffectState.Inactive;
            }
            UpdateTimeInfo();
            UpdateEffectBg();
        }
        // Every frame while the boost runs or recovers: a debug line, written only when asked for.
        if (Log.IsDebugEnabled) Log.Debug($"Effect ---: {effectState}, time: {counter}");
    }
}
