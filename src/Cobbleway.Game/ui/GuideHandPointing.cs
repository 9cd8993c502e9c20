using System.Collections;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The guide's pointing hand: bobs up and back down, forever, while it is shown.</summary>
public class GuideHandPointing : Component
{
    /// <summary>Seconds per half-swing.</summary>
    public float duration = 0.4f;
    /// <summary>Height of the swing, in world units.</summary>
    public float distance = 0.3f;

    Sequence? sequence;
    RoutineHandle routine;
    bool running;

    public Sequence? Sequence => sequence;

    protected override void OnEnable()
    {
        routine = StartCoroutine(Point());
        running = true;
    }

    protected override void OnDisable()
    {
        if (sequence != null)
        {
            // Back to the starting height, so the next showing starts from there.
            sequence.Rewind();
            sequence.Complete();
            sequence.Kill();
            sequence = null;
        }
        if (running) StopCoroutine(routine);
        running = false;
    }

    IEnumerator Point()
    {
        float y0 = gameObject.localPosition.y;
        sequence = Tweens.Sequence();
        sequence.Append(gameObject.TweenLocalY(y0 + distance, duration));
        sequence.Append(gameObject.TweenLocalY(y0, duration));
        sequence.SetLoops(-1, LoopType.Restart);
        yield break;
    }
}
