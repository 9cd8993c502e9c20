namespace Halvex.Cobbleway;

/// <summary>The sounds of popups opening and closing.</summary>
public interface IPopupSfx
{
    void TriggerOpenPopupSfx();
    void TriggerClosePopupSfx();
}
