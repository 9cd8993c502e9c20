namespace Cobbleway.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween. Build it before it
/// starts: <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/> beside the
/// last appended one, <see cref="Insert"/> at a time; intervals and callbacks likewise. A child's
/// delay and loops count in its length; a child that loops forever plays one loop here.
///
/// Callbacks run when the play head passes them going forward (not on rewinds or yoyo returns,
/// nor when <see cref="Tween.Complete"/> jumps over them). Moving back, the children are put back
/// latest first, so each value lands on the start of its earliest tween.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public float start;
        public Tween? tween;
        public Action? callback;
    }

    readonly List<Entry> entries = new();
    float lastAppendStart;

    internal Sequence() { ease = Ease.Linear; }

    void CheckOpen()
    {
        if (begun) throw new InvalidOperationException("A sequence cannot change once it has started");
        if (killed) throw new InvalidOperationException("The sequence has been killed");
    }

    void Adopt(Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t == this) throw new ArgumentException("A sequence cannot contain itself");
        if (t.killed) throw new ArgumentException("Cannot add a killed tween to a sequence");
        if (t.owner != null) throw new ArgumentException("The tween is already inside a sequence");
        if (t.begun) throw new ArgumentException("Cannot add a tween that has already started to a sequence");
        for (Sequence? s = owner; s != null; s = s.owner)
            if (s == t) throw new ArgumentException("A sequence cannot contain its own parent");
        if (t.loops < 0)
        {
            Log.Warning("Sequence - a tween looping forever plays one loop inside a sequence");
            t.loops = 1;
        }
        t.owner = this;
    }

    void Add(Entry e)
    {
        // Kept sorted by start time; equal starts keep the order they were added in.
        int i = entries.Count;
        while (i > 0 && entries[i - 1].start > e.start) i--;
        entries.Insert(i, e);
        float end = e.start + (e.tween?.SequenceLength ?? 0f);
        if (end > duration) duration = end;
    }

    public Sequence Append(Tween t)
    {
        CheckOpen();
        Adopt(t);
        lastAppendStart = duration;
        Add(new Entry { start = duration, tween = t });
        return this;
    }

    /// <summary>Starts <paramref name="t"/> with the last appended (or joined, or inserted) tween.</summary>
    public Sequence Join(Tween t)
    {
        CheckOpen();
        Adopt(t);
        Add(new Entry { start = lastAppendStart, tween = t });
        return this;
    }

    public Sequence Insert(float atTime, Tween t)
    {
        CheckOpen();
        Adopt(t);
        float at = float.IsFinite(atTime) ? MathF.Max(0f, atTime) : 0f;
        lastAppendStart = at;
        Add(new Entry { start = at, tween = t });
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        if (float.IsFinite(seconds) && seconds > 0f) duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        if (!float.IsFinite(seconds) || seconds <= 0f) return this;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            e.start += seconds;
            entries[i] = e;
        }
        lastAppendStart += seconds;
        duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Entry { start = duration, callback = callback });
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Entry { start = float.IsFinite(atTime) ? MathF.Max(0f, atTime) : 0f, callback = callback });
        return this;
    }

    internal bool AnyChildLinkDead()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Tween? t = entries[i].tween;
            if (t != null && t.IsLinkDead()) return true;
        }
        return false;
    }

    protected override void OnBegin() { }

    protected override void Render(float fromHead, float toHead, bool forward, bool loopStart, bool fire)
    {
        bool forwardPass = toHead > fromHead || (toHead == fromHead && forward);
        int n = entries.Count;
        if (forwardPass)
        {
            for (int i = 0; i < n && !killed; i++)
            {
                Entry e = entries[i];
                if (e.callback != null)
                {
                    bool passed = (e.start > fromHead || (loopStart && e.start >= fromHead)) && e.start <= toHead;
                    if (fire && passed) Guarded(e.callback, "callback");
                    continue;
                }
                float local = toHead - e.start;
                if (local < 0f) continue;
                e.tween!.SequenceGoto(local, true, fire);
            }
        }
        else
        {
            for (int i = n - 1; i >= 0 && !killed; i--)
            {
                Entry e = entries[i];
                if (e.tween == null) continue;
                float local = toHead - e.start;
                if (local >= e.tween.SequenceLength && e.tween.SequenceLength > 0f) continue;
                e.tween.SequenceGoto(local, false, false);
            }
        }
    }
}
