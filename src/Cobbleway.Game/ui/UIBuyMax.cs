using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The Max button beside an upgrade popup's x1 / x10 toggle. Switched on, the popup's rows ask
/// for as many levels as the money pays, up to the maximum (a negative level count), and every
/// Level Up buys that many; switched off, or when the toggle is pressed, the toggle's count is
/// back. It tells the live rows through the toggle's own <see cref="ToggleBuyModeEvent"/>, so the
/// rows and the toggle keep their behaviour, and it keeps its state while the scene lives.
/// </summary>
public class UIBuyMax : Component
{
    /// <summary>The level count that asks for as many levels as can be bought.</summary>
    public const int MAX_LEVEL_NUM = -1;
    public const string MaxText = "Max";

    public UIButton? button;
    /// <summary>The popup's x1 / x10 toggle, whose count comes back when Max is switched off.</summary>
    public UIMultipleBuy? multipleBuy;
    public bool active;

    ToggleBuyModeEvent? toggleBuyModeEvent;
    bool raising;

    protected override void OnEnable()
    {
        toggleBuyModeEvent = EventManager.GetEventObject<ToggleBuyModeEvent>();
        Listen(toggleBuyModeEvent, OnToggleBuyMode);
        ApplyLook();
    }

    /// <summary>The level count of the popup: <see cref="MAX_LEVEL_NUM"/> while on, else the toggle's.</summary>
    public static int LevelNumOf(UIBuyMax? max, UIMultipleBuy? toggle)
    {
        if (max != null && max.active) return MAX_LEVEL_NUM;
        return toggle != null ? toggle.GetLevelNum() : UIMultipleBuy.BUY_X1_LEVEL_NUM;
    }

    public void OnMaxButtonClicked()
    {
        active = !active;
        ApplyLook();
        toggleBuyModeEvent ??= EventManager.GetEventObject<ToggleBuyModeEvent>();
        raising = true;
        try { toggleBuyModeEvent.Invoke(LevelNumOf(this, multipleBuy)); }
        finally { raising = false; }
    }

    // The toggle was pressed: its count wins.
    void OnToggleBuyMode(int levelNum)
    {
        if (raising || !active || levelNum < 0) return;
        active = false;
        ApplyLook();
    }

    // Green while on, the toggle's orange while off.
    void ApplyLook()
    {
        if (button == null || button.targetGraphic is not UIImage image) return;
        Sprite? look = world.sprites.Find(active ? ArtNames.ButtonGreen : ArtNames.ButtonOrange);
        if (look == null) return;
        image.sprite = look;
        button.normalSprite = look;
        button.RefreshLook();
    }
}
