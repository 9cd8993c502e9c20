/*
 * Presses keys and taps buttons through a scripted input source, then checks the panels, the
 * camera, the shell's options and the saved options file. A press or tap is followed by steps of
 * the run before anything is asserted, one after a key and two after a tap. Saved settings are
 * checked by loading the file again rather than by trusting the options in memory. A new
 * DesktopTown is built in each test and disposed at its end.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Desktop;

/// <summary>Each key through the scripted input source, on the real town.</summary>
public class HotkeyTests
{
    [Fact]
    public void Esc_opens_the_settings_when_nothing_is_open_and_closes_what_is()
    {
        using var t = new DesktopTown();
        var d = t.Parts.desktop;
        Assert.False(d.settings.IsShowing);
        t.run.input.PressKey(KeyCode.Escape);
        t.run.Step();
        Assert.True(d.settings.IsShowing);
        t.run.input.PressKey(KeyCode.Escape);
        t.run.Step();
        Assert.False(d.settings.IsShowing);

        // The chart button opens the statistics; Esc closes them and opens nothing else.
        t.run.input.TapUI(d.statsButton);
        t.run.Step();
        t.run.Step();
        Assert.True(d.statistics.IsShowing);
        t.run.input.PressKey(KeyCode.Escape);
        t.run.Step();
        Assert.False(d.statistics.IsShowing);
        Assert.False(d.settings.IsShowing);

        // The gear opens the settings too.
        t.run.input.TapUI(d.gearButton);
        t.run.Step();
        t.run.Step();
        Assert.True(d.settings.IsShowing);
    }

    [Fact]
    public void F11_and_Alt_Enter_toggle_fullscreen_and_the_setting_is_kept()
    {
        using var t = new DesktopTown();
        // Taken before the key so that the later comparison shows the toggle raised it. Only
        // growth is checked, not by how much.
        int revision = t.shell.revision;
        t.run.input.PressKey(KeyCode.F11);
        t.run.Step();
        Assert.True(t.shell.options.fullscreen);
        Assert.True(t.shell.revision > revision);
        Assert.True(OptionsFile.Load(t.shell.OptionsPath!).fullscreen);

        // Fullscreen is on here, so left Alt must turn it off and right Alt on again. Each Alt key
        // is thus shown by a change of its own.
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
        // True only when the file says fullscreen is on, so the last toggle was saved and the
        // plain Enter did not undo it.
        Assert.False(OptionsFile.Load(t.shell.OptionsPath!).fullscreen == false);
    }

    [Fact]
    public void F12_asks_the_host_for_a_screenshot_in_the_data_folder()
    {
        using var t = new DesktopTown();
        Assert.Null(t.shell.PendingScreenshot);
        t.run.input.PressKey(KeyCode.F12);
        t.run.Step();
        string? path = t.shell.TakeScreenshotRequest();
        Assert.NotNull(path);
        Assert.Equal(t.dir, Path.GetDirectoryName(path));
        Assert.Matches(@"screenshot-\d{8}-\d{6}\.png$", path);
        // Taking the request also clears it, so one key press yields one path.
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
        // Undoes the shift before the tutorial ends, because the position read after the next step
        // serves as the start view.
        cam.gameObject.position -= new Vec3(1f, 0f, 0f);
        EventManager.GetEventObject<FinishTutorial>().Invoke();
        t.run.Step();
        Vec3 start = cam.gameObject.position;
        float size = cam.orthographicSize;
        cam.gameObject.position = start + new Vec3(7f, -3f, 0f);
        // Position and zoom are both moved away, so a Home key that restored only one of them
        // would fail.
        cam.orthographicSize = size * 1.7f;
        t.run.input.PressKey(KeyCode.Home);
        t.run.Step();
        Assert.Equal(start, cam.gameObject.position);
        Assert.Equal(size, cam.orthographicSize);
    }
}

public class SettingsPanelTests
{
    /// <summary>
    /// Finds the button by its object name under the panel, so renaming a button in the scene
    /// breaks the lookup here.
    /// </summary>
    static void Tap(DesktopTown t, string button)
    {
        SceneObject panel = t.Parts.desktop.settings.gameObject.Find("Panel")!;
        t.run.input.TapUI(panel.Find(button)!.GetComponent<UIRect>()!);
        t.run.Step();
        t.run.Step();
    }

    [Fact]
    public void The_buttons_change_the_settings_the_host_reads_and_options_json_keeps()
    {
        using var t = new DesktopTown();
        // An amount this large reads differently in the two number modes, 1.5aa before the tap and
        // 1.5e15 after it.
        t.Parts.gameManager.HandleUserMoneyChanged(MoneyChangeType.Debug, 1.5e15);
        UIText money = t.Parts.topBar.moneyText!;
        Assert.Equal("1.5aa", money.text);
        t.Parts.desktop.settings.Open();
        t.run.Step();

        Tap(t, "Numbers");
        Assert.Equal(NumberDisplayMode.Scientific, t.shell.options.numberDisplay);
        // This is the same label object as before, so the mode change must refresh text already
        // shown without any change of money.
        Assert.Equal("1.5e15", money.text);
        Tap(t, "FrameRate");
        Tap(t, "VolumeDown");
        Tap(t, "Sound");
        GameOptions kept = OptionsFile.Load(t.shell.OptionsPath!);
        Assert.Equal(30, kept.frameRate);
        Assert.Equal(0.7f, kept.volume);
        Assert.False(kept.soundOn);
        // Muting leaves the stored volume at 0.7 and only brings the effective one to 0.
        Assert.Equal(0f, t.shell.options.EffectiveVolume);

        // The next run starts with them.
        t.Restart();
        Assert.Equal(NumberDisplayMode.Scientific, t.shell.options.numberDisplay);
        Assert.Equal("1.5e15", t.Parts.topBar.moneyText!.text);
    }
}
