namespace Halvex.Cobbleway;

/// <summary>The sounds of a popup opening and closing.</summary>
public interface IPopupSfx
{
    void TriggerOpenPopupSfx();
    void TriggerClosePopupSfx();
}
