namespace Cobbleway.Engine;

/// <summary>A sound the game can play, by name; the host loads or synthesises its samples unless the game gives them.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float length;
    /// <summary>Mono 16-bit samples made by the game, or null for the host to provide.</summary>
    public readonly short[]? samples;
    public readonly int sampleRate;
    /// <summary>A long piece (music) that the host streams rather than keeping as a sound with voices; it is played, never as a one-shot.</summary>
    public bool streamed { get; init; }
    public AudioClip(string name, float length = 0f) { this.name = name; this.length = length; }

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        length = samples.Length / (float)sampleRate;
    }
    public override string ToString() => $"AudioClip({name})";
}

/// <summary>Where sounds go. Headless and silent hosts use <see cref="NullAudio"/>.</summary>
public interface IAudioBackend
{
    /// <summary>Plays a clip once over anything else playing.</summary>
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Starts a clip; returns a handle for Stop, or 0 (or less) when the backend does not track its sounds.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int handle);
    bool IsPlaying(int handle);
    /// <summary>Changes the volume of a sound started with Play; backends that cannot may ignore it.</summary>
    void SetVolume(int handle, float volume) { }
    /// <summary>Holds a sound started with Play where it is, or lets it go on; backends that cannot may ignore it.</summary>
    void SetPaused(int handle, bool paused) { }
}

public sealed class NullAudio : IAudioBackend
{
    public static readonly NullAudio Instance = new();
    public int oneShots;
    public void PlayOneShot(AudioClip clip, float volume) => oneShots++;
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void Stop(int handle) { }
    public bool IsPlaying(int handle) => false;
}
