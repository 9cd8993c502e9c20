namespace Cobbleway.Engine;

// The frame loop: the walks over the live components, the timed calls, routines and systems in their order.
public sealed partial class World
{
    // ---- frame loop --------------------------------------------------------------------------

    /// <summary>Scene objects made in this world so far (a frame that makes some is not a steady one).</summary>
    public long ObjectsMade => objectsMade;
    internal long objectsMade;

    /// <summary>
    /// Set, every part of a frame reports the bytes it allocated (a bench's diagnostics; it costs
    /// a clock read per hook): each component's Start, Update and LateUpdate, each system, the timed
    /// calls, the routines, saving, and each renderer's drawing.
    /// </summary>
    public IAllocationProbe? allocationProbe;

    /// <summary>Advances the game by one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (allocationProbe is { } probe)
        {
            StepProbed(deltaTime, probe);
            return;
        }
        if (float.IsNaN(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        Compact();
        time.deltaTime = deltaTime;
        time.time += deltaTime;
        time.frameCount++;

        for (int i = 0; i < earlySystems.Count; i++) earlySystems[i].Tick(this);

        // The walks catch a failing hook outside their loops (a try inside would keep the loop's
        // variables in memory): the failure is logged and the walk goes on after that component.
        int n = updateList.Count;
        int at = 0;
        Component? failed = null;
        while (at < n)
        {
            try { UpdateFrom(ref at, n, ref failed); }
            catch (Exception ex) { HookFailed(failed!, ex); at++; }
        }

        timers.RunDue();
        routines.ResumeAll();
        for (int i = 0; i < lateSystems.Count; i++) lateSystems[i].Tick(this);

        n = lateList.Count;
        at = 0;
        while (at < n)
        {
            try { LateUpdateFrom(ref at, n, ref failed); }
            catch (Exception ex) { HookFailed(failed!, ex); at++; }
        }
        lateUpdateTime = time.time;

        if (autosaveInterval > 0 && (sinceAutosave += deltaTime) >= autosaveInterval) SaveAll();
        FlushPrefs(force: false);

        if (pendingScene != null) LoadSceneNow(pendingScene);
    }

    // Start (the first time) and Update of the walk's components from index `at` on; a failing
    // Update ends it by throwing, `at` and `current` naming the component that failed. Never
    // inlined: inside the caller's try the loop would keep its variables in memory.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void UpdateFrom(ref int at, int n, ref Component? current)
    {
        for (int i = at; i < n; i++)
        {
            updateList.PrefetchAfter(i);
            Component? c = updateList[i];
            if (c == null || !c.live) continue;
            if (!c.started)
            {
                c.started = true;
                Guard(c, Hook.Start);
                if (!c.live) continue;
                // Started and nothing to do each frame: off the walk from now on.
                if (!c.hooks.update) { updateList.Remove(c); continue; }
            }
            at = i;
            current = c;
            c.Update();
        }
        at = n;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void LateUpdateFrom(ref int at, int n, ref Component? current)
    {
        for (int i = at; i < n; i++)
        {
            lateList.PrefetchAfter(i);
            Component? c = lateList[i];
            if (c == null || !c.live || !c.started) continue;
            at = i;
            current = c;
            c.LateUpdate();
        }
        at = n;
    }

    // Step as above, each part weighed by the bytes it allocated.
    void StepProbed(float deltaTime, IAllocationProbe probe)
    {
        if (float.IsNaN(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        long at0 = GC.GetAllocatedBytesForCurrentThread();
        Compact();
        time.deltaTime = deltaTime;
        time.time += deltaTime;
        time.frameCount++;
        Weigh(probe, typeof(World), "compact", ref at0);
        for (int i = 0; i < earlySystems.Count; i++)
        {
            earlySystems[i].Tick(this);
            Weigh(probe, earlySystems[i].GetType(), "system", ref at0);
        }
        int n = updateList.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = updateList[i];
            if (c == null || !c.live) continue;
            if (!c.started)
            {
                c.started = true;
                Guard(c, Hook.Start);
                Weigh(probe, c.GetType(), "Start", ref at0);
                if (!c.live) continue;
                if (!c.hooks.update) { updateList.Remove(c); continue; }
            }
            try { c.Update(); }
            catch (Exception ex) { HookFailed(c, ex); }
            Weigh(probe, c.GetType(), "Update", ref at0);
        }
        timers.RunDue();
        Weigh(probe, typeof(Timers), "timed calls", ref at0);
        routines.ResumeAll();
        Weigh(probe, typeof(Routines), "routines", ref at0);
        for (int i = 0; i < lateSystems.Count; i++)
        {
            lateSystems[i].Tick(this);
            Weigh(probe, lateSystems[i].GetType(), "system", ref at0);
        }
        n = lateList.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = lateList[i];
            if (c == null || !c.live || !c.started) continue;
            try { c.LateUpdate(); }
            catch (Exception ex) { HookFailed(c, ex); }
            Weigh(probe, c.GetType(), "LateUpdate", ref at0);
        }
        lateUpdateTime = time.time;
        if (autosaveInterval > 0 && (sinceAutosave += deltaTime) >= autosaveInterval) SaveAll();
        FlushPrefs(force: false);
        Weigh(probe, typeof(IPreferenceStore), "saving", ref at0);
        if (pendingScene != null) LoadSceneNow(pendingScene);
        Weigh(probe, typeof(World), "scene load", ref at0);
    }

    static void Weigh(IAllocationProbe probe, Type who, string hook, ref long at)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now != at) probe.Allocated(who, hook, now - at);
        // The probe's own bookkeeping is not the frame's.
        at = GC.GetAllocatedBytesForCurrentThread();
    }

    // Closes the holes left by components that stopped, keeping the others in order.
    void Compact()
    {
        liveList.Compact();
        updateList.Compact();
        lateList.Compact();
        renderList.Compact();
    }
}
