/*
 * Drives the desktop keys, the settings panel and the upgrade popup through scripted input on a
 * running town. A key press or tap only takes effect in the steps that follow it, so every input
 * is followed by Step before anything is checked. Settings are checked both on the live shell and
 * by loading the options file again, which shows they were saved without quitting. Some state,
 * such as the analytics switch, the event listeners and the design data, is shared between tests
 * and is put back in finally blocks.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Desktop;

/// <summary>Each key through the scripted input source, on the real town.</summary>
public class HotkeyTests
{
    /// <summary>
    /// Follows Esc through both roles: it closes an open panel, and opens the settings only when
    /// nothing was open. One press must never do both.
    /// </summary>
    [Fact]
    public void Esc_opens_the_settings_when_nothing_is_open_and_closes_what_is()
    {
        using var t = new DesktopTown();
        var d = t.Parts.desktop;
        Assert.False(d.settings.IsShowing());
        t.run.input.PressKey(KeyCode.Escape);
        t.run.Step();
        Assert.True(d.settings.IsShowing());
        t.run.input.PressKey(KeyCode.Escape);
        t.run.Step();
        Assert.False(d.settings.IsShowing());

        // The chart button opens the statistics; Esc closes them and opens nothing else.
        t.run.input.TapUI(d.statsButton);
        t.run.Step();
        t.run.Step();
        Assert.True(d.statistics.IsShowing());
        t.run.input.PressKey(KeyCode.Escape);
        t.run.Step();
        Assert.False(d.statistics.IsShowing());
        // The press that closed the statistics must be used up there and not go on to open the
        // settings.
        Assert.False(d.settings.IsShowing());

        // The gear opens the settings too.
        t.run.input.TapUI(d.gearButton);
        t.run.Step();
        t.run.Step();
        Assert.True(d.settings.IsShowing());
    }

    [Fact]
    public void F11_and_Alt_Enter_toggle_fullscreen_and_the_setting_is_kept()
    {
        using var t = new DesktopTown();
        // The revision is compared with its earlier value, since only the fact that it rises with
        // a change matters.
        int revision = t.shell.revision;
        t.run.input.PressKey(KeyCode.F11);
        t.run.Step();
        Assert.True(t.shell.options.fullscreen);
        Assert.True(t.shell.revision > revision);
        // Loading from disk one step after the key shows that the toggle is saved at once, not at
        // quit.
        Assert.True(OptionsFile.Load(t.shell.OptionsPath!).fullscreen);

        t.run.input.PressKey(KeyCode.Enter, KeyCode.LeftAlt);
        t.run.Step();
        Assert.False(t.shell.options.fullscreen);
        t.run.input.PressKey(KeyCode.Enter, KeyCode.RightAlt);
        t.run.Step();
        Assert.True(t.shell.options.fullscreen);

        // Enter alone is no shortcut.
        t.run.input.PressKey(KeyCode.Enter);
        t.run.Step();
        Assert.True(t.shell.options.fullscreen);
        // The double negative passes when the file says fullscreen is true, so the last Alt+Enter
        // reached the disk as well.
        Assert.False(OptionsFile.Load(t.shell.OptionsPath!).fullscreen == false);
    }

    [Fact]
    public void F12_asks_the_host_for_a_screenshot_in_the_data_folder()
    {
        using var t = new DesktopTown();
        Assert.Null(t.shell.PendingScreenshot);
        t.run.input.PressKey(KeyCode.F12);
        t.run.Step();
        // Taking the request hands over the path and clears it, so the host makes one screenshot
        // per key press; the second take below gives null.
        string? path = t.shell.TakeScreenshotRequest();
        Assert.NotNull(path);
        Assert.Equal(t.dir, Path.GetDirectoryName(path));
        Assert.Matches(@"screenshot-\d{8}-\d{6}\.png$", path);
        Assert.Null(t.shell.TakeScreenshotRequest());
    }

    [Fact]
    public void Home_brings_the_camera_back_to_the_start_view()
    {
        using var t = new DesktopTown();
        Camera cam = t.Parts.camera;
        // Until the tutorial ends the camera is the guide's and the key leaves it alone.
        cam.gameObject.position += new Vec3(1f, 0f, 0f);
        Vec3 held = cam.gameObject.position;
        t.run.input.PressKey(KeyCode.Home);
        t.run.Step();
        Assert.Equal(held, cam.gameObject.position);
        // Undoes the shift made above, so that it does not carry over into the start view recorded
        // after the tutorial.
        cam.gameObject.position -= new Vec3(1f, 0f, 0f);
        EventManager.GetEventObject<FinishTutorial>().Invoke();
        t.run.Step();
        Vec3 start = cam.gameObject.position;
        float size = cam.orthographicSize;
        // Moves and zooms the camera together, so Home has to restore both position and size to
        // pass.
        cam.gameObject.position = start + new Vec3(7f, -3f, 0f);
        cam.orthographicSize = size * 1.7f;
        t.run.input.PressKey(KeyCode.Home);
        t.run.Step();
        Assert.Equal(start, cam.gameObject.position);
        Assert.Equal(size, cam.orthographicSize);
    }
}

/// <summary>
/// Works the settings panel by tapping its buttons by name, then checks the label, the live options
/// and the saved file.
/// </summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Looks the button up by its object name under the panel and taps it, then gives the tap two
    /// frames to be handled. A wrong name fails here on the null lookup.
    /// </summary>
    static void Tap(DesktopTown t, string button)
    {
        SceneObject panel = t.Parts.desktop.settings.panel!;
        t.run.input.TapUI(panel.Find(button)!.GetComponent<UIRect>()!);
        t.run.Step();
        t.run.Step();
    }

    [Fact]
    public void The_panel_names_the_build_version()
    {
        using var t = new DesktopTown();
        SceneObject panel = t.Parts.desktop.settings.panel!;
        Assert.Equal("Cobbleway " + AppInfo.Version, panel.Find("Version")!.GetComponent<UIText>()!.text);
    }

    [Fact]
    public void The_buttons_change_the_settings_the_host_reads_and_options_json_keeps()
    {
        using var t = new DesktopTown();
        // In game units "aa" stands for 1e15, so this amount reads 1.5aa; the money the town
        // starts with is too small to show in it.
        t.Parts.gameManager.HandleUserMoneyChanged(MoneyChangeType.Debug, 1.5e15);
        UIText money = t.Parts.topBar.moneyText!;
        Assert.Equal("1.5aa", money.text);
        t.Parts.desktop.settings.Open();
        t.run.Step();

        Tap(t, "Numbers");
        Assert.Equal(NumberDisplayMode.Scientific, t.shell.options.numberDisplay);
        // The balance did not change, so the label must be redrawn because of the setting alone.
        Assert.Equal("1.5e15", money.text);
        Tap(t, "FrameRate");
        Tap(t, "VolumeDown");
        SceneObject panel = t.Parts.desktop.settings.panel!;
        // Reads the sprite anew at each call, because tapping the switch replaces it.
        Sprite? SoundLook() => panel.Find("Sound")!.GetComponent<UIImage>()!.sprite;
        Sprite? on = SoundLook();
        Tap(t, "Sound");
        // The switch shows its state by its colour too, and goes back to green when switched on again.
        Assert.Equal("Off", panel.Find("Sound")!.GetComponentInChildren<UIText>()!.text);
        Assert.NotNull(on);
        Assert.NotEqual(on, SoundLook());
        Assert.Equal(t.run.World.sprites.Find(ArtNames.ButtonGrey), SoundLook());
        GameOptions kept = OptionsFile.Load(t.shell.OptionsPath!);
        Assert.Equal(30, kept.frameRate);
        Assert.Equal(0.7f, kept.volume);
        Assert.False(kept.soundOn);
        // Switching the sound off silences the output but leaves the stored volume at 0.7, so
        // switching it on again can return to that level.
        Assert.Equal(0f, t.shell.options.EffectiveVolume);

        // The next run starts with them.
        t.Restart();
        Assert.Equal(NumberDisplayMode.Scientific, t.shell.options.numberDisplay);
        Assert.Equal("1.5e15", t.Parts.topBar.moneyText!.text);
    }

    /// <summary>
    /// CollectionEnabled is static and outlives the town, so the finally block turns it on again
    /// for the tests that follow.
    /// </summary>
    [Fact]
    public void The_analytics_switch_stops_collection_now_and_in_the_next_run()
    {
        try
        {
            using var t = new DesktopTown();
            Assert.True(Halvex.Analytics.GameAnalytics.CollectionEnabled);
            t.Parts.desktop.settings.Open();
            t.run.Step();
            Tap(t, "Analytics");
            Assert.False(t.shell.options.analyticsOn);
            Assert.False(Halvex.Analytics.GameAnalytics.CollectionEnabled);

            // Turned on by hand before the restart, so the false below can only come from the
            // saved option being applied at start.
            Halvex.Analytics.GameAnalytics.CollectionEnabled = true;
            t.Restart();
            Assert.False(Halvex.Analytics.GameAnalytics.CollectionEnabled);
        }
        finally { Halvex.Analytics.GameAnalytics.CollectionEnabled = true; }
    }
}

/// <summary>
/// Covers the desktop settings and keys as they reach the upgrade popup, in a town that has popups
/// to open.
/// </summary>
public class UpgradeHotkeyTests
{
    [Fact]
    public void Tab_toggles_x1_and_x10_in_the_open_upgrade_popup_and_does_nothing_without_one()
    {
        using var town = new Popups.PopupTown();
        // Counts how often the buy mode event is raised. The listener sits on a shared event, so
        // it is kept in a variable and removed in the finally block.
        int raised = 0;
        Action<int> onToggle = _ => raised++;
        EventManager.GetEventObject<ToggleBuyModeEvent>().AddListener(onToggle);
        try
        {
            town.Input.PressKey(KeyCode.Tab);
            town.Step(2);
            Assert.Equal(0, raised);

            town.TapEntrance();
            UILobbyAreaUpgrade popup = town.Popups.lobbyUpgrade;
            Assert.True(popup.IsShowing());
            UIMultipleBuy toggle = popup.buyMaxBtn!.GetComponent<UIMultipleBuy>()!;
            town.Input.PressKey(KeyCode.Tab);
            town.Step(2);
            Assert.Equal(UpgradeBuyMode.BuyX10, toggle.buyMode);
            Assert.Equal("Buy x10", toggle.buyLabel!.text);
            // Only the start of the label is checked, so the test does not depend on how many
            // levels the row offers.
            Assert.StartsWith("Level Up x", town.Rows(popup)[0].functionLabel!.text);
            town.Input.PressKey(KeyCode.Tab);
            town.Step(2);
            Assert.Equal(UpgradeBuyMode.BuyX1, toggle.buyMode);
            // Two presses with the popup open make two events; the first press, with no popup,
            // added none.
            Assert.Equal(2, raised);

            // Esc closes the popup and opens nothing else; the next Esc opens the settings.
            town.PressEscape();
            Assert.False(popup.IsShowing());
            Assert.False(town.Parts.desktop.settings.IsShowing());
            town.PressEscape();
            Assert.True(town.Parts.desktop.settings.IsShowing());
        }
        finally
        {
            EventManager.GetEventObject<ToggleBuyModeEvent>().RemoveListener(onToggle);
        }
    }

    [Fact]
    public void Scientific_numbers_reach_the_upgrade_rows()
    {
        using var town = new Popups.PopupTown();
        DesktopShell.Of(town.run.World).options.numberDisplay = NumberDisplayMode.Scientific;
        // Prices far up, so every row shows an amount of a million or more; the design data is
        // shared by every test, so the coefficient goes back afterwards.
        float[] k = town.Gm.coreCoefficient.coefficients;
        // Read before the try block, so the finally block has the true value to put back even if
        // the test fails midway.
        float old = k[(int)EffectType.ReduceCost];
        try
        {
            k[(int)EffectType.ReduceCost] = 1e7f;
            town.SetMoney(0);
            town.TapEntrance();
            // Writing into the array tells nobody, so the event is raised by hand to make the open
            // rows work out their prices again.
            EventManager.GetEventObject<CostCoefficientChangedEvent>().Invoke();
            List<UIUpgradableItem> rows = town.Rows(town.Popups.lobbyUpgrade);
            // Without this check an empty list would let the loop below pass without testing
            // anything.
            Assert.NotEmpty(rows);
            foreach (UIUpgradableItem row in rows)
            {
                Assert.True(row.upgradeCost >= 1e6, $"{row.upgradeCost}");
                // One digit before the point and at most two after it: 1e7 and 1.23e15 match,
                // 12.3e6 does not.
                Assert.Matches(@"^\d(\.\d{1,2})?e\d+$", row.costText!.text);
            }
        }
        finally { k[(int)EffectType.ReduceCost] = old; }
    }
}
