namespace Cobbleway.Engine;

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into a cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>
/// A small particle system drawn as sprites: a fixed buffer of <see cref="maxParticles"/>
/// allocated once, a steady emission rate plus bursts over a cycle of <see cref="duration"/>
/// seconds (repeated when <see cref="loop"/>), straight-line motion under gravity, size and colour
/// going from their start to their end values over each particle's life. Units are world units
/// and seconds; angles are degrees, 0 along +x, 90 straight up. A negative x scale on the emitter
/// (a flipped effect) mirrors the directions. Particles draw at the emitter's depth.
///
/// When the buffer is full new particles are dropped. The emitter has its own random generator, so
/// effects never change the game's random sequence. It simulates in LateUpdate; a cycle's
/// bursts at time 0 appear the moment <see cref="Play"/> is called.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    struct Particle
    {
        public Vec2 position;
        public Vec2 velocity;
        public float age;
        public float lifetime;
    }

    public int maxParticles = 64;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool loop;
    /// <summary>Starts playing each time the emitter is enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public float lifetimeMin = 1f, lifetimeMax = 1f;
    public float speedMin = 1f, speedMax = 1f;
    public float angleMin = 0f, angleMax = 360f;
    /// <summary>Particles start at a random point of this disc around the emitter.</summary>
    public float spawnRadius;
    /// <summary>Acceleration in world units per second squared, e.g. (0, -9.8).</summary>
    public Vec2 gravity;
    /// <summary>Size as a factor of the sprite's drawn size, at birth and at death.</summary>
    public float startSize = 1f, endSize = 1f;
    public ColorRgba startColor = ColorRgba.white, endColor = ColorRgba.white;
    public Sprite? sprite;
    /// <summary>True: particles stay where they were emitted when the emitter moves. False: they move with it.</summary>
    public bool worldSpace = true;
    public int sortingLayer = SortingLayer.Default;
    public int sortingOrder;
    public SceneObject? depthAnchor;
    public float depthOffset;
    /// <summary>Seed of the emitter's random generator; 0 takes the next of a running count.</summary>
    public int randomSeed;

    // A thread's own, so a world's effects do not depend on what other threads' worlds played.
    [ThreadStatic] static int seedCounter;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    bool playing;
    bool emitting;
    float cycleTime;
    float emitCarry;
    int nextBurst;
    long startedFrame = -1;
    SeededRandom? rng;
    bool awake;

    public int particleCount => count;
    /// <summary>Played and not stopped, and still emitting or with particles alive.</summary>
    public bool isPlaying => playing && (emitting || count > 0);
    public bool isEmitting => emitting;
    public int capacity => particles.Length;

    protected internal override void Awake()
    {
        awake = true;
        EnsureBuffer();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Clear();
    }

    void EnsureBuffer()
    {
        int want = Math.Clamp(maxParticles, 1, 100_000);
        if (particles.Length != want)
        {
            particles = new Particle[want];
            count = 0;
        }
        rng ??= new SeededRandom(randomSeed != 0 ? randomSeed : ++seedCounter);
    }

    /// <summary>Starts emitting from the start of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (emitting) return;
        EnsureBuffer();
        SortBursts();
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitCarry = 0f;
        nextBurst = 0;
        startedFrame = awake ? world.time.frameCount : (World.HasCurrent ? World.Current.time.frameCount : -1);
        EmitDueBursts();
    }

    /// <summary>Stops emitting; living particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear) count = 0;
    }

    /// <summary>Removes every living particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, as far as the buffer allows.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        if (particles.Length == 0) EnsureBuffer();
        rng ??= new SeededRandom(randomSeed != 0 ? randomSeed : ++seedCounter);
        Vec3 origin3 = awake ? gameObject.position : Vec3.zero;
        // Local particles are mirrored by the emitter's scale when drawn; world ones here.
        float mirror = worldSpace && awake && gameObject.lossyScale.x < 0f ? -1f : 1f;
        Vec2 origin = worldSpace ? new Vec2(origin3.x, origin3.y) : Vec2.zero;
        for (int k = 0; k < n && count < particles.Length; k++)
        {
            float angle = rng.Range(angleMin, angleMax) * (MathF.PI / 180f);
            float speed = rng.Range(MathF.Min(speedMin, speedMax), MathF.Max(speedMin, speedMax));
            Vec2 dir = new(MathF.Cos(angle) * mirror, MathF.Sin(angle));
            Vec2 offset = Vec2.zero;
            if (spawnRadius > 0f)
            {
                float a = rng.Range(0f, MathF.PI * 2f);
                float r = spawnRadius * MathF.Sqrt(rng.Range(0f, 1f));
                offset = new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            float life = rng.Range(MathF.Min(lifetimeMin, lifetimeMax), MathF.Max(lifetimeMin, lifetimeMax));
            particles[count++] = new Particle
            {
                position = origin + offset,
                velocity = dir * speed,
                age = 0f,
                lifetime = life > 0f ? life : 0.0001f,
            };
        }
    }

    // Insertion sort in place: bursts are a handful, and Play must not allocate.
    void SortBursts()
    {
        var b = bursts;
        for (int i = 1; i < b.Length; i++)
        {
            ParticleBurst x = b[i];
            int j = i - 1;
            while (j >= 0 && b[j].time > x.time) { b[j + 1] = b[j]; j--; }
            b[j + 1] = x;
        }
    }

    void EmitDueBursts()
    {
        while (nextBurst < bursts.Length && bursts[nextBurst].time <= cycleTime)
        {
            Emit(bursts[nextBurst].count);
            nextBurst++;
        }
    }

    protected internal override void LateUpdate()
    {
        if (startedFrame == world.time.frameCount) return;
        Simulate(world.time.deltaTime);
    }

    /// <summary>Moves the system on by <paramref name="deltaTime"/> seconds (tests, tools).</summary>
    public void Simulate(float deltaTime)
    {
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        if (dt == 0f) return;
        Particle[] p = particles;
        Vec2 g = gravity * dt;
        for (int i = 0; i < count; i++)
        {
            ref Particle q = ref p[i];
            q.age += dt;
            if (q.age >= q.lifetime)
            {
                p[i] = p[--count];
                i--;
                continue;
            }
            q.velocity += g;
            q.position += q.velocity * dt;
        }

        if (!emitting) return;
        float cycle = duration > 0f ? duration : 0f;
        float remaining = dt;
        // Walks the cycle boundaries so a long frame still gets each cycle's bursts (a few at most).
        for (int guard = 0; guard < 8 && remaining > 0f && emitting; guard++)
        {
            float step = cycle > 0f ? MathF.Min(remaining, cycle - cycleTime) : remaining;
            if (step < 0f) step = 0f;
            cycleTime += step;
            remaining -= step;
            emitCarry += MathF.Max(0f, emissionRate) * step;
            if (emitCarry >= 1f)
            {
                int n = (int)emitCarry;
                emitCarry -= n;
                Emit(n);
            }
            EmitDueBursts();
            if (cycleTime >= cycle)
            {
                if (loop && cycle > 0f)
                {
                    cycleTime = 0f;
                    nextBurst = 0;
                    EmitDueBursts();
                }
                else emitting = false;
            }
        }
    }

    public override void Render(RenderList list)
    {
        if (sprite == null || count == 0) return;
        SceneObject o = gameObject;
        Vec3 p = o.position;
        Vec3 s = o.lossyScale;
        float sx = MathF.Abs(s.x), sy = MathF.Abs(s.y);
        if (sx == 0f || sy == 0f) return;
        float depthY = depthAnchor != null && !depthAnchor.IsDestroyed ? depthAnchor.position.y : p.y;
        Particle[] ps = particles;
        for (int i = 0; i < count; i++)
        {
            ref Particle q = ref ps[i];
            float t = q.age / q.lifetime;
            float size = startSize + (endSize - startSize) * t;
            ColorRgba c = ColorRgba.Lerp(startColor, endColor, t);
            if (size <= 0f || c.a <= 0f) continue;
            float x = worldSpace ? q.position.x : p.x + q.position.x * s.x;
            float y = worldSpace ? q.position.y : p.y + q.position.y * s.y;
            list.AddSprite(new SpriteCommand
            {
                spriteId = sprite.id,
                x = x,
                y = y,
                scaleX = size * sx,
                scaleY = size * sy,
                tint = c,
                layer = sortingLayer,
                depth = depthY + depthOffset,
                order = sortingOrder,
            });
        }
    }
}
