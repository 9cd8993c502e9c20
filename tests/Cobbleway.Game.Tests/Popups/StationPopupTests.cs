/*
 * Plays the station popups as a player would, tapping stations and pressing buttons, then compares
 * labels with the station data and the saved state. States that would take long play are set up
 * directly: money is assigned, offers are marked unlockable, purchases are sent as
 * BuyTransportEvent and prestiges are written to the data. Tests that write prestiges to the data
 * and then open the popup call InitTransportHouse in between. The prestige test also swaps in fake
 * ad and analytics services to follow the video offer from refusal to reward.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Popups;

/// <summary>The station, unlock, opening-soon and prestige popups on the real main scene, through taps.</summary>
public class StationPopupTests
{
    /// <summary>
    /// Collects the popup's rows into a new list at each call. Call it again after the popup is
    /// reopened, since the set of rows depends on the vehicles owned by then.
    /// </summary>
    static List<UITransportItem> Rows(PopupTown town)
    {
        var rows = new List<UITransportItem>();
        town.Popups.transportUpgrade.GetRows(rows);
        return rows;
    }

    [Fact]
    public void A_station_shows_its_vehicles_and_the_one_for_sale_which_opens_live_when_car_1_reaches_the_threshold_and_is_bought()
    {
        using var town = new PopupTown();
        TransportHouse station = town.Station(1);
        town.SetMoney(0);
        town.TapStation(1);
        UITransportUpgrade popup = town.Popups.transportUpgrade;
        Assert.True(popup.IsShowing());
        Assert.Equal(station.houseData.GetStationName(), popup.titleText!.text);
        List<UITransportItem> rows = Rows(town);
        // One row for the car owned from the start and one for the car on offer, in that order.
        Assert.Equal(2, rows.Count);
        UITransportItem car = rows[0], forSale = rows[1];
        Assert.Equal("Car 1", car.titleText!.text);
        // The tie belongs to rows after the first: it is off here and on for car 2 further down.
        Assert.False(car.tieObjects!.activeSelf);
        Assert.Equal("Parking", car.transportStateText!.text);
        // A parked car has no trip to count down, so the time reads N/A.
        Assert.Equal("N/A", car.timeValueText!.text);
        TransportData d = car.transportData!;
        Assert.Equal("Seat: " + d.GetSeatNum(), car.seatText!.text);
        Assert.Equal("Level: 1", car.levelText!.text);
        Assert.Equal("Ticket: " + BigNumberUtils.FormatNumber(d.GetCurrentIncome()), car.incomeText!.text);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Speed: {0}m/s", d.GetTransportSpeed()), car.speedText!.text);
        Assert.Equal("Buy new car", forSale.titleText!.text);
        Assert.Equal("Buy", forSale.functionLabel!.text);
        int threshold = station.houseData.GetUnlockThresholdLevel();
        Assert.Equal($"Available at level {threshold} (car 1)", forSale.conditionText!.text);
        Assert.True(forSale.conditionText!.gameObject.activeInHierarchy);
        Assert.Equal(0f, popup.scrollRect!.verticalNormalizedPosition);

        // Rich but not yet allowed: the offer stays shut. x10 leaves the offer's price alone.
        town.SetMoney(1e9);
        // Money alone does not open the offer; car 1 also has to reach the threshold level.
        Assert.False(forSale.functionButton!.interactable);
        // Switches the popup to x10. Only the owned car's row follows; the offer stays at one,
        // because a car is bought singly.
        town.Press(popup.buyMaxBtn!);
        Assert.Equal(1, forSale.levelNum);
        Assert.Equal(BigNumberUtils.FormatNumber(forSale.transportData!.GetTransportCost()), forSale.costText!.text);
        Assert.Equal("Level Up x10", car.functionLabel!.text);
        town.Press(car.functionButton!);
        // A single x10 press from level 1 must be enough to reach the threshold. If the balance
        // data raises the threshold beyond that, this test needs more presses.
        Assert.True(d.GetLevel() >= threshold);
        Assert.Equal("Level: " + d.GetLevel(), car.levelText!.text);
        // The popup has stayed open since the tap, so these checks show the offer row reacting to
        // another row's upgrade.
        Assert.False(forSale.conditionText!.gameObject.activeSelf);
        Assert.True(forSale.functionButton!.interactable);

        // Both are read before the press: the purchase changes the balance, and afterwards the row
        // may no longer stand for this car.
        double money = town.Money, price = forSale.transportData!.GetTransportCost();
        town.Press(forSale.functionButton!);
        Assert.False(popup.IsShowing());
        Assert.Equal(money - price, town.Money, 6);
        Assert.Equal(2, station.houseData.GetBoughtTransportNum());
        // The purchase must reach the save as well as memory. The key is the shared prefix
        // followed by the station's id.
        Assert.Contains("\"transportNum\":2", town.Saved(TransportHousePersistent.KEY_PREFIX + "1"));

        // Buying closed the popup, so it is opened again and the rows are fetched afresh.
        town.TapStation(1);
        rows = Rows(town);
        Assert.Equal(new[] { "Car 1", "Car 2", "Buy new car" }, rows.ConvertAll(r => r.titleText!.text));
        Assert.True(rows[1].tieObjects!.activeSelf);
        // The next offer depends on the newest car, so the condition now names car 2 instead of
        // car 1.
        Assert.Equal($"Available at level {threshold} (car 2)", rows[2].conditionText!.text);
        // The toggle kept its mode.
        Assert.Equal(10, rows[0].levelNum);
    }

    [Fact]
    public void Each_row_pictures_the_whole_vehicle_the_town_drives_at_its_seat_count_with_its_own_flag()
    {
        using var town = new PopupTown();
        TransportHouse station = town.Station(1);
        town.SetMoney(1e12);
        TransportData offer = station.GetNextTransportData()!;
        // Buys car 2 without the popup: the flag stands in for car 1 reaching the threshold, and
        // the event does what the Buy button leads to.
        offer.isUnlockable = true;
        EventManager.GetEventObject<BuyTransportEvent>().Invoke(offer);
        town.Step(3);
        // Car 1 gets its second seat and becomes the wagon; car 2 stays the one-seat cart.
        TransportData car1 = station.houseData.GetTransportDatas()[0];
        // Searches upwards for the lowest level that gives two seats, so the test doesn't depend
        // on the exact seat table.
        int level = 1;
        while (station.houseData.CalculateSeatNum(level) < 2) level++;
        station.Upgrade(car1, level);
        town.Step(3);

        town.TapStation(1);
        List<UITransportItem> rows = Rows(town);
        Assert.Equal(3, rows.Count);
        // Only the two owned cars are compared; the third row is the offer, which has no vehicle
        // driving in the town.
        foreach (UITransportItem row in rows.GetRange(0, 2))
        {
            TransportData d = row.transportData!;
            TransportController driving = station.GetTransportController(d.id)!;
            // The expected picture comes from the vehicle in the town, not from the row's data:
            // one passenger place means the one-seat art, any other number the many-seat art. The
            // test therefore fails if popup and town disagree.
            string kind = driving.downPassengerObjects!.Length == 1 ? ArtNames.OneSeat : ArtNames.ManySeat;
            Assert.Equal(ArtNames.CartPreview(kind), row.transportPreviewImage!.sprite!.name);
            Assert.Equal(ArtNames.Flag("DownRight", ArtNames.Idle, 0), row.flagImage!.sprite!.name);
            Assert.Equal(d.flagColor, row.flagImage.color);
            Assert.True(row.flagImage.gameObject.activeInHierarchy);
        }
        // The two cars were given different seat counts, so equal pictures would mean the rows
        // ignore them.
        Assert.NotEqual(rows[0].transportPreviewImage!.sprite, rows[1].transportPreviewImage!.sprite);
        Assert.NotEqual(rows[0].flagImage!.color, rows[1].flagImage!.color);

        // The picture follows a seat upgrade while the popup is open.
        TransportData car2 = rows[1].transportData!;
        // Presses until the second seat arrives, with the popup open throughout. The loop has no
        // limit of its own, so every press must be affordable, which the 1e12 set at the start is
        // for.
        town.Press(rows[1].functionButton!);
        while (car2.GetSeatNum() < 2) town.Press(rows[1].functionButton!);
        Assert.Equal(ArtNames.CartPreview(ArtNames.ManySeat), rows[1].transportPreviewImage!.sprite!.name);
    }

    [Fact]
    public void A_vehicle_on_its_trip_shows_its_state_and_counts_down_about_once_a_second()
    {
        using var town = new PopupTown();
        TransportController vehicle = town.run.Vehicle(1, 1);
        // Passengers have to be waiting at the gate before the vehicle is tapped, or there would
        // be nobody for it to take.
        Assert.True(town.run.RunUntil(() => town.Gate(1).QueueCount > 0, 120));
        town.TapWorld(vehicle.gameObject.position + new Vec3(0f, 0.5f, 0f));
        // Either away state will do, since the row shows both as Going.
        Assert.True(town.run.RunUntil(() => vehicle.State == TransportState.OnTheWayAway || vehicle.State == TransportState.StillFarAway, 300));
        town.TapStation(1);
        UITransportItem car = Rows(town)[0];
        Assert.Equal("Going", car.transportStateText!.text);
        string first = car.timeValueText!.text;
        Assert.Matches(@"^\d\d:\d\d$", first);
        // After 30 steps the text must be the same and after 75 in all it must have changed, which
        // brackets the refresh at about a second. A different step length would upset both checks.
        town.Step(30);
        Assert.Equal(first, car.timeValueText!.text);
        town.Step(45);
        Assert.NotEqual(first, car.timeValueText!.text);
    }

    [Fact]
    public void The_unlock_popup_says_Ok_one_coin_short_turns_to_Unlock_live_and_unlocks_the_station()
    {
        using var town = new PopupTown();
        TransportHouse station = town.Station(2);
        Assert.True(station.houseData.IsLocked());
        double cost = station.houseData.GetUnlockCost();
        // One below the price tests the edge of the comparison; the exact price further down must
        // be enough.
        town.SetMoney(cost - 1);
        town.TapStation(2);
        UILockedHouseInfo popup = town.Popups.lockedHouseInfo;
        Assert.True(popup.IsShowing());
        Assert.Equal(station.houseData.GetStationName(), popup.title!.text);
        Assert.Equal("Ok", popup.confirmText!.text);
        Assert.Equal("Earn money to unlock this station!", popup.description!.text);
        Assert.Equal(Configs.NotEnoughMoneyColor, popup.costText!.color);
        // In this state the button only closes the popup: the station stays locked.
        town.Press(popup.confirmButton!);
        Assert.False(popup.IsShowing());
        Assert.True(station.houseData.IsLocked());

        town.TapStation(2);
        // The money changes after the popup is open, and the texts and colour must follow without
        // reopening it.
        town.SetMoney(cost);
        Assert.Equal("Unlock", popup.confirmText!.text);
        Assert.Equal("Would you like to unlock this station?", popup.description!.text);
        Assert.Equal(Configs.EnoughMoneyColor, popup.costText!.color);
        town.Press(popup.confirmButton!);
        Assert.False(popup.IsShowing());
        Assert.True(station.houseData.IsWorking());
        // The balance was exactly the price, so paying it once leaves zero.
        Assert.Equal(0, town.Money, 6);
        // Unlocking a station also unlocks the boarding gates that belong to it.
        foreach (int gateId in station.houseData.GetBelongingBoardingGates()) Assert.True(town.Gate(gateId).IsUnlocked());
    }

    [Fact]
    public void A_station_without_parking_slots_opens_the_opening_soon_popup()
    {
        using var town = new PopupTown();
        TransportHouse station = town.Station(2);
        // Station 2 starts out locked, so a tap would normally bring the unlock popup. With no
        // slots the opening-soon popup must win, which the check that lockedHouseInfo stays closed
        // confirms.
        station.transportSlots = [];
        town.TapStation(2);
        UIStationOpenSoon popup = town.Popups.openSoon;
        Assert.True(popup.IsShowing());
        Assert.False(town.Popups.lockedHouseInfo.IsShowing());
        Assert.Equal(station.houseData.GetStationName(), popup.title!.text);
        Assert.NotNull(popup.stationImage!.sprite);
        town.PressEscape();
        Assert.False(popup.IsShowing());
    }

    [Fact]
    public void A_station_whose_threshold_has_passed_the_top_level_says_it_made_its_last_prestige()
    {
        using var town = new PopupTown();
        TransportHouse station = town.Station(1);
        TransportStationData data = station.houseData;
        int ladder = data.GetPrestigeLadderLength();
        // With an empty ladder there would be no step before the last to look at, and the first
        // half of the test would mean nothing.
        Assert.True(ladder > 0);
        // One prestige short of the end the popup still names the level every car needs.
        for (int i = 0; i < ladder - 1; i++) data.Prestige(data.GetCurrentPrestigeMultiplier());
        // Passing the current multiplier back in leaves it unchanged while the prestige count
        // rises. With a ladder of 3, two prestiges have been made here and the third follows
        // below.
        station.InitTransportHouse();
        Assert.False(data.HasMadeLastPrestige());
        Assert.True(data.GetPrestigeThresholdLevel() <= data.GetMaxLevel());
        // Opens the popup by its event with the station's id, without going through the station
        // popup.
        EventManager.GetEventObject<OpenPrestigePopupEvent>().Invoke(1);
        UIPrestigePopup prestige = town.Popups.prestige;
        Assert.Contains($"reach level {data.GetPrestigeThresholdLevel()}.", prestige.conditionText!.text);
        prestige.Hide();

        data.Prestige(data.GetCurrentPrestigeMultiplier());
        station.InitTransportHouse();
        Assert.True(data.HasMadeLastPrestige());
        // This is how the end shows in the data: the required level lies above the highest one a
        // car can reach, so CanDoPrestige can't become true again.
        Assert.True(data.GetPrestigeThresholdLevel() > data.GetMaxLevel());
        EventManager.GetEventObject<OpenPrestigePopupEvent>().Invoke(1);
        Assert.Equal("This station has made its last prestige.", prestige.conditionText!.text);
        Assert.True(prestige.canNotInfo!.activeSelf);
        Assert.False(data.CanDoPrestige());
    }

    [Fact]
    public void The_statistics_count_the_ladder_and_call_it_complete_once_every_station_made_its_last()
    {
        using var town = new PopupTown();
        StatisticsTracker tracker = town.Parts.statistics;
        TransportHouse[] stations = town.Parts.stations;
        // A snapshot from before any prestige. Its total is compared again at the end, when the
        // steps done must equal it.
        GameStatistics before = tracker.Read();
        Assert.Equal(0, before.ladderDone);
        Assert.Equal(stations.Sum(h => h.houseData.GetPrestigeLadderLength()), before.ladderTotal);
        Assert.False(before.ladderComplete);

        for (int k = 0; k < stations.Length; k++)
        {
            // Finishes one station's whole ladder per pass. With three stations the complete flag
            // must be false after the first two and true only after the third.
            TransportStationData data = stations[k].houseData;
            while (!data.HasMadeLastPrestige()) data.Prestige(data.GetCurrentPrestigeMultiplier());
            // One station short of the end the ladder is not complete.
            Assert.Equal(k == stations.Length - 1, tracker.Read().ladderComplete);
        }
        Assert.Equal(before.ladderTotal, tracker.Read().ladderDone);
    }

    [Fact]
    public void Prestige_shows_its_condition_then_its_offer_pays_the_plain_or_the_video_multiplier_and_the_video_is_unavailable_without_ads()
    {
        using var town = new PopupTown();
        TransportHouse station = town.Station(1);
        TransportStationData data = station.houseData;
        town.TapStation(1);
        town.Press(town.Popups.transportUpgrade.prestigeButton!);
        UIPrestigePopup prestige = town.Popups.prestige;
        Assert.True(prestige.IsShowing());
        Assert.False(town.Popups.transportUpgrade.IsShowing());
        // The condition names the full number of cars the station can hold, not the number owned
        // now.
        Assert.Equal($"This ability is available when all {data.GetMaxTransportNum()} cars reach level {data.GetPrestigeThresholdLevel()}.", prestige.conditionText!.text);
        Assert.True(prestige.canNotButtons!.activeSelf);
        Assert.False(prestige.canDoButtons!.activeSelf);
        // Ok goes back to the station.
        town.Press(prestige.canNotButtons!.GetComponentInChildren<UIButton>()!);
        Assert.False(prestige.IsShowing());
        Assert.True(town.Popups.transportUpgrade.IsShowing());
        town.PressEscape();

        // Every vehicle bought and at the threshold.
        int level = data.GetPrestigeThresholdLevel();
        // Each purchase makes the next car the offer, until none is left and the pattern fails on
        // null. The threshold level was read before this loop and is used for all the cars after
        // it.
        while (station.GetNextTransportData() is { } offer)
        {
            offer.isUnlockable = true;
            town.SetMoney(offer.GetTransportCost());
            EventManager.GetEventObject<BuyTransportEvent>().Invoke(offer);
        }
        town.SetMoney(1e30);
        foreach (TransportData d in data.GetTransportDatas()) station.Upgrade(d, level);
        Assert.True(data.CanDoPrestige());

        town.TapStation(1);
        // Every vehicle bought: no row for sale.
        List<UITransportItem> rows = Rows(town);
        // With the station full, the rows are exactly the owned cars.
        Assert.Equal(data.GetMaxTransportNum(), rows.Count);
        Assert.DoesNotContain(rows, r => r.titleText!.text == "Buy new car");
        town.Press(town.Popups.transportUpgrade.prestigeButton!);
        Assert.True(prestige.canDoButtons!.activeSelf);
        double next = data.GetNextPrestigeMultiplier();
        Assert.Equal("x" + next.ToString("N1", System.Globalization.CultureInfo.InvariantCulture), prestige.nextCoefficientText!.text);
        // The addition is stored as a fraction, so 0.25 shows as +25%.
        Assert.Equal("+" + (data.GetTotalIncomeAddition() * 100).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", prestige.totalCoefficientText!.text);
        // Watching a video multiplies the next multiplier by the boost in the settings: 2 with a
        // boost of 1.5 would show as x3.0.
        double boosted = next * town.Gm.gameSettings.prestigeMultiplierBoost;
        Assert.Equal("x" + boosted.ToString("N1", System.Globalization.CultureInfo.InvariantCulture), prestige.boostedCoefficientText!.text);
        // No ad manager in this scene: the offer notes that no video is ready.
        Assert.True(prestige.videoUnavailable!.activeSelf);

        // These fakes go in while the popup is already open, so it is closed and opened again
        // below before its button is pressed.
        var ads = new FakeAds { videoReady = false };
        var analytics = new FakeAnalytics();
        GameServices.Of(town.run.World).adService = ads;
        GameServices.Of(town.run.World).gameAnalytics = analytics;
        // Esc on the prestige popup is its cancel: back to the station.
        town.PressEscape();
        Assert.True(town.Popups.transportUpgrade.IsShowing());
        town.Press(town.Popups.transportUpgrade.prestigeButton!);
        // With no video ready the press still asks the ad service, which refuses; nothing is paid.
        town.Press(prestige.watchAdButton!);
        Assert.Equal(1, ads.prestigeVideos);
        // The analytics call records the press, not the outcome, so it is there although no video
        // played.
        Assert.Equal(["watch_ads Prestige"], analytics.calls.FindAll(c => c.StartsWith("watch_ads", StringComparison.Ordinal)));
        Assert.Equal(0, data.GetPrestigeLevel());
        Assert.True(prestige.IsShowing());
        Assert.True(prestige.videoUnavailable!.activeSelf);

        ads.videoReady = true;
        // The popup is reopened after the service gets a video, so that the unavailable note is
        // evaluated anew.
        town.PressEscape();
        town.Press(town.Popups.transportUpgrade.prestigeButton!);
        Assert.False(prestige.videoUnavailable!.activeSelf);
        town.Press(prestige.watchAdButton!);
        Assert.Equal(2, ads.prestigeVideos);
        // Asking for the video pays nothing yet; the prestige comes only when the service grants
        // the reward.
        Assert.Equal(0, data.GetPrestigeLevel());
        ads.GrantPrestigeReward();
        Assert.Equal(1, data.GetPrestigeLevel());
        // The video path pays the boosted multiplier, not the plain one shown beside it.
        Assert.Equal(boosted, data.GetCurrentPrestigeMultiplier(), 9);
        Assert.False(prestige.IsShowing());
        // The popup must let go of the reward event when it hides. A leftover subscription would
        // turn a later reward into a second prestige, which the last check of this test tries.
        Assert.Equal(0, ads.PrestigeSubscribers);
        // A prestige takes the station back to a single car.
        Assert.Single(data.GetTransportDatas());
        Assert.Contains("\"prestigeLevel\":1", town.Saved(TransportHousePersistent.KEY_PREFIX + "1"));
        // Hidden, the popup takes no reward.
        ads.GrantPrestigeReward();
        Assert.Equal(1, data.GetPrestigeLevel());
    }

    /// <summary>
    /// In doubles 0.07 * 100 is 7.000000000000001 and (0.1 + 0.2) * 100 is 30.000000000000004, so
    /// the text has to be rounded. The 0.125 case keeps that rounding from going as far as whole
    /// percents.
    /// </summary>
    [Theory]
    [InlineData(0.1, "10")]
    [InlineData(0.07, "7")]
    [InlineData(0.1 + 0.2, "30")]
    [InlineData(0.125, "12.5")]
    public void The_income_addition_shows_as_a_plain_percentage_without_float_noise(double addition, string shown) =>
        Assert.Equal(shown, UIPrestigePopup.PercentText(addition));
}
