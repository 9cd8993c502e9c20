namespace Cobbleway.Engine;

/// <summary>
/// Making tweens. Each one plays on the current world's runner (or the target object's world);
/// making a tween allocates, advancing it does not.
/// </summary>
public static class Tweens
{
    public static FloatTweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Start(new FloatTweener(getter, setter, endValue, duration), World.Current);

    public static Vec3Tweener To(Func<Vec3> getter, Action<Vec3> setter, Vec3 endValue, float duration) =>
        Start(new Vec3Tweener(getter, setter, endValue, duration), World.Current);

    public static ColorTweener To(Func<ColorRgba> getter, Action<ColorRgba> setter, ColorRgba endValue, float duration) =>
        Start(new ColorTweener(getter, setter, endValue, duration), World.Current);

    /// <summary>An empty sequence; fill it before the next frame.</summary>
    public static Sequence Sequence() => Start(new Sequence(), World.Current);

    /// <summary>Kills every tween linked to <paramref name="target"/>; returns how many.</summary>
    public static int Kill(SceneObject target, bool complete = false) =>
        target.world.GetSystem<TweenRunner>()?.Kill(target, complete) ?? 0;

    internal static T Start<T>(T tween, World world) where T : Tween
    {
        TweenRunner.For(world).Add(tween, world);
        return tween;
    }

    // ---- scene object shortcuts (linked to the object) ------------------------------------------

    public static Vec3Tweener TweenPosition(this SceneObject o, Vec3 to, float duration) =>
        Linked(new Vec3Tweener(() => o.position, v => o.position = v, to, duration), o);

    public static Vec3Tweener TweenLocalPosition(this SceneObject o, Vec3 to, float duration) =>
        Linked(new Vec3Tweener(() => o.localPosition, v => o.localPosition = v, to, duration), o);

    /// <summary>Moves the world y only.</summary>
    public static FloatTweener TweenPositionY(this SceneObject o, float to, float duration) =>
        Linked(new FloatTweener(() => o.position.y, v => { Vec3 p = o.position; p.y = v; o.position = p; }, to, duration), o);

    public static FloatTweener TweenLocalX(this SceneObject o, float to, float duration) =>
        Linked(new FloatTweener(() => o.localPosition.x, v => { Vec3 p = o.localPosition; p.x = v; o.localPosition = p; }, to, duration), o);

    public static FloatTweener TweenLocalY(this SceneObject o, float to, float duration) =>
        Linked(new FloatTweener(() => o.localPosition.y, v => { Vec3 p = o.localPosition; p.y = v; o.localPosition = p; }, to, duration), o);

    public static Vec3Tweener TweenScale(this SceneObject o, Vec3 to, float duration) =>
        Linked(new Vec3Tweener(() => o.localScale, v => o.localScale = v, to, duration), o);

    public static Vec3Tweener TweenScale(this SceneObject o, float to, float duration) => o.TweenScale(new Vec3(to, to, to), duration);

    public static ColorTweener TweenColor(this SpriteRenderer r, ColorRgba to, float duration) =>
        Linked(new ColorTweener(() => r.color, v => r.color = v, to, duration), r.gameObject);

    public static FloatTweener TweenAlpha(this SpriteRenderer r, float to, float duration) =>
        Linked(new FloatTweener(() => r.color.a, v => r.color = r.color.WithAlpha(Mathf.Clamp01(v)), to, duration), r.gameObject);

    static T Linked<T>(T tween, SceneObject o) where T : Tween
    {
        tween.link = o;
        return Start(tween, o.world);
    }
}

/// <summary>Fluent settings of a tween; set them when making it.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: forever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        NotStarted(t, "SetLoops");
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = loopType;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        NotStarted(t, "SetDelay");
        t.delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return t;
    }

    /// <summary>Kills the tween quietly when <paramref name="target"/> is destroyed.</summary>
    public static T SetLink<T>(this T t, SceneObject? target) where T : Tween { t.link = target; return t; }

    /// <summary>False keeps a complete tween alive so it can be rewound or restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.autoKill = autoKill; return t; }

    /// <summary>The end value counts from the start value (end = start + given).</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tweener
    {
        NotStarted(t, "SetRelative");
        t.relative = relative;
        return t;
    }

    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete += callback; return t; }
    /// <summary>Runs at the end of every loop (the last one too, before OnComplete).</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween { t.onStepComplete += callback; return t; }
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.onKill += callback; return t; }

    static void NotStarted(Tween t, string what)
    {
        if (t.begun || t.owner != null)
            throw new InvalidOperationException($"Tween - {what} must come before the tween starts or joins a sequence");
    }
}
