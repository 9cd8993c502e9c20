/*
 * Plays the reward features of a simulated town (random gifts, the watched income multiplier, the
 * welcome-back income and the rating popup) and checks their states, popups and payouts. A test
 * builds a TownRun, moves its time with Step, RunSeconds or RunUntil, and acts through button
 * presses, handlers or events. Restart tests quit the host, advance the clock and build another
 * TownRun on the same store, so only saved data and elapsed time link the two runs. The ad manager
 * is static: tests that play a video put their own in AdManagerFactory before building the town
 * and call Init on it afterwards.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Ads;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Rewards;

/// <summary>Always the same draw.</summary>
sealed class FixedRandom : IRandomSource
{
    /// <summary>
    /// The integer to draw; Range bends it into the bounds asked for, so 0 means the lowest value
    /// of a range.
    /// </summary>
    public int next;
    /// <summary>
    /// The upper bound is exclusive, hence the minus one: 200 drawn from 0 to 400 stays 200, and
    /// 500 would become 399. For an empty range Math.Max lifts the top to the minimum, because
    /// Math.Clamp throws when its maximum is below its minimum.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => Math.Clamp(next, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
    /// <summary>
    /// Float draws ignore the field and give the lower bound, which makes any wait drawn this way
    /// the shortest one.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive;
    public double NextDouble() => 0.0;
}

/// <summary>
/// Covers the weighted draw first, then a gift's way through its states: Waiting, Offering,
/// ShowPopup, Receiving and Effecting for a watched boost, and back to Waiting once a free gift is
/// paid or an offer is given up.
/// </summary>
public sealed class RandomGiftTests
{
    /// <summary>
    /// The weights of A, B and C are 100, 100 and 200, a total of 400, so their shares are a
    /// quarter, a quarter and a half.
    /// </summary>
    static readonly EffectMaster A = new() { Id = 1, EffectType = EffectType.IncomeBooster, Value = 2, EffectTime = 300, Weight = 100, CostType = CostType.RewardedAd };
    static readonly EffectMaster B = new() { Id = 2, EffectType = EffectType.FameBooster, Value = 3, EffectTime = 300, Weight = 100, CostType = CostType.RewardedAd };
    static readonly EffectMaster C = new() { Id = 3, EffectType = EffectType.ReduceCost, Value = 0.1f, EffectTime = 300, Weight = 200, CostType = CostType.RewardedAd };
    /// <summary>
    /// Weight 0 adds nothing to the running total. The tests place it second, between two designs
    /// that can be drawn, where a comparison wrong by one could pick it.
    /// </summary>
    static readonly EffectMaster Zero = new() { Id = 4, EffectType = EffectType.CarSpeedBooster, Value = 2, EffectTime = 300, Weight = 0, CostType = CostType.RewardedAd };

    /// <summary>
    /// Replaces the static ad manager with one whose video loads in half a second and plays for
    /// one. Init is left to the caller, since it has to follow the building of the town.
    /// </summary>
    static MediationAdManager QuickVideos()
    {
        var ads = new MediationAdManager { settings = new ServiceSettings { videoLength = 1f, videoLoadTime = 0.5f }, isProductionMode = true };
        AdManagerFactory.adManager = ads;
        return ads;
    }

    /// <summary>
    /// In list order the running weights are 100, 100, 200 and 400. A draw of 99 is below the first
    /// and gives id 1; 100 does not pass 100, so it skips both A and the weightless design and
    /// gives id 2. The rows sit on both sides of each border, and 399 is the highest draw possible.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(199, 2)]
    [InlineData(200, 3)]
    [InlineData(399, 3)]
    public void A_gift_is_the_first_whose_running_weight_passes_the_draw(int r, int drawn)
    {
        using var town = new TownRun();
        RandomGiftController gift = town.Parts.giftController;
        // Replacing the list fixes the total weight at 400, whatever gifts the shipped data holds.
        gift.rewardMasters = [A, Zero, B, C];
        var random = new FixedRandom { next = r };
        town.World.random = random;
        Assert.Equal(drawn, gift.GetRandomReward().Id);
    }

    [Fact]
    public void Drawn_from_a_seeded_source_each_design_comes_at_its_share_and_a_weight_of_0_never()
    {
        using var town = new TownRun();
        RandomGiftController gift = town.Parts.giftController;
        gift.rewardMasters = [A, Zero, B, C];
        town.World.random = new SeededRandom(42);
        // Ids run from 1 to 4 and index the array directly, so slot 0 stays empty.
        var counts = new int[5];
        for (int i = 0; i < 8000; i++) counts[gift.GetRandomReward().Id]++;
        Assert.Equal(0, counts[4]);
        // Half of 8000 draws is 4000, and a quarter is 2000 for the line below. A margin of 200 is
        // more than four standard deviations (about 45 and 39), and the fixed seed makes the
        // counts the same on each run.
        Assert.InRange(counts[3], 3800, 4200);
        Assert.InRange(counts[1], 1800, 2200);

        // A second controller keeps the town's own gifts out of this case. With a total weight of
        // 0 no design can pass the draw, and the method must throw rather than return null or the
        // weightless gift.
        RandomGiftController none = new SceneObject(town.World, "NoGifts").AddComponent<RandomGiftController>();
        none.rewardMasters = [Zero];
        Assert.Equal("Something is going wrong", Assert.Throws<InvalidOperationException>(() => none.GetRandomReward()).Message);
    }

    /// <summary>
    /// Follows one boost through three runs on one store: taken in the first, resumed and run out
    /// in the second, and absent in the third.
    /// </summary>
    [Fact]
    public void A_boost_watched_for_in_the_town_runs_and_survives_a_restart_on_a_moved_clock()
    {
        MediationAdManager ads = QuickVideos();
        // Held without using, because this run ends by host.Quit in the middle of the test while
        // its store and clock are still needed.
        var town = new TownRun(seed: 5);
        ads.Init();
        RandomGiftController gift = town.Parts.giftController;
        // The shipped 90%-off gift, two minutes long.
        EffectMaster cheap = TownRun.Data.GetEffect(3);
        Assert.Equal((EffectType.ReduceCost, 120), (cheap.EffectType, cheap.EffectTime));
        gift.rewardMasters = [cheap];
        town.World.random = new FixedRandom { next = 0 };

        // The first offer comes after the shortest wait; tapping the gift in the town opens its popup.
        Assert.True(town.RunUntil(() => gift.GetState() == RandomGiftState.Offering, 320));
        Assert.True(town.Parts.topBar.randomGiftComponent!.activeSelf);
        // Taps the gift at its place in the world, so the hit test is covered too; other tests
        // call the top bar's click handler instead.
        town.TapWorld(gift.giftImage!.position);
        Assert.Equal(RandomGiftState.ShowPopup, gift.GetState());
        UIRandomGift popup = town.Parts.randomGiftPopup;
        Assert.True(popup.IsShowing());
        // The design's value is the factor left on the price: 0.1 leaves a tenth, shown as 90%
        // off.
        Assert.Equal("-90%", popup.valueTextRightAligned!.text);

        // While the popup is open the offer does not run out.
        town.RunSeconds(90);
        Assert.Equal(RandomGiftState.ShowPopup, gift.GetState());
        Assert.True(popup.okButton!.interactable);
        // This first press only starts the video; no boost runs yet.
        town.Press(popup.okButton);
        Assert.Equal(RandomGiftState.Receiving, gift.GetState());
        Assert.NotNull(town.World.FindObjectOfType<RewardedVideoScreen>());
        // 1.2 seconds outlast the one-second video and leave a little time for its result to reach
        // the popup.
        town.RunSeconds(1.2);
        Assert.True(popup.IsShowing());
        Assert.True(popup.confirmText!.gameObject.activeSelf);
        // The same button now answers the confirmation, and this second press is what starts the
        // boost.
        town.Press(popup.okButton);

        Assert.Equal(RandomGiftState.Effecting, gift.GetState());
        Assert.Equal(0.1f, town.Gm.GetCostCoefficient());
        town.RunSeconds(10);
        town.host.Quit();

        // Sixty seconds later the boost goes on with what was left of it.
        town.clock.AdvanceSeconds(60);
        // The new run gets a fresh ad manager in place of the quit town's. It needs no Init, as no
        // video is played in this run.
        QuickVideos();
        var again = new TownRun(seed: 5, store: town.store, clock: town.clock);
        again.Step();
        RandomGiftController restored = again.Parts.giftController;
        Assert.Equal(RandomGiftState.Effecting, restored.GetState());
        // Ten seconds played and sixty closed leave 120 - 70 = 50. The margin of two seconds
        // allows for the steps around the quit and the restart.
        Assert.InRange(restored.GetRemainingTime(), 120 - 70 - 2, 120 - 70 + 2);
        Assert.Equal(0.1f, again.Gm.GetCostCoefficient());
        Assert.True(again.Parts.topBar.rewardComponent!.activeSelf);

        // When it runs out, prices return and the record is gone.
        int costEvents = 0;
        // Kept in a variable because RemoveListener needs the same delegate, and the event object
        // is reached statically rather than through this town.
        Action onCost = () => costEvents++;
        EventManager.GetEventObject<CostCoefficientChangedEvent>().AddListener(onCost);
        // At most 52 seconds can be left here, so 60 are sure to pass the end.
        again.RunSeconds(60);
        EventManager.GetEventObject<CostCoefficientChangedEvent>().RemoveListener(onCost);
        Assert.NotEqual(RandomGiftState.Effecting, restored.GetState());
        Assert.Equal(1f, again.Gm.GetCostCoefficient());
        // Exactly one event: the return to full price is announced once, not on each step after
        // the end.
        Assert.Equal(1, costEvents);
        again.host.Quit();

        town.clock.AdvanceSeconds(400);
        QuickVideos();
        var later = new TownRun(seed: 5, store: town.store, clock: town.clock);
        later.Step();
        Assert.Equal(RandomGiftState.Waiting, later.Parts.giftController.GetState());
        later.Dispose();
    }

    [Fact]
    public void A_free_coin_gift_pays_its_seconds_of_income_the_bonus_after_a_video_and_the_plain_amount_when_the_video_is_closed_early()
    {
        // Pays 60 seconds of income. At the 10 per second set below that is 600, and the bonus
        // multiplier of 3 makes it 1800 after a full video.
        var coins = new EffectMaster { Id = 6, EffectType = EffectType.MoneyByCPS, Value = 60, Weight = 1, CostType = CostType.Free, BonusMultiplier = 3 };
        MediationAdManager ads = QuickVideos();
        using var town = new TownRun();
        ads.Init();
        RandomGiftController gift = town.Parts.giftController;
        gift.rewardMasters = [coins];
        town.World.random = new FixedRandom { next = 0 };
        GameManager gm = town.Gm;
        // The handler takes a change, not a total, so passing 10 minus the present figure brings
        // the income to exactly 10 per second.
        gm.HandleHouseCPSUpdated(10 - gm.GetCps());

        // Waits for the next offer, opens its popup and returns the money held at that moment.
        // Reading it this late keeps fares earned during the wait out of the sums below.
        double Offer()
        {
            Assert.True(town.RunUntil(() => gift.GetState() == RandomGiftState.Offering, 400));
            town.Parts.topBar.OnRandomGiftClicked();
            Assert.True(town.Parts.freeGiftPopup.IsShowing());
            Assert.Equal("Get x3", town.Parts.freeGiftPopup.watchText!.text);
            return gm.GetUserMoney();
        }

        double before = Offer();
        // Leaving without a video still pays the plain amount, as the gift is free.
        town.Parts.freeGiftPopup.OnExitButtonClicked();
        Assert.Equal(before + 600, gm.GetUserMoney(), 6);
        Assert.Equal(RandomGiftState.Waiting, gift.GetState());

        before = Offer();
        town.Parts.freeGiftPopup.OnWatchButtonClicked();
        town.RunSeconds(1.2);
        // Compared to six decimals, so nothing else may change the money during the seconds the
        // video runs.
        Assert.Equal(before + 1800, gm.GetUserMoney(), 6);
        Assert.Equal(RandomGiftState.Waiting, gift.GetState());

        before = Offer();
        town.Parts.freeGiftPopup.OnWatchButtonClicked();
        // 0.3 seconds is well inside the one-second video, so closing it now counts as not
        // watched.
        town.RunSeconds(0.3);
        town.Press(town.World.FindObjectOfType<RewardedVideoScreen>()!.closeButton!);
        town.RunSeconds(1);
        Assert.Equal(before + 600, gm.GetUserMoney(), 6);
        Assert.Equal(RandomGiftState.Waiting, gift.GetState());
        // Runs past the moment the full video would have ended, to show that neither the bonus nor
        // a second plain payment follows.
        town.RunSeconds(2);
        Assert.Equal(before + 600, gm.GetUserMoney(), 6);
    }
    /// <summary>
    /// The rating popup hides the gift popup without any of its buttons being pressed, and the
    /// controller must still leave its popup state. The outcome depends on the moment: before the
    /// video the offer is lost, after it the boost is granted.
    /// </summary>
    [Fact]
    public void A_gift_popup_hidden_by_another_popup_counts_as_closed_so_the_gift_is_not_stuck()
    {
        MediationAdManager ads = QuickVideos();
        using var town = new TownRun();
        ads.Init();
        RandomGiftController gift = town.Parts.giftController;
        gift.rewardMasters = [A];
        town.World.random = new FixedRandom { next = 0 };
        UIRandomGift popup = town.Parts.randomGiftPopup;

        // The rating question comes up over the offer: the offer is given up, the next one comes.
        Assert.True(town.RunUntil(() => gift.GetState() == RandomGiftState.Offering, 320));
        town.Parts.topBar.OnRandomGiftClicked();
        Assert.True(popup.IsShowing());
        town.Parts.ratingPopup.Show();
        // One step after the other popup appears is all the controller gets to notice that its own
        // was hidden.
        town.Step();
        Assert.False(popup.IsShowing());
        Assert.Equal(RandomGiftState.Waiting, gift.GetState());

        // Over the confirmation after the video: the watched-for boost is taken all the same.
        town.Parts.ratingPopup.Hide();
        // The next offer must come by itself within the usual wait, which proves the controller
        // was not left stuck.
        Assert.True(town.RunUntil(() => gift.GetState() == RandomGiftState.Offering, 320));
        town.Parts.topBar.OnRandomGiftClicked();
        town.Press(popup.okButton!);
        town.RunSeconds(1.2);
        Assert.True(popup.confirmText!.gameObject.activeSelf);
        town.Parts.ratingPopup.Show();
        town.Step();
        Assert.Equal(RandomGiftState.Effecting, gift.GetState());
        // Design A doubles income, so a coefficient of 2 shows that the boost is applied and not
        // only the state changed.
        Assert.Equal(2f, town.Gm.GetIncomeCoefficient());
    }
}

/// <summary>
/// Follows the income multiplier from hidden, through offered and running, to offered again. Its
/// end is saved as a point in time, so time spent with the game closed counts against it.
/// </summary>
public sealed class AdsIncomeMultiplierTests
{
    [Fact]
    public void The_multiplier_is_offered_after_the_tutorial_doubles_fares_for_its_time_and_survives_a_restart()
    {
        var ads = new MediationAdManager { settings = new ServiceSettings { videoLength = 1f, videoLoadTime = 0.5f }, isProductionMode = true };
        AdManagerFactory.adManager = ads;
        var town = new TownRun();
        ads.Init();
        AdsIncomeMultipleManager multiplier = town.Parts.adsIncome;
        town.Step();
        // Until the tutorial finishes the button is hidden and the multiplier stays at 1, which
        // leaves fares unchanged.
        Assert.False(town.Parts.topBar.adsIncomeComponent!.activeSelf);
        Assert.Equal(1f, town.Gm.GetAdsIncomeMultiplier());

        EventManager.GetEventObject<FinishTutorial>().Invoke();
        Assert.True(town.Parts.topBar.adsIncomeComponent!.activeSelf);
        // Passes the half second the video takes to load; only then does the grey cover leave the
        // button.
        town.RunSeconds(0.6);
        Assert.False(town.Parts.topBar.adsIncomeWatchAds!.Find("GreyCover")!.activeSelf);
        town.Press(town.Parts.topBar.adsIncomeWatchAds!.GetComponent<UIButton>()!);
        town.RunSeconds(1.2);
        // Read after the video, so the boost began at or shortly before this moment. That is why
        // the saved finish time below may fall up to two seconds short of now + 1800 but never
        // beyond it.
        double now = Utils.GetUnixTime(town.clock.Now);
        Assert.Equal(AdsIncomeMultipleState.Effecting, multiplier.GetState());
        Assert.Equal(2f, town.Gm.GetAdsIncomeMultiplier());
        Assert.Equal("30:00", town.Parts.topBar.adsIncomeTimeText!.text);
        // Reads the user record straight from the store while the town is still open, so the
        // finish time has to be saved when the boost starts and not only on quitting.
        double saved = System.Text.Json.JsonDocument.Parse(town.store.GetString(UserPersistentData.KEY_PREFIX + TownRun.Data.GameSettings.persistentDataVersion))
            .RootElement.GetProperty("adsIncomeFinishTime").GetDouble();
        Assert.InRange(saved, now + 1800 - 2, now + 1800);

        // A second tap while it runs shows no video.
        town.RunSeconds(1);
        town.Gm.HandleAdsIncomeMultipleClicked();
        Assert.Null(town.World.FindObjectOfType<RewardedVideoScreen>());
        town.host.Quit();

        // Ten minutes closed: about twenty minutes left.
        town.clock.AdvanceSeconds(600);
        // Clears the first run's ad manager, so the boost found after the restart can only come
        // from the saved record.
        AdManagerFactory.adManager = null;
        var again = new TownRun(store: town.store, clock: town.clock);
        again.Step();
        Assert.Equal(AdsIncomeMultipleState.Effecting, again.Parts.adsIncome.GetState());
        // One second played and 600 closed leave about 1199 of the 1800 seconds; the bounds allow
        // 1197 to 1201.
        Assert.InRange(again.Parts.adsIncome.GetRemainingTime(), 1800 - 603, 1800 - 599);
        Assert.Equal(2f, again.Gm.GetAdsIncomeMultiplier());
        again.host.Quit();

        // Forty minutes: over, and offered again.
        town.clock.AdvanceSeconds(1800);
        var later = new TownRun(store: town.store, clock: town.clock);
        later.Step();
        // The two absences add up to 600 + 1800 = 2400 seconds, past the 1800 the boost lasts.
        Assert.Equal(AdsIncomeMultipleState.Offering, later.Parts.adsIncome.GetState());
        Assert.Equal(1f, later.Gm.GetAdsIncomeMultiplier());
        Assert.True(later.Parts.topBar.adsIncomeComponent!.activeSelf);
        later.Dispose();
    }
}

/// <summary>
/// Checks how offline income is worked out, capped and paid. An offer may be paid only once,
/// whether it is collected, tripled by a video, or collected after a video was broken off.
/// </summary>
public sealed class WelcomePopupTests
{
    /// <summary>A town past its tutorial whose entrance, first gate and first station have managers, one second on: the welcome is due after an absence.</summary>
    static TownRun ManagedTown()
    {
        var town = new TownRun();
        town.Step();
        MainScene.Parts p = town.Parts;
        EventManager.GetEventObject<FinishTutorial>().Invoke();
        // Each manager is set on its record and the record saved at once, because the tests reopen
        // the town from the store and the managers must be found there.
        p.lobby.lobbyData.SetManagerId(Configs.DEFAULT_ENTRANCE_MANAGER_ID);
        p.lobby.lobbyData.SaveData();
        p.gates[0].gateData.SetManagerId(Configs.DEFAULT_BOARDING_MANAGER_ID);
        p.gates[0].gateData.SaveData();
        p.stations[0].houseData.SetManagerId(3);
        p.stations[0].houseData.SaveData();
        // Long enough for fares to be paid: the closed town earns what the open one really took.
        town.RunSeconds(120);
        return town;
    }

    /// <summary>
    /// Plants false figures in the store between two runs, to prove the offer is worked out from
    /// the stations and not read back.
    /// </summary>
    [Fact]
    public void The_welcome_offer_is_the_income_of_the_rebuilt_stations_not_the_one_last_saved()
    {
        TownRun town = ManagedTown();
        double cps = town.Gm.GetCps();
        town.host.Quit();
        // The saved income per second is stale (ten times what the vehicles make, as after a change
        // of the design data) and the fares lately were high: the offer follows the stations as
        // they are rebuilt, not the saved figure.
        string userKey = UserPersistentData.KEY_PREFIX + TownRun.Data.GameSettings.persistentDataVersion;
        string user = town.store.GetString(userKey);
        // The pattern takes everything up to the next comma or closing brace, so only the number
        // changes and the record stays valid JSON. The invariant culture matters because a decimal
        // comma would break it.
        town.store.SetString(userKey, System.Text.RegularExpressions.Regex.Replace(user, "\"cps\":[^,}]+",
            "\"cps\":" + (cps * 10).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        string house = town.store.GetString("transportHouse1");
        town.store.SetString("transportHouse1", System.Text.RegularExpressions.Regex.Replace(house, "\"houseCps\":[^,}]+",
            "\"houseCps\":" + (cps * 10).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The offer uses the lower of recent fares and income per second. Fares this high can
        // never be the lower one, which leaves the stations' income to decide.
        town.store.SetString(EarningsPersistentData.KEY, "{\"fareAverage\":1e9,\"seconds\":12000}");
        town.clock.AdvanceSeconds(3600);

        using var again = new TownRun(store: town.store, clock: town.clock);
        again.Step();
        UIWelcome welcome = again.Parts.welcomePopup;
        Assert.True(welcome.IsShowing());
        Assert.Equal(cps, again.Gm.GetCps(), 6);
        // One hour is below the four-hour cap, so all 3600 seconds count. The sum is rounded to
        // two decimals, halves going to the even digit.
        Assert.Equal(Math.Round(3600 * cps * TownRun.Data.GameSettings.idleCpsMultiplier, 2, MidpointRounding.ToEven), welcome.incomeCoin, 2);
        Assert.Equal(welcome.incomeCoin, again.Gm.GetIdleIncome());
    }

    [Fact]
    public void Coming_back_after_five_hours_offers_the_capped_offline_income_collecting_pays_it_once_and_a_watched_video_three_times()
    {
        TownRun town = ManagedTown();
        MainScene.Parts p = town.Parts;
        double cps = town.Gm.GetCps();
        double real = town.Gm.GetRealIncomePerSecond();
        Assert.True(cps > 0);
        // Fares must be below the full income here, or the test could not tell which of the two
        // the offer is based on.
        Assert.True(real > 0 && real < cps, $"fares of {real}/s lately against {cps}/s if every cart left full");
        town.host.Quit();
        Assert.False(p.welcomePopup.IsShowing());

        // One hour beyond the cap: the offer counts 4 * 3600 = 14400 seconds and not 18000.
        town.clock.AdvanceSeconds(5 * 3600);
        var again = new TownRun(store: town.store, clock: town.clock);
        UIWelcome welcome = again.Parts.welcomePopup;
        Assert.True(welcome.IsShowing());
        // Four hours at what the fares really paid, not at the income per second.
        double expected = Math.Round(4 * 3600 * Math.Min(real, again.Gm.GetCps()) * TownRun.Data.GameSettings.idleCpsMultiplier, 2, MidpointRounding.ToEven);
        Assert.Equal(expected, welcome.incomeCoin, 6);
        Assert.Equal(BigNumberUtils.FormatNumber(expected), welcome.incomeText!.text);
        Assert.Equal("X3", welcome.multiplierText!.text);
        // No video has been prepared for this run, so only collecting is possible.
        Assert.False(welcome.viewAdsButton!.interactable);
        // The coin and the amount beside it sit centred together in the popup.
        again.Step();
        SceneObject panel = welcome.popupObject!.Find("Frame/Panel")!;
        float middle = panel.GetComponent<UIRect>()!.GetScreenCenter().x;
        UIRect coin = panel.Find("Coin")!.GetComponent<UIRect>()!, income = welcome.incomeText.rectTransform!;
        string shown = welcome.incomeText.text;
        // Measures the text itself, since its rectangle can be wider than the words in it, and
        // scales the width to screen pixels.
        float textWidth = again.World.textMeasure.MeasureWidth(shown, 0, shown.Length, welcome.incomeText.fontSize) * income.pixelScale;
        // The pair reaches from the coin's left edge to the end of the text; the middle of that
        // span must lie within two pixels of the panel's middle.
        Assert.InRange((coin.screenRect.x + income.screenRect.x + textWidth) * 0.5f, middle - 2f, middle + 2f);

        double before = again.Gm.GetUserMoney();
        int moneyEvents = 0;
        Action onMoney = () => moneyEvents++;
        EventManager.GetEventObject<UserMoneyChangedEvent>().AddListener(onMoney);
        UIButton collect = welcome.popupObject!.Find("Frame/Panel")!.Find("CollectButton")!.GetComponent<UIButton>()!;
        again.Press(collect);
        EventManager.GetEventObject<UserMoneyChangedEvent>().RemoveListener(onMoney);
        Assert.False(welcome.IsShowing());
        Assert.Equal(1, moneyEvents);
        Assert.Equal(before + expected, again.Gm.GetUserMoney(), 6);
        // A late exit call on the closed popup must not pay the same income again.
        welcome.OnExitButtonClicked();
        Assert.Equal(before + expected, again.Gm.GetUserMoney(), 6);
        again.host.Quit();

        // Another absence; this time the video, watched to the end, pays three times as much, once.
        town.clock.AdvanceSeconds(2 * 3600);
        var ads = new MediationAdManager { settings = new ServiceSettings { videoLength = 1f, videoLoadTime = 0.5f }, isProductionMode = true };
        AdManagerFactory.adManager = ads;
        var third = new TownRun(store: town.store, clock: town.clock);
        ads.Init();
        UIWelcome w3 = third.Parts.welcomePopup;
        Assert.True(w3.IsShowing());
        // The video needs half a second to load, so the button is still off when the popup first
        // shows.
        Assert.False(w3.viewAdsButton!.interactable);
        third.RunSeconds(0.6);
        Assert.True(w3.viewAdsButton.interactable);
        // Taken before the press, so the expected payment does not depend on what the popup does
        // with its amount afterwards.
        double offline = w3.incomeCoin;
        double money = third.Gm.GetUserMoney();
        third.Press(w3.viewAdsButton);
        Assert.False(w3.IsShowing());
        third.RunSeconds(1.2);
        Assert.Equal(money + Math.Round(offline * 3, 2, MidpointRounding.ToEven), third.Gm.GetUserMoney(), 6);
        // Two more seconds give a repeated payment the time to show itself.
        third.RunSeconds(2);
        Assert.Equal(money + Math.Round(offline * 3, 2, MidpointRounding.ToEven), third.Gm.GetUserMoney(), 6);
        third.Dispose();
    }

    /// <summary>
    /// Breaking off the video must neither pay nor lose the offer: the popup returns with the same
    /// amount, which can then be collected as usual.
    /// </summary>
    [Fact]
    public void A_welcome_video_closed_before_its_end_pays_nothing_but_brings_the_offer_back_to_collect()
    {
        TownRun town = ManagedTown();
        MainScene.Parts p = town.Parts;
        town.host.Quit();

        town.clock.AdvanceSeconds(3600);
        var ads = new MediationAdManager { settings = new ServiceSettings { videoLength = 1f, videoLoadTime = 0.5f }, isProductionMode = true };
        AdManagerFactory.adManager = ads;
        var again = new TownRun(store: town.store, clock: town.clock);
        ads.Init();
        UIWelcome welcome = again.Parts.welcomePopup;
        again.RunSeconds(0.6);
        double offline = welcome.incomeCoin;
        double money = again.Gm.GetUserMoney();
        Assert.True(offline > 0);

        again.Press(welcome.viewAdsButton!);
        Assert.False(welcome.IsShowing());
        again.RunSeconds(0.3);
        // Pressed 0.3 seconds into a one-second video, before the reward is earned.
        again.Press(ads.sdk.Screen!.closeButton!);
        again.Step();
        Assert.Equal(money, again.Gm.GetUserMoney(), 6);
        Assert.True(welcome.IsShowing());
        Assert.Equal(offline, welcome.incomeCoin, 6);

        UIButton collect = welcome.popupObject!.Find("Frame/Panel")!.Find("CollectButton")!.GetComponent<UIButton>()!;
        again.Press(collect);
        Assert.False(welcome.IsShowing());
        Assert.Equal(money + offline, again.Gm.GetUserMoney(), 6);

        // Another video afterwards (the income boost) does not bring the welcome popup back.
        again.RunSeconds(0.6);
        // Starts a video for a different reward. Closing it early takes the same route as before,
        // so the popup would return here if the welcome offer were still remembered as pending.
        ads.ShowAdsIncomeMultiple();
        again.RunSeconds(0.2);
        again.Press(ads.sdk.Screen!.closeButton!);
        again.Step();
        Assert.False(welcome.IsShowing());
        again.Dispose();
    }
}

/// <summary>
/// Checks when the rating question appears, that it comes once, and which page address its yes
/// button opens.
/// </summary>
public sealed class RatingPopupTests
{
    /// <summary>
    /// A platform that opens nothing: it counts the requests and answers false, which the popup has
    /// to take as a failure.
    /// </summary>
    sealed class NoBrowser : IPlatform
    {
        public string deviceUniqueIdentifier => "test";
        public string appVersion => "0";
        public string packageIdentifier => "com.halvex.cobbleway";
        public int asked;
        public bool OpenUrl(string url) { asked++; return false; }
    }

    [Fact]
    public void Buying_the_chosen_vehicle_asks_for_a_rating_once_and_yes_opens_the_page_from_the_settings()
    {
        using var run = new TownRun();
        run.Step();
        GameManager gm = run.Gm;
        gm.HandleUserMoneyChanged(MoneyChangeType.Debug, 1e12);
        TransportHouse station = run.Parts.stations[0];
        UIRatingPopup rating = run.Parts.ratingPopup;
        GameSettings s = TownRun.Data.GameSettings;
        // The steps below are written for vehicle 3 of station 1, so a change in the shipped
        // settings fails here first, with a clear message.
        Assert.Equal((1, 3), (s.stationIdToShowRating, s.transportIdToShowRating));

        // Vehicles 2 and 3 of station 1: the popup comes two seconds after the third.
        for (int id = 2; id <= 3; id++)
        {
            // Levels up the carts already owned before the next one is bought.
            foreach (TransportData t in station.houseData.GetTransportDatas()) EventManager.GetEventObject<TransportUpgradeEvent>().Invoke(t, 30);
            EventManager.GetEventObject<BuyTransportEvent>().Invoke(station.GetNextTransportData()!);
            run.RunSeconds(1);
            Assert.False(rating.IsShowing());
        }
        // Together with the second already run in the loop this makes 2.1 seconds since the
        // purchase, just past the delay.
        run.RunSeconds(1.1);
        Assert.True(rating.IsShowing());

        var platform = (DefaultPlatform)run.World.platform;
        UIButton yes = rating.popupObject!.Find("Frame/Panel")!.Find("YesButton")!.GetComponent<UIButton>()!;
        // The shipped data names no page: yes says so in the log and opens nothing.
        Assert.Equal("", rating.gameSettings.storePageUrl);
        var noPage = new MemorySink();
        Log.AddSink(noPage);
        // The log is static, so the sink is removed even when the press throws; otherwise it would
        // go on collecting lines from later tests.
        try { run.Press(yes); }
        finally { Log.RemoveSink(noPage); }
        Assert.Empty(platform.openedUrls);
        Assert.Single(noPage.lines, l => l.line.Contains("names no store page", StringComparison.Ordinal));
        // A packager's page opens.
        rating.gameSettings.storePageUrl = "https://games.example.org/details?id={0}";
        try { run.Press(yes); }
        finally { rating.gameSettings.storePageUrl = ""; }
        // The {0} in the setting is replaced by the platform's package identifier.
        Assert.Equal(new[] { "https://games.example.org/details?id=com.halvex.cobbleway" }, platform.openedUrls);
        // Yes leaves the popup open, which is why the same button could be pressed twice; no
        // closes it.
        Assert.True(rating.IsShowing());
        run.Press(rating.popupObject.Find("Frame/Panel")!.Find("NoButton")!.GetComponent<UIButton>()!);
        Assert.False(rating.IsShowing());

        // Shown once: the flag is saved with the user record and the next purchase asks nothing.
        gm.SaveData();
        // Asks again for the third vehicle, the one that raised the question before. Three seconds
        // then exceed the two-second delay.
        gm.CheckToShowRatingPopup(station.houseData.GetTransportDatas()[2]);
        run.RunSeconds(3);
        Assert.False(rating.IsShowing());

        // Without a browser the press is one log line.
        var log = new MemorySink();
        Log.AddSink(log);
        try
        {
            var none = new NoBrowser();
            run.World.platform = none;
            // Shown directly, which goes round the once-only check made on a purchase.
            rating.Show();
            run.Step();
            rating.gameSettings.storePageUrl = "https://games.example.org/details?id={0}";
            try { run.Press(yes); }
            finally { rating.gameSettings.storePageUrl = ""; }
            Assert.Equal(1, none.asked);
            Assert.Single(log.lines, l => l.line.Contains("no browser", StringComparison.Ordinal));
        }
        finally { Log.RemoveSink(log); }
    }

    /// <summary>
    /// Only the first row yields an address. The others give null: one for plain http, one for a
    /// package name holding characters that do not belong in it, and one for a scheme that is not a
    /// web address.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/details?id={0}", "com.halvex.cobbleway", "https://store.example/details?id=com.halvex.cobbleway")]
    [InlineData("http://store.example/details?id={0}", "com.halvex.cobbleway", null)]
    [InlineData("https://store.example/details?id={0}", "com.halvex.cobbleway&x=<script>", null)]
    [InlineData("javascript:alert(1)//{0}", "com.halvex.cobbleway", null)]
    public void The_page_address_is_a_plain_https_address_made_from_the_settings_and_the_package(string format, string package, string? expected) =>
        Assert.Equal(expected, StorePage.Address(format, package));
}
