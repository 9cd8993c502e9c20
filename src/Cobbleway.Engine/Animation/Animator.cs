namespace Cobbleway.Engine;

/// <summary>
/// Animation controller of a figure: named states, each playing one clip on the object this
/// component sits on and its children.
///
/// Time: a state started (by <see cref="Play"/> or <see cref="CrossFade"/>) during a frame shows
/// its first frame in that frame and advances from the next one, by game time times
/// <see cref="speed"/>; the animator advances and samples in LateUpdate. The first state added
/// plays when the animator is enabled and nothing plays yet.
///
/// Cross-fades: sprites cannot blend, so the destination's frames show from the first frame of
/// the fade (a cut, so a reaction is seen at once). Over the transition the property tracks
/// (offsets, scale, alpha) blend from the state being left to the destination, while the state
/// being left keeps its own time. <see cref="currentStateName"/> is the destination from the start
/// of the fade; <see cref="IsInTransition"/> tells whether the fade still runs. Only the current
/// state fires clip-end callbacks; a state being faded out fires none.
///
/// Clip-end callbacks: for a clip that does not loop they fire once per play, on the frame the
/// clip reaches its end (it then holds its last frame); for a looping clip they fire at the end
/// of every loop (at most <see cref="MaxEndsPerFrame"/> times in one very long frame). A callback
/// may play another state; the ended state then stops at once.
/// </summary>
public sealed class Animator : Component
{
    public const int MaxEndsPerFrame = 16;

    sealed class State
    {
        public readonly string name;
        public readonly AnimationClip clip;
        public BoundClip? bound;
        public Action[] endListeners = Array.Empty<Action>();
        public State(string name, AnimationClip clip) { this.name = name; this.clip = clip; }
    }

    /// <summary>Multiplies the game time the animator advances by; 0 freezes it, negative counts as 0.</summary>
    public float speed = 1f;

    /// <summary>Raised with the state's name each time its clip reaches its end (see the class notes).</summary>
    public event Action<string>? clipEnded
    {
        add { clipEndedHandlers += value; Wake(); }
        remove { clipEndedHandlers -= value; }
    }
    Action<string>? clipEndedHandlers;

    readonly Dictionary<string, State> states = new();
    readonly List<State> stateOrder = new();
    readonly PoseTable pose = new();

    State? current;
    // The current state's clip and binding, kept here so a frame reads them without the state.
    AnimationClip? playingClip;
    BoundClip? playingBound;
    float time;
    int loopsDone;
    bool ended;

    State? fading;
    float fadingTime;
    bool fadingEnded;
    float transitionDuration;
    float transitionElapsed;

    long startedFrame = -1;
    int playSerial;
    bool awake;

    // ---- states --------------------------------------------------------------------------------

    /// <summary>Adds (or replaces) a state. The first state added is the one played on enable.</summary>
    public Animator AddState(string stateName, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        ArgumentNullException.ThrowIfNull(clip);
        var s = new State(stateName, clip);
        if (states.TryGetValue(stateName, out var old))
        {
            s.endListeners = old.endListeners;
            stateOrder[stateOrder.IndexOf(old)] = s;
            if (current == old)
            {
                current = s;
                playingClip = clip;
                playingBound = null;
            }
            if (fading == old) fading = null;
        }
        else stateOrder.Add(s);
        states[stateName] = s;
        // A state added to a figure already bound binds with it.
        if (current?.bound != null && !IsDestroyed)
        {
            s.bound = BoundClip.TryBindAhead(clip, gameObject, pose);
            poseEmpty = pose.IsEmpty;
        }
        if (current == null && isActiveAndEnabled) Play(stateName);
        return this;
    }

    public bool HasState(string stateName) => states.ContainsKey(stateName);
    public AnimationClip? GetClip(string stateName) => states.TryGetValue(stateName, out var s) ? s.clip : null;

    /// <summary>Calls <paramref name="callback"/> each time the state's clip reaches its end.</summary>
    public void AddClipEndListener(string stateName, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!states.TryGetValue(stateName, out var s))
            throw new ArgumentException($"Animator on '{(awake ? name : "?")}' has no state '{stateName}'", nameof(stateName));
        var a = new Action[s.endListeners.Length + 1];
        s.endListeners.CopyTo(a, 0);
        a[^1] = callback;
        s.endListeners = a;
        Wake();
    }

    public void RemoveClipEndListener(string stateName, Action callback)
    {
        if (!states.TryGetValue(stateName, out var s)) return;
        int i = Array.IndexOf(s.endListeners, callback);
        if (i < 0) return;
        var a = new Action[s.endListeners.Length - 1];
        Array.Copy(s.endListeners, 0, a, 0, i);
        Array.Copy(s.endListeners, i + 1, a, i, a.Length - i);
        s.endListeners = a;
    }

    // ---- what plays ----------------------------------------------------------------------------

    /// <summary>The state playing (the destination of a running cross-fade); "" when none.</summary>
    public string currentStateName => current?.name ?? "";
    /// <summary>The state a running cross-fade leaves; "" when no fade runs.</summary>
    public string fadingOutStateName => fading?.name ?? "";
    public AnimationClip? currentClip => current?.clip;
    public bool IsInTransition => fading != null;
    public bool IsPlaying(string stateName) => current != null && current.name == stateName;

    /// <summary>Seconds into the current play of the clip (within one loop).</summary>
    public float stateTime
    {
        get
        {
            Peek(out float t, out _);
            return t;
        }
    }

    // The play head as it stands now, also while asleep (when the stored one lags).
    void Peek(out float t, out int loops)
    {
        t = time;
        loops = loopsDone;
        if (!sleeping || current == null) return;
        bool e = ended;
        float slept = (float)(world.time.time - sleptAt) * MathF.Max(0f, speed);
        if (slept > 0f && float.IsFinite(slept))
        {
            int ends = BoundClip.Advance(current.clip, ref t, ref e, slept);
            if (current.clip.loop) loops += ends;
        }
    }

    /// <summary>
    /// Progress of the current state: 0 at its start, 1 at the end of one play; a looping clip goes
    /// on counting (2.5 is half-way through its third loop), one that does not loop stays at 1.
    /// </summary>
    public float normalizedTime
    {
        get
        {
            if (current == null) return 0f;
            Peek(out float t, out int loops);
            float len = current.clip.length;
            if (len <= 0f) return ended ? 1f : 0f;
            return current.clip.loop ? loops + t / len : Mathf.Clamp01(t / len);
        }
    }

    /// <summary>Switches to a state at once, starting at <paramref name="normalizedTime"/> (0: its start).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!TryGetState(stateName, out var s)) return;
        fading = null;
        Begin(s, normalizedTime);
    }

    /// <summary>
    /// Cross-fades into a state, started from <paramref name="normalizedTimeOffset"/> (0: its start,
    /// also when it is the current state); the fade lasts <paramref name="normalizedTransitionDuration"/>
    /// of the destination clip's length. See the class notes for how it looks.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, float normalizedTimeOffset = 0f)
    {
        if (!TryGetState(stateName, out var s)) return;
        float duration = float.IsFinite(normalizedTransitionDuration) ? normalizedTransitionDuration * s.clip.length : 0f;
        if (current != null && duration > 0f)
        {
            fading = current;
            fadingTime = time;
            fadingEnded = ended;
            transitionDuration = duration;
            transitionElapsed = 0f;
        }
        else fading = null;
        Begin(s, normalizedTimeOffset);
    }

    bool TryGetState(string stateName, out State s)
    {
        if (stateName != null && states.TryGetValue(stateName, out s!)) return true;
        Log.Warning($"Animator on '{(awake && !IsDestroyed ? name : "?")}': no state '{stateName}'");
        s = null!;
        return false;
    }

    void Begin(State s, float normalizedOffset)
    {
        Wake();
        current = s;
        playingClip = s.clip;
        playingBound = null;
        steadyBound = null;
        loopsDone = 0;
        ended = false;
        float len = s.clip.length;
        float offset = float.IsFinite(normalizedOffset) ? MathF.Max(0f, normalizedOffset) : 0f;
        time = len > 0f ? offset * len : 0f;
        if (s.clip.loop && len > 0f && time >= len)
        {
            loopsDone = (int)(time / len);
            time -= loopsDone * len;
        }
        else if (!s.clip.loop && time > len) time = len;
        playSerial++;
        startedFrame = awake ? world.time.frameCount : (World.HasCurrent ? World.Current.time.frameCount : -1);
        // The new frames show at once; offsets wait for the frame's sampling.
        Bound(s)?.SampleSprites(time);
    }

    BoundClip? Bound(State s)
    {
        if (IsDestroyed || !awake) return null;
        if (s.bound == null || s.bound.IsStale)
        {
            s.bound = BoundClip.Bind(s.clip, gameObject, pose);
            BindAhead();
            poseEmpty = pose.IsEmpty;
        }
        return s.bound;
    }

    // Whether no binding drove an object yet: the pose table only grows as states bind.
    bool poseEmpty = true;

    // The other states bind with this one, so a pooled figure's later first plays allocate nothing.
    void BindAhead()
    {
        for (int i = 0; i < stateOrder.Count; i++)
        {
            State o = stateOrder[i];
            if (o.bound == null) o.bound = BoundClip.TryBindAhead(o.clip, gameObject, pose);
        }
    }

    // ---- frame ---------------------------------------------------------------------------------

    protected internal override void Awake()
    {
        awake = true;
        gameTime = world.time;
    }

    // The world's clock, read every frame: kept here so the frame walk does not go through the object.
    GameTime gameTime = null!;

    protected internal override void OnEnable()
    {
        // The object tells us each time its scale is set, so the frame walk reads whether the part
        // is hidden from here rather than from the object.
        SceneObject o = gameObject;
        hidden = IsHiddenScale(o.localScale);
        if (!hooked)
        {
            onScale ??= OnScaleSet;
            o.scaleChanged += onScale;
            hooked = true;
        }
        if (current == null && stateOrder.Count > 0) Play(stateOrder[0].name);
    }

    protected internal override void OnDisable()
    {
        sleeping = false;
        if (hooked)
        {
            gameObject.scaleChanged -= onScale;
            hooked = false;
        }
        fading = null;
        steadyBound = null;
        pose.Release();
    }

    protected internal override void LateUpdate()
    {
        State? s = current;
        if (s == null) return;
        GameTime t = gameTime;
        float dt = startedFrame == t.frameCount ? 0f : t.deltaTime * MathF.Max(0f, speed);
        if (!float.IsFinite(dt)) dt = 0f;
        Advance(dt);
        // A figure part hidden by a zero scale draws nothing, so there is nothing to sample; when no
        // one waits for its clip to end it sleeps off the frame walk until its scale is set again.
        if (hidden)
        {
            s = current;
            if (fading == null && s != null && s.endListeners.Length == 0 && clipEndedHandlers == null) Sleep();
            return;
        }
        Sample();
    }

    static bool IsHiddenScale(Vec3 scale) => scale.x == 0f || scale.y == 0f;

    bool hidden;
    bool hooked;
    Action<SceneObject>? onScale;

    void OnScaleSet(SceneObject o)
    {
        hidden = IsHiddenScale(o.localScale);
        if (sleeping && !hidden) Wake();
    }

    // ---- sleeping while hidden -------------------------------------------------------------------
    // Hidden parts of the game's figures are most animators in the town; asleep they cost nothing
    // per frame, yet their time runs on: waking moves the clip on by the time slept.

    bool sleeping;
    double sleptAt;

    void Sleep()
    {
        sleeping = true;
        sleptAt = gameTime.time;
        world.SetLateUpdateSuspended(this, true);
    }

    void Wake()
    {
        if (!sleeping) return;
        sleeping = false;
        if (!isActiveAndEnabled) return;
        // Catch up on the LateUpdates slept through; one still due this frame takes its own step.
        float slept = (float)(world.lateUpdateTime - sleptAt) * MathF.Max(0f, speed);
        if (current != null && slept > 0f && float.IsFinite(slept))
        {
            int ends = BoundClip.Advance(current.clip, ref time, ref ended, slept);
            if (current.clip.loop) loopsDone += ends;
        }
        world.SetLateUpdateSuspended(this, false);
    }

    /// <summary>Moves the animator on by <paramref name="deltaTime"/> seconds of its own time and samples it (tests, tools).</summary>
    public void Tick(float deltaTime)
    {
        if (current == null) return;
        Advance(MathF.Max(0f, deltaTime));
        Sample();
    }

    void Advance(float dt)
    {
        if (fading != null)
        {
            transitionElapsed += dt;
            if (transitionElapsed >= transitionDuration - BoundClip.EndSlack) fading = null;
            else BoundClip.Advance(fading.clip, ref fadingTime, ref fadingEnded, dt);
        }

        int ends = BoundClip.Advance(playingClip!, ref time, ref ended, dt);
        if (ends != 0) ClipEnds(current!, ends);
    }

    // Out of line: most frames end no clip, and the frame walk stays small.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void ClipEnds(State s, int ends)
    {
        if (s.clip.loop) loopsDone += ends;
        int serial = playSerial;
        if (ends > MaxEndsPerFrame) ends = MaxEndsPerFrame;
        for (int n = 0; n < ends; n++)
        {
            Action[] listeners = s.endListeners;
            for (int i = 0; i < listeners.Length; i++)
            {
                try { listeners[i](); }
                catch (Exception ex) { Log.Exception(ex, $"Clip end of '{s.name}' on '{name}'"); }
            }
            try { clipEndedHandlers?.Invoke(s.name); }
            catch (Exception ex) { Log.Exception(ex, $"Clip end of '{s.name}' on '{name}'"); }
            if (serial != playSerial || IsDestroyed) return;
        }
    }

    // A clip that only swaps sprites, sampled last with this binding: while the play head stays
    // within the frame it showed then, sampling it again would write nothing. Most figures run such
    // a clip at a few frames a second, so most of their frames end here without reading the
    // binding or the renderers (scattered in memory, they were most of the sampling's time).
    BoundClip? steadyBound;
    int steadyVersion;
    float steadyFrom, steadyUntil;

    void Sample()
    {
        State? s = current;
        if (s == null) return;
        BoundClip? b = playingBound;
        float t = time;
        if (ReferenceEquals(b, steadyBound) && b != null && t < steadyUntil && t > steadyFrom && fading == null
            && playingClip!.version == steadyVersion)
            return;
        steadyBound = null;
        if (b == null || b.IsStale || IsDestroyed)
        {
            b = Bound(s);
            playingBound = b;
            if (b == null) return;
        }
        // A figure whose clips drive nothing (a stand-in, a part with no frames) has no pose to write.
        if (b.drivesNothing && fading == null && poseEmpty) return;
        b.SampleSprites(time);
        // A clip that moves, scales or fades nothing, with nothing of an earlier one to put back, is done.
        if (fading == null && b.drivesNoPose && !pose.AnyHeld)
        {
            if (b.SteadySpan(time, out steadyFrom, out steadyUntil))
            {
                steadyBound = b;
                steadyVersion = b.clip.version;
            }
            return;
        }
        pose.Begin();
        if (fading != null && transitionDuration > 0f)
        {
            float w = Mathf.Clamp01(transitionElapsed / transitionDuration);
            Bound(fading)?.SampleProperties(fadingTime, 1f - w, pose);
            b.SampleProperties(time, w, pose);
        }
        else b.SampleProperties(time, 1f, pose);
        pose.Apply();
    }
}
