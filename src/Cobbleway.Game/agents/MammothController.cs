using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The mammoth at a boarding gate. It alternates two idle animations at random intervals, opens its
/// mouth as a passenger is let through and closes it once the passenger is seated; a tap opens the
/// gate's upgrade popup once the tutorial is over.
/// </summary>
public class MammothController : ClickHandlerBase
{
    public Animator? animator;
    MammothState state;
    public readonly string[] idleAnimNames = [Configs.AnimationIdleName, Configs.AnimationIdle2Name];
    public float counter;
    public float waitTime;
    public int currentIdleIndex;

    readonly Action onCloseFinished;
    bool listening;

    public MammothController() => onCloseFinished = OnCloseFinished;

    public virtual MammothState State
    {
        get => state;
        set
        {
            state = value;
            switch (value)
            {
                case MammothState.Idle: PlayNextIdle(); break;
                case MammothState.Open: animator?.CrossFade(Configs.AnimationOpenName, 0.1f, 0f); break;
                case MammothState.Closing: animator?.CrossFade(Configs.AnimationCloseName, 0.1f, 0f); break;
            }
        }
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        if (listening && animator != null) animator.RemoveClipEndListener(Configs.AnimationCloseName, onCloseFinished);
        listening = false;
    }

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        Listen();
        State = MammothState.Idle;
    }

    // The close animation hands the mammoth back to its idles when it ends.
    void Listen()
    {
        if (listening || animator == null) return;
        animator.AddClipEndListener(Configs.AnimationCloseName, onCloseFinished);
        listening = true;
    }

    protected override void Update()
    {
        if (state != MammothState.Idle) return;
        counter += world.time.deltaTime;
        if (counter >= waitTime) PlayNextIdle();
    }

    void PlayNextIdle()
    {
        animator?.CrossFade(idleAnimNames[currentIdleIndex], 0.1f, 0f);
        counter = 0f;
        currentIdleIndex = (currentIdleIndex + 1) % idleAnimNames.Length;
        GameSettings settings = GameManager.Instance.gameSettings;
        int min = settings.funAnimMinWaitTime, max = settings.funAnimMaxWaitTime;
        waitTime = max > min ? world.random.Range(min, max) : min;
    }

    /// <summary>Called by the close animation at its end.</summary>
    public void OnCloseFinished() => State = MammothState.Idle;

    public override void HandleClick()
    {
        if (!GameManager.Instance.IsFinishTutorial()) return;
        GetComponentInParent<BoardingGate>()?.HandleOnBoardingGateClick();
    }
}
