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

    Vec3 startPosition;
    float startSize;
    bool hasStartView;
    int noticesBeforeScene;
    // Esc with a popup open is the popup layer's (it closes the top one); only a free Esc opens the settings.
    bool popupWasOpen;

    /// <summary>What the last key did, for the log and tests.</summary>
    public string LastAction { get; private set; } = "";

    protected override void Awake() => noticesBeforeScene = DesktopShell.Of(world).noticeSerial;

    protected override void Start()
    {
        Camera? cam = world.mainCamera;
        if (cam == null) return;
        startPosition = cam.gameObject.position;
        // A new game starts on the tutorial's view; home is the town's normal first view.
        if (cam.GetComponent<TutorialCameraStart>() is { } tutorialView)
            startPosition = new Vec3(tutorialView.normalCentre.x, tutorialView.normalCentre.y, startPosition.z);
        startSize = cam.orthographicSize;
        hasStartView = true;
    }

    protected override void Update()
    {
        settings?.PollFileChoice();
        // What an import or a reset did, once no popup of the new scene (the welcome) is in the way;
        // a notice left while this scene runs is for the scene that replaces it.
        DesktopShell shell = DesktopShell.Of(world);
        if (shell.notice != null && shell.noticeSerial <= noticesBeforeScene && settings != null && !(PopupManager.Find(world)?.AnyShown ?? false))
            settings.ShowNotice(shell.TakeNotice()!);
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

    protected override void LateUpdate() => popupWasOpen = PopupManager.Find(world)?.AnyShown ?? false;

    void Escape()
    {
        if (popupWasOpen) { Did("close the top popup"); return; }
        settings?.Open();
        Did("open settings");
    }

    /// <summary>Tab: the x1 / x10 toggle of the popup on top, when it has one.</summary>
    void ToggleBuyMode()
    {
        UIPopup? top = PopupManager.Find(world)?.Top;
        UIMultipleBuy? toggle = top != null && top.IsShowing ? top.GetComponentInChildren<UIMultipleBuy>() : null;
        if (toggle == null) return;
        toggle.OnBuyXButtonClicked();
        Did(toggle.buyMode == UpgradeBuyMode.BuyX10 ? "buy x10" : "buy x1");
    }

    /// <summary>The camera back where the scene put it, at the size it started with.</summary>
    public void CameraHome()
    {
        Camera? cam = world.mainCamera;
        // Only the town has a camera to bring home (the story's camera stands still).
        if (cam == null || !hasStartView || cam.GetComponent<CameraController>() == null) return;
        // During the tutorial the camera is the guide's, following its passenger.
        if (!GameManager.Instance.IsFinishTutorial()) return;
        CameraController? controller = cam.GetComponent<CameraController>();
        controller?.ResetSwipe();
        cam.gameObject.position = startPosition;
        cam.orthographicSize = startSize;
        // The pan limits and speed follow the zoom.
        controller?.AdjustParams();
        Did("camera home");
    }

    void Did(string action)
    {
        LastAction = action;
        Log.Info($"Hotkeys - {action}");
    }
}
