using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// What the gift, welcome and rating popups share: a root that is shown and hidden (through the
/// popup layer's window when it has one) and the popup sounds from the scene's services.
/// </summary>
public abstract class UIRewardPopupBase : Component
{
    /// <summary>The popup's root, shown and hidden; this object when not wired.</summary>
    public SceneObject? popupObject;
    /// <summary>The popup layer's window on the root, when the popup has one.</summary>
    public UIPopup? popup;
    public IPopupSfx? sfx;

    protected SceneObject Root => popupObject ?? gameObject;
    protected IPopupSfx Sfx => GameServices.Pick(sfx, GameServices.Of(world).popupSfx);

    public bool IsShowing() => Root.activeInHierarchy;

    protected void ShowRoot()
    {
        if (popup != null) popup.Show();
        else Root.SetActive(true);
    }

    protected void HideRoot()
    {
        if (popup != null) popup.Hide();
        else Root.SetActive(false);
    }
}
