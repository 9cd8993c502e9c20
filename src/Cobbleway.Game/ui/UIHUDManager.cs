using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Owns the developer toolbar: reset the game, zero the money or add a million, a trillion, 1aa
/// or 1ab. The toolbar and the version label show only in development mode, and every button
/// does nothing in any other mode.
/// </summary>
public class UIHUDManager : Component
{
    public const double ONE_MILLION = 1e6;
    public const double ONE_TRILLION = 1e12;
    public const double ONE_AA = 1e15;
    public const double ONE_AB = 1e18;
    public const string VERSION_PREFIX = "ver. ";

    /// <summary>Holds the developer buttons.</summary>
    public SceneObject? toolBar;
    public UIText? versionText;

    protected override void Awake()
    {
        if (IsDevMode)
        {
            if (versionText != null) versionText.text = VERSION_PREFIX + world.platform.appVersion;
            toolBar?.SetActive(true);
        }
        else
        {
            toolBar?.SetActive(false);
        }
    }

    static bool IsDevMode => GameManager.Instance.IsDevMode();

    /// <summary>Wipes the saved game and loads the scene again from scratch.</summary>
    public void OnResetButtonClicked()
    {
        if (!IsDevMode) return;
        GameManager.Instance.ResetData();
        world.LoadScene(world.activeSceneName);
    }

    public void OnResetMoneyClicked()
    {
        if (!IsDevMode) return;
        GameManager gm = GameManager.Instance;
        gm.HandleUserMoneyChanged(MoneyChangeType.Debug, -gm.GetUserMoney());
    }

    public void OnAdd1MClicked() => AddMoney(ONE_MILLION);
    public void OnAdd1TClicked() => AddMoney(ONE_TRILLION);
    public void OnAdd1AAClicked() => AddMoney(ONE_AA);
    public void OnAdd1ABClicked() => AddMoney(ONE_AB);

    static void AddMoney(double amount)
    {
        if (!IsDevMode) return;
        GameManager.Instance.HandleUserMoneyChanged(MoneyChangeType.Debug, amount);
    }
}
