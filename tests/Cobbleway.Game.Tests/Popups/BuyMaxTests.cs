/*
 * Presses the Max, toggle and Level Up buttons of open popups and compares the rows' labels,
 * prices and levels, and the money left, with a count worked out separately through
 * Utils.CalculateUpgrade. A test sets the money, taps a place open and only then looks up its
 * buttons and rows. The expected result has to be taken before the buying press, because that
 * press changes both the level and the money it is computed from.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Popups;

/// <summary>The Max button and the held Level Up button of the upgrade and station popups, pressed through the event system.</summary>
public class BuyMaxTests
{
    /// <summary>
    /// Single makes the lookup strict: it throws when the popup has no button of that name, or more
    /// than one, so a test cannot press the wrong one unnoticed.
    /// </summary>
    static UIButton Named(Component popup, string name)
    {
        var buttons = new List<UIButton>();
        popup.gameObject.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.gameObject.name == name);
    }

    /// <summary>
    /// Asks for all levels up to the maximum and lets the money at the moment of the call cut the
    /// count down, so a result is stale once money or level changes.
    /// </summary>
    static UpgradeResult AllAffordable(IUpgradeData d, GameManager gm) =>
        Utils.CalculateUpgrade(d, d.GetMaxLevel(), gm.GetUserMoney(), gm.GetCostCoefficient());

    [Fact]
    public void Max_asks_every_row_for_as_many_levels_as_the_money_pays_buys_them_and_the_toggle_takes_over_again()
    {
        using var town = new PopupTown();
        town.SetMoney(5000);
        town.TapEntrance();
        UILobbyAreaUpgrade popup = town.Popups.lobbyUpgrade;
        UIButton max = Named(popup, "MaxButton"), toggle = Named(popup, "BuyMaxBtn");
        UIUpgradableItem fame = town.Rows(popup)[0];
        Assert.Equal("Level Up x1", fame.functionLabel!.text);

        town.Press(max);
        UpgradeResult all = AllAffordable((IUpgradeData)fame.paramData!, town.Gm);
        // More than ten, so that the Max count cannot be mistaken for the toggle's own x1 or x10.
        Assert.True(all.level - all.oldLevel > 10, "the fixture's money should pay for more than ten levels");
        Assert.Equal($"Level Up x{all.level - all.oldLevel}", fame.functionLabel.text);
        Assert.Equal(BigNumberUtils.FormatNumber(all.totalCost), fame.costText!.text);
        Assert.Equal(town.run.World.sprites.Find(ArtNames.ButtonGreen), ((UIImage)max.targetGraphic!).sprite);
        // While Max rules the rows, the toggle still shows its own x1.
        Assert.Equal(Strings.BuyX1Text, toggle.GetComponentInChildren<UIText>()!.text);

        // More money: the count follows it at once.
        town.SetMoney(6000);
        // Computed for 6000 and used again after the press below, as the level the row must reach
        // and the exact cost that must leave the money.
        UpgradeResult more = AllAffordable((IUpgradeData)fame.paramData!, town.Gm);
        Assert.Equal($"Level Up x{more.level - more.oldLevel}", fame.functionLabel.text);

        double before = town.Money;
        town.Press(fame.functionButton!);
        Assert.Equal(more.level, fame.paramData!.level);
        Assert.Equal(before - more.totalCost, town.Money, 6);
        Assert.Equal("Level Up x1", fame.functionLabel.text); // nothing more is affordable: one level at its price

        // Closed and opened again, Max is still on and new rows take it.
        town.PressEscape();
        town.TapEntrance();
        town.SetMoney(1e6);
        fame = town.Rows(popup)[0];
        UpgradeResult again = AllAffordable((IUpgradeData)fame.paramData!, town.Gm);
        Assert.Equal($"Level Up x{again.level - again.oldLevel}", fame.functionLabel!.text);

        // The toggle's press switches Max off and its own count comes back, labels as before.
        town.Press(toggle);
        // The toggle stood at x1 under Max. One press both ends Max and moves the toggle on, so
        // the rows go to x10 rather than back to x1.
        Assert.Equal(Strings.BuyX10Text, toggle.GetComponentInChildren<UIText>()!.text);
        Assert.Equal("Level Up x10", fame.functionLabel.text);
        Assert.Equal(town.run.World.sprites.Find(ArtNames.ButtonOrange), ((UIImage)max.targetGraphic!).sprite);
        Assert.False(popup.buyMax!.active);
        // Max pressed twice is off again, back at the toggle's count.
        town.Press(max);
        town.Press(max);
        Assert.Equal("Level Up x10", fame.functionLabel.text);
    }

    [Fact]
    public void Max_in_a_station_popup_levels_a_car_as_far_as_the_money_goes_and_leaves_the_row_for_sale_alone()
    {
        using var town = new PopupTown();
        town.SetMoney(20000);
        town.TapStation(1);
        UITransportUpgrade popup = town.Popups.transportUpgrade;
        Assert.True(popup.IsShowing());
        var rows = new List<UITransportItem>();
        popup.GetRows(rows);
        UITransportItem car = rows[0], forSale = rows[^1];
        // Read before Max is pressed, so the last row's price can be shown to stay the same while
        // the first row's count changes.
        string saleCost = forSale.costText!.text;

        town.Press(Named(popup, "MaxButton"));
        UpgradeResult all = AllAffordable(car.transportData!, town.Gm);
        Assert.True(all.level - all.oldLevel > 10);
        Assert.Equal($"Level Up x{all.level - all.oldLevel}", car.functionLabel!.text);
        Assert.Equal(Strings.BuyText, forSale.functionLabel!.text);
        Assert.Equal(saleCost, forSale.costText.text);

        double before = town.Money;
        town.Press(car.functionButton!);
        Assert.Equal(all.level, car.transportData!.GetLevel());
        Assert.Equal(before - all.totalCost, town.Money, 6);
    }

    [Fact]
    public void Holding_Level_Up_buys_again_and_again_faster_and_letting_go_buys_nothing_more()
    {
        using var town = new PopupTown();
        town.SetMoney(1e9);
        town.TapEntrance();
        UIUpgradableItem fame = town.Rows(town.Popups.lobbyUpgrade)[0];
        UIButton button = fame.functionButton!;

        // A short press is one level, as ever.
        town.Press(button);
        Assert.Equal(2, fame.paramData!.level);

        // Keeps the pointer down on the button's centre until Release, so the time run in between
        // counts as one long hold.
        town.Input.Press(button.GetComponent<UIRect>()!.GetScreenCenter());
        town.run.RunSeconds(0.3);
        Assert.Equal(2, fame.paramData.level); // the press itself does not buy, and nothing repeats before the delay
        town.run.RunSeconds(0.3);
        int afterHalfASecond = fame.paramData.level;
        // About 0.6 s into the hold, one or two repeats have raised level 2 to 3 or 4; the range
        // leaves room for where the frames fall.
        Assert.InRange(afterHalfASecond, 3, 4);
        town.run.RunSeconds(2.4);
        int held = fame.paramData.level;
        // More than 15 levels in 2.4 s is over six a second, against one or two in the whole first
        // 0.6 s.
        Assert.True(held - afterHalfASecond > 15, $"held 3 s the level went from {afterHalfASecond} to {held}");
        town.Input.Release();
        town.Step(3);
        // Letting go over the button must not count as a click either: that would add one level
        // within these three frames.
        Assert.Equal(held, fame.paramData.level);
        Assert.True(button.interactable);
    }
}
