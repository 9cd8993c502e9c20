namespace Cobbleway.Engine;

/// <summary>
/// An audio backend that plays nothing and remembers every call, for tests: one-shots and started
/// clips in order, which handles still sound. A started clip that does not loop counts as playing
/// until stopped or until <see cref="FinishAll"/>.
/// </summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly struct Played
    {
        public readonly AudioClip clip;
        public readonly float volume;
        public readonly bool loop;
        public readonly bool oneShot;
        public readonly int handle;
        public Played(AudioClip clip, float volume, bool loop, bool oneShot, int handle)
        { this.clip = clip; this.volume = volume; this.loop = loop; this.oneShot = oneShot; this.handle = handle; }
        public override string ToString() => $"{(oneShot ? "one-shot" : "play")} {clip.name} @{volume:0.##}{(loop ? " loop" : "")}";
    }

    public readonly List<Played> log = new();
    readonly HashSet<int> sounding = new();
    readonly Dictionary<int, float> volumes = new();
    int nextHandle = 1;

    public int oneShotCount { get; private set; }
    public int playCount { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        oneShotCount++;
        log.Add(new Played(clip, volume, false, true, 0));
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int h = nextHandle++;
        playCount++;
        sounding.Add(h);
        volumes[h] = volume;
        log.Add(new Played(clip, volume, loop, false, h));
        return h;
    }

    public void Stop(int handle) => sounding.Remove(handle);
    public bool IsPlaying(int handle) => sounding.Contains(handle);
    public void SetVolume(int handle, float volume) { if (sounding.Contains(handle)) volumes[handle] = volume; }
    public float VolumeOf(int handle) => volumes.TryGetValue(handle, out var v) ? v : 0f;

    readonly HashSet<int> paused = new();
    public void SetPaused(int handle, bool paused) { if (paused) this.paused.Add(handle); else this.paused.Remove(handle); }
    public bool IsPaused(int handle) => paused.Contains(handle);

    /// <summary>Every started clip ends, as if their samples ran out.</summary>
    public void FinishAll() => sounding.Clear();

    /// <summary>Names of the clips played, one-shots and started ones, in order.</summary>
    public List<string> Names()
    {
        var names = new List<string>(log.Count);
        foreach (var p in log) names.Add(p.clip.name);
        return names;
    }
}
