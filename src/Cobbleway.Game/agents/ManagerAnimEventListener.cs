using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Sits with the manager figure's animator: the end of the wave returns the manager to idle.</summary>
public class ManagerAnimEventListener : Component
{
    public ManagerController? managerController;

    Animator? listenedAnimator;
    Action? onWaveEnd;

    protected override void OnEnable()
    {
        Animator? a = GetComponent<Animator>() ?? managerController?.animator;
        if (a == null || !a.HasState(Configs.AnimationWaveName))
        {
            Log.Warning($"ManagerAnimEventListener on '{name}' finds no animator with a {Configs.AnimationWaveName} state; the manager stays in its wave");
            return;
        }
        onWaveEnd ??= OnWaveAnimFinished;
        a.AddClipEndListener(Configs.AnimationWaveName, onWaveEnd);
        listenedAnimator = a;
    }

    protected override void OnDisable()
    {
        if (listenedAnimator != null && onWaveEnd != null) listenedAnimator.RemoveClipEndListener(Configs.AnimationWaveName, onWaveEnd);
        listenedAnimator = null;
    }

    /// <summary>Called at the end of the wave animation.</summary>
    public void OnWaveAnimFinished()
    {
        if (managerController != null) managerController.State = ManagerState.Idle;
    }
}
