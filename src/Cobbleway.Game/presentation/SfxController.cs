using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Plays the game's interface and feedback sounds through one sound source, each as a one-shot that
/// may overlap the others: popups opening and closing, upgrades, coins received, unlocks and
/// purchases, the bird's call.
/// </summary>
public class SfxController : Component, IUpgradeSfx, IUnlockSfx, ICoinReceiveSfx, IBirdSfx, IPopupSfx
{
    public AudioClip? openPopupClip;
    public AudioClip? closePopupClip;
    public AudioClip? upgradeClip;
    public AudioClip? coinClip;
    public AudioClip? unlockClip;
    public AudioClip? birdClip;
    public AudioSource? audioSource;

    // One cache a thread: worlds on other threads have their own.
    [ThreadStatic] public static SfxController? instance;

    /// <summary>The cached controller, else the one in the scene; a scene without one is an error.</summary>
    public static SfxController Instance
    {
        get
        {
            World world = World.Current;
            if (instance != null && !instance.IsDestroyed && instance.world == world) return instance;
            instance = world.FindObjectOfType<SfxController>();
            return instance ?? throw new InvalidOperationException("There is no SfxController component.");
        }
    }

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.world != world) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void TriggerOpenPopupSfx() => Play(openPopupClip);
    public void TriggerClosePopupSfx() => Play(closePopupClip);
    public void TriggerUpgradeSfx() => Play(upgradeClip);
    public void TriggerCoinReceiveSfx() => Play(coinClip);
    public void TriggerUnlockSfx() => Play(unlockClip);
    public void TriggerBirdSoundSfx() => Play(birdClip);

    void Play(AudioClip? clip)
    {
        if (clip != null && audioSource != null) audioSource.PlayOneShot(clip);
    }
}
