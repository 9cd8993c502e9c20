/*
 * Drives a prestige through the popup's own button and checks the banner, its texts, the sounds
 * and the banner's end. MakeReady brings a station to the point where CanDoPrestige holds; the
 * first test then goes from the station popup to the prestige popup and presses its button. The
 * second test skips that preparation and calls the click handler directly, expecting neither a
 * prestige nor a celebration.
 */
using System.Globalization;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Popups;

/// <summary>The moment after a prestige, on the real main scene: the prestige popup's button pressed through the event system.</summary>
public class PrestigeCelebrationTests
{
    // Every vehicle of the station bought and at its prestige level.
    static void MakeReady(PopupTown town, TransportHouse station)
    {
        TransportStationData data = station.houseData;
        // Ends when the station has no further vehicle to offer, so each purchase has to go
        // through. That is why the offer is marked unlockable by hand, in place of levelling the
        // previous car, and the money is set to its exact price.
        while (station.GetNextTransportData() is { } offer)
        {
            offer.isUnlockable = true;
            town.SetMoney(offer.GetTransportCost());
            EventManager.GetEventObject<BuyTransportEvent>().Invoke(offer);
        }
        // Purchases leave the balance spent, so it is filled again to pay for the upgrades.
        town.SetMoney(1e30);
        foreach (TransportData d in data.GetTransportDatas()) station.Upgrade(d, data.GetPrestigeThresholdLevel());
        Assert.True(data.CanDoPrestige());
    }

    [Fact]
    public void A_prestige_is_celebrated_with_its_multiplier_in_both_forms_an_effect_and_sounds_then_the_banner_goes()
    {
        using var town = new PopupTown();
        var audio = new RecordingAudio();
        town.run.World.audio = audio;
        TransportHouse station = town.Station(1);
        TransportStationData data = station.houseData;
        // An earlier prestige made the multiplier large, so the game's units show (K).
        data.Prestige(1000);
        // The prestige above was written straight to the data, so the station is initialised again
        // before vehicles are bought for it.
        station.InitTransportHouse();
        MakeReady(town, station);
        UIPrestigeCelebration celebration = town.Popups.prestige.celebration!;
        Assert.False(celebration.banner!.activeSelf);

        town.TapStation(1);
        town.Press(town.Popups.transportUpgrade.prestigeButton!);
        UIPrestigePopup prestige = town.Popups.prestige;
        // Read before the press, because the prestige moves the data on to the next step while the
        // banner must show the multiplier just earned.
        double next = prestige.nextMultiplier;
        Assert.True(next >= 1000);
        // Drops the sounds of opening the popups, so the ones found below come from the prestige
        // itself.
        audio.log.Clear();
        town.Press(prestige.prestigeButton!);

        // One level comes from the setup's direct prestige and one from the button.
        Assert.Equal(2, data.GetPrestigeLevel());
        Assert.False(prestige.IsShowing());
        Assert.True(celebration.IsPlaying);
        Assert.True(celebration.banner.activeInHierarchy);
        Assert.Equal($"{data.GetStationName()} starts again!", celebration.titleText!.text);
        // The banner shows the number written out and in game units. The first form is
        // culture-independent: 1500 gives 1,500.0 under N1.
        string units = BigNumberUtils.FormatNumber(next);
        Assert.EndsWith("K", units);
        Assert.Equal($"Income x{next.ToString("N1", CultureInfo.InvariantCulture)} (x{units})", celebration.multiplierText!.text);
        Assert.Equal($"+{UIPrestigePopup.PercentText(data.GetTotalIncomeAddition())}% income everywhere", celebration.additionText!.text);
        Assert.Contains(GameSounds.Unlock, audio.log.Select(p => p.clip.name));
        Assert.Contains(GameSounds.Coin, audio.log.Select(p => p.clip.name));
        // It takes no taps: the town under it still opens its popups.
        SceneObject? hit = EventSystem.For(town.run.World).Raycast(celebration.banner.GetComponent<UIRect>()!.GetScreenCenter());
        for (SceneObject? o = hit; o != null; o = o.Parent) Assert.NotSame(celebration.banner, o);

        // Runs slightly past the display time, so the check does not land on the very moment the
        // banner is due to go.
        town.run.RunSeconds(UIPrestigeCelebration.ShowSeconds + 0.2);
        Assert.False(celebration.IsPlaying);
        Assert.False(celebration.banner.activeSelf);
    }

    [Fact]
    public void A_prestige_that_cannot_happen_is_not_celebrated()
    {
        using var town = new PopupTown();
        TransportHouse station = town.Station(1);
        town.TapStation(1);
        town.Press(town.Popups.transportUpgrade.prestigeButton!);
        // The condition look: pressing the hidden offer's handler anyway changes nothing.
        town.Popups.prestige.OnPrestigeClicked();
        // Gives a wrongly started prestige or celebration a step to show itself before the checks.
        town.Step();
        Assert.Equal(0, station.houseData.GetPrestigeLevel());
        Assert.False(town.Popups.prestige.celebration!.IsPlaying);
    }
}
