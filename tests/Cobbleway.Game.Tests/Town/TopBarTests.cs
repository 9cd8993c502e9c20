/*
 * Builds a fresh main scene for each test and checks the texts and active flags of the bar found
 * in its Parts. xUnit creates a new instance per test, so the field and constructor start a world
 * and run its first frames, and Dispose tears it down. Most tests call the bar's setters directly
 * and read the labels and scene objects back. The others reach the bar through the game manager, a
 * scripted tap or the shared ad manager.
 */
using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Town;

/// <summary>The top bar's texts and looks, on the real main scene, as the game manager and the gift and ad controllers drive it.</summary>
public class TopBarTests : IDisposable
{
    readonly TownRun run = new();
    /// <summary>
    /// Looked up on each use, because Parts asks for the current main scene and throws when none is
    /// loaded.
    /// </summary>
    UITopBar Bar => run.Parts.topBar;

    /// <summary>
    /// These first frames let the scene start. The test of the game manager's start texts reads the
    /// labels with no further step, so it depends on this run.
    /// </summary>
    public TopBarTests() => run.RunSeconds(0.1);

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The amount is cut, not rounded: 999.999 reads 999.99, where rounding would give 1000. From a
    /// thousand up it is scaled and gets a unit, trailing zeros are dropped, and a negative amount
    /// reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999.999, "999.99")]
    [InlineData(1500, "1.5K")]
    [InlineData(-3, "0")]
    [InlineData(2_340_000, "2.34M")]
    public void Money_shows_cut_to_two_decimals_with_its_unit(double money, string shown)
    {
        Bar.SetMoneyText(money);
        Assert.Equal(shown, Bar.moneyText!.text);
    }

    [Fact]
    public void An_amount_that_reads_the_same_keeps_its_text_and_one_that_reads_otherwise_changes_it()
    {
        Bar.SetMoneyText(1_234_567);
        string shown = Bar.moneyText!.text;
        Bar.SetMoneyText(1_234_999);
        // Compares references, not only characters. Both amounts cut to 1.23M, so the bar has to
        // keep the string it already set; 1,240,000 is the first amount here that reads otherwise.
        Assert.Same(shown, Bar.moneyText.text);
        Bar.SetMoneyText(1_240_000);
        Assert.Equal("1.24M", Bar.moneyText.text);
        Bar.SetCPSText(12.5);
        shown = Bar.cpsText!.text;
        Bar.SetCPSText(12.501);
        Assert.Same(shown, Bar.cpsText.text);
        // Text put there by someone else is replaced by the amount.
        Bar.moneyText.text = "";
        // This repeats the last amount shown, so a bar that compared only amounts would skip the
        // update and leave the label empty.
        Bar.SetMoneyText(1_240_000);
        Assert.Equal("1.24M", Bar.moneyText.text);
    }

    [Theory]
    [InlineData(2500, "2.5K/s")]
    [InlineData(0.82, "0.82/s")]
    public void Income_per_second_shows_with_its_suffix(double cps, string shown)
    {
        Bar.SetCPSText(cps);
        Assert.Equal(shown, Bar.cpsText!.text);
    }

    [Fact]
    public void The_game_manager_fills_the_bar_at_start_and_after_every_change()
    {
        // The expected text comes from the same formatter, so this checks that the values reach
        // the bar, not how they are formatted.
        Assert.Equal(BigNumberUtils.FormatNumber(run.Gm.GetUserMoney()), Bar.moneyText!.text);
        Assert.Equal(BigNumberUtils.FormatNumber(run.Gm.GetCps()) + "/s", Bar.cpsText!.text);
        // No frame is run after the change, so the label has to be up to date when the call
        // returns.
        run.Gm.HandleUserMoneyChanged(MoneyChangeType.Earning, 1400);
        Assert.Equal(BigNumberUtils.FormatNumber(run.Gm.GetUserMoney()), Bar.moneyText.text);
    }

    [Theory]
    [InlineData(2f, "x2")]
    [InlineData(1.25f, "x1.25")]
    [InlineData(1.5f, "x1.5")]
    public void The_ad_multiplier_shows_at_most_two_decimals(float multiplier, string shown)
    {
        Bar.SetAdsIncomeValueText(multiplier);
        Assert.Equal(shown, Bar.adsIncomeValueText!.text);
    }

    /// <summary>
    /// A cost reduction holds the share of the price that remains, so 0.1 shows as -90%. The other
    /// types show the value itself after an upper-case X, unlike the ad multiplier's lower-case x.
    /// </summary>
    [Theory]
    [InlineData(EffectType.ReduceCost, 0.1f, "-90%", "ReduceCost")]
    [InlineData(EffectType.IncomeBooster, 5f, "X5", "IncomeBooster")]
    [InlineData(EffectType.CarSpeedBooster, 1.5f, "X1.5", "SpeedBooster")]
    [InlineData(EffectType.FameBooster, 2f, "X2", "FameBooster")]
    public void A_running_booster_shows_its_one_icon_and_value(EffectType type, float value, string shown, string icon)
    {
        // The offer comes first so that the gift icon is on and the booster has to switch it off.
        Bar.ShowUpRandomGiftOffer();
        Bar.ShowUpBooster(new EffectMaster { EffectType = type, Value = value });
        Assert.Equal(shown, Bar.valueText!.text);
        Assert.True(Bar.randomGiftComponent!.activeSelf);
        Assert.True(Bar.rewardComponent!.activeSelf);
        Assert.False(Bar.giftIcon!.activeSelf);
        Assert.False(Bar.effect!.activeSelf);
        // Takes the active direct children that carry an image, so an icon left on from another
        // type would make the list longer and fail.
        string[] shownIcons = Bar.rewardComponent.Children.Where(c => c.GetComponent<UIImage>() != null && c.activeSelf).Select(c => c.name).ToArray();
        Assert.Equal([icon], shownIcons);
    }

    [Fact]
    public void The_gift_area_is_hidden_until_offered_and_the_offer_hides_the_booster()
    {
        Assert.False(Bar.randomGiftComponent!.activeInHierarchy);
        Bar.ShowUpRandomGiftOffer();
        Bar.UpdateRandomGiftTime("00:59");
        Assert.True(Bar.giftIcon!.activeInHierarchy);
        Assert.False(Bar.rewardComponent!.activeSelf);
        Assert.Equal("00:59", Bar.randomGiftTimer!.text);
        Bar.HideRandomGiftComponent();
        Assert.False(Bar.randomGiftComponent.activeSelf);
    }

    [Fact]
    public void Tapping_the_gift_icon_raises_the_gift_event_through_the_event_system()
    {
        int raised = 0;
        Action count = () => raised++;
        // The event object is shared beyond this world, so the listener is kept in a variable and
        // removed in the finally block, even when an assertion fails.
        EventManager.GetEventObject<ClickRandomGiftInHudEvent>().AddListener(count);
        try
        {
            Bar.ShowUpRandomGiftOffer();
            run.Step();
            UIRect icon = Bar.giftIcon!.GetComponent<UIRect>()!;
            run.input.Tap(icon.GetScreenCenter());
            // A tap is pressed on one frame and released on the next, so the click needs two
            // steps.
            run.Step();
            run.Step();
            Assert.Equal(1, raised);
        }
        finally
        {
            EventManager.GetEventObject<ClickRandomGiftInHudEvent>().RemoveListener(count);
        }
    }

    [Fact]
    public void The_watch_button_greys_out_while_no_video_is_ready_and_hides_while_the_multiplier_runs()
    {
        bool ready = false;
        // The answer stays false for the whole test. Offering therefore shows the cover, and the
        // later call with true removes it although the delegate still says no.
        Bar.isRewardedVideoAvailable = () => ready;
        SceneObject cover = Bar.adsIncomeWatchAds!.Find("GreyCover")!;
        Bar.UpdateAdsIncomeWatchAdsImage(AdsIncomeMultipleState.Offering);
        Assert.True(Bar.adsIncomeWatchAds.activeSelf);
        Assert.True(cover.activeSelf);
        Bar.VisulizeAdsIncomeWatchImage(true);
        Assert.False(cover.activeSelf);
        Bar.UpdateAdsIncomeWatchAdsImage(AdsIncomeMultipleState.Effecting);
        Assert.False(Bar.adsIncomeWatchAds.activeSelf);
    }

    [Fact]
    public void An_unwired_watch_button_asks_the_shared_ad_manager_whether_a_video_is_ready()
    {
        // A video takes 0.5 seconds to load, so none is ready right after Init, and the 0.6
        // seconds run below are enough.
        var ads = new MediationAdManager { settings = new ServiceSettings { videoLength = 1f, videoLoadTime = 0.5f }, isProductionMode = true };
        AdManagerFactory.adManager = ads;
        ads.Init();
        // With no delegate set, the bar falls back to the manager held by AdManagerFactory.
        Bar.isRewardedVideoAvailable = null;
        SceneObject cover = Bar.adsIncomeWatchAds!.Find("GreyCover")!;
        Bar.UpdateAdsIncomeWatchAdsImage(AdsIncomeMultipleState.Offering);
        Assert.True(cover.activeSelf);
        run.RunSeconds(0.6);
        Assert.True(ads.IsRewardedVideoAvailable());
        Bar.UpdateAdsIncomeWatchAdsImage(AdsIncomeMultipleState.Offering);
        Assert.False(cover.activeSelf);
    }

    [Fact]
    public void A_watch_button_without_a_grey_cover_is_left_alone()
    {
        // This object has no GreyCover child. Neither call may throw, hide the button or add a
        // cover to it.
        var button = new SceneObject(run.World, "PlainButton");
        Bar.adsIncomeWatchAds = button;
        Bar.VisulizeAdsIncomeWatchImage(false);
        Bar.VisulizeAdsIncomeWatchImage(true);
        Assert.True(button.activeSelf);
        Assert.Empty(button.Children);
    }

    [Fact]
    public void The_ad_area_starts_hidden_and_toggles()
    {
        Assert.False(Bar.adsIncomeComponent!.activeSelf);
        Bar.ToggleAdsIncomeComponent(true);
        Assert.True(Bar.adsIncomeComponent.activeSelf);
    }

    [Fact]
    public void The_bars_are_found_through_their_accessors()
    {
        Assert.Same(Bar, UITopBar.Instance);
        Assert.NotNull(UIBottomBar.Instance);
    }
}
