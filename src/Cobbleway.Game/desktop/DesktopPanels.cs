/*
 * Builds the settings and statistics popups from code and runs them. DesktopPanels.Build makes the
 * HUD buttons, both popups and the hotkey component, then links them by setting public fields and
 * click listeners; a label that was not linked is skipped by the settings and stays unwritten. A
 * settings click edits the GameOptions shared through the world's DesktopShell, tells the shell,
 * then rewrites the labels from those options, so the options and not the labels hold the state.
 * Save actions go through GameSaveActions, for export and import after a file dialog if one opens.
 * The statistics panel only reads the tracker and formats what it gets.
 */
using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The settings and statistics panels and the HUD buttons that open them: a gear and a chart at
/// the top right, under the ad-watch area. The panels sit on a canvas of their own built after the
/// HUD, so they draw over the town and the bars.
/// </summary>
public static class DesktopPanels
{
    /// <summary>
    /// Ink is the colour of text laid directly on a panel, Cream of text on buttons and on the
    /// wooden reset question.
    /// </summary>
    static readonly ColorRgba Ink = ColorRgba.FromHex("#3b2416");
    static readonly ColorRgba Cream = ColorRgba.FromHex("#fff4dc");
    /// <summary>
    /// An alpha of 0.55 darkens what lies behind a popup but leaves it visible.
    /// </summary>
    static readonly ColorRgba Dim = new(0.08f, 0.05f, 0.02f, 0.55f);

    /// <summary>
    /// What Build made, for callers that need to reach the parts. The fields start as null and
    /// Build sets each of them before it returns the object.
    /// </summary>
    public sealed class Built
    {
        public SettingsPanel settings = null!;
        public StatisticsPanel statistics = null!;
        public DesktopHotkeys hotkeys = null!;
        public UIButton gearButton = null!;
        public UIButton statsButton = null!;
    }

    public static Built Build(World world, Canvas hud)
    {
        var built = new Built();
        // In the top bar's row beside the money panel, where they cover no part of the town's first view.
        built.gearButton = HudButton(world, hud.gameObject, "SettingsButton", DesktopArt.GearIcon, new Vec2(358f, 22f));
        // The gear starts at x 358 and is 64 wide, so it ends at 422; 432 leaves a gap of 10
        // between the two buttons.
        built.statsButton = HudButton(world, hud.gameObject, "StatisticsButton", DesktopArt.StatsIcon, new Vec2(432f, 22f));

        var canvasObject = new SceneObject(world, "DesktopPanels");
        canvasObject.AddComponent<Canvas>();
        // Both panels must exist before the links below, because each panel's field and each HUD
        // button's listener needs the finished component.
        built.settings = BuildSettings(world, canvasObject);
        built.statistics = BuildStatistics(world, canvasObject);
        // The settings use this link to open the statistics from their own button and to rewrite
        // the amounts there when the number form changes.
        built.settings.statistics = built.statistics;
        built.statistics.settings = built.settings;
        built.gearButton.onClick.AddListener(built.settings.Toggle);
        built.statsButton.onClick.AddListener(built.statistics.Toggle);

        // The keys get an object of their own rather than a place under a popup root, because
        // those roots are inactive while closed and Esc has to work then too.
        var keys = new SceneObject(world, nameof(DesktopHotkeys));
        built.hotkeys = keys.AddComponent<DesktopHotkeys>();
        // Linked right after the component is added, because its Start shows the shell's waiting
        // notice through this field and would drop the notice if it were still null.
        built.hotkeys.settings = built.settings;
        built.hotkeys.statistics = built.statistics;
        return built;
    }

    static UIButton HudButton(World world, SceneObject parent, string name, string icon, Vec2 at)
    {
        SceneObject b = HudBuilder.Image(world, parent, name, ArtNames.ButtonRound, new Vec2(0f, 0f), at, new Vec2(64f, 64f), new Vec2(0f, 0f));
        SceneObject i = HudBuilder.Image(world, b, "Icon", icon, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(46f, 46f));
        // The icon lies over the round button image; without this it would be the target of a tap
        // in the button's middle.
        i.GetComponent<UIImage>()!.raycastTarget = false;
        return b.AddComponent<UIButton>();
    }

    // ---- the popup frame -----------------------------------------------------------------------

    /// <summary>A popup: a full-screen root with a dimmed backdrop (a tap on it closes) and a panel in the middle; hidden.</summary>
    static (UIPopup popup, SceneObject panel) Frame(World world, SceneObject canvas, string name, string title, Vec2 size)
    {
        // The order of creation is the drawing order: backdrop first, then the panel over it. The
        // caller adds its panel component to this same root, so the root's active state is what
        // IsShowing reads.
        var root = new SceneObject(world, name, canvas);
        root.AddComponent<UIRect>().Stretch();
        UIPopup popup = root.AddComponent<UIPopup>();
        var back = new SceneObject(world, "Backdrop", root);
        back.AddComponent<UIRect>().Stretch();
        back.AddComponent<UIImage>().color = Dim;
        back.AddComponent<UIPopupBackdrop>().popup = popup;

        SceneObject panel = HudBuilder.Panel(world, root, "Panel", ArtNames.PanelHide, new Vec2(0.5f, 0.5f), Vec2.zero, size, new Vec2(0.5f, 0.5f));
        Text(world, panel, "Title", title, 40f, new Vec2(0f, 18f), new Vec2(size.x, 50f), TextAlign.Center);
        // Anchored to the panel's top right corner, so the offset runs left by 14 and down by 14
        // and holds for any panel size.
        SceneObject x = HudBuilder.Image(world, panel, "Close", ArtNames.ButtonRound, new Vec2(1f, 0f), new Vec2(-14f, 14f), new Vec2(56f, 56f), new Vec2(1f, 0f));
        HudBuilder.Image(world, x, "Icon", ArtNames.Icon("close"), new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(36f, 36f)).GetComponent<UIImage>()!.raycastTarget = false;
        // Asks the popup to close instead of hiding it directly, so that an onClose set by the
        // caller decides what closing means.
        x.AddComponent<UIButton>().onClick.AddListener(popup.RequestClose);
        popup.panel = panel.GetComponent<UIRect>();
        // Hidden only once everything is in place; Show, or SetActive when there is no popup,
        // brings it up.
        root.SetActive(false);
        return (popup, panel);
    }

    /// <summary>
    /// Dark text without an outline, placed from the parent's top left corner with y growing
    /// downward. Labels that should keep the outline HudBuilder gives them call HudBuilder.Label
    /// directly.
    /// </summary>
    internal static UIText Text(World world, SceneObject parent, string name, string text, float size, Vec2 at, Vec2 box, TextAlign align)
    {
        UIText t = HudBuilder.Label(world, parent, name, text, size, new Vec2(0f, 0f), at, box, align, Ink);
        t.outline = ColorRgba.clear;
        return t;
    }

    /// <summary>
    /// The label is centred in a box 12 narrower and 8 lower than the button, so a 230 by 50 button
    /// leaves 218 by 42 for its text. The label is returned because the settings rows change it
    /// later.
    /// </summary>
    internal static (UIButton button, UIText label) Button(World world, SceneObject parent, string name, string text, Vec2 at, Vec2 size, string sprite)
    {
        SceneObject b = HudBuilder.Image(world, parent, name, sprite, new Vec2(0f, 0f), at, size, new Vec2(0f, 0f));
        UIText label = HudBuilder.Label(world, b, "Label", text, 24f, new Vec2(0.5f, 0.5f), Vec2.zero, size - new Vec2(12f, 8f), TextAlign.Center, Cream);
        return (b.AddComponent<UIButton>(), label);
    }

    // ---- settings ------------------------------------------------------------------------------

    const float RowHeight = 54f;
    /// <summary>
    /// Left edges of the label column and the control column, measured from the panel's left side.
    /// </summary>
    const float LabelX = 48f;
    const float ControlX = 400f;

    static SettingsPanel BuildSettings(World world, SceneObject canvas)
    {
        // The height has to hold everything stacked below: the rows start at 80, the save buttons
        // at 414, the reset row at 472, the key list at 534, and its text ends at 642 of 668. A
        // further row needs 54 more.
        var (popup, panel) = Frame(world, canvas, "SettingsPopup", "Settings", new Vec2(820f, 668f));
        SettingsPanel s = popup.gameObject.AddComponent<SettingsPanel>();
        s.popup = popup;
        // Esc, the backdrop and the close button: out of the reset question first, then the panel.
        popup.onClose = s.Back;

        float y = 80f;
        // The order here must match the row numbers used for the controls below, since labels and
        // controls are placed separately. The label of Fullscreen, index 3, sits at 80 + 3 * 54 +
        // 6 = 248, and its button is placed with RowHeight * 3.
        string[] rows = { "Sound", "Volume", "Frame rate", "Fullscreen", "Numbers", "Analytics" };
        for (int i = 0; i < rows.Length; i++)
            Text(world, panel, rows[i] + "Label", rows[i], 28f, new Vec2(LabelX, y + i * RowHeight + 6f), new Vec2(320f, 40f), TextAlign.Left);

        s.soundText = Row(world, panel, "Sound", y, s.ToggleSound);
        // The two volume buttons and the value between them span 400 to 684, the same width as the
        // single 284 wide button of the other rows.
        var (down, _) = Button(world, panel, "VolumeDown", "-", new Vec2(ControlX, y + RowHeight + 2f), new Vec2(72f, 46f), ArtNames.ButtonOrange);
        down.onClick.AddListener(s.VolumeDown);
        s.volumeText = Text(world, panel, "VolumeValue", "", 28f, new Vec2(ControlX + 80f, y + RowHeight + 6f), new Vec2(124f, 40f), TextAlign.Center);
        var (up, _) = Button(world, panel, "VolumeUp", "+", new Vec2(ControlX + 212f, y + RowHeight + 2f), new Vec2(72f, 46f), ArtNames.ButtonOrange);
        up.onClick.AddListener(s.VolumeUp);
        s.frameRateText = Row(world, panel, "FrameRate", y + RowHeight * 2, s.NextFrameRate);
        s.fullscreenText = Row(world, panel, "Fullscreen", y + RowHeight * 3, s.ToggleFullscreen);
        s.numbersText = Row(world, panel, "Numbers", y + RowHeight * 4, s.ToggleNumbers);
        s.analyticsText = Row(world, panel, "Analytics", y + RowHeight * 5, s.ToggleAnalytics);

        // The save: export, import, reset; then what the last of them did.
        y += RowHeight * 6 + 10f;
        // Three buttons of 230 with gaps of 16 run from 48 to 770; the status line below ends at
        // 770 too.
        var (export, _) = Button(world, panel, "Export", "Export save", new Vec2(LabelX, y), new Vec2(230f, 50f), ArtNames.ButtonGreen);
        export.onClick.AddListener(s.Export);
        var (import, _) = Button(world, panel, "Import", "Import save", new Vec2(LabelX + 246f, y), new Vec2(230f, 50f), ArtNames.ButtonGreen);
        import.onClick.AddListener(s.Import);
        var (stats, _) = Button(world, panel, "Statistics", "Statistics", new Vec2(LabelX + 492f, y), new Vec2(230f, 50f), ArtNames.ButtonGreen);
        stats.onClick.AddListener(s.OpenStatistics);
        y += 58f;
        var (reset, _) = Button(world, panel, "Reset", "Reset progress", new Vec2(LabelX, y), new Vec2(230f, 50f), ArtNames.ButtonOrange);
        reset.onClick.AddListener(s.AskReset);
        // Paths can be long: the line wraps, and shrinks when it still does not fit.
        s.statusText = Text(world, panel, "Status", "", 18f, new Vec2(LabelX + 246f, y - 4f), new Vec2(476f, 58f), TextAlign.Left);
        // Set after Text, which leaves the overflow as HudBuilder.Label made it.
        s.statusText.overflow = TextOverflow.Wrap;

        y += 62f;
        Text(world, panel, "Hotkeys", "Keys", 24f, new Vec2(LabelX, y), new Vec2(720f, 30f), TextAlign.Left);
        Text(world, panel, "HotkeysLeft", "Esc  close a window, or settings\nF11, Alt+Enter  fullscreen\nF12  screenshot", 20f,
            new Vec2(LabelX, y + 32f), new Vec2(360f, 76f), TextAlign.Left);
        Text(world, panel, "HotkeysRight", "Tab  x1 / x10 in an upgrade window\nHome  camera back to the start\nThe gear at the top  these settings", 20f,
            new Vec2(LabelX + 372f, y + 32f), new Vec2(360f, 76f), TextAlign.Left);

        // Built last and under the popup's root, so it covers the whole panel and disappears
        // together with it.
        s.confirm = BuildConfirm(world, popup.gameObject, s);
        return s;
    }

    /// <summary>
    /// One settings row's button. It starts with an empty label, which the caller stores in the
    /// panel's field so that Refresh can write the current value.
    /// </summary>
    static UIText Row(World world, SceneObject panel, string name, float y, Action click)
    {
        var (button, label) = Button(world, panel, name, "", new Vec2(ControlX, y + 2f), new Vec2(284f, 46f), ArtNames.ButtonGreen);
        button.onClick.AddListener(click);
        return label;
    }

    static SceneObject BuildConfirm(World world, SceneObject root, SettingsPanel s)
    {
        var cover = new SceneObject(world, "ResetConfirm", root);
        cover.AddComponent<UIRect>().Stretch();
        cover.AddComponent<UIImage>().color = Dim;
        // The cover is itself a button, so a tap beside the question counts as Cancel and nothing
        // behind it is reached.
        cover.AddComponent<UIButton>().onClick.AddListener(s.CancelReset);
        SceneObject panel = HudBuilder.Panel(world, cover, "Panel", ArtNames.PanelWood, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(600f, 280f), new Vec2(0.5f, 0.5f));
        UIText title = HudBuilder.Label(world, panel, "Question", "Start a new game?", 36f, new Vec2(0.5f, 0f), new Vec2(0f, 30f), new Vec2(540f, 50f), TextAlign.Center, Cream);
        // The question's title takes no taps of its own.
        title.raycastTarget = false;
        HudBuilder.Label(world, panel, "Note", "Your money, stations and managers go back to the start.\nThe current save is kept aside in the data folder.", 20f,
            new Vec2(0.5f, 0f), new Vec2(0f, 92f), new Vec2(540f, 60f), TextAlign.Center, Cream);
        var (yes, _) = Button(world, panel, "ConfirmReset", "Reset", new Vec2(60f, 180f), new Vec2(220f, 60f), ArtNames.ButtonOrange);
        yes.onClick.AddListener(s.ConfirmReset);
        var (no, _) = Button(world, panel, "CancelReset", "Cancel", new Vec2(320f, 180f), new Vec2(220f, 60f), ArtNames.ButtonGreen);
        no.onClick.AddListener(s.CancelReset);
        // Starts hidden; AskReset shows it, and opening or closing the settings hides it again.
        cover.SetActive(false);
        return cover;
    }

    // ---- statistics ----------------------------------------------------------------------------

    static StatisticsPanel BuildStatistics(World world, SceneObject canvas)
    {
        // No onClose is set for this popup, unlike the settings, because there is no inner
        // question to leave first.
        var (popup, panel) = Frame(world, canvas, "StatisticsPopup", "Statistics", new Vec2(700f, 560f));
        StatisticsPanel s = popup.gameObject.AddComponent<StatisticsPanel>();
        s.popup = popup;
        string[] rows = StatisticsPanel.RowNames;
        // One label per entry of RowNames, at the same index; Refresh writes by index, so the
        // array must be filled completely.
        s.values = new UIText[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Eight rows of 54 from 88 put the last one at 466, ending at 510 of the panel's 560.
            // A ninth would end at 564 and need a taller panel.
            float y = 88f + i * 54f;
            Text(world, panel, rows[i], rows[i], 28f, new Vec2(48f, y), new Vec2(380f, 44f), TextAlign.Left);
            s.values[i] = Text(world, panel, rows[i] + "Value", "", 28f, new Vec2(400f, y), new Vec2(252f, 44f), TextAlign.Right);
        }
        return s;
    }

    /// <summary>Seconds as the statistics show them: 45s, 12m 05s, 3h 04m, 2d 05h.</summary>
    public static string FormatDuration(double seconds)
    {
        // Written as a negated comparison so that NaN becomes 0 as well as negative values.
        if (!(seconds > 0)) seconds = 0;
        // The cap keeps the cast to long in range for huge or infinite input; fractions of a
        // second are cut off, not rounded.
        long s = (long)Math.Min(seconds, long.MaxValue / 2);
        // Each unit is what remains after the larger ones. 93784 seconds give d 1, h 2, m 3 and
        // sec 4, and only the two largest units are shown: 1d 02h.
        long d = s / 86400, h = s / 3600 % 24, m = s / 60 % 60, sec = s % 60;
        var inv = CultureInfo.InvariantCulture;
        if (d > 0) return string.Format(inv, "{0}d {1:00}h", d, h);
        if (h > 0) return string.Format(inv, "{0}h {1:00}m", h, m);
        if (m > 0) return string.Format(inv, "{0}m {1:00}s", m, sec);
        return string.Format(inv, "{0}s", sec);
    }
}

/// <summary>The settings panel: each button changes one setting, which the host applies and options.json keeps.</summary>
public sealed class SettingsPanel : Component
{
    /// <summary>
    /// Labels set by BuildSettings. Each may be null, in which case Set and SetStatus skip it.
    /// </summary>
    public UIText? soundText, volumeText, frameRateText, fullscreenText, numbersText, analyticsText, statusText;
    public SceneObject? confirm;
    public StatisticsPanel? statistics;
    public UIPopup? popup;

    /// <summary>
    /// Looked up through the world at each use, so no reference to the shell or its options is kept
    /// here.
    /// </summary>
    DesktopShell Shell => DesktopShell.Of(world);
    GameOptions Options => Shell.options;

    /// <summary>
    /// True only if the parents are active too; IsConfirming looks at the question's own flag,
    /// which can stay set while the panel is hidden.
    /// </summary>
    public bool IsShowing => gameObject.activeInHierarchy;
    public bool IsConfirming => confirm != null && confirm.activeSelf;

    /// <summary>Opens the panel with a line about what just happened (an import or a reset restarted the scene).</summary>
    public void ShowNotice(string notice)
    {
        Open();
        SetStatus(notice);
    }

    /// <summary>Shows the panel; another game popup that was open closes (one at a time).</summary>
    public void Open()
    {
        // Drops a question left open earlier, so the panel does not come up asking about a reset.
        confirm?.SetActive(false);
        if (popup != null) popup.Show(); else gameObject.SetActive(true);
        // The options can change while the panel is hidden, for example fullscreen by F11, so the
        // labels are read again at each opening.
        Refresh();
    }

    public void Close()
    {
        confirm?.SetActive(false);
        if (popup != null) popup.Hide(); else gameObject.SetActive(false);
    }

    public void Toggle()
    {
        if (IsShowing) Close(); else Open();
    }

    /// <summary>Esc: the confirmation first, then the panel.</summary>
    public void Back()
    {
        if (IsConfirming) CancelReset(); else Close();
    }

    public void Refresh()
    {
        GameOptions o = Options;
        Set(soundText, o.soundOn ? "On" : "Off");
        // Rounded before the cast, because the product can fall just below a whole number and the
        // cast alone would cut it down by one percent.
        Set(volumeText, ((int)MathF.Round(o.volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
        Set(frameRateText, o.frameRate.ToString(CultureInfo.InvariantCulture) + " frames/s");
        Set(fullscreenText, o.fullscreen ? "On" : "Off");
        Set(numbersText, o.numberDisplay == NumberDisplayMode.Scientific ? "Scientific 1.23e15" : "Game units 1.23aa");
        Set(analyticsText, o.analyticsOn ? "On" : "Off");
    }

    static void Set(UIText? t, string s)
    {
        // Writes only a text that differs, so a Refresh leaves unchanged labels untouched.
        if (t != null && t.text != s) t.text = s;
    }

    /// <summary>
    /// Call this after editing the options: the shell is told first, then the labels are redrawn
    /// from whatever the options hold afterwards.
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
        // Moves in tenths and snaps to them, with halves going to even: 0.75 up is Round(8.5) / 10
        // = 0.8, and 0.75 down is Round(6.5) / 10 = 0.6. The clamp keeps 0 and 1 as the ends.
        o.volume = Math.Clamp(MathF.Round(o.volume * 10f + direction) / 10f, 0f, 1f);
        // Turning the volume up also switches the sound on, even at full volume. Turning it down,
        // even to 0, leaves the switch alone.
        if (direction > 0) o.soundOn = true;
        Changed();
    }

    public void NextFrameRate() { Options.frameRate = Options.NextFrameRate(); Changed(); }

    public void ToggleFullscreen()
    {
        // Goes through the shell's own toggle, as F11 does, rather than flipping the option here;
        // only the labels need redrawing afterwards.
        Shell.ToggleFullscreen();
        Refresh();
    }

    public void ToggleNumbers()
    {
        Options.numberDisplay = Options.numberDisplay == NumberDisplayMode.Scientific ? NumberDisplayMode.GameUnits : NumberDisplayMode.Scientific;
        Changed();
        // The amounts on screen now follow the new form.
        MainScene.Parts? parts = MainScene.Current(world);
        // The top bar keeps its old text until it is written again, so both amounts are set anew
        // from the game manager. Without a current main scene there is no bar to update.
        if (parts != null)
        {
            parts.topBar.SetMoneyText(parts.gameManager.GetUserMoney());
            parts.topBar.SetCPSText(parts.gameManager.GetCps());
        }
        statistics?.Refresh();
    }

    public void ToggleAnalytics() { Options.analyticsOn = !Options.analyticsOn; Changed(); }

    // A file dialog that is open, and what its answer is for.
    FileChoice? choice;
    /// <summary>
    /// Has meaning only while choice is set. One flag is enough because Export and Import both
    /// refuse to start while a dialog is open.
    /// </summary>
    bool choosingExport;

    public bool IsChoosingFile => choice != null;

    /// <summary>Export: where the player chooses in the desktop's dialog when there is one, else the data folder.</summary>
    public void Export()
    {
        DesktopShell shell = Shell;
        if (choice != null) return;
        // The data folder is needed as well, since the dialog's suggested path is made from it.
        if (shell.fileChooser != null && shell.dataDir != null)
        {
            choice = shell.fileChooser.ChooseSave(SaveTransfer.DefaultExportPath(shell.dataDir, world.clock.Now), "Export the save");
            choosingExport = true;
            // A null choice means the chooser gave no dialog, and the export goes on to the data
            // folder as if there were no chooser.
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
            // As with the export, no dialog means going on without one; the null path below stands
            // for no file chosen.
            if (choice != null) { SetStatus("Choose the save to import…"); return; }
        }
        ImportFrom(null);
    }

    void ImportFrom(string? path)
    {
        SaveTransfer.Result r = GameSaveActions.Import(world, path);
        // A good import restarts the scene, whose panel shows the notice.
        if (!r.ok) SetStatus(r.PlayerText);
    }

    /// <summary>Takes the dialog's answer once it has one (the keys' component calls this every frame, shown or not).</summary>
    public void PollFileChoice()
    {
        if (choice == null || !choice.IsDone) return;
        string? path = choice.Path;
        // Cleared before the answer is used, so it is handled once and IsChoosingFile is already
        // false while the export or import runs. A null path means the player cancelled.
        choice = null;
        if (path == null) SetStatus(choosingExport ? "Export cancelled; nothing was written." : "Import cancelled; the game is unchanged.");
        else if (choosingExport) SetStatus(GameSaveActions.Export(world, path).PlayerText);
        else ImportFrom(path);
    }

    public void OpenStatistics()
    {
        // Closed first, which also hides an open reset question, so the two panels do not overlap.
        Close();
        statistics?.Open();
    }

    public void AskReset() => confirm?.SetActive(true);
    public void CancelReset() => confirm?.SetActive(false);

    public void ConfirmReset()
    {
        // The question goes away first, so that the reason for a failed reset can be read in the
        // status line behind it. After a success nothing is written here, as the restarted scene
        // shows the notice.
        confirm?.SetActive(false);
        SaveTransfer.Result r = GameSaveActions.ResetProgress(world);
        if (!r.ok) SetStatus(r.PlayerText);
    }

    public string Status => statusText?.text ?? "";

    /// <summary>
    /// The line stays until the next message replaces it; opening, closing and refreshing the panel
    /// do not clear it.
    /// </summary>
    void SetStatus(string s)
    {
        if (statusText != null) statusText.text = s;
    }
}

/// <summary>The statistics panel, refreshed twice a second while it shows.</summary>
public sealed class StatisticsPanel : Component
{
    /// <summary>
    /// The order is fixed by Refresh, which writes values[0] to values[7] by number; moving or
    /// adding a name means changing the indices there. The names also serve as the names of the
    /// label objects.
    /// </summary>
    public static readonly string[] RowNames =
    {
        "Time played", "Passengers carried", "Fares earned", "Fares this session",
        "Vehicles owned", "Managers hired", "Prestiges done", "Best income",
    };

    /// <summary>
    /// Empty until BuildStatistics fills it, and Refresh does nothing while it is shorter than
    /// RowNames.
    /// </summary>
    public UIText[] values = Array.Empty<UIText>();
    public SettingsPanel? settings;
    public UIPopup? popup;
    float timer;

    public bool IsShowing => gameObject.activeInHierarchy;

    public void Open()
    {
        if (popup != null) popup.Show(); else gameObject.SetActive(true);
        // Filled at once, so the panel does not show empty or old values until the timer next runs
        // out.
        Refresh();
    }

    public void Close()
    {
        if (popup != null) popup.Hide(); else gameObject.SetActive(false);
    }

    public void Toggle()
    {
        if (IsShowing) Close(); else Open();
    }

    protected override void Update()
    {
        timer += world.time.deltaTime;
        if (timer < 0.5f) return;
        // Set to zero rather than reduced by 0.5, so a long frame causes one refresh and no run of
        // them. With frames of 0.2 s the refresh comes on every third one.
        timer = 0f;
        Refresh();
    }

    public void Refresh()
    {
        StatisticsTracker? tracker = StatisticsTracker.Of(world);
        // Without a tracker the labels keep their last text.
        if (tracker == null || values.Length < RowNames.Length) return;
        GameStatistics s = tracker.Read();
        var inv = CultureInfo.InvariantCulture;
        values[0].text = DesktopPanels.FormatDuration(s.timePlayed);
        // Grouped by thousands the same way on every machine: 1234567 shows as 1,234,567.
        values[1].text = s.passengersCarried.ToString("N0", inv);
        values[2].text = NumberDisplay.Format(s.faresEarned);
        values[3].text = NumberDisplay.Format(s.faresThisSession);
        values[4].text = s.vehiclesOwned.ToString(inv);
        values[5].text = s.managersHired.ToString(inv);
        values[6].text = s.prestigesDone.ToString(inv);
        // The only value that is a rate, so it gets the top bar's own suffix.
        values[7].text = NumberDisplay.Format(s.bestCps) + UITopBar.PER_SECOND;
    }
}
