/*
 * Drives the manager popup by taps and presses and checks it against the place it was opened for:
 * the texts and price shown, the hire made, and the boost started and counted down. Three tests
 * tap manager figures of stations, a gate or the entrance, and hire through the popup's button.
 * One popup serves these places in turn, so its Component tells which of them it currently stands
 * for. The last test needs no popup: it writes saved records into the store and starts a second
 * run on them.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;
using Cobbleway.Game.Tests.Town;

namespace Cobbleway.Game.Tests.Popups;

/// <summary>The manager popup on the real main scene: hired through its button, the boost run and recovered on a manual clock.</summary>
public class ManagerPopupTests
{
    // The headless host moves the manual clock with game time, as a device's clock moves.
    static void Live(PopupTown town, int seconds) => town.run.RunSeconds(seconds);

    [Fact]
    public void A_station_manager_is_hired_through_the_popup_and_his_boost_runs_and_recovers_on_the_clock()
    {
        using var town = new PopupTown();
        TransportHouse station = town.Station(1);
        Assert.False(station.houseData.HasManager());
        EventManager.GetEventObject<ShowManagers>().Invoke();
        town.SetMoney(0);
        town.TapManager(station.managerController!);
        UIManagerAssign popup = town.Popups.managerAssign;
        Assert.True(popup.IsShowing());
        Assert.Same(station, popup.Component);
        Assert.Equal("YOU CAN HIRE A MANAGER", popup.popupTitle!.text);
        Assert.Equal("This guy help you to automatically manage transports", popup.managerDescription!.text);
        Assert.Equal(station.GetManagerData().ManagerName, popup.managerName!.text);
        Assert.False(popup.EffectGroup!.activeSelf);
        double cost = station.GetManagerCost();
        Assert.Equal(BigNumberUtils.FormatNumber(cost), popup.costText!.text);
        // The price is an inclusive limit: 0.01 short keeps the button disabled, the exact sum
        // enables it. The popup stays open throughout, so the button has to follow the money
        // without being reopened.
        town.SetMoney(cost - 0.01);
        Assert.False(popup.functionButton!.interactable);
        town.SetMoney(cost);
        Assert.True(popup.functionButton!.interactable);

        town.Press(popup.functionButton!);
        Assert.False(popup.IsShowing());
        Assert.Equal(0, town.Money, 6);
        Assert.True(station.houseData.HasManager());
        // The hire is already in the store here, without the game having been closed.
        Assert.Contains("\"managerId\":" + station.GetManagerData().Id, town.Saved(TransportHousePersistent.KEY_PREFIX + "1"));
        Assert.False(station.managerController!.adBoard!.activeSelf);

        town.TapManager(station.managerController!);
        Assert.True(popup.IsShowing());
        Assert.Equal("THE MANAGER IS ACTIVE", popup.popupTitle!.text);
        Assert.False(popup.functionButton!.gameObject.activeSelf);
        Assert.True(popup.EffectGroup!.activeInHierarchy);
        Assert.Equal(EffectState.Inactive, popup.CurrentEffectState);
        EffectMaster effect = station.GetManagerData().GetEffects()[0];
        // With no boost running, the line shows the full effect time, the same text that must come
        // back after the recovery at the end of the test.
        Assert.Equal("Effect: " + Utils.GetRemainingTimeInXmYs(effect.EffectTime), popup.timeInfo!.text);
        Assert.Same(popup.effectBgOn, popup.effectBgImage!.sprite);

        town.Press(popup.activateButton!);
        Assert.Equal(EffectState.Active, popup.CurrentEffectState);
        Assert.Equal(EffectState.Active, station.GetEffectState());
        Assert.Same(popup.effectBgOff, popup.effectBgImage!.sprite);
        Live(town, 15);
        Assert.Equal("Effect: " + Utils.GetRemainingTimeInXmYs(effect.EffectTime - 15), popup.timeInfo!.text);
        // Kept to prove that the press below does not restart the boost: a restart 15 s in would
        // move this end time.
        double lastEffectTime = station.GetUserManagerData()!.lastEffectTime;
        // Pressing while the boost runs changes nothing.
        town.Input.TapUI(popup.activateButton!);
        town.Step(2);
        Assert.Equal(lastEffectTime, station.GetUserManagerData()!.lastEffectTime);

        // Closed, the boost runs out and recovers on the place's own clock; reopened, the popup counts from there.
        town.PressEscape();
        // 15 s of the boost are already used, so this runs to 5 s past its end. For a 60 s effect
        // that is 60 - 15 + 5 = 50 s, which leaves WaitTime - 5 of the recovery for the reopened
        // popup to show.
        Live(town, effect.EffectTime - 15 + 5);
        Assert.Equal(EffectState.Recovering, station.GetEffectState());
        town.TapManager(station.managerController!);
        Assert.Equal(EffectState.Recovering, popup.CurrentEffectState);
        Assert.Equal("Ready in " + Utils.GetRemainingTimeInXmYs(effect.WaitTime - 5), popup.timeInfo!.text);
        // Goes one second beyond the end of the recovery, with the popup open, so both the popup
        // and the station must change state by themselves.
        Live(town, effect.WaitTime - 5 + 1);
        Assert.Equal(EffectState.Inactive, popup.CurrentEffectState);
        Assert.Equal(EffectState.Inactive, station.GetEffectState());
        Assert.Equal("Effect: " + Utils.GetRemainingTimeInXmYs(effect.EffectTime), popup.timeInfo!.text);
        Assert.Same(popup.effectBgOn, popup.effectBgImage!.sprite);
    }

    [Fact]
    public void Every_place_hires_through_the_one_path_and_the_popup_shows_the_place_it_was_opened_for()
    {
        using var town = new PopupTown();
        BoardingGate gate = town.Gate(1);
        // A new game's gate has its manager; a gate manager is bought again after a prestige, here faked by a fresh record.
        gate.gateData.SetManagerId(0);
        // Manager id 0 stands for no manager, which is also why hiring id 0 is refused below.
        Assert.False(gate.HasManager());
        town.TapManager(gate.managerController!);
        UIManagerAssign popup = town.Popups.managerAssign;
        Assert.Equal("This guy help you to do boarding check", popup.managerDescription!.text);
        Assert.Same(popup.checkinEffectSprite, popup.effectImage!.sprite);
        // An id that names no manager would take the money and leave the place without one: refused.
        town.SetMoney(gate.GetManagerCost() + 10);
        gate.HireManager(0);
        Assert.False(gate.HasManager());
        Assert.Equal(gate.GetManagerCost() + 10, town.Money, 6);
        int boarding = 0;
        // Counts the event only when it carries this gate's id, so the 1 expected below means it
        // was raised once and for the right gate.
        Action<int> onAssigned = id => boarding += id == gate.Id ? 1 : 0;
        EventManager.GetEventObject<AssignBoardingManagerEvent>().AddListener(onAssigned);
        // The 10 on top of the price must be what remains: it shows that exactly the price was
        // taken, and the second hire below must leave it untouched.
        town.SetMoney(gate.GetManagerCost() + 10);
        town.Press(popup.functionButton!);
        EventManager.GetEventObject<AssignBoardingManagerEvent>().RemoveListener(onAssigned);
        Assert.True(gate.HasManager());
        Assert.Equal(1, boarding);
        Assert.Equal(10, town.Money, 6);
        // The figure and the gate must hold the same record object, not two equal ones, so that a
        // boost time written through one is seen through the other.
        Assert.Same(gate.gateData.GetCurrentUserManagerData(), gate.managerController!.UserManagerData);
        // A second hire costs nothing and changes nothing.
        gate.HireManager(gate.GetManagerData().Id);
        Assert.Equal(10, town.Money, 6);

        town.TapManager(town.Parts.lobby.managerController!);
        // The popup that just served the gate now has to show the entrance, with its icon and
        // title replaced as well.
        Assert.Same(town.Parts.lobby, popup.Component);
        Assert.Same(popup.lobbyEffectSprite, popup.effectImage!.sprite);
        Assert.Equal("THE MANAGER IS ACTIVE", popup.popupTitle!.text);
    }
    [Fact]
    public void Each_station_names_its_own_manager_and_price_and_the_popup_shows_them_with_the_station_texts()
    {
        using var town = new PopupTown();
        var names = new HashSet<string>();
        foreach (TransportHouse station in town.Parts.stations)
        {
            ManagerMaster manager = station.GetManagerData();
            // Add returns false for a name already in the set, so the second station to use a name
            // fails here.
            Assert.True(names.Add(manager.ManagerName), $"station {station.GetHouseId()} shares its manager {manager.ManagerName}");
            Assert.Equal(ManagerType.TransportHouseManager, manager.Type);
            Assert.Same(station.houseData.masterData.ManagerCost, station.managerCostMaster);
            // The price is the first entry of the cost list, and that list is the very object held
            // by the station's own master data.
            Assert.Equal(station.managerCostMaster!.GetCosts()[0], station.GetManagerCost());
        }
        // Station 1's manager is the cheapest: the first one a new player hires.
        Assert.True(town.Parts.stations.Skip(1).All(h => h.GetManagerCost() > town.Station(1).GetManagerCost()));

        TransportHouse second = town.Station(2);
        town.SetMoney(1e9);
        // The event carries the station's id, counted from 1, and the station must be working
        // before its manager can be hired below.
        EventManager.GetEventObject<UnlockTransportHouseEvent>().Invoke(2);
        Assert.True(second.houseData.IsWorking());
        EventManager.GetEventObject<ShowManagers>().Invoke();
        town.run.Step();
        town.TapManager(second.managerController!);
        UIManagerAssign popup = town.Popups.managerAssign;
        Assert.True(popup.IsShowing());
        Assert.Equal(second.GetManagerData().ManagerName, popup.managerName!.text);
        Assert.Equal(second.GetManagerData().Title, popup.managerTitle!.text);
        Assert.Equal(BigNumberUtils.FormatNumber(second.GetManagerCost()), popup.costText!.text);
        town.Press(popup.functionButton!);
        Assert.True(second.houseData.HasManager());
        Assert.Equal(second.GetManagerData().Id, second.GetCurrentManagerId());
    }

    /// <summary>
    /// Loads a station whose saved manager id is the shared one and expects the station's own id in
    /// its place, with the boost end time carried over unchanged.
    /// </summary>
    [Fact]
    public void A_station_manager_hired_in_an_older_version_is_the_station_s_own_manager_with_its_boost_timer()
    {
        var first = new TownRun();
        first.Step();
        int shared = first.Parts.stations[0].houseData.masterData.CommonData.GetManagerMasters()[0].Id;
        int own = first.Parts.stations[1].GetManagerData().Id;
        // The two ids must differ, or the checks after the restart would pass without any id
        // having been replaced.
        Assert.NotEqual(shared, own);
        // Closed before the records are written, so that nothing the first run saves on closing
        // can replace them.
        first.host.Quit();
        // Station 2 hired the manager every station shared, whose boost ends in a minute.
        double boostEnds = Utils.GetUnixTime(first.clock.Now) + 60;
        first.store.SetString("transportHouse2", $"{{\"id\":2,\"state\":2,\"transportNum\":1,\"managerId\":{shared}}}");
        // The key joins the manager type, the manager id and the place id 2, and the fields inside
        // repeat them. The record is therefore filed under the shared id, not under the one the
        // station uses after loading.
        first.store.SetString($"userManagerTransportHouseManager{shared}2", $"{{\"managerType\":2,\"managerId\":{shared},\"placeId\":2,\"isUnlocked\":true,\"isActive\":true,\"lastEffectTime\":{boostEnds}}}");

        // The same store brings the written records, and the same clock keeps the boost's end
        // about a minute ahead, which is why the station must come up Active.
        using var again = new TownRun(store: first.store, clock: first.clock);
        again.Step();
        TransportHouse second = again.Parts.stations[1];
        Assert.True(second.houseData.HasManager());
        Assert.Equal(own, second.GetCurrentManagerId());
        UserManagerData record = second.GetUserManagerData()!;
        Assert.Equal(own, record.managerId);
        Assert.Equal(boostEnds, record.lastEffectTime);
        Assert.Equal(EffectState.Active, second.GetEffectState());
    }
}
