using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// AutoPlayer's story and milestones: reading through the opening, answering the rewards, noting when each milestone came.
public partial class AutoPlayer
{
    // ---- the story and the rewards -------------------------------------------------------------

    float storyTimer;
    float rewardTimer;

    /// <summary>Takes gifts and the multiplier through their videos; the profile's habit unless set.</summary>
    public bool? watchesVideos;
    bool WatchesVideos => watchesVideos ?? Profile.WatchesVideos;

    /// <summary>Reads each page for a moment (a tap shows the rest of its text, the next turns it), then starts.</summary>
    void ReadStory(World w)
    {
        storyTimer += w.time.deltaTime;
        if (storyTimer < 1.5f || input!.PendingFrames > 0) return;
        storyTimer = 0f;
        UITutorialManager? story = w.FindObjectOfType<UITutorialManager>();
        if (story == null) return;
        SceneObject? start = story.startButton;
        UIRect? target = start != null && start.activeInHierarchy && story.IsTextFinished ? start.GetComponent<UIRect>() : story.GetComponent<UIRect>();
        if (target == null) return;
        input.Tap(target.GetScreenCenter());
        Taps++;
    }

    /// <summary>
    /// Takes what the game offers: an offered gift through its top-bar icon, its video watched to
    /// the end; the welcome income collected; the rating declined. True while that keeps it busy.
    /// </summary>
    bool AnswerRewards(MainScene.Parts parts)
    {
        if (Halvex.Ads.AdManagerFactory.GetAdManager() is Halvex.Ads.MediationAdManager { sdk.IsShowing: true }) return true;
        rewardTimer += world.time.deltaTime;
        if (rewardTimer < 1f || input!.PendingFrames > 0) return PopupShown(parts);
        rewardTimer = 0f;
        if (parts.welcomePopup.IsShowing()) return Press(parts.welcomePopup.popupObject, "CollectButton");
        if (parts.ratingPopup.IsShowing()) return Press(parts.ratingPopup.popupObject, "NoButton");
        bool video = WatchesVideos && Halvex.Ads.AdManagerFactory.GetAdManager().IsRewardedVideoAvailable();
        if (parts.freeGiftPopup.IsShowing()) return Press(parts.freeGiftPopup.popupObject, video ? "WatchButton" : "ExitButton");
        if (parts.randomGiftPopup.IsShowing())
        {
            UIButton? ok = parts.randomGiftPopup.okButton;
            // The confirmation after a video is taken whatever the player's habits.
            bool confirming = parts.randomGiftPopup.confirmText is { } c && c.gameObject.activeSelf;
            if (ok != null && ok.interactable && (video || confirming)) return Press(ok.gameObject);
            parts.randomGiftPopup.OnCloseButtonClicked();
            return true;
        }
        if (!WatchesVideos) return PopupShown(parts);
        if (parts.giftController.GetState() == RandomGiftState.Offering && parts.topBar.giftIcon is { } icon && icon.activeInHierarchy)
            return Press(icon);
        // The ad-watch multiplier whenever it is offered and a video is ready.
        if (parts.adsIncome.GetState() == AdsIncomeMultipleState.Offering && parts.topBar.adsIncomeWatchAds is { } watch && watch.activeInHierarchy
            && Halvex.Ads.AdManagerFactory.GetAdManager().IsRewardedVideoAvailable())
        {
            Press(watch);
            return true;
        }
        return PopupShown(parts);
    }

    static bool PopupShown(MainScene.Parts parts) =>
        parts.welcomePopup.IsShowing() || parts.ratingPopup.IsShowing() || parts.freeGiftPopup.IsShowing() || parts.randomGiftPopup.IsShowing();

    bool Press(SceneObject? popup, string button)
    {
        SceneObject? b = popup?.Find("Frame/Panel")?.Find(button);
        return b != null && Press(b);
    }

    bool Press(SceneObject target)
    {
        UIRect? rect = target.GetComponent<UIRect>();
        if (rect == null) return false;
        input!.Tap(rect.GetScreenCenter());
        Taps++;
        return true;
    }

    // ---- milestones ----------------------------------------------------------------------------

    void NoteMilestones(MainScene.Parts parts)
    {
        TransportHouse[] stations = parts.stations;
        // Stations already open when the player starts (a saved game) were not opened in this run.
        while (stationOpenedAt.Count < stations.Length)
            stationOpenedAt.Add(stations[stationOpenedAt.Count].houseData.IsWorking() ? double.NegativeInfinity : double.NaN);
        for (int i = 0; i < stations.Length; i++)
            if (double.IsNaN(stationOpenedAt[i]) && stations[i].houseData.IsWorking()) stationOpenedAt[i] = world.time.time;
        if (double.IsNaN(firstPrestigeReadyAt) && stations.Length > 0)
            for (int i = 0; i < stations.Length; i++)
                if (stations[i].houseData.IsWorking() && stations[i].houseData.CanDoPrestige()) firstPrestigeReadyAt = world.time.time;
    }

    /// <summary>"station 2 at 6m10s, ..." for the summary line.</summary>
    public string Milestones()
    {
        var parts = new List<string>();
        for (int i = 1; i < stationOpenedAt.Count; i++)
            if (double.IsFinite(stationOpenedAt[i])) parts.Add($"s{i + 1}@{Clock(stationOpenedAt[i])}");
        if (!double.IsNaN(firstPrestigeReadyAt)) parts.Add("prestige@" + Clock(firstPrestigeReadyAt));
        return parts.Count == 0 ? "-" : string.Join(",", parts);
    }

    static string Clock(double seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}m{1:00}s", (int)(seconds / 60), (int)(seconds % 60));
}
