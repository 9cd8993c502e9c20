namespace Cobbleway.Engine;

/// <summary>How a tween with several loops goes on after each loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts over from the start values.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
}

/// <summary>
/// Something that changes over time: a value tween or a <see cref="Sequence"/>. A new tween plays
/// by itself, advanced by the world's <see cref="TweenRunner"/> with game time from the frame after
/// the one it was made in; it takes its start values when it begins (after its delay) and is killed
/// once complete (see <see cref="TweenSettings.SetAutoKill{T}"/>). A tween linked to a scene object
/// (<see cref="TweenSettings.SetLink{T}"/>; the object shortcuts link themselves) dies quietly when
/// that object is destroyed. Tweens inside a sequence are driven by it: control the sequence.
/// </summary>
public abstract class Tween
{
    /// <summary>The easing of a new value tween.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal float delay;
    internal Ease ease = DefaultEase;
    internal bool autoKill = true;
    internal SceneObject? link;
    internal Sequence? owner;
    internal long createdFrame;
    internal Action? onComplete, onStepComplete, onKill;

    float delayElapsed;
    internal double position;
    internal bool begun;
    bool playing = true;
    internal bool killed;
    bool completed;

    public bool IsActive => !killed;
    public bool IsPlaying => playing && !killed && !completed;
    public bool IsComplete => completed;
    /// <summary>Seconds played (after the delay), over all loops.</summary>
    public float Elapsed => (float)position;
    /// <summary>Seconds of one loop, or of all loops (infinity when it loops forever).</summary>
    public float Duration(bool includeLoops = true) => includeLoops ? (float)Total : duration;
    public int Loops => loops;
    public int CompletedLoops
    {
        get
        {
            if (duration <= 0f) return completed ? 1 : 0;
            if (loops >= 0 && position >= Total) return loops;
            return (int)Math.Floor(position / duration);
        }
    }

    internal double Total => duration <= 0f ? 0d : (loops < 0 ? double.PositiveInfinity : (double)duration * loops);
    /// <summary>Length on a sequence's timeline: delay plus every loop.</summary>
    internal float SequenceLength => delay + (float)Total;

    // ---- control -----------------------------------------------------------------------------

    bool Controllable(string what)
    {
        if (killed) return false;
        if (owner == null) return true;
        Log.Warning($"Tween - {what} ignored: the tween is inside a sequence; control the sequence");
        return false;
    }

    public void Pause() { if (Controllable("Pause")) playing = false; }

    /// <summary>Resumes a paused tween; a complete one stays complete (use <see cref="Restart"/>).</summary>
    public void Play() { if (Controllable("Play") && !completed) playing = true; }

    /// <summary>Back to the start values (and the delay), paused.</summary>
    public void Rewind()
    {
        if (!Controllable("Rewind")) return;
        if (begun) GotoPosition(0d, false, false);
        position = 0d;
        delayElapsed = 0f;
        completed = false;
        playing = false;
    }

    /// <summary>Rewinds and plays again.</summary>
    public void Restart()
    {
        if (!Controllable("Restart")) return;
        Rewind();
        playing = true;
    }

    /// <summary>
    /// Jumps to the end values and completes: the end of the last loop, or for a tween that loops
    /// forever the end of the current loop. Callbacks inside a sequence are skipped; OnComplete runs.
    /// </summary>
    public void Complete()
    {
        if (!Controllable("Complete") || completed) return;
        delayElapsed = delay;
        if (loops < 0 && duration > 0f)
        {
            int loop = (int)Math.Floor(position / duration);
            bool first = !begun;
            if (first) { begun = true; OnBegin(); }
            float t = (float)(position - (double)loop * duration);
            Render(Head(loop, t), Head(loop, duration), true, first, false);
            position = ((double)loop + 1d) * duration;
        }
        else GotoPosition(Total, false, true);
        if (!killed) Finish();
    }

    /// <summary>Stops the tween for good, where it is (or at its end when <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (owner != null) { Controllable("Kill"); return; }
        if (complete && !completed) Complete();
        KillNow(true);
    }

    internal void KillNow(bool callbacks)
    {
        if (killed) return;
        killed = true;
        playing = false;
        if (callbacks && onKill != null) Guarded(onKill, "OnKill");
    }

    // ---- time --------------------------------------------------------------------------------

    /// <summary>One frame of the runner.</summary>
    internal void Advance(float dt)
    {
        if (!playing || killed || completed) return;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        GotoPosition(position + dt, true, true);
        if (!killed && !completed && loops >= 0 && position >= Total) Finish();
    }

    void Finish()
    {
        completed = true;
        playing = false;
        if (onStepComplete != null) Guarded(onStepComplete, "OnStepComplete");
        if (onComplete != null) Guarded(onComplete, "OnComplete");
        if (autoKill && owner == null) KillNow(true);
    }

    internal static void Guarded(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, $"Tween {what}"); }
    }

    float Head(int loop, float t) => loopType == LoopType.Yoyo && (loop & 1) == 1 ? duration - t : t;

    void Split(double pos, out int loop, out float t)
    {
        if (loops >= 0 && pos >= Total) { loop = Math.Max(loops - 1, 0); t = duration; return; }
        loop = (int)Math.Floor(pos / duration);
        t = (float)(pos - (double)loop * duration);
        if (t >= duration) { loop++; t = 0f; }
        if (t < 0f) t = 0f;
    }

    /// <summary>
    /// Puts the tween at <paramref name="to"/> seconds (after its delay) over all its loops. Moving
    /// forward walks each loop boundary so sequences see every loop; moving back goes straight there.
    /// </summary>
    internal void GotoPosition(double to, bool fire, bool forward)
    {
        bool first = !begun;
        if (first) { begun = true; OnBegin(); }
        if (duration <= 0f)
        {
            position = 0d;
            Render(0f, 0f, forward, forward, fire && forward);
            return;
        }
        double total = Total;
        if (to < 0d) to = 0d;
        if (to > total) to = total;
        double from = position;
        position = to;
        Split(from, out int fl, out float ft);
        Split(to, out int tl, out float tt);
        if (to < from)
        {
            Render(Head(fl, ft), Head(tl, tt), false, false, false);
            return;
        }
        if (fl == tl)
        {
            Render(Head(fl, ft), Head(tl, tt), true, first, fire);
            return;
        }
        Render(Head(fl, ft), Head(fl, duration), true, first, fire);
        int walked = 0;
        for (int l = fl + 1; l <= tl; l++)
        {
            if (fire && onStepComplete != null) Guarded(onStepComplete, "OnStepComplete");
            if (killed) return;
            // A frame spanning a great many loops only plays the last two out.
            if (++walked > 32 && l < tl - 1) l = tl - 1;
            if (loopType == LoopType.Restart) Render(duration, 0f, false, false, false);
            Render(Head(l, 0f), Head(l, l == tl ? tt : duration), true, true, fire);
        }
    }

    /// <summary>Position inside a sequence, on the sequence's timeline relative to this tween's slot.</summary>
    internal void SequenceGoto(float local, bool forward, bool fire)
    {
        double t = (double)local - delay;
        if (duration <= 0f)
        {
            // An instant tween shows its end once the head reaches it, its start when sent back before it.
            bool reached = forward ? t >= 0d : t > 0d;
            if (!begun)
            {
                if (!reached) return;
                begun = true;
                OnBegin();
            }
            if (reached == completed) return;
            completed = reached;
            Render(0f, 0f, reached, reached, fire && reached);
            if (reached && fire && onComplete != null) Guarded(onComplete, "OnComplete");
            return;
        }
        double total = Total;
        if (t > total) t = total;
        if (t < 0d)
        {
            if (!begun) return;
            t = 0d;
        }
        if (!begun && !forward) return;
        if (begun && t == position) return;
        GotoPosition(t, fire, forward);
        bool atEnd = position >= total;
        if (atEnd && !completed)
        {
            completed = true;
            if (fire && onComplete != null) Guarded(onComplete, "OnComplete");
        }
        else if (!atEnd) completed = false;
    }

    internal bool IsLinkDead()
    {
        if (link != null && link.IsDestroyed) return true;
        return this is Sequence s && s.AnyChildLinkDead();
    }

    /// <summary>Takes the start values; runs once, when the tween first plays.</summary>
    protected abstract void OnBegin();

    /// <summary>
    /// Shows the tween with its play head at <paramref name="toHead"/> seconds into one loop, coming
    /// from <paramref name="fromHead"/>. <paramref name="forward"/>: time moves on (not a rewind);
    /// <paramref name="loopStart"/>: the head just entered a loop, so things at its start count as passed.
    /// </summary>
    protected abstract void Render(float fromHead, float toHead, bool forward, bool loopStart, bool fire);

}

/// <summary>A tween of one value from its start (read when it begins) to an end value.</summary>
public abstract class Tweener : Tween
{
    internal bool relative;

    /// <summary>Progress 0..1 for a play head, before easing.</summary>
    protected float Progress(float head, bool forward) =>
        duration > 0f ? Mathf.Clamp01(head / duration) : (forward ? 1f : 0f);
}

public sealed class FloatTweener : Tweener
{
    readonly Func<float> getter;
    readonly Action<float> setter;
    readonly float endValue;
    float from, to;

    internal FloatTweener(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
        this.duration = ValidDuration(duration);
    }

    internal static float ValidDuration(float d) => float.IsFinite(d) && d > 0f ? d : 0f;

    protected override void OnBegin()
    {
        from = getter();
        to = relative ? from + endValue : endValue;
    }

    protected override void Render(float fromHead, float toHead, bool forward, bool loopStart, bool fire)
    {
        float e = Easing.Evaluate(ease, Progress(toHead, forward));
        setter(from + (to - from) * e);
    }
}

public sealed class Vec3Tweener : Tweener
{
    readonly Func<Vec3> getter;
    readonly Action<Vec3> setter;
    readonly Vec3 endValue;
    Vec3 from, to;

    internal Vec3Tweener(Func<Vec3> getter, Action<Vec3> setter, Vec3 endValue, float duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
        this.duration = FloatTweener.ValidDuration(duration);
    }

    protected override void OnBegin()
    {
        from = getter();
        to = relative ? from + endValue : endValue;
    }

    protected override void Render(float fromHead, float toHead, bool forward, bool loopStart, bool fire)
    {
        float e = Easing.Evaluate(ease, Progress(toHead, forward));
        setter(new Vec3(from.x + (to.x - from.x) * e, from.y + (to.y - from.y) * e, from.z + (to.z - from.z) * e));
    }
}

public sealed class ColorTweener : Tweener
{
    readonly Func<ColorRgba> getter;
    readonly Action<ColorRgba> setter;
    readonly ColorRgba endValue;
    ColorRgba from, to;

    internal ColorTweener(Func<ColorRgba> getter, Action<ColorRgba> setter, ColorRgba endValue, float duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
        this.duration = FloatTweener.ValidDuration(duration);
    }

    protected override void OnBegin()
    {
        from = getter();
        to = relative ? new ColorRgba(from.r + endValue.r, from.g + endValue.g, from.b + endValue.b, from.a + endValue.a) : endValue;
    }

    protected override void Render(float fromHead, float toHead, bool forward, bool loopStart, bool fire)
    {
        // Unclamped so easings that overshoot still move smoothly.
        float e = Easing.Evaluate(ease, Progress(toHead, forward));
        setter(new ColorRgba(from.r + (to.r - from.r) * e, from.g + (to.g - from.g) * e, from.b + (to.b - from.b) * e, from.a + (to.a - from.a) * e));
    }
}
