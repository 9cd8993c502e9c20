using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The bird at a transport station. Left alone it falls asleep; a tap wakes it with its boost
/// animation and call and pushes the station's travelling vehicles forward. Rapid taps push at most
/// once per <see cref="ACTION_BLOCK_TIME"/>, while the boost and call play at most once per
/// <see cref="ANIM_BLOCK_TIME"/>.
/// </summary>
public class BirdController : ClickHandlerBase
{
    public const float TIME_TO_SLEEP = 30f;
    public const float ANIM_BLOCK_TIME = 2f;
    public const float ACTION_BLOCK_TIME = 0.2f;
    public const string SLEEP_ANIM = "sleep";
    public const string BOOST_ANIM = "boost_1";
    public const string IDLE_ANIM = "idle";

    public Animator? animator;
    public TransportHouse? house;
    public bool isBlockAnim;
    public bool isBlockAction;
    public SfxController? sfx;

    readonly Action gotoSleep;
    readonly Action unblockAnim;
    readonly Action unblockAction;
    SpeedUpTransportEvent speedUpTransportEvent = null!;

    public BirdController()
    {
        gotoSleep = GotoSleep;
        unblockAnim = UnblockAnim;
        unblockAction = UnblockAction;
    }

    protected override void OnEnable() => speedUpTransportEvent = EventManager.GetEventObject<SpeedUpTransportEvent>();

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        Invoke(gotoSleep, TIME_TO_SLEEP);
    }

    public override void HandleClick()
    {
        if (!isBlockAnim)
        {
            CancelInvoke();
            RunAnim();
            RunAction();
            Invoke(gotoSleep, TIME_TO_SLEEP);
            return;
        }
        if (isBlockAction) return;
        RunAction();
    }

    void RunAnim()
    {
        isBlockAnim = true;
        animator?.CrossFade(BOOST_ANIM, 0.2f, 0f);
        PlaySound();
        Invoke(unblockAnim, ANIM_BLOCK_TIME);
    }

    void PlaySound()
    {
        // Wired by the scene, else the scene's services; a town without sounds stays quiet.
        GameServices.Pick<IBirdSfx>(sfx, GameServices.Of(world).birdSfx).TriggerBirdSoundSfx();
    }

    void RunAction()
    {
        isBlockAction = true;
        if (house != null) DoAction(house.GetHouseId());
        Invoke(unblockAction, ACTION_BLOCK_TIME);
    }

    void DoAction(int houseId) => speedUpTransportEvent.Invoke(houseId);

    void UnblockAnim()
    {
        isBlockAnim = false;
        animator?.CrossFade(IDLE_ANIM, 0.2f, 0f);
    }

    void UnblockAction() => isBlockAction = false;

    void GotoSleep() => animator?.CrossFade(SLEEP_ANIM, 0.1f, 0f);
}
