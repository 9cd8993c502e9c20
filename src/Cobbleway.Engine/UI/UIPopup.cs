namespace Cobbleway.Engine;

/// <summary>
/// A popup window: put it on the root object of the popup, a full-screen element on the popup
/// canvas (a canvas built after the HUD, so it draws above the town and the bars). The root holds
/// the dimmed backdrop (<see cref="UIPopupBackdrop"/>, first child) and the panel. While shown, the
/// backdrop catches every tap, drag and wheel turn meant for what lies beneath.
///
/// Closing: the exit button, Esc and a tap on the backdrop all call <see cref="RequestClose"/>,
/// which runs <see cref="onClose"/> when set (the game's own exit handler, with its sound) and
/// otherwise hides the popup. Game popups (<see cref="isGamePopup"/>) are open one at a time:
/// showing one hides the one that was open. <see cref="panel"/> is scaled down when the window's
/// canvas is too small for it, so the panel always stays inside the window.
/// </summary>
public sealed class UIPopup : Component
{
    /// <summary>What a close request does (Esc, the backdrop, the exit button); null hides the popup.</summary>
    public Action? onClose;
    public bool closeOnEscape = true;
    public bool closeOnBackdrop = true;
    /// <summary>One game popup at a time; overlays that may sit over a game popup say false.</summary>
    public bool isGamePopup = true;
    /// <summary>The window of the popup, fitted into the canvas.</summary>
    public UIRect? panel;
    /// <summary>Canvas units kept free around the panel when it has to be scaled down.</summary>
    public float fitMargin = 16f;

    internal long shownOrder;

    /// <summary>Whether the popup is on screen.</summary>
    public bool IsShowing => gameObject.activeInHierarchy;

    /// <summary>Shows the popup on top; an open game popup is hidden first when this is one.</summary>
    public void Show()
    {
        PopupManager.For(world).WillShow(this);
        gameObject.SetActive(true);
        FitPanel();
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>The exit button, Esc or the backdrop: the popup's own close handler, or a plain hide.</summary>
    public void RequestClose()
    {
        if (!IsShowing) return;
        if (onClose != null) onClose();
        else Hide();
    }

    protected internal override void OnEnable() => PopupManager.For(world).Shown(this);

    protected internal override void OnDisable() => PopupManager.Find(world)?.Hidden(this);

    protected internal override void LateUpdate() => FitPanel();

    void FitPanel()
    {
        UIRect? p = panel;
        if (p == null || p.IsDestroyed) return;
        Canvas? canvas = p.canvas ?? GetComponentInParent<Canvas>();
        if (canvas == null) return;
        Rect area = canvas.rect;
        Vec2 size = p.sizeDelta;
        if (size.x <= 0f || size.y <= 0f) return;
        float k = MathF.Min(1f, MathF.Min((area.width - 2f * fitMargin) / size.x, (area.height - 2f * fitMargin) / size.y));
        if (k <= 0f) k = 0.01f;
        Vec3 cur = p.gameObject.localScale;
        if (cur.x != k || cur.y != k) p.gameObject.localScale = new Vec3(k, k, 1f);
    }
}

/// <summary>The dimmed cover behind a popup's panel: a tap on it is a close request.</summary>
public sealed class UIPopupBackdrop : Component, IPointerClickHandler
{
    public UIPopup? popup;

    public void OnPointerClick(PointerEventData eventData)
    {
        UIPopup? p = popup ?? GetComponentInParent<UIPopup>();
        if (p != null && p.closeOnBackdrop) p.RequestClose();
    }
}

/// <summary>
/// The popups of a world: which are open and in what order, one game popup at a time, and Esc
/// for the top one. Runs as an early system, after the event system has read the frame's input.
/// </summary>
public sealed class PopupManager : IWorldSystem
{
    readonly World world;
    readonly List<UIPopup> open = new(4);
    long order;

    PopupManager(World world) { this.world = world; }

    public static PopupManager For(World world)
    {
        PopupManager? m = world.GetSystem<PopupManager>();
        if (m != null) return m;
        m = new PopupManager(world);
        world.AddEarlySystem(m);
        return m;
    }

    public static PopupManager? Find(World world) => world.GetSystem<PopupManager>();

    /// <summary>Open popups, the one on top last.</summary>
    public IReadOnlyList<UIPopup> OpenPopups => open;

    public bool AnyShown => open.Count > 0;

    /// <summary>The popup on top, or null.</summary>
    public UIPopup? Top => open.Count > 0 ? open[^1] : null;

    internal void WillShow(UIPopup p)
    {
        if (!p.isGamePopup) return;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            if (i >= open.Count) continue;
            UIPopup other = open[i];
            if (other != p && other.isGamePopup) other.Hide();
        }
    }

    internal void Shown(UIPopup p)
    {
        open.Remove(p);
        p.shownOrder = ++order;
        open.Add(p);
    }

    internal void Hidden(UIPopup p) => open.Remove(p);

    public void Tick(World w)
    {
        if (open.Count == 0) return;
        IInputSource input = world.input;
        input.BeginFrame(world.time.frameCount);
        if (!input.GetKeyDown(KeyCode.Escape)) return;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            UIPopup p = open[i];
            if (p.IsDestroyed || !p.IsShowing) { open.RemoveAt(i); continue; }
            if (p.closeOnEscape) p.RequestClose();
            return;
        }
    }
}
