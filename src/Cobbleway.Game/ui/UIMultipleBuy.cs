using Cobbleway.Engine;

namespace Halvex.Cobbleway;

public enum UpgradeBuyMode { BuyX1 = 0, BuyX10 = 1 }

/// <summary>
/// The x1 / x10 toggle of an upgrade popup. It starts in x1 mode and keeps its mode while the
/// scene lives, across closing and reopening its popup; every press tells the live rows the new
/// count through the shared <see cref="ToggleBuyModeEvent"/>.
/// </summary>
public class UIMultipleBuy : Component
{
    public const int BUY_X1_LEVEL_NUM = 1;
    public const int BUY_X10_LEVEL_NUM = 10;

    public UIText? buyLabel;
    public UpgradeBuyMode buyMode = UpgradeBuyMode.BuyX1;
    public ToggleBuyModeEvent? toggleBuyModeEvent;
    bool pressed;

    protected override void OnEnable() => toggleBuyModeEvent = EventManager.GetEventObject<ToggleBuyModeEvent>();

    protected override void Start()
    {
        // A press that came before the first frame has already chosen the mode.
        if (pressed) return;
        buyMode = UpgradeBuyMode.BuyX1;
        if (buyLabel != null) buyLabel.text = Strings.BuyX1Text;
    }

    public void OnBuyXButtonClicked()
    {
        toggleBuyModeEvent ??= EventManager.GetEventObject<ToggleBuyModeEvent>();
        pressed = true;
        if (buyMode == UpgradeBuyMode.BuyX10)
        {
            buyMode = UpgradeBuyMode.BuyX1;
            if (buyLabel != null) buyLabel.text = Strings.BuyX1Text;
            toggleBuyModeEvent.Invoke(BUY_X1_LEVEL_NUM);
        }
        else
        {
            buyMode = UpgradeBuyMode.BuyX10;
            if (buyLabel != null) buyLabel.text = Strings.BuyX10Text;
            toggleBuyModeEvent.Invoke(BUY_X10_LEVEL_NUM);
        }
    }

    public int GetLevelNum() => LevelNumOf(buyMode);

    /// <summary>Levels per purchase of a mode: 1, 10, or 0 for an unknown mode.</summary>
    public static int LevelNumOf(UpgradeBuyMode mode) => mode switch
    {
        UpgradeBuyMode.BuyX1 => BUY_X1_LEVEL_NUM,
        UpgradeBuyMode.BuyX10 => BUY_X10_LEVEL_NUM,
        _ => 0,
    };
}
