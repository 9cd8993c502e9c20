namespace Cobbleway.Engine;

/// <summary>
/// Plays one clip at a time from a set, for effects (a pop, a float-up, a bob). The first clip
/// added is the default one; with <see cref="playAutomatically"/> it plays whenever the component
/// is enabled.
///
/// <see cref="Play()"/> of the clip already playing keeps its time (call <see cref="Rewind"/> to
/// start it over). A clip that does not loop stops at its end holding its last pose
/// (<see cref="isPlaying"/> turns false); <see cref="Stop"/> and disabling put the animated objects
/// back at rest. Time runs as in <see cref="Animator"/>: from the frame after the play, in LateUpdate.
/// </summary>
public sealed class ClipAnimation : Component
{
    /// <summary>The clip <see cref="Play()"/> plays; the first clip added unless set.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    /// <summary>Multiplies the game time the animation advances by; negative counts as 0.</summary>
    public float speed = 1f;

    /// <summary>Raised with the clip's name when it reaches its end (each loop for a looping clip).</summary>
    public event Action<string>? clipEnded;

    readonly List<AnimationClip> clips = new();
    readonly List<BoundClip?> bound = new();
    readonly PoseTable pose = new();

    int playingIndex = -1;
    bool playing;
    float time;
    bool ended;
    long startedFrame = -1;
    bool awake;

    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Adds (or replaces, by name) a clip; the first one becomes the default clip.</summary>
    public ClipAnimation AddClip(AnimationClip newClip)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        int i = IndexOf(newClip.name);
        if (i >= 0)
        {
            if (clip == clips[i]) clip = newClip;
            clips[i] = newClip;
            bound[i] = null;
        }
        else
        {
            clips.Add(newClip);
            bound.Add(null);
        }
        clip ??= newClip;
        if (!playing && playAutomatically && isActiveAndEnabled && clip == newClip) Play();
        return this;
    }

    public AnimationClip? GetClip(string clipName) { int i = IndexOf(clipName); return i >= 0 ? clips[i] : null; }

    int IndexOf(string clipName)
    {
        for (int i = 0; i < clips.Count; i++) if (clips[i].name == clipName) return i;
        return -1;
    }

    public bool isPlaying => playing;
    public bool IsPlaying(string clipName) => playing && playingIndex >= 0 && clips[playingIndex].name == clipName;
    /// <summary>The clip playing or last played; null when none.</summary>
    public AnimationClip? currentClip => playingIndex >= 0 ? clips[playingIndex] : null;
    /// <summary>Progress through one play of the current clip, 0..1.</summary>
    public float normalizedTime => playingIndex >= 0 && clips[playingIndex].length > 0f ? time / clips[playingIndex].length : 0f;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (clip == null) return false;
        int i = clips.IndexOf(clip);
        if (i < 0) { AddClip(clip); i = clips.IndexOf(clip); }
        return PlayIndex(i);
    }

    /// <summary>Plays a clip by name; false (and a warning) when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        int i = IndexOf(clipName);
        if (i < 0)
        {
            Log.Warning($"ClipAnimation on '{(awake ? name : "?")}': no clip '{clipName}'");
            return false;
        }
        return PlayIndex(i);
    }

    bool PlayIndex(int i)
    {
        if (playing && playingIndex == i) return true;
        if (playingIndex != i) { time = 0f; ended = false; }
        else if (ended) { time = 0f; ended = false; }
        playingIndex = i;
        playing = true;
        startedFrame = awake ? world.time.frameCount : (World.HasCurrent ? World.Current.time.frameCount : -1);
        Bound(i)?.SampleSprites(time);
        return true;
    }

    /// <summary>Stops playing and puts the animated objects back at rest; the clip starts over next time.</summary>
    public void Stop()
    {
        playing = false;
        time = 0f;
        ended = false;
        pose.Release();
    }

    /// <summary>Sends the current clip back to its start; it keeps playing if it was.</summary>
    public void Rewind()
    {
        time = 0f;
        ended = false;
        if (playing) startedFrame = awake ? world.time.frameCount : startedFrame;
        if (playingIndex >= 0 && awake) Bound(playingIndex)?.SampleSprites(0f);
    }

    BoundClip? Bound(int i)
    {
        if (!awake || IsDestroyed) return null;
        BoundClip? b = bound[i];
        if (b == null || b.IsStale) bound[i] = b = BoundClip.Bind(clips[i], gameObject, pose);
        return b;
    }

    protected internal override void Awake() => awake = true;

    protected internal override void OnEnable()
    {
        if (playAutomatically && !playing) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void LateUpdate()
    {
        if (!playing || playingIndex < 0) return;
        float dt = startedFrame == world.time.frameCount ? 0f : world.time.deltaTime * MathF.Max(0f, speed);
        if (!float.IsFinite(dt)) dt = 0f;
        Step(dt);
    }

    /// <summary>Moves the animation on by <paramref name="deltaTime"/> seconds and samples it (tests, tools).</summary>
    public void Tick(float deltaTime)
    {
        if (playing && playingIndex >= 0) Step(MathF.Max(0f, deltaTime));
    }

    void Step(float dt)
    {
        int index = playingIndex;
        AnimationClip c = clips[index];
        int ends = BoundClip.Advance(c, ref time, ref ended, dt);
        Sample(index);
        if (ends == 0) return;
        if (!c.loop) playing = false;
        if (ends > Animator.MaxEndsPerFrame) ends = Animator.MaxEndsPerFrame;
        for (int n = 0; n < ends && clipEnded != null; n++)
        {
            try { clipEnded.Invoke(c.name); }
            catch (Exception ex) { Log.Exception(ex, $"Clip end of '{c.name}' on '{name}'"); }
            if (playingIndex != index || IsDestroyed) return;
        }
    }

    void Sample(int index)
    {
        BoundClip? b = Bound(index);
        if (b == null) return;
        b.SampleSprites(time);
        pose.Begin();
        b.SampleProperties(time, 1f, pose);
        pose.Apply();
    }
}
