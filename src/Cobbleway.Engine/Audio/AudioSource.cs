namespace Cobbleway.Engine;

/// <summary>
/// A sound source on a scene object: one clip played (and stopped) on demand, plus one-shots that
/// overlap anything playing. Sounds go to the world's audio backend; a silent host's
/// <see cref="NullAudio"/> keeps the bookkeeping working, so <see cref="isPlaying"/> still follows
/// the clip's length there. Disabling the source stops its clip.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    /// <summary>Plays <see cref="clip"/> each time the source is enabled.</summary>
    public bool playOnAwake = true;

    float volumeValue = 1f;
    bool muteValue;
    int handle;
    bool sounding;
    double startTime;
    AudioClip? startedClip;
    bool startedLoop;

    /// <summary>0..1; changing it reaches a clip already playing when the backend allows.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
            if (sounding && handle > 0) Backend.SetVolume(handle, EffectiveVolume);
        }
    }

    /// <summary>Silences the source (its sounds still play, at volume 0).</summary>
    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            if (sounding && handle > 0) Backend.SetVolume(handle, EffectiveVolume);
        }
    }

    float EffectiveVolume => muteValue ? 0f : volumeValue;
    IAudioBackend Backend => world.audio ?? NullAudio.Instance;

    /// <summary>Whether the clip sounding by <see cref="Play"/> is still sounding (one-shots do not count).</summary>
    public bool isPlaying
    {
        get
        {
            if (!sounding) return false;
            bool on;
            if (handle > 0) on = Backend.IsPlaying(handle);
            else if (startedLoop) on = true;
            else on = startedClip != null && startedClip.length > 0f && world.time.time - startTime < startedClip.length;
            if (!on) sounding = false;
            return on;
        }
    }

    /// <summary>Starts <see cref="clip"/> from its beginning, replacing what this source played before.</summary>
    public void Play()
    {
        if (sounding) Stop();
        isPaused = false;
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{name}' has no clip to play");
            return;
        }
        startedClip = clip;
        startedLoop = loop;
        startTime = world.time.time;
        sounding = true;
        handle = Backend.Play(clip, EffectiveVolume, loop);
    }

    /// <summary>Whether the clip started by <see cref="Play"/> is held by <see cref="Pause"/>.</summary>
    public bool isPaused { get; private set; }

    /// <summary>Holds the playing clip where it is; <see cref="UnPause"/> lets it go on from there.</summary>
    public void Pause()
    {
        if (!sounding || isPaused) return;
        isPaused = true;
        if (handle > 0) Backend.SetPaused(handle, true);
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        if (sounding && handle > 0) Backend.SetPaused(handle, false);
    }

    public void Stop()
    {
        isPaused = false;
        if (!sounding) return;
        sounding = false;
        if (handle > 0) Backend.Stop(handle);
        handle = 0;
    }

    /// <summary>Plays a clip once on top of anything playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{name}': PlayOneShot without a clip");
            return;
        }
        float scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f;
        Backend.PlayOneShot(clip, Mathf.Clamp01(EffectiveVolume * scale));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
