/*
 * Exercises the entrance and gate upgrade popups: prices, buying one or several levels, the
 * maximum, locked gates, blocked input and the text of values. Expected prices come from
 * CostOfLevels, which asks the game's own Utils.CalculateUpgrade with the current cost
 * coefficient, so the tests hold no fixed prices but would not notice a wrong formula. A typical
 * test sets the money, taps a place open, reads its rows and presses a button through PopupTown.
 * Rows are fetched again after a reopening, while the popup and its toggle stay the same objects.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Popups;

/// <summary>The entrance and gate upgrade popups on the real main scene, opened and pressed through the event system.</summary>
public class UpgradePopupTests
{
    /// <summary>
    /// The target is the current level plus the levels wanted, so level 1 and three levels aim at
    /// 4. The budget is double.MaxValue, so money never cuts the count short and the result is the
    /// full price. The row's own level is left as it was.
    /// </summary>
    static double CostOfLevels(UpgradableParamData row, int levels, float coefficient) =>
        Utils.CalculateUpgrade((IUpgradeData)row, row.level + levels, double.MaxValue, coefficient).totalCost;

    [Fact]
    public void The_entrance_opens_its_rows_exact_money_pays_and_a_purchase_is_spent_levelled_saved_and_shown()
    {
        using var town = new PopupTown();
        // With no money each row must open with its button off, which gives the price checks below
        // a known start.
        town.SetMoney(0);
        town.TapEntrance();
        UILobbyAreaUpgrade popup = town.Popups.lobbyUpgrade;
        Assert.True(popup.IsShowing());
        List<UIUpgradableItem> rows = town.Rows(popup);
        List<UpgradableParamData> data = town.Parts.lobby.lobbyData.GetParamDatas();
        Assert.Equal(data.Count, rows.Count);
        Assert.Equal(3, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            // Rows show the lobby's own data objects in the same order, not copies, so a purchase
            // through a row changes the lobby itself.
            Assert.Same(data[i], rows[i].paramData);
            Assert.Equal(data[i].paramMaster.Title, rows[i].title!.text);
            Assert.Equal(data[i].paramMaster.Description, rows[i].description!.text);
            Assert.Equal("Level: 1", rows[i].levelText!.text);
            Assert.Equal("Level Up x1", rows[i].functionLabel!.text);
            // Only the first row has its tie objects off; the later ones are joined to the row
            // above.
            Assert.Equal(i > 0, rows[i].tieObjects!.activeSelf);
            Assert.False(rows[i].functionButton!.interactable);
        }

        UIUpgradableItem fame = rows[0];
        // The price is taken at level 1, before the purchase, because the next level has its own
        // price.
        double cost = CostOfLevels(fame.paramData!, 1, town.Gm.GetCostCoefficient());
        Assert.Equal(BigNumberUtils.FormatNumber(cost), fame.costText!.text);
        // Just below the price the button is off and at the price it is on; no frame is stepped
        // between, so the row follows the money event directly.
        town.SetMoney(cost - 0.01);
        Assert.False(fame.functionButton!.interactable);
        town.SetMoney(cost);
        Assert.True(fame.functionButton!.interactable);

        // Kept to show that the level has a real effect on the lobby, beyond the number in the
        // row.
        float fameBefore = town.Parts.lobby.lobbyData.GetFame();
        town.Press(fame.functionButton!);
        Assert.Equal(0, town.Money, 6);
        Assert.Equal(2, fame.paramData!.level);
        Assert.Equal("Level: 2", fame.levelText!.text);
        Assert.True(town.Parts.lobby.lobbyData.GetFame() > fameBefore);
        Assert.Contains("\"fameLevel\":2", town.Saved(LobbyPersistentData.KEY_PREFIX + "1"));
        // The whole sum went on this level, so the button turns off again, while the popup stays
        // open for more upgrades.
        Assert.False(fame.functionButton!.interactable);
        Assert.True(popup.IsShowing());
    }

    [Fact]
    public void In_x10_mode_money_for_three_levels_shows_Level_Up_x3_and_buys_three_and_the_mode_survives_reopening()
    {
        using var town = new PopupTown();
        town.SetMoney(0);
        town.TapEntrance();
        UILobbyAreaUpgrade popup = town.Popups.lobbyUpgrade;
        UIButton toggle = popup.buyMaxBtn!;
        // The same label is read again after closing and reopening, which works because the popup
        // is hidden and not rebuilt.
        UIText toggleLabel = toggle.GetComponent<UIMultipleBuy>()!.buyLabel!;
        Assert.Equal("Buy x1", toggleLabel.text);

        town.Press(toggle);
        Assert.Equal("Buy x10", toggleLabel.text);
        UIUpgradableItem fame = town.Rows(popup)[0];
        // Not even one level: one level at its price, disabled.
        Assert.Equal("Level Up x1", fame.functionLabel!.text);
        Assert.False(fame.functionButton!.interactable);

        // Read once and used for both prices below, so it has to stay the same throughout the
        // test.
        float k = town.Gm.GetCostCoefficient();
        double three = CostOfLevels(fame.paramData!, 3, k);
        town.SetMoney(three);
        // In this mode ten is a ceiling: the label gives the number of levels the money covers,
        // here three. With no money it falls to one, with the button off, and not to zero.
        Assert.Equal("Level Up x3", fame.functionLabel!.text);
        Assert.Equal(BigNumberUtils.FormatNumber(three), fame.costText!.text);
        Assert.True(fame.functionButton!.interactable);
        town.Press(fame.functionButton!);
        // The press buys the number on the label, not ten: level 1 plus 3 is 4.
        Assert.Equal(4, fame.paramData!.level);
        Assert.Equal(0, town.Money, 6);

        // The money grows: the row recomputes until it covers all ten.
        town.SetMoney(CostOfLevels(fame.paramData!, 10, k) + 1);
        // The price was taken from level 4 to 14, with one coin over as room for rounding.
        Assert.Equal("Level Up x10", fame.functionLabel!.text);

        town.PressEscape();
        Assert.False(popup.IsShowing());
        town.TapEntrance();
        Assert.True(popup.IsShowing());
        Assert.Equal("Buy x10", toggleLabel.text);
        Assert.Equal(10, town.Rows(popup)[0].levelNum);
        town.Press(toggle);
        Assert.Equal("Buy x1", toggleLabel.text);
        Assert.All(town.Rows(popup), r => Assert.Equal(1, r.levelNum));
    }

    [Fact]
    public void A_parameter_at_its_maximum_shows_the_max_label_and_asks_for_no_upgrade()
    {
        using var town = new PopupTown();
        EntranceData lobby = town.Parts.lobby.lobbyData;
        // No popup has opened yet, so the parameter rows are prepared by hand before they are
        // searched.
        lobby.PrepareParamData();
        UpgradableParamData queue = lobby.GetParamDatas().Find(r => r.paramMaster.ParamType == UpgradableParamType.QueueSize)!;
        // Puts the queue at its maximum directly, without paying for the levels on the way.
        lobby.UpdateQueueSize(queue, lobby.GetMaxQueueSize());
        // Plenty of money, so a missing button can only come from the maximum and not from the
        // price.
        town.SetMoney(1e12);

        town.TapEntrance();
        UIUpgradableItem row = town.Rows(town.Popups.lobbyUpgrade).Find(r => r.paramData!.paramMaster.ParamType == UpgradableParamType.QueueSize)!;
        Assert.True(row.paramData!.isMax);
        Assert.True(row.maxLabel!.gameObject.activeInHierarchy);
        Assert.False(row.functionButton!.gameObject.activeSelf);
        // At the maximum nothing is left to buy, so the count and the price are zero, unlike an
        // unaffordable row, which still offers one level.
        Assert.Equal("Level Up x0", row.functionLabel!.text);
        Assert.Equal(BigNumberUtils.FormatNumber(0), row.costText!.text);

        int asked = 0;
        Action<UpgradableParamData, int> count = (_, _) => asked++;
        EventManager.GetEventObject<EntranceUpgradeEvent>().AddListener(count);
        // Raises the click event past the hidden button: the code behind it must refuse a row at
        // its maximum by itself.
        EventManager.GetEventObject<UpgradeItemClickedEvent>().Invoke(row.paramData!);
        EventManager.GetEventObject<EntranceUpgradeEvent>().RemoveListener(count);
        Assert.Equal(0, asked);
    }

    [Fact]
    public void A_gate_opens_by_its_mammoth_and_its_arrow_upgrades_only_itself_and_a_locked_gate_looks_locked_and_opens_nothing()
    {
        using var town = new PopupTown();
        BoardingGate gate = town.Gate(1);
        town.SetMoney(1e9);
        town.Step(2);
        // The arrow shows once the money is there and frames have run; below, a tap on it opens
        // the same popup as a tap on the mammoth.
        Assert.True(gate.upgradeArrow!.activeSelf);
        town.TapWorld(gate.upgradeArrow!.position + new Vec3(0f, 0.45f, 0f));
        UIBoardingGateUpgrade popup = town.Popups.gateUpgrade;
        Assert.True(popup.IsShowing());
        town.PressEscape();
        town.TapMammoth(1);
        Assert.True(popup.IsShowing());
        Assert.Equal(gate.gateData.GetGateName(), popup.titleText!.text);
        // The popup is shared by the gates, so its id tells which gate the rows will upgrade.
        Assert.Equal(1, popup.gateId);
        List<UIUpgradableItem> rows = town.Rows(popup);
        Assert.Equal(gate.gateData.GetParamDatas().Count, rows.Count);

        UIUpgradableItem boarding = rows.Find(r => r.paramData!.paramMaster.ParamType == UpgradableParamType.Boarding)!;
        double money = town.Money;
        // Taken before the press, since it is worked out from the row's current level.
        double cost = CostOfLevels(boarding.paramData!, 1, town.Gm.GetCostCoefficient());
        town.Press(boarding.functionButton!);
        Assert.Equal(money - cost, town.Money, 6);
        Assert.Equal(2, boarding.paramData!.level);
        Assert.Contains("\"boardingLevel\":2", town.Saved(BoardingGatePersistent.KEY_PREFIX + "1"));
        // The other gate's record must not carry the new level; a shared key or shared data would
        // show up here.
        Assert.DoesNotContain("\"boardingLevel\":2", town.Saved(BoardingGatePersistent.KEY_PREFIX + "2"));

        // Gate 2 is locked in a new game: its hut is dark and takes no tap.
        town.PressEscape();
        BoardingGate locked = town.Gate(2);
        Assert.False(locked.IsUnlocked());
        SceneObject hut = locked.gameObject.Find("Hut")!;
        // A red value below one half means that the sprite is tinted dark, which is how a locked
        // gate's hut looks.
        Assert.True(hut.GetComponent<SpriteRenderer>()!.color.r < 0.5f);
        Assert.False(hut.GetComponent<ClickArea>()!.enabled);
        Assert.False(locked.checkinObject!.activeSelf);
        Assert.False(locked.upgradeArrow!.activeSelf);
        town.TapHut(2);
        Assert.False(popup.IsShowing());
        // The title still names gate 1, so the tap on the locked hut did not even rebind the
        // hidden popup.
        Assert.Equal(gate.gateData.GetGateName(), popup.titleText!.text);
    }

    [Fact]
    public void An_open_popup_blocks_the_town_one_popup_shows_at_a_time_and_the_backdrop_closes_it()
    {
        using var town = new PopupTown();
        town.TapEntrance();
        Assert.True(town.Popups.lobbyUpgrade.IsShowing());
        // A tap where the gate's mammoth shows lands on the popup, not on the mammoth.
        town.TapMammoth(1);
        // The town stays visible behind the popup, so the tap point is real; the check is that the
        // popup takes the tap first.
        Assert.False(town.Popups.gateUpgrade.IsShowing());
        Assert.True(town.Popups.lobbyUpgrade.IsShowing());
        // A drag across the town under the popup does not move the camera's view of it.
        Vec3 camera = town.Parts.camera.gameObject.position;
        town.Input.Drag(new Vec2(20f, 400f), new Vec2(300f, 500f));
        // The drag plays out over several frames, so the camera is compared only after all eight.
        town.Step(8);
        Assert.Equal(camera, town.Parts.camera.gameObject.position);
        // A tap on the dimmed backdrop beside the panel closes it, and its rows go.
        town.Input.Tap(new Vec2(12f, town.run.World.screenHeight - 12f));
        town.Step(2);
        Assert.False(town.Popups.lobbyUpgrade.IsShowing());
        // Closing drops the rows as well as hiding the panel, so the next opening starts with an
        // empty list.
        Assert.Empty(town.Rows(town.Popups.lobbyUpgrade));

        town.TapEntrance();
        // The handler is called directly because the open popup would take a tap on the gate.
        town.Parts.gates[0].HandleOnBoardingGateClick();
        Assert.False(town.Popups.lobbyUpgrade.IsShowing());
        Assert.True(town.Popups.gateUpgrade.IsShowing());
        // The entrance popup has to leave the manager's list, not just be hidden under the new
        // one.
        Assert.Single(PopupManager.For(town.run.World).OpenPopups);
    }

    [Fact]
    public void A_tap_whose_press_and_release_come_in_one_frame_opens_the_popup()
    {
        using var town = new PopupTown();
        Vec3 at = town.Parts.lobby.gameObject.Find("Building")!.position + new Vec3(0f, 1.2f, 0f);
        // The tap is given in screen coordinates, so the point on the building goes through the
        // camera first.
        town.Input.QuickTap(town.Parts.camera.WorldToScreenPoint(at));
        town.Step(2);
        Assert.True(town.Popups.lobbyUpgrade.IsShowing());
        // The close button, tapped the same way, closes it.
        UIButton close = town.Popups.lobbyUpgrade.gameObject.Find("Frame/CloseButton")!.GetComponent<UIButton>()!;
        town.Input.QuickTap(close.GetComponent<UIRect>()!.GetScreenCenter());
        town.Step(2);
        Assert.False(town.Popups.lobbyUpgrade.IsShowing());
    }

    /// <summary>
    /// A value without the integer flag gets two decimals and thousands separators, so 1234.5
    /// becomes 1,234.50. With the flag the float is ignored: 1.5 and 7 show as 7. An empty format
    /// gives the value alone.
    /// </summary>
    [Theory]
    [InlineData("", false, 1.5f, 0, "1.50")]
    [InlineData("{0}/min", false, 1234.5f, 0, "1,234.50/min")]
    [InlineData("{0}", true, 1.5f, 7, "7")]
    [InlineData("", true, 0f, 12, "12")]
    // A format the value cannot fill is designer data gone wrong: the bare value, and a warning.
    [InlineData("{1} per min", false, 2f, 0, "2.00")]
    public void A_row_shows_its_value_in_its_unit_format(string unitFormat, bool hasIntValue, float floatValue, int intValue, string shown)
    {
        using var town = new PopupTown();
        var log = new Cobbleway.Game.Tests.Areas.Gate.LogLines();
        // Log sinks are shared, so this one is removed in the finally block even when a check
        // fails.
        Log.AddSink(log);
        try
        {
            var o = new SceneObject(town.run.World, "Row");
            UIUpgradableItem row = o.AddComponent<UIUpgradableItem>();
            row.valueText = new SceneObject(town.run.World, "Value", o).AddComponent<UIText>();
            var master = new UpgradableParamMaster { Title = "Speed", UnitFormat = unitFormat, HasIntValue = hasIntValue };
            // Only the value text is attached, so InitData has to cope without the row's other
            // texts and its button.
            row.InitData(new UpgradableParamData(master) { floatValue = floatValue, intValue = intValue }, 0, 1);
            Assert.Equal(shown, row.valueText.text);
            // Works both ways: the format that names argument 1 must log a warning, and the valid
            // formats must log none.
            Assert.Equal(unitFormat.Contains("{1}"), log.lines.Exists(l => l.Contains("unit format", StringComparison.Ordinal)));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_toggle_press_before_its_first_frame_keeps_the_mode_it_chose()
    {
        using var town = new PopupTown();
        UILobbyAreaUpgrade popup = town.Popups.lobbyUpgrade;
        UIMultipleBuy toggle = popup.buyMaxBtn!.GetComponent<UIMultipleBuy>()!;
        // Pressed while the popup has never shown (a key press in the frame it opens).
        toggle.OnBuyXButtonClicked();
        town.TapEntrance();
        // The first opening must not set the toggle back to its starting mode, so the choice made
        // earlier still decides the label and the rows.
        Assert.Equal(UpgradeBuyMode.BuyX10, toggle.buyMode);
        Assert.Equal("Buy x10", toggle.buyLabel!.text);
        Assert.All(town.Rows(popup), r => Assert.Equal(10, r.levelNum));
    }
}
