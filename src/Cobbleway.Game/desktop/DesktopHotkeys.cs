using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The desktop's keys: Esc closes the window on top or opens the settings, F11 and Alt+Enter
/// toggle fullscreen, F12 asks the host for a screenshot, Tab toggles x1 / x10 in an open upgrade
/// window, Home brings the camera back to the start view.
/// </summary>
public sealed class DesktopHotkeys : Component
{
    public SettingsPanel? settings;
    public StatisticsPanel? statistics;

    Vec3 startPosition;
    float startSize;
    bool hasStartView;

    /// <summary>What the last key did, for the log and tests.</summary>
    public string LastAction { get; private set; } = "";

    protected override void Start()
    {
        DesktopShell shell = DesktopShell.Of(world);
        if (shell.notice != null)
        {
            settings?.ShowNotice(shell.notice);
            shell.notice = null;
        }
        Camera? cam = world.mainCamera;
        if (cam == null) return;
        startPosition = cam.gameObject.position;
        startSize = cam.orthographicSize;
        hasStartView = true;
    }

    protected override void Update()
    {
        IInputSource input = world.input;
        if (input.GetKeyDown(KeyCode.Escape)) Escape();
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        if (input.GetKeyDown(KeyCode.F11) || (alt && input.GetKeyDown(KeyCode.Enter)))
        {
            DesktopShell.Of(world).ToggleFullscreen();
            settings?.Refresh();
            Did("fullscreen");
        }
        if (input.GetKeyDown(KeyCode.F12))
        {
            string? path = DesktopShell.Of(world).RequestScreenshot(world.clock.Now);
            if (path != null) Did("screenshot");
        }
        if (input.GetKeyDown(KeyCode.Tab)) ToggleBuyMode();
        if (input.GetKeyDown(KeyCode.Home)) CameraHome();
    }

    void Escape()
    {
        if (settings != null && settings.IsShowing) { settings.Back(); Did("close settings"); return; }
        if (statistics != null && statistics.IsShowing) { statistics.Close(); Did("close statistics"); return; }
        settings?.Open();
        Did("open settings");
    }

    void ToggleBuyMode()
    {
        // The upgrade windows arrive with the popups; until then Tab has nothing to toggle.
    }

    /// <summary>The camera back where the scene put it, at the size it started with.</summary>
    public void CameraHome()
    {
        Camera? cam = world.mainCamera;
        if (cam == null || !hasStartView) return;
        cam.gameObject.position = startPosition;
        cam.orthographicSize = startSize;
        Did("camera home");
    }

    void Did(string action)
    {
        LastAction = action;
        Log.Info($"Hotkeys - {action}");
    }
}
