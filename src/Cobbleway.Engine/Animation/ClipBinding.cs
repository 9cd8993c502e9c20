namespace Cobbleway.Engine;

/// <summary>
/// The objects a player's property tracks drive, with their rest pose. An entry takes its rest
/// pose the first frame a clip drives it and gets it back the first frame no clip does, so objects
/// a clip leaves alone are never written, and a clip that stops leaves no offset behind.
/// </summary>
internal sealed class PoseTable
{
    sealed class Entry
    {
        public SceneObject target = null!;
        public AnimatedProperty property;
        public SpriteRenderer[] renderers = Array.Empty<SpriteRenderer>();
        public float[] restAlpha = Array.Empty<float>();
        public Vec3 rest;
        public Vec3 delta;     // weighted sum of (value - identity) this frame
        public bool touched;
        public bool held;
    }

    readonly List<Entry> entries = new();

    /// <summary>No object is driven: there is nothing to begin, apply or release.</summary>
    public bool IsEmpty => entries.Count == 0;

    /// <summary>Some object is off its rest pose: a frame that drives nothing must still put it back.</summary>
    public bool AnyHeld => anyHeld;
    bool anyHeld;

    public int Add(SceneObject target, AnimatedProperty property)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].target == target && entries[i].property == property) return i;
        var e = new Entry { target = target, property = property };
        if (property == AnimatedProperty.Alpha)
        {
            var list = new List<SpriteRenderer>();
            target.GetComponentsInChildren(list, includeInactive: true);
            e.renderers = list.ToArray();
            e.restAlpha = new float[e.renderers.Length];
        }
        entries.Add(e);
        return entries.Count - 1;
    }

    public void Begin()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            e.touched = false;
            e.delta = Vec3.zero;
        }
    }

    public void Accumulate(int index, AnimatedProperty property, Vec3 value, float weight)
    {
        Entry e = entries[index];
        Vec3 id = PropertyTrack.Identity(property);
        e.delta += (value - id) * weight;
        e.touched = true;
    }

    public void Apply()
    {
        bool any = false;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.target.IsDestroyed) { e.held = false; continue; }
            if (e.touched)
            {
                if (!e.held) Capture(e);
                e.held = true;
                any = true;
                Write(e, PropertyTrack.Identity(e.property) + e.delta);
            }
            else if (e.held)
            {
                Restore(e);
                e.held = false;
            }
        }
        anyHeld = any;
    }

    /// <summary>Puts every driven object back at rest.</summary>
    public void Release()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.held && !e.target.IsDestroyed) Restore(e);
            e.held = false;
        }
        anyHeld = false;
    }

    static void Capture(Entry e)
    {
        switch (e.property)
        {
            case AnimatedProperty.PositionOffset: e.rest = e.target.localPosition; break;
            case AnimatedProperty.Scale: e.rest = e.target.localScale; break;
            default:
                for (int k = 0; k < e.renderers.Length; k++) e.restAlpha[k] = e.renderers[k].color.a;
                break;
        }
    }

    static void Write(Entry e, Vec3 v)
    {
        switch (e.property)
        {
            case AnimatedProperty.PositionOffset: e.target.localPosition = e.rest + v; break;
            case AnimatedProperty.Scale: e.target.localScale = Vec3.Scale(e.rest, v); break;
            default:
                for (int k = 0; k < e.renderers.Length; k++)
                {
                    SpriteRenderer r = e.renderers[k];
                    r.color = r.color.WithAlpha(Mathf.Clamp01(e.restAlpha[k] * v.x));
                }
                break;
        }
    }

    static void Restore(Entry e)
    {
        switch (e.property)
        {
            case AnimatedProperty.PositionOffset: e.target.localPosition = e.rest; break;
            case AnimatedProperty.Scale: e.target.localScale = e.rest; break;
            default:
                for (int k = 0; k < e.renderers.Length; k++)
                {
                    SpriteRenderer r = e.renderers[k];
                    r.color = r.color.WithAlpha(e.restAlpha[k]);
                }
                break;
        }
    }
}

/// <summary>A clip resolved against one animated object: the renderers and pose entries its tracks drive.</summary>
internal sealed class BoundClip
{
    public readonly AnimationClip clip;
    readonly int version;
    readonly SpriteRenderer?[] renderers;
    // Each sprite track's frames, taken at binding: a clip whose tracks change binds again.
    readonly Sprite?[][] frames;
    readonly int[] poses;

    BoundClip(AnimationClip clip, SpriteRenderer?[] renderers, int[] poses)
    {
        this.clip = clip;
        version = clip.version;
        this.renderers = renderers;
        this.poses = poses;
        var tracks = clip.SpriteTracks;
        frames = renderers.Length == 0 ? Array.Empty<Sprite?[]>() : new Sprite?[renderers.Length][];
        for (int i = 0; i < frames.Length; i++) frames[i] = tracks[i].frames;
        drivesNothing = renderers.Length == 0 && poses.Length == 0;
        drivesNoPose = poses.Length == 0;
        int n = frames.Length == 0 ? -1 : frames[0].Length;
        for (int i = 1; i < frames.Length && n >= 0; i++) if (frames[i].Length != n) n = -1;
        spriteFrames = n;
    }

    /// <summary>How many frames every sprite track has, when they all have as many; else -1.</summary>
    public readonly int spriteFrames;

    /// <summary>
    /// Play-head times between which every sprite track shows the frame it shows at
    /// <paramref name="time"/>, a hair inside the frame's true bounds (a play head in that hair is
    /// simply sampled); false when the tracks differ in length.
    /// </summary>
    public bool SteadySpan(float time, out float from, out float until)
    {
        from = float.PositiveInfinity;
        until = float.NegativeInfinity;
        int n = spriteFrames;
        if (n < 0) return false;
        float len = clip.length;
        if (n <= 1 || len <= 0f)
        {
            from = float.NegativeInfinity;
            until = float.PositiveInfinity;
            return true;
        }
        // The frame as SpriteTrack.FrameAt picks it.
        int k = (int)MathF.Floor(time / len * n + 1e-4f);
        k = k < 0 ? 0 : (k >= n ? n - 1 : k);
        float frame = len / n, hair = frame * 1e-3f;
        from = k == 0 ? float.NegativeInfinity : (k - 1e-4f) * frame + hair;
        until = k == n - 1 ? float.PositiveInfinity : (k + 1 - 1e-4f) * frame - hair;
        return true;
    }

    /// <summary>No property track: sampling it only swaps sprites.</summary>
    public readonly bool drivesNoPose;

    /// <summary>Neither a renderer nor a pose entry: sampling it changes nothing.</summary>
    public readonly bool drivesNothing;

    public bool IsStale => version != clip.version;

    public static BoundClip Bind(AnimationClip clip, SceneObject root, PoseTable pose)
    {
        var sprites = clip.SpriteTracks;
        var renderers = sprites.Count == 0 ? Array.Empty<SpriteRenderer?>() : new SpriteRenderer?[sprites.Count];
        List<SpriteRenderer>? found = null;
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteTrack t = sprites[i];
            SceneObject? target = Resolve(root, t.path, clip);
            if (target == null) continue;
            found ??= new List<SpriteRenderer>();
            found.Clear();
            target.GetComponentsInChildren(found, includeInactive: true);
            if (t.rendererIndex < found.Count) renderers[i] = found[t.rendererIndex];
            else Log.Warning($"Animation clip '{clip.name}' on '{root.name}': no sprite renderer {t.rendererIndex} under '{(t.path.Length == 0 ? root.name : t.path)}'");
        }
        var props = clip.PropertyTracks;
        var poses = props.Count == 0 ? Array.Empty<int>() : new int[props.Count];
        for (int i = 0; i < props.Count; i++)
        {
            SceneObject? target = Resolve(root, props[i].path, clip);
            poses[i] = target == null ? -1 : pose.Add(target, props[i].property);
        }
        return new BoundClip(clip, renderers, poses);
    }

    /// <summary>
    /// Binds ahead of the clip's first play, so a pooled figure binds while the pool grows rather
    /// than mid-run; null (and nothing added to the pose) when any track misses its target or
    /// fades, which then binds at its play as before and says what it misses.
    /// </summary>
    public static BoundClip? TryBindAhead(AnimationClip clip, SceneObject root, PoseTable pose)
    {
        var sprites = clip.SpriteTracks;
        var props = clip.PropertyTracks;
        List<SpriteRenderer>? found = null;
        for (int i = 0; i < sprites.Count; i++)
        {
            SceneObject? target = Quiet(root, sprites[i].path);
            if (target == null) return null;
            found ??= new List<SpriteRenderer>();
            found.Clear();
            target.GetComponentsInChildren(found, includeInactive: true);
            if (sprites[i].rendererIndex >= found.Count) return null;
        }
        // A fade takes the renderers under its target as they are when it binds: it binds at its play.
        for (int i = 0; i < props.Count; i++)
            if (props[i].property == AnimatedProperty.Alpha || Quiet(root, props[i].path) == null) return null;
        return Bind(clip, root, pose);
    }

    static SceneObject? Quiet(SceneObject root, string path) => path.Length == 0 ? root : root.Find(path);

    static SceneObject? Resolve(SceneObject root, string path, AnimationClip clip)
    {
        if (path.Length == 0) return root;
        SceneObject? o = root.Find(path);
        if (o == null) Log.Warning($"Animation clip '{clip.name}' on '{root.name}': cannot find child '{path}'");
        return o;
    }

    public void SampleSprites(float time)
    {
        float len = clip.length;
        SpriteRenderer?[] rs = renderers;
        for (int i = 0; i < rs.Length; i++)
        {
            SpriteRenderer? r = rs[i];
            if (r == null || r.IsDestroyed) continue;
            Sprite? s = SpriteTrack.FrameAt(frames[i], time, len);
            if (!ReferenceEquals(r.sprite, s)) r.sprite = s;
        }
    }

    public void SampleProperties(float time, float weight, PoseTable pose)
    {
        var tracks = clip.PropertyTracks;
        for (int i = 0; i < poses.Length; i++)
        {
            if (poses[i] < 0) continue;
            PropertyTrack t = tracks[i];
            pose.Accumulate(poses[i], t.property, t.Evaluate(time), weight);
        }
    }

    // Frame times summed in floats fall a hair short of round lengths; this much short still counts as the end.
    internal const float EndSlack = 1e-5f;

    /// <summary>
    /// Moves a play head on by <paramref name="dt"/> seconds. Returns how many times the clip reached
    /// its end: at most once per play for a clip that does not loop, once per loop for one that does.
    /// </summary>
    public static int Advance(AnimationClip clip, ref float time, ref bool ended, float dt)
    {
        float len = clip.length;
        if (!clip.loop)
        {
            if (ended) return 0;
            time += dt;
            if (time < len - EndSlack) return 0;
            time = len;
            ended = true;
            return 1;
        }
        if (len <= 0f) { time = 0f; return 0; }
        time += dt;
        if (time < len - EndSlack) return 0;
        int loops = (int)MathF.Min(MathF.Floor((time + EndSlack) / len), 1_000_000f);
        time -= loops * len;
        if (time < 0f || time >= len) time = 0f;
        return loops;
    }
}
