namespace Cobbleway.Engine;

/// <summary>What a property track drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Added to the target's local position at rest.</summary>
    PositionOffset,
    /// <summary>Multiplies the target's local scale at rest, component by component.</summary>
    Scale,
    /// <summary>Multiplies the alpha at rest of every sprite renderer on the target and its children (value in x).</summary>
    Alpha,
}

/// <summary>One key of a property track: a time in seconds from the clip's start and a value.</summary>
public readonly struct Keyframe
{
    public readonly float time;
    public readonly Vec3 value;

    public Keyframe(float time, Vec3 value) { this.time = time; this.value = value; }
    /// <summary>A uniform value: a scale factor on every axis, or an alpha factor.</summary>
    public Keyframe(float time, float value) { this.time = time; this.value = new Vec3(value, value, value); }
}

/// <summary>
/// Sprite frames for one renderer of the figure. The renderer is found from the animated object:
/// <see cref="path"/> names a child ("" is the object itself), <see cref="rendererIndex"/> picks
/// among the sprite renderers of that object and its children, depth first.
/// </summary>
public sealed class SpriteTrack
{
    public readonly string path;
    public readonly int rendererIndex;
    /// <summary>Frames spread evenly over the clip's length; a null frame shows nothing.</summary>
    public readonly Sprite?[] frames;

    public SpriteTrack(string path, int rendererIndex, Sprite?[] frames)
    {
        if (rendererIndex < 0) throw new ArgumentOutOfRangeException(nameof(rendererIndex), "A renderer index cannot be negative");
        this.path = path ?? "";
        this.rendererIndex = rendererIndex;
        this.frames = frames ?? Array.Empty<Sprite?>();
    }

    /// <summary>The frame shown at <paramref name="time"/> seconds into a clip of <paramref name="length"/> seconds.</summary>
    public Sprite? FrameAt(float time, float length) => FrameAt(frames, time, length);

    internal static Sprite? FrameAt(Sprite?[] frames, float time, float length)
    {
        int n = frames.Length;
        if (n == 0) return null;
        if (n == 1 || length <= 0f) return frames[0];
        // A hair of slack so accumulated frame times land on the frame they mean.
        int i = (int)MathF.Floor(time / length * n + 1e-4f);
        return frames[i < 0 ? 0 : (i >= n ? n - 1 : i)];
    }
}

/// <summary>Keyframes of one property of one object, interpolated with an easing between keys.</summary>
public sealed class PropertyTrack
{
    public readonly string path;
    public readonly AnimatedProperty property;
    public readonly Keyframe[] keys;
    public readonly Ease ease;

    public PropertyTrack(string path, AnimatedProperty property, Ease ease, Keyframe[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("A property track needs at least one key", nameof(keys));
        this.path = path ?? "";
        this.property = property;
        this.ease = ease;
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public float lastKeyTime => keys[^1].time;

    /// <summary>The value at <paramref name="time"/>: the first key before it, the last after it.</summary>
    public Vec3 Evaluate(float time)
    {
        Keyframe[] k = keys;
        if (time <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (time < k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                float t = span > 0f ? (time - k[i - 1].time) / span : 1f;
                t = Easing.Evaluate(ease, t);
                Vec3 a = k[i - 1].value, b = k[i].value;
                return new Vec3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
            }
        }
        return k[^1].value;
    }

    internal static Vec3 Identity(AnimatedProperty p) => p == AnimatedProperty.PositionOffset ? Vec3.zero : Vec3.one;
}

/// <summary>
/// An animation: sprite tracks that swap the frames of a figure's renderers and property tracks
/// that offset, scale or fade its parts. Clips are shared data; each player binds them to its own
/// objects. Length: set explicitly, else the longest sprite track's frames at
/// <see cref="frameRate"/>, else the last key of the property tracks.
/// </summary>
public sealed class AnimationClip
{
    public readonly string name;
    /// <summary>Frames per second of the longest sprite track when no length is set.</summary>
    public float frameRate;
    /// <summary>Whether the clip starts over when it reaches its end.</summary>
    public bool loop;

    float explicitLength;
    readonly List<SpriteTrack> spriteTracks = new();
    readonly List<PropertyTrack> propertyTracks = new();
    internal int version;

    public AnimationClip(string name, float frameRate = 12f, bool loop = false)
    {
        this.name = name ?? "";
        this.frameRate = frameRate;
        this.loop = loop;
    }

    public IReadOnlyList<SpriteTrack> SpriteTracks => spriteTracks;
    public IReadOnlyList<PropertyTrack> PropertyTracks => propertyTracks;

    /// <summary>Seconds one play of the clip lasts.</summary>
    public float length
    {
        get
        {
            // Read several times a frame by every animator: worked out again only after a change.
            if (lengthVersion != version || lengthFrameRate != frameRate)
            {
                cachedLength = ComputeLength();
                lengthVersion = version;
                lengthFrameRate = frameRate;
            }
            return cachedLength;
        }
        set { explicitLength = value > 0f && float.IsFinite(value) ? value : 0f; version++; }
    }

    int lengthVersion = -1;
    float lengthFrameRate;
    float cachedLength;

    float ComputeLength()
    {
        if (explicitLength > 0f) return explicitLength;
        int frames = 0;
        for (int i = 0; i < spriteTracks.Count; i++) frames = Math.Max(frames, spriteTracks[i].frames.Length);
        if (frames > 0) return frameRate > 0f ? frames / frameRate : 0f;
        float last = 0f;
        for (int i = 0; i < propertyTracks.Count; i++) last = MathF.Max(last, propertyTracks[i].lastKeyTime);
        return last;
    }

    /// <summary>Sets the length in seconds (0 goes back to the length the tracks give).</summary>
    public AnimationClip WithLength(float seconds) { length = seconds; return this; }

    /// <summary>Frames for the first sprite renderer of the animated object itself.</summary>
    public AnimationClip AddSprites(params Sprite?[] frames) => Add(new SpriteTrack("", 0, frames));
    /// <summary>Frames for the first sprite renderer of the child at <paramref name="path"/> ("Body/Head").</summary>
    public AnimationClip AddSprites(string path, params Sprite?[] frames) => Add(new SpriteTrack(path, 0, frames));
    public AnimationClip AddSprites(string path, int rendererIndex, params Sprite?[] frames) => Add(new SpriteTrack(path, rendererIndex, frames));
    /// <summary>Frames for the n-th sprite renderer of the animated object and its children, depth first.</summary>
    public AnimationClip AddSpritesAt(int rendererIndex, params Sprite?[] frames) => Add(new SpriteTrack("", rendererIndex, frames));

    public AnimationClip Add(SpriteTrack track)
    {
        spriteTracks.Add(track ?? throw new ArgumentNullException(nameof(track)));
        version++;
        return this;
    }

    /// <summary>Keys for a property of the animated object itself, linear between keys.</summary>
    public AnimationClip AddProperty(AnimatedProperty property, params Keyframe[] keys) => Add(new PropertyTrack("", property, Ease.Linear, keys));
    public AnimationClip AddProperty(string path, AnimatedProperty property, Ease ease, params Keyframe[] keys) => Add(new PropertyTrack(path, property, ease, keys));

    public AnimationClip Add(PropertyTrack track)
    {
        propertyTracks.Add(track ?? throw new ArgumentNullException(nameof(track)));
        version++;
        return this;
    }

    public override string ToString() => $"AnimationClip({name})";

    // ---- ready-made effect clips ---------------------------------------------------------------

    /// <summary>A looping up-and-down bob of <paramref name="height"/> units every <paramref name="period"/> seconds.</summary>
    public static AnimationClip Bob(string name, float height, float period, string path = "")
    {
        var c = new AnimationClip(name, loop: true);
        c.AddProperty(path, AnimatedProperty.PositionOffset, Ease.InOutSine,
            new Keyframe(0f, Vec3.zero), new Keyframe(period * 0.5f, new Vec3(0f, height, 0f)), new Keyframe(period, Vec3.zero));
        return c.WithLength(period);
    }

    /// <summary>A pop: from nothing up past full size to <paramref name="peak"/>, then settling at full size.</summary>
    public static AnimationClip Pop(string name, float duration, float peak = 1.2f, string path = "")
    {
        var c = new AnimationClip(name);
        c.AddProperty(path, AnimatedProperty.Scale, Ease.OutQuad,
            new Keyframe(0f, 0f), new Keyframe(duration * 0.6f, peak), new Keyframe(duration, 1f));
        return c.WithLength(duration);
    }

    /// <summary>Rises by <paramref name="height"/> units over <paramref name="duration"/> seconds, fading out over its last half.</summary>
    public static AnimationClip FloatUp(string name, float height, float duration, string path = "")
    {
        var c = new AnimationClip(name);
        c.AddProperty(path, AnimatedProperty.PositionOffset, Ease.OutQuad,
            new Keyframe(0f, Vec3.zero), new Keyframe(duration, new Vec3(0f, height, 0f)));
        c.AddProperty(path, AnimatedProperty.Alpha, Ease.Linear,
            new Keyframe(0f, 1f), new Keyframe(duration * 0.5f, 1f), new Keyframe(duration, 0f));
        return c.WithLength(duration);
    }
}
