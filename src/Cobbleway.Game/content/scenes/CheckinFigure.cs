using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The mammoth beside a gate, until the creatures get their own behaviour: it opens its mouth as
/// a passenger is let through and closes it once the passenger is seated, idling otherwise.
/// </summary>
public class CheckinFigure : Component, ICheckinFigure
{
    public Animator? animator;
    Action? backToIdle;

    protected override void OnEnable()
    {
        if (animator == null) return;
        backToIdle ??= BackToIdle;
        animator.AddClipEndListener(Configs.AnimationCloseName, backToIdle);
        animator.CrossFade(Configs.AnimationIdleName, 0f, 0f);
    }

    protected override void OnDisable()
    {
        if (animator != null && backToIdle != null) animator.RemoveClipEndListener(Configs.AnimationCloseName, backToIdle);
    }

    public void ShowOpen() => animator?.CrossFade(Configs.AnimationOpenName, 0.05f, 0f);

    public void ShowClosing() => animator?.CrossFade(Configs.AnimationCloseName, 0.05f, 0f);

    void BackToIdle() => animator?.CrossFade(Configs.AnimationIdleName, 0.1f, 0f);
}
