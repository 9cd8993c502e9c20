using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The base of the game's popups. When the object carries a <see cref="UIPopup"/> (the popup
/// kit builds one on every popup root), showing goes through it: the popup sits over the town on
/// the popup canvas, hides the game popup that was open, and Esc or a tap on the backdrop calls
/// <see cref="OnCloseRequested"/> — by default the exit button's behaviour, sound included.
/// Without one (rows, tests) the object is simply shown and hidden.
/// </summary>
public class UIPopupBase : Component
{
    /// <summary>Open and close sounds; the scene's services' when not wired.</summary>
    public IPopupSfx? popupSfx;

    UIPopup? popup;
    bool popupLooked;

    /// <summary>The popup window this component shows, if it is one.</summary>
    protected UIPopup? Popup
    {
        get
        {
            if (!popupLooked || (popup != null && popup.IsDestroyed))
            {
                popupLooked = true;
                popup = GetComponent<UIPopup>();
                if (popup != null) popup.onClose ??= OnCloseRequested;
            }
            return popup;
        }
    }

    protected override void Awake() => _ = Popup;

    /// <summary>Hides the popup with the close sound.</summary>
    public void OnExitButtonClicked()
    {
        HideSelf();
        PlayCloseSound();
    }

    /// <summary>What Esc and the backdrop do; the exit button unless a popup says otherwise.</summary>
    protected virtual void OnCloseRequested() => OnExitButtonClicked();

    public bool IsShowing() => gameObject.activeInHierarchy;

    protected void ShowSelf()
    {
        UIPopup? p = Popup;
        if (p != null) p.Show();
        else gameObject.SetActive(true);
    }

    protected void HideSelf() => gameObject.SetActive(false);

    protected IPopupSfx Sfx => GameServices.Pick(popupSfx, GameServices.Of(world).popupSfx);
    protected void PlayOpenSound() => Sfx.TriggerOpenPopupSfx();
    protected void PlayCloseSound() => Sfx.TriggerClosePopupSfx();
}
