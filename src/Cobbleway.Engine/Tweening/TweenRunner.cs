namespace Cobbleway.Engine;

/// <summary>
/// Advances a world's tweens by game time, once per frame among the late systems (after routines,
/// before LateUpdate). Registered on first use. Advancing allocates nothing.
/// </summary>
public sealed class TweenRunner : IWorldSystem
{
    readonly List<Tween> tweens = new(64);

    /// <summary>The world's runner, registered as a late system the first time it is asked for.</summary>
    public static TweenRunner For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        TweenRunner? r = world.GetSystem<TweenRunner>();
        if (r == null)
        {
            r = new TweenRunner();
            world.AddLateSystem(r);
        }
        return r;
    }

    /// <summary>Entries of the runner's list, finished ones not yet swept out included (a long run watches it stay bounded).</summary>
    public int Count => tweens.Count;

    /// <summary>Tweens alive at top level (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (!tweens[i].killed && tweens[i].owner == null) n++;
            return n;
        }
    }

    internal void Add(Tween t, World world)
    {
        t.createdFrame = world.time.frameCount;
        tweens.Add(t);
    }

    public void Tick(World world)
    {
        long frame = world.time.frameCount;
        float dt = world.time.deltaTime;
        int n = tweens.Count;
        bool dead = false;
        for (int i = 0; i < n; i++)
        {
            Tween t = tweens[i];
            if (t.killed || t.owner != null) { dead = true; continue; }
            if (t.createdFrame == frame) continue;
            if (t.IsLinkDead()) { t.KillNow(false); dead = true; continue; }
            try { t.Advance(dt); }
            catch (Exception ex)
            {
                Log.Exception(ex, "Tween update");
                t.KillNow(false);
            }
            if (t.killed) dead = true;
        }
        if (dead) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            Tween t = tweens[r];
            if (t.killed || t.owner != null) continue;
            tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }

    /// <summary>Kills every tween linked to <paramref name="target"/>; returns how many.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.killed || t.owner != null || t.link != target) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (!t.killed && t.owner == null) t.Kill(complete);
        }
    }
}
