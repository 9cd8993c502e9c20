/*
 * Drives the rewarded-video layer in an empty world and checks which notifications it raises, in
 * what order and after how much running time. VideoWorld builds the world, makes its own manager
 * the factory's, records the name of each raised AAdManager event in one list and then calls Init.
 * The tests let time pass with RunSeconds, call show methods or SDK handlers, and compare that
 * list or the captured log. Clearing the list between steps matters, since it otherwise keeps what
 * loading raised.
 */
using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Services;

/// <summary>An empty world running the game's video layer with a one-second video and a half-second load.</summary>
sealed class VideoWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly ScriptedInput input;
    public readonly MediationAdManager ads = new();
    public readonly MemorySink log = new();
    /// <summary>Every notification in the order raised, by name.</summary>
    public readonly List<string> raised = new();

    public VideoWorld(float videoLength = 1f, float loadTime = 0.5f)
    {
        var world = new World(new SeededRandom(1), new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Local)));
        host = new HeadlessHost(world);
        input = ScriptedInput.Install(world);
        TownArt.Register(world.sprites);
        world.RegisterScene("Empty", _ => { });
        host.LoadScene("Empty");
        Log.AddSink(log);
        ads.settings = new ServiceSettings { videoLength = videoLength, videoLoadTime = loadTime };
        ads.isProductionMode = false;
        AdManagerFactory.adManager = ads;
        // GetEvents returns the public events, so a new one on AAdManager is recorded without a
        // change here. It must be of type EventHandler, or AddEventHandler throws and each test
        // that builds a VideoWorld fails.
        foreach (var e in typeof(AAdManager).GetEvents())
        {
            string name = e.Name;
            e.AddEventHandler(ads, new EventHandler((_, _) => raised.Add(name)));
        }
        // Comes last so that the settings, the mode and the recorder are in place before the
        // manager starts; the first RewardedAdReady would otherwise go unrecorded.
        ads.Init();
    }

    public void RunSeconds(double s) => host.RunSeconds(s);

    public void Dispose() => Log.RemoveSink(log);
}

public sealed class AdManagerTests
{
    /// <summary>
    /// Each row holds the show method, the placement name the SDK must report and the reward event.
    /// The three don't always share a stem: ShowGiftReduceCost90pc ends in RewardedGiftReduceCost.
    /// </summary>
    public static TheoryData<string, string, string> Placements => new()
    {
        { nameof(AAdManager.ShowGiftX2Income), "RandomGiftX2Income", nameof(AAdManager.RewardedGiftX2Income) },
        { nameof(AAdManager.ShowGiftX5Income), "RandomGiftX5Income", nameof(AAdManager.RewardedGiftX5Income) },
        { nameof(AAdManager.ShowGiftReduceCost90pc), "RandomGiftReduceCost90pc", nameof(AAdManager.RewardedGiftReduceCost) },
        { nameof(AAdManager.ShowGiftX2Speed), "RandomGiftX2Speed", nameof(AAdManager.RewardedGiftX2Speed) },
        { nameof(AAdManager.ShowGiftX3Fame), "RandomGiftX3Fame", nameof(AAdManager.RewardedGiftX3Fame) },
        { nameof(AAdManager.ShowGiftBonusCoin), "RandomGiftBonusCoin", nameof(AAdManager.RewardedGiftBonusCoin) },
        { nameof(AAdManager.ShowMultipleIncome), "WelcomeMultipleIncome", nameof(AAdManager.RewardedMultipleWelcomeIncome) },
        { nameof(AAdManager.ShowPrestige), "Prestige", nameof(AAdManager.RewardedPrestige) },
        { nameof(AAdManager.ShowAdsIncomeMultiple), "WatchAdMultipleIncome", nameof(AAdManager.RewardedAdsIncomeMultiple) },
    };

    /// <summary>
    /// Calls the show method by name through reflection, so an exception inside it arrives wrapped
    /// in a TargetInvocationException.
    /// </summary>
    static bool Show(AAdManager ads, string method) => (bool)typeof(AAdManager).GetMethod(method)!.Invoke(ads, null)!;

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_video_watched_to_the_end_grants_its_placement_reward_once_and_one_closed_early_grants_none(string show, string placement, string reward)
    {
        using var v = new VideoWorld();
        Assert.False(v.ads.IsRewardedVideoAvailable());
        // Past the half-second load by a tenth of a second.
        v.RunSeconds(0.6);
        Assert.True(v.ads.IsRewardedVideoAvailable());
        Assert.Equal(new[] { nameof(AAdManager.RewardedAdReady) }, v.raised);

        // Watched to the end: opened, then the placement's reward and the counting one, in that order.
        v.raised.Clear();
        Assert.True(Show(v.ads, show));
        Assert.Equal(placement, v.ads.sdk.ShowingPlacement);
        Assert.False(v.ads.IsRewardedVideoAvailable());
        // Stops at 0.9 s of a one-second video, so no reward may be there yet; the next 0.2 s
        // carry it past the end.
        v.RunSeconds(0.9);
        Assert.Equal(new[] { nameof(AAdManager.RewardedAdOpened) }, v.raised);
        v.RunSeconds(0.2);
        Assert.Equal(new[] { nameof(AAdManager.RewardedAdOpened), reward, nameof(AAdManager.RewardedForCount) }, v.raised);
        Assert.Null(v.host.world.FindByName(RewardedVideoScreen.ObjectName));

        // The next one loads, and closing it through its button grants nothing.
        v.RunSeconds(0.6);
        Assert.True(v.ads.IsRewardedVideoAvailable());
        // Drops the RewardedAdReady of the second load, so the last list starts with the opening.
        v.raised.Clear();
        Assert.True(Show(v.ads, show));
        // Halfway through, the screen still exists and its button can be tapped.
        v.RunSeconds(0.5);
        RewardedVideoScreen screen = v.host.world.FindObjectOfType<RewardedVideoScreen>()!;
        v.input.Tap(screen.closeButton!.gameObject.GetComponent<UIRect>()!.GetScreenCenter());
        // Two seconds cover the half second the video had left and the next half-second load, so a
        // wrongly granted reward would show up in the list, and the new RewardedAdReady has to.
        v.RunSeconds(2);
        Assert.Equal(new[] { nameof(AAdManager.RewardedAdOpened), nameof(AAdManager.RewardedAdReady) }, v.raised);
        Assert.Null(v.host.world.FindByName(RewardedVideoScreen.ObjectName));
    }

    [Fact]
    public void Without_a_ready_video_a_show_returns_false_logs_the_line_and_raises_nothing()
    {
        using var v = new VideoWorld();
        // No time has run since Init, so the half-second load can't have finished.
        Assert.False(v.ads.ShowPrestige());
        Assert.True(v.log.Contains("Rewarded video is not loaded."));
        Assert.Empty(v.raised);
        v.RunSeconds(0.6);
        // While one is showing there is none to show.
        Assert.True(v.ads.ShowPrestige());
        Assert.False(v.ads.ShowGiftX2Speed());
    }

    [Fact]
    public void A_reward_for_a_name_of_another_case_or_none_of_ours_raises_only_the_counting_notification()
    {
        using var v = new VideoWorld();
        // Calling the handler directly skips the video, which is why no RewardedAdOpened appears
        // in the lists.
        v.ads.HandleRewarded(new SdkPlacement("Prestige", "Reward", 1));
        Assert.Equal(new[] { nameof(AAdManager.RewardedPrestige), nameof(AAdManager.RewardedForCount) }, v.raised);
        v.raised.Clear();
        v.ads.HandleRewarded(new SdkPlacement("prestige", "Reward", 1));
        v.ads.HandleRewarded(new SdkPlacement("Somewhere", "Reward", 1));
        Assert.Equal(new[] { nameof(AAdManager.RewardedForCount), nameof(AAdManager.RewardedForCount) }, v.raised);
    }

    [Fact]
    public void Availability_is_logged_either_way_and_only_becoming_available_is_announced()
    {
        using var v = new VideoWorld();
        v.ads.HandleAvailabilityChanged(false);
        Assert.True(v.log.Contains("Rewarded Video Ad availability changed: False"));
        Assert.Empty(v.raised);
        v.ads.HandleAvailabilityChanged(true);
        Assert.True(v.log.Contains("Rewarded Video Ad availability changed: True"));
        Assert.Equal(new[] { nameof(AAdManager.RewardedAdReady) }, v.raised);
    }

    [Fact]
    public void The_factory_hands_out_one_manager_whose_subscribers_stay_across_scene_loads()
    {
        using var v = new VideoWorld();
        // Emptying the static field makes the factory create a manager on the next call. The rest
        // of the test goes on with v.ads, which is no longer the factory's.
        AdManagerFactory.adManager = null;
        AAdManager a = AdManagerFactory.GetAdManager();
        Assert.Same(a, AdManagerFactory.GetAdManager());
        Assert.IsType<MediationAdManager>(a);

        int rewards = 0;
        v.ads.RewardedPrestige += (_, _) => rewards++;
        // The scene changes while the first video is still loading, so load, playback and
        // subscription all have to outlast it for the count to reach 1.
        v.host.LoadScene("Empty");
        v.RunSeconds(0.6);
        v.ads.ShowPrestige();
        v.RunSeconds(1.1);
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// Each row breaks the key format in one way: upper case, seven characters, nine characters,
    /// and a letter outside a to f.
    /// </summary>
    [Theory]
    [InlineData("C0BB1E57")]
    [InlineData("c0bb1e5")]
    [InlineData("c0bb1e57a")]
    [InlineData("g0bb1e57")]
    public void A_malformed_application_key_leaves_the_layer_without_videos_and_says_so(string key)
    {
        using var v = new VideoWorld();
        var other = new MediationAdManager { settings = new ServiceSettings { adAppKey = key, videoLoadTime = 0.1f }, isProductionMode = true };
        other.Init();
        // Ten times the 0.1 s load time, so a missing video can't be put down to too short a wait.
        v.RunSeconds(1);
        Assert.False(other.IsRewardedVideoAvailable());
        Assert.True(v.log.Contains("is not 8 lowercase hexadecimal characters"));
    }

    [Fact]
    public void A_paused_app_holds_the_video_and_the_reward_comes_only_after_the_full_length()
    {
        using var v = new VideoWorld();
        v.RunSeconds(0.6);
        v.ads.ShowAdsIncomeMultiple();
        v.RunSeconds(0.5);
        // Half of the one-second video has played. The 3 s under pause must not count; after the
        // resume, 0.6 s more bring the played time to 1.1 s.
        v.ads.OnApplicationPause(true);
        v.RunSeconds(3);
        Assert.DoesNotContain(nameof(AAdManager.RewardedAdsIncomeMultiple), v.raised);
        v.ads.OnApplicationPause(false);
        v.RunSeconds(0.6);
        Assert.Contains(nameof(AAdManager.RewardedAdsIncomeMultiple), v.raised);
    }
}
