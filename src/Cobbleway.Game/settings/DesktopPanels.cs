/*
 * Builds the settings and statistics popups in code, puts their buttons in the HUD, and holds what
 * those popups do. Build makes both panels first, then links them to each other, to the HUD
 * buttons and to a hotkeys component on a scene object of its own. A press in the settings runs a
 * SettingsPanel method, which changes the shell's options, tells the shell and rewrites the
 * captions from the options. Export and import may wait on a desktop file dialog; the hotkeys
 * component polls for its answer through PollFileChoice. The statistics panel changes nothing: it
 * reads the world's tracker and turns the figures into text.
 */
using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The settings and statistics panels and the HUD buttons that open them: a gear and a chart in
/// the top bar, right of the money. The panels are popups on the popup canvas, in the
/// look of the game's other popups.
/// </summary>
public static class DesktopPanels
{
    /// <summary>
    /// What Build made, for callers that need to reach it. The fields are null only while Build is
    /// running; it has filled them by the time it returns.
    /// </summary>
    public sealed class Built
    {
        public SettingsPanel settings = null!;
        public StatisticsPanel statistics = null!;
        public DesktopHotkeys hotkeys = null!;
        public UIButton gearButton = null!;
        public UIButton statsButton = null!;
    }

    /// <summary>
    /// Both canvases must exist already: the round buttons go on the HUD canvas, the windows and
    /// the reset question on the popup canvas.
    /// </summary>
    public static Built Build(World world, Canvas hud, Canvas popups)
    {
        var built = new Built();
        // In the top bar, right of the money: nothing of the town is tapped there.
        built.gearButton = HudButton(world, hud.gameObject, "SettingsButton", DesktopArt.GearIcon, new Vec2(362f, 22f));
        // The round buttons are 64 wide, so the gear at 362 ends at 426 and leaves a gap of 10
        // before this one at 436.
        built.statsButton = HudButton(world, hud.gameObject, "StatisticsButton", DesktopArt.StatsIcon, new Vec2(436f, 22f));

        built.settings = BuildSettings(world, popups.gameObject);
        built.statistics = BuildStatistics(world, popups.gameObject);
        // The settings panel is built before the statistics exist, so its link to them is set
        // here; without it the Statistics button would close the settings and open nothing.
        built.settings.statistics = built.statistics;
        // The listeners bind to the panel objects themselves, so both panels must be built before
        // these lines run.
        built.gearButton.onClick.AddListener(built.settings.Toggle);
        built.statsButton.onClick.AddListener(built.statistics.Toggle);

        // The keys sit on their own object instead of a popup, so they are heard, and an open file
        // dialog is polled, while the settings are hidden.
        var keys = new SceneObject(world, nameof(DesktopHotkeys));
        built.hotkeys = keys.AddComponent<DesktopHotkeys>();
        built.hotkeys.settings = built.settings;
        return built;
    }

    /// <summary>
    /// Position and size are in canvas units, measured from the HUD's top-left corner.
    /// </summary>
    static UIButton HudButton(World world, SceneObject parent, string name, string icon, Vec2 at)
    {
        SceneObject b = HudBuilder.Image(world, parent, name, ArtNames.ButtonRound, new Vec2(0f, 0f), at, new Vec2(64f, 64f), new Vec2(0f, 0f));
        SceneObject i = HudBuilder.Image(world, b, "Icon", icon, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(46f, 46f));
        // The icon covers the middle 46 of the button's 64 units; it must not take presses, or a
        // tap on the picture would not reach the button beneath.
        i.GetComponent<UIImage>()!.raycastTarget = false;
        return b.AddComponent<UIButton>();
    }

    /// <summary>
    /// The anchor for the contents of these windows: x counts from the left edge, and y grows
    /// downward.
    /// </summary>
    static readonly Vec2 TopLeft = new(0f, 0f);

    /// <summary>
    /// The box is the room the text may take, not its measured size; the alignment works inside
    /// that box.
    /// </summary>
    static UIText Text(World world, SceneObject parent, string name, string text, float size, Vec2 at, Vec2 box, TextAlign align) =>
        PopupKit.Body(world, parent, name, text, size, TopLeft, at, box, align);

    /// <summary>
    /// Gives back the caption, not the button, because the captions are what changes later.
    /// SetSwitch finds the button's image through the caption's parent, so the caption must stay a
    /// direct child of the button.
    /// </summary>
    static UIText Button(World world, SceneObject parent, string name, string caption, Vec2 at, Vec2 size, Action click, string sprite = ArtNames.ButtonGreen) =>
        PopupKit.Button(world, parent, name, caption, TopLeft, at, size, click, sprite).caption;

    // ---- settings ------------------------------------------------------------------------------

    const float RowHeight = 52f;
    /// <summary>
    /// A row's label is 340 wide and ends at 384, clear of the controls that start at 420.
    /// </summary>
    const float LabelX = 44f;
    const float ControlX = 420f;

    /// <summary>
    /// Captions that show a setting are created empty and stay so until Open calls Refresh. The
    /// rest of the text is fixed here.
    /// </summary>
    static SettingsPanel BuildSettings(World world, SceneObject canvas)
    {
        PopupKit.Window w = PopupKit.MakeWindow(world, canvas, "UISettings", new Vec2(860f, 676f), "Settings");
        SettingsPanel s = w.root.AddComponent<SettingsPanel>();
        SceneObject panel = s.panel = w.panel;

        float y = 40f;
        // The order fixes each label's height in the window: the controls below use the same
        // numbers by hand (Fullscreen is index 3, so RowHeight * 3). Moving or adding a row means
        // changing both, and the RowHeight * 6 that follows them.
        string[] rows = { "Sound", "Music", "Frame rate", "Fullscreen", "Numbers", "Analytics" };
        for (int i = 0; i < rows.Length; i++)
            Text(world, panel, rows[i] + "Label", rows[i], 28f, new Vec2(LabelX, y + i * RowHeight + 4f), new Vec2(340f, 40f), TextAlign.Left);

        // Sound and music each: on or off, then their volume.
        s.soundText = Button(world, panel, "Sound", "", new Vec2(ControlX, y), new Vec2(130f, 46f), s.ToggleSound);
        // The switch is 130 wide, so 142 leaves a gap of 12; minus, value and plus then follow
        // with gaps of 2 (142 to 206, 208 to 300, 302 to 366).
        Button(world, panel, "VolumeDown", "-", new Vec2(ControlX + 142f, y), new Vec2(64f, 46f), s.VolumeDown, ArtNames.ButtonOrange);
        s.volumeText = Text(world, panel, "VolumeValue", "", 28f, new Vec2(ControlX + 208f, y + 4f), new Vec2(92f, 40f), TextAlign.Center);
        Button(world, panel, "VolumeUp", "+", new Vec2(ControlX + 302f, y), new Vec2(64f, 46f), s.VolumeUp, ArtNames.ButtonOrange);
        s.musicText = Button(world, panel, "Music", "", new Vec2(ControlX, y + RowHeight), new Vec2(130f, 46f), s.ToggleMusic);
        Button(world, panel, "MusicVolumeDown", "-", new Vec2(ControlX + 142f, y + RowHeight), new Vec2(64f, 46f), s.MusicVolumeDown, ArtNames.ButtonOrange);
        s.musicVolumeText = Text(world, panel, "MusicVolumeValue", "", 28f, new Vec2(ControlX + 208f, y + RowHeight + 4f), new Vec2(92f, 40f), TextAlign.Center);
        Button(world, panel, "MusicVolumeUp", "+", new Vec2(ControlX + 302f, y + RowHeight), new Vec2(64f, 46f), s.MusicVolumeUp, ArtNames.ButtonOrange);
        s.frameRateText = Button(world, panel, "FrameRate", "", new Vec2(ControlX, y + RowHeight * 2), new Vec2(300f, 46f), s.NextFrameRate);
        s.fullscreenText = Button(world, panel, "Fullscreen", "", new Vec2(ControlX, y + RowHeight * 3), new Vec2(300f, 46f), s.ToggleFullscreen);
        s.numbersText = Button(world, panel, "Numbers", "", new Vec2(ControlX, y + RowHeight * 4), new Vec2(300f, 46f), s.ToggleNumbers);
        s.analyticsText = Button(world, panel, "Analytics", "", new Vec2(ControlX, y + RowHeight * 5), new Vec2(300f, 46f), s.ToggleAnalytics);

        // The save: export, import, reset; then what the last of them did.
        y += RowHeight * 6 + 12f;
        // y is now 40 + 6 * 52 + 12 = 364. The three buttons are 238 wide and 254 apart, which
        // leaves gaps of 16.
        Button(world, panel, "Export", "Export save", new Vec2(LabelX, y), new Vec2(238f, 52f), s.Export);
        Button(world, panel, "Import", "Import save", new Vec2(LabelX + 254f, y), new Vec2(238f, 52f), s.Import);
        Button(world, panel, "Statistics", "Statistics", new Vec2(LabelX + 508f, y), new Vec2(238f, 52f), s.OpenStatistics);
        y += 60f;
        Button(world, panel, "Reset", "Reset progress", new Vec2(LabelX, y), new Vec2(238f, 52f), s.AskReset, ArtNames.ButtonOrange);
        // Paths can be long: the line wraps, and shrinks when it still does not fit.
        s.statusText = Text(world, panel, "Status", "", 19f, new Vec2(LabelX + 254f, y - 2f), new Vec2(492f, 58f), TextAlign.Left);

        y += 68f;
        Text(world, panel, "Keys", "Keys", 24f, new Vec2(LabelX, y), new Vec2(370f, 30f), TextAlign.Left);
        // Which build this is, for a player's report.
        Text(world, panel, "Version", "Cobbleway " + world.platform.appVersion, 20f, new Vec2(LabelX + 380f, y + 4f), new Vec2(374f, 26f), TextAlign.Right);
        Text(world, panel, "KeysLeft", "Esc  close a window, or settings\nF11, Alt+Enter  fullscreen\nF12  screenshot", 20f,
            new Vec2(LabelX, y + 30f), new Vec2(370f, 76f), TextAlign.Left);
        Text(world, panel, "KeysRight", "Tab  x1 / x10 in an upgrade window\nHome  camera back to the start\nArrows, WASD, + and -  the camera", 20f,
            new Vec2(LabelX + 380f, y + 30f), new Vec2(390f, 76f), TextAlign.Left);

        // Built last because its buttons call methods of this settings panel, which in turn shows
        // and hides it through this field.
        s.confirm = BuildConfirm(world, canvas, s);
        return s;
    }

    static UIPopup BuildConfirm(World world, SceneObject canvas, SettingsPanel s)
    {
        // A separate window with its own root, not a child of the settings panel, so hiding the
        // settings does not hide it; Close and OnDisable of SettingsPanel do that.
        PopupKit.Window w = PopupKit.MakeWindow(world, canvas, "UIResetConfirm", new Vec2(660f, 330f), "Start over?");
        // It stands over the settings, which stay open beneath it.
        w.popup.isGamePopup = false;
        PopupKit.Body(world, w.panel, "Note", "Your money, stations and managers go back to the start. The current save is kept aside in the data folder.", 24f,
            TopLeft, new Vec2(36f, 34f), new Vec2(552f, 100f), TextAlign.Center);
        Button(world, w.panel, "ConfirmReset", "Reset", new Vec2(60f, 160f), new Vec2(220f, 62f), s.ConfirmReset, ArtNames.ButtonOrange);
        Button(world, w.panel, "CancelReset", "Cancel", new Vec2(344f, 160f), new Vec2(220f, 62f), s.CancelReset);
        return w.popup;
    }

    // ---- statistics ----------------------------------------------------------------------------

    static StatisticsPanel BuildStatistics(World world, SceneObject canvas)
    {
        PopupKit.Window w = PopupKit.MakeWindow(world, canvas, "UIStatistics", new Vec2(740f, 580f), "Statistics");
        StatisticsPanel s = w.root.AddComponent<StatisticsPanel>();
        // One pass makes label and value for each name, so values[i] belongs to RowNames[i];
        // Refresh relies on that pairing.
        string[] rows = StatisticsPanel.RowNames;
        s.values = new UIText[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // The tenth row starts at 32 + 9 * 48 = 464 and ends at 508, in a window 580 high.
            float y = 32f + i * 48f;
            Text(world, w.panel, rows[i], rows[i], 28f, new Vec2(44f, y), new Vec2(380f, 44f), TextAlign.Left);
            // This box starts at 400, a little inside the label's box, which ends at 424. Labels
            // align left and values right, so only long texts could meet.
            s.values[i] = Text(world, w.panel, rows[i] + "Value", "", 28f, new Vec2(400f, y), new Vec2(260f, 44f), TextAlign.Right);
        }
        return s;
    }

    /// <summary>Seconds as the statistics show them: 45s, 12m 05s, 3h 04m, 2d 05h.</summary>
    public static string FormatDuration(double seconds)
    {
        // Written as a negated test so that NaN, which fails every comparison, becomes 0 along
        // with negative values.
        if (!(seconds > 0)) seconds = 0;
        // The cap comes before the cast, so an enormous or infinite value still fits in a long.
        // Fractions of a second are dropped.
        long s = (long)Math.Min(seconds, long.MaxValue / 2);
        // Each unit keeps what the next larger one leaves over. 183900 seconds give d = 2, h = 51
        // % 24 = 3 and m = 3065 % 60 = 5, shown as "2d 03h".
        long d = s / 86400, h = s / 3600 % 24, m = s / 60 % 60, sec = s % 60;
        var inv = CultureInfo.InvariantCulture;
        // The largest unit that is not zero picks the form, and only the next smaller one is shown
        // beside it, cut off and not rounded.
        if (d > 0) return string.Format(inv, "{0}d {1:00}h", d, h);
        if (h > 0) return string.Format(inv, "{0}h {1:00}m", h, m);
        if (m > 0) return string.Format(inv, "{0}m {1:00}s", m, sec);
        return string.Format(inv, "{0}s", sec);
    }
}

/// <summary>The settings panel: each button changes one setting, which the host applies and options.json keeps.</summary>
public sealed class SettingsPanel : UIPopupBase
{
    public UIText? musicText, musicVolumeText;
    /// <summary>
    /// Texts that BuildSettings fills in. Set and SetStatus skip a null one, so a panel without
    /// some of them still works.
    /// </summary>
    public UIText? soundText, volumeText, frameRateText, fullscreenText, numbersText, analyticsText, statusText;
    /// <summary>The hide the rows sit on.</summary>
    public SceneObject? panel;
    /// <summary>The reset question, a popup over this one.</summary>
    public UIPopup? confirm;
    public StatisticsPanel? statistics;

    DesktopShell Shell => DesktopShell.Of(world);
    /// <summary>
    /// This is the shell's own object, not a copy: a write takes hold in it at once, and Changed
    /// must follow so that the shell hears of it.
    /// </summary>
    GameOptions Options => Shell.options;

    public bool IsConfirming => confirm != null && confirm.IsShowing;

    /// <summary>Opens the panel with a line about what just happened (an import or a reset restarted the scene).</summary>
    public void ShowNotice(string notice)
    {
        Open();
        SetStatus(notice);
    }

    /// <summary>Shows the panel; another game popup that was open closes (one at a time).</summary>
    public void Open()
    {
        // Read before ShowSelf, which would make it true. Opening a panel that already shows
        // therefore plays no sound but still refreshes the captions.
        bool wasShowing = IsShowing();
        ShowSelf();
        if (!wasShowing) PlayOpenSound();
        Refresh();
    }

    public void Close()
    {
        // The question goes first, so it cannot be left standing without the settings beneath it.
        CancelReset();
        if (IsShowing()) OnExitButtonClicked();
    }

    public void Toggle()
    {
        if (IsShowing()) Close(); else Open();
    }

    protected override void OnDisable()
    {
        // Covers the ways of hiding the panel that do not pass through Close, such as another
        // popup taking its place. When the scene is torn down the question may be destroyed before
        // this panel, hence the check.
        if (confirm != null && !confirm.IsDestroyed) confirm.Hide();
    }

    /// <summary>
    /// Rewrites the captions from the options and changes no setting. It leaves the status line
    /// alone, so the last result stays readable.
    /// </summary>
    public void Refresh()
    {
        GameOptions o = Options;
        SetSwitch(soundText, o.soundOn);
        // Tenths have no exact float form, so the product is rounded before the cast, which would
        // otherwise drop a percent when it falls just short.
        Set(volumeText, ((int)MathF.Round(o.volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
        Set(musicText, o.musicOn ? "On" : "Off");
        Set(musicVolumeText, ((int)MathF.Round(o.musicVolume * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
        Set(frameRateText, o.frameRate.ToString(CultureInfo.InvariantCulture) + " frames/s");
        SetSwitch(fullscreenText, o.fullscreen);
        Set(numbersText, o.numberDisplay == NumberDisplayMode.Scientific ? "Scientific 1.23e15" : "Game units 1.23aa");
        SetSwitch(analyticsText, o.analyticsOn);
    }

    static void Set(UIText? t, string s)
    {
        if (t != null && t.text != s) t.text = s;
    }

    // An on/off switch shows its state by its colour as well as its caption: green on, grey off.
    void SetSwitch(UIText? caption, bool on)
    {
        Set(caption, on ? "On" : "Off");
        // The caption's parent is the button that carries the coloured image. Without one, the
        // text alone shows the state.
        UIImage? button = caption?.gameObject.Parent?.GetComponent<UIImage>();
        if (button == null) return;
        Sprite? look = world.sprites.Find(on ? ArtNames.ButtonGreen : ArtNames.ButtonGrey);
        // A sprite that is not registered leaves the button with the look it has.
        if (look != null) button.sprite = look;
    }

    /// <summary>
    /// The last step after writing an option. The shell is told first, so the captions show what
    /// the options hold once it has dealt with the change.
    /// </summary>
    void Changed()
    {
        Shell.Changed();
        Refresh();
    }

    public void ToggleSound() { Options.soundOn = !Options.soundOn; Changed(); }
    public void VolumeDown() => StepVolume(-1);
    public void VolumeUp() => StepVolume(1);

    void StepVolume(int direction)
    {
        GameOptions o = Options;
        // Snaps to whole tenths, then limits to 0 to 1. From 0.34 a step up gives round(4.4) / 10
        // = 0.4; from 1 it gives 1.1, cut back to 1.
        o.volume = Math.Clamp(MathF.Round(o.volume * 10f + direction) / 10f, 0f, 1f);
        // Raising the volume also switches the sound on, even when it is already at full. Lowering
        // it to 0 leaves the switch as it was.
        if (direction > 0) o.soundOn = true;
        Changed();
    }

    public void ToggleMusic() { Options.musicOn = !Options.musicOn; Changed(); }
    public void MusicVolumeDown() => StepMusicVolume(-1);
    public void MusicVolumeUp() => StepMusicVolume(1);

    void StepMusicVolume(int direction)
    {
        GameOptions o = Options;
        // The same tenths and limits as for the sound, but on the music's own volume and switch;
        // neither pair touches the other.
        o.musicVolume = Math.Clamp(MathF.Round(o.musicVolume * 10f + direction) / 10f, 0f, 1f);
        if (direction > 0) o.musicOn = true;
        Changed();
    }

    public void NextFrameRate() { Options.frameRate = Options.NextFrameRate(); Changed(); }

    public void ToggleFullscreen()
    {
        // The shell does the switching, by the same call F11 makes, so the option is not flipped
        // here and only the captions need rewriting.
        Shell.ToggleFullscreen();
        Refresh();
    }

    public void ToggleNumbers()
    {
        Options.numberDisplay = Options.numberDisplay == NumberDisplayMode.Scientific ? NumberDisplayMode.GameUnits : NumberDisplayMode.Scientific;
        Changed();
        // The amounts on screen now follow the new form.
        MainScene.Parts? parts = MainScene.Current(world);
        // Without the main scene's parts there is no top bar to rewrite, and the setting alone
        // changes.
        if (parts != null)
        {
            parts.topBar.SetMoneyText(parts.gameManager.GetUserMoney());
            parts.topBar.SetCPSText(parts.gameManager.GetCps());
        }
        // The statistics also hold amounts already turned into text, so they are rewritten even
        // while hidden.
        statistics?.Refresh();
    }

    public void ToggleAnalytics() { Options.analyticsOn = !Options.analyticsOn; Changed(); }

    // A file dialog that is open, and what its answer is for.
    FileChoice? choice;
    /// <summary>
    /// Has meaning only while choice is set: it tells PollFileChoice whether the path is to be
    /// written or read.
    /// </summary>
    bool choosingExport;

    /// <summary>Export: where the player chooses in the desktop's dialog when there is one, else the data folder.</summary>
    public void Export()
    {
        DesktopShell shell = Shell;
        // One dialog at a time, for export and import together. A second would overwrite choice,
        // and the first one's answer would be lost.
        if (choice != null) return;
        if (shell.fileChooser != null && shell.dataDir != null)
        {
            choice = shell.fileChooser.ChooseSave(SaveTransfer.DefaultExportPath(shell.dataDir, world.clock.Now), "Export the save");
            choosingExport = true;
            // With a dialog open the work waits for PollFileChoice. When the chooser gives none,
            // control falls through to the export without a chosen path.
            if (choice != null) { SetStatus("Choose where to save the copy…"); return; }
        }
        SetStatus(GameSaveActions.Export(world).PlayerText);
    }

    /// <summary>Import: the file the player chooses in the desktop's dialog when there is one, else the newest export in the data folder.</summary>
    public void Import()
    {
        DesktopShell shell = Shell;
        if (choice != null) return;
        if (shell.fileChooser != null && shell.dataDir != null)
        {
            choice = shell.fileChooser.ChooseOpen(shell.dataDir, "Import a save");
            choosingExport = false;
            // As for the export, a chooser that opens no dialog falls through to the import
            // without a path.
            if (choice != null) { SetStatus("Choose the save to import…"); return; }
        }
        ImportFrom(null);
    }

    void ImportFrom(string? path)
    {
        // A null path leaves the choice of file to the import. A failure is reported here because
        // this panel is then still the one in use.
        SaveTransfer.Result r = GameSaveActions.Import(world, path);
        // A good import restarts the scene, whose panel shows the notice.
        if (!r.ok) SetStatus(r.PlayerText);
    }

    /// <summary>Takes the dialog's answer once it has one (the keys' component calls this every frame, shown or not).</summary>
    public void PollFileChoice()
    {
        if (choice == null || !choice.IsDone) return;
        string? path = choice.Path;
        // Cleared before the answer is acted on, so it is handled once and the buttons can open a
        // new dialog afterwards.
        choice = null;
        // A finished dialog without a path means the player cancelled; neither export nor import
        // is run.
        if (path == null) SetStatus(choosingExport ? "Export cancelled; nothing was written." : "Import cancelled; the game is unchanged.");
        else if (choosingExport) SetStatus(GameSaveActions.Export(world, path).PlayerText);
        else ImportFrom(path);
    }

    public void OpenStatistics()
    {
        // The settings close first, and with them any open reset question, so the statistics do
        // not open over either.
        Close();
        statistics?.Open();
    }

    public void AskReset() => confirm?.Show();
    public void CancelReset() => confirm?.Hide();

    public void ConfirmReset()
    {
        // The question is hidden before the reset, so a failure message in the settings beneath is
        // not covered.
        confirm?.Hide();
        SaveTransfer.Result r = GameSaveActions.ResetProgress(world);
        // Success writes nothing here: the scene restarts, and the notice appears in the new
        // scene's settings panel.
        if (!r.ok) SetStatus(r.PlayerText);
    }

    public string Status => statusText?.text ?? "";

    void SetStatus(string s)
    {
        if (statusText != null) statusText.text = s;
    }
}

/// <summary>The statistics panel, refreshed twice a second while it shows.</summary>
public sealed class StatisticsPanel : UIPopupBase
{
    /// <summary>
    /// The order is a contract: BuildStatistics makes a row for each name, and Refresh fills the
    /// values by fixed index. A new or moved name needs the matching change in Refresh.
    /// </summary>
    public static readonly string[] RowNames =
    {
        "Time played", "Passengers carried", "Fares earned", "Fares this session",
        "Vehicles owned", "Managers hired", "Prestiges done", "Prestige ladder", "Best income", "Earned lately",
    };

    /// <summary>The ladder row once every station has made its last prestige.</summary>
    public const string LadderCompleteText = "Complete";

    /// <summary>
    /// Empty until BuildStatistics fills it; Refresh does nothing while it is shorter than
    /// RowNames.
    /// </summary>
    public UIText[] values = Array.Empty<UIText>();
    float timer;

    public void Open()
    {
        bool wasShowing = IsShowing();
        ShowSelf();
        if (!wasShowing) PlayOpenSound();
        // The figures are fresh on opening, so the half second to the next refresh is counted from
        // here.
        timer = 0f;
        Refresh();
    }

    public void Close()
    {
        if (IsShowing()) OnExitButtonClicked();
    }

    public void Toggle()
    {
        if (IsShowing()) Close(); else Open();
    }

    protected override void Update()
    {
        timer += world.time.deltaTime;
        if (timer < 0.5f) return;
        // Starts again from 0 and drops the excess, so refreshes are at least half a second apart.
        // With frames of 0.2 s they come every 0.6 s.
        timer = 0f;
        Refresh();
    }

    public void Refresh()
    {
        StatisticsTracker? tracker = StatisticsTracker.Of(world);
        // Without a tracker, or before the rows exist, the old texts stay as they are.
        if (tracker == null || values.Length < RowNames.Length) return;
        GameStatistics s = tracker.Read();
        var inv = CultureInfo.InvariantCulture;
        values[0].text = DesktopPanels.FormatDuration(s.timePlayed);
        values[1].text = s.passengersCarried.ToString("N0", inv);
        values[2].text = NumberDisplay.Format(s.faresEarned);
        values[3].text = NumberDisplay.Format(s.faresThisSession);
        values[4].text = s.vehiclesOwned.ToString(inv);
        values[5].text = s.managersHired.ToString(inv);
        values[6].text = s.prestigesDone.ToString(inv);
        // A complete ladder wins over the counts. A negative total means there is none to show, so
        // the count stands alone; otherwise 3 done of 12 reads "3 of 12".
        values[7].text = s.ladderComplete ? LadderCompleteText
            : s.ladderTotal < 0 ? s.ladderDone.ToString(inv)
            : string.Format(inv, "{0} of {1}", s.ladderDone, s.ladderTotal);
        values[8].text = NumberDisplay.Format(s.bestCps) + UITopBar.PER_SECOND;
        // Beside the income per second, which assumes full vehicles and leaves the boosts out.
        values[9].text = NumberDisplay.Format(GameManager.Instance.GetEarnedPerSecond()) + UITopBar.PER_SECOND;
    }
}
