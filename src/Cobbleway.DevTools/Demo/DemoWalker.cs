using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A caveman pacing a straight lane of the demo ground: walks to one end, stands for a moment,
/// turns and walks back. The walk cycle comes from the figure's animator.
/// </summary>
public sealed class DemoWalker : Component
{
    public const string WalkState = "Walk";
    public const string IdleState = "Idle";

    public Vec3 from;
    public Vec3 to;
    /// <summary>World units per second.</summary>
    public float speed = 0.9f;
    public float restSeconds = 0.8f;
    /// <summary>0 at <see cref="from"/>, 1 at <see cref="to"/>.</summary>
    public float progress;
    public bool towardsEnd = true;

    SpriteRenderer? spriteRenderer;
    Animator? animator;
    float resting;
    float length = 1f;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();
    }

    protected override void Start()
    {
        length = MathF.Max(0.01f, (to - from).magnitude);
        Place();
        animator?.Play(WalkState, world.random.Range(0f, 1f));
    }

    protected override void Update()
    {
        float dt = world.time.deltaTime;
        if (resting > 0f)
        {
            resting -= dt;
            if (resting > 0f) return;
            towardsEnd = !towardsEnd;
            animator?.CrossFade(WalkState, 0.1f);
            Place();
            return;
        }
        float step = speed * dt / length;
        progress += towardsEnd ? step : -step;
        if (progress >= 1f || progress <= 0f)
        {
            progress = Mathf.Clamp01(progress);
            resting = restSeconds;
            animator?.CrossFade(IdleState, 0.2f);
        }
        Place();
    }

    void Place()
    {
        gameObject.position = from + (to - from) * progress;
        if (spriteRenderer != null) spriteRenderer.flipX = (to.x - from.x >= 0f) != towardsEnd;
    }
}

/// <summary>Counts clicks of the demo's button and shows the count on its label.</summary>
public sealed class DemoClickCounter : Component
{
    public UIButton? button;
    public UIText? label;
    public AudioSource? sound;
    public AudioClip? clickClip;
    public int clicks;

    protected override void OnEnable()
    {
        if (button != null) Listen(button.onClick, HandleClick);
        Refresh();
    }

    void HandleClick()
    {
        clicks++;
        if (sound != null && clickClip != null) sound.PlayOneShot(clickClip);
        Refresh();
    }

    void Refresh()
    {
        if (label != null) label.text = "Clicks: " + clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A ring that fills over <see cref="period"/> seconds, empties and starts again, with its percentage.</summary>
public sealed class DemoRadialLoop : Component
{
    static readonly string[] Percents = MakePercents();

    public UIImage? ring;
    public UIText? label;
    public float period = 3f;
    float elapsed;

    static string[] MakePercents()
    {
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return p;
    }

    protected override void Update()
    {
        if (period <= 0f) return;
        elapsed += world.time.deltaTime;
        if (elapsed >= period) elapsed %= period;
        float fill = elapsed / period;
        if (ring != null) ring.fillAmount = fill;
        if (label != null) label.text = Percents[(int)(fill * 100f)];
    }
}
