using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A ring shown over a scene object while a timed action runs (the security check, a boarding
/// step). It fills at <see cref="Speed"/> percent per second, and on the frame after it is full
/// hides itself and raises its own <see cref="DoneEvent"/>. Showing it again starts a new ring.
/// </summary>
public class UIRadialProgress : Component
{
    /// <summary>The ring whose fill is driven: a world <see cref="SpriteRenderer"/> or a <see cref="UIImage"/>; this object's own when not wired.</summary>
    public Component? LoadingBar;
    /// <summary>Percent of the circle filled per second; set by the owner.</summary>
    public float Speed;
    /// <summary>Progress in percent: 0 to 100, a little beyond on the last frame.</summary>
    public float currentValue;

    readonly RadialProgressDoneEvent doneEvent = new();

    /// <summary>This widget's own completion event; owners subscribe to the one of their widget.</summary>
    public RadialProgressDoneEvent DoneEvent => doneEvent;

    // Sums of frame steps land a hair short of 100 (a five-second ring would need an extra frame).
    const float FullSlack = 1e-3f;

    protected override void Awake()
    {
        LoadingBar ??= (Component?)GetComponent<SpriteRenderer>() ?? GetComponent<UIImage>();
        switch (LoadingBar)
        {
            case SpriteRenderer sr when sr.fillMethod == FillMethod.None: sr.fillMethod = FillMethod.Radial360; break;
            case UIImage img when img.fillMethod == FillMethod.None: img.fillMethod = FillMethod.Radial360; break;
            case null: Log.Error($"UIRadialProgress on '{gameObject.name}' has no LoadingBar"); break;
        }
    }

    protected override void OnEnable()
    {
        currentValue = 0f;
        SetFill(0f);
    }

    protected override void Update()
    {
        if (currentValue < 100f - FullSlack)
        {
            currentValue += Speed * world.time.deltaTime;
            SetFill(currentValue / 100f);
            return;
        }
        gameObject.SetActive(false);
        doneEvent.Invoke();
    }

    void SetFill(float fraction)
    {
        if (float.IsNaN(fraction)) fraction = 0f;
        fraction = Mathf.Clamp01(fraction);
        switch (LoadingBar)
        {
            case SpriteRenderer sr: sr.fillAmount = fraction; break;
            case UIImage img: img.fillAmount = fraction; break;
        }
    }
}
