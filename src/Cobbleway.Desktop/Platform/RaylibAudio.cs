using System.Runtime.InteropServices;
using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Platform;

/// <summary>
/// Plays clips by name through raylib. Each clip has a few voices (sound aliases) so quick
/// repeats overlap instead of cutting each other off. Looping sounds are restarted when they end.
/// Streamed clips (the music) play as raylib music streams from a WAV image kept in native
/// memory, which loop without a gap and have their own volume: the settings' sound volume scales
/// the other sounds only.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    const int Voices = 4;

    sealed class Clip
    {
        public Sound main;
        public readonly Sound[] voices = new Sound[Voices];
        public int next;
    }

    struct Looper
    {
        public Sound sound;
        public int handle;
    }

    readonly Dictionary<string, Clip> clips = new();
    readonly HashSet<string> missingLogged = new();
    readonly List<Looper> loopers = new();
    readonly Dictionary<int, Sound> playing = new();
    int nextHandle = 1;

    sealed class Stream
    {
        public Music music;
        public IntPtr wav;
        public bool paused;
    }

    readonly Dictionary<int, Stream> streams = new();
    float effectsVolume = 1f;

    /// <summary>Scales every sound but the streamed ones (the settings' sound volume, 0 while the sound is off).</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Adds a clip from mono 16-bit samples.</summary>
    public unsafe void Register(string name, short[] samples, int sampleRate)
    {
        if (clips.ContainsKey(name) || samples.Length == 0) return;
        Sound main;
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
            main = Raylib.LoadSoundFromWave(wave);
        }
        var clip = new Clip { main = main };
        clip.voices[0] = main;
        for (int i = 1; i < Voices; i++) clip.voices[i] = Raylib.LoadSoundAlias(main);
        clips[name] = clip;
    }

    /// <summary>Adds a clip with the samples the game made for it, else a synthesised stand-in.</summary>
    public void Register(AudioClip clip)
    {
        if (clip.streamed) return;
        if (clip.samples is { Length: > 0 } samples) Register(clip.name, samples, clip.sampleRate);
        else Register(clip.name, SynthSounds.For(clip.name), SynthSounds.SampleRate);
    }

    Clip? Find(AudioClip clip)
    {
        if (clips.TryGetValue(clip.name, out var c)) return c;
        if (!missingLogged.Add(clip.name)) return null;
        // A clip registered after start gets its sound on first play.
        Register(clip);
        return clips.TryGetValue(clip.name, out c) ? c : null;
    }

    Sound NextVoice(Clip c)
    {
        // Prefer a voice that is free; else take the oldest.
        for (int k = 0; k < Voices; k++)
        {
            int i = (c.next + k) % Voices;
            if (!Raylib.IsSoundPlaying(c.voices[i])) { c.next = (i + 1) % Voices; return c.voices[i]; }
        }
        Sound s = c.voices[c.next];
        c.next = (c.next + 1) % Voices;
        return s;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.streamed) return;
        Clip? c = Find(clip);
        if (c == null) return;
        Sound s = NextVoice(c);
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f) * effectsVolume);
        Raylib.PlaySound(s);
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.streamed) return PlayStream(clip, volume, loop);
        Clip? c = Find(clip);
        if (c == null) return 0;
        Sound s = NextVoice(c);
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f) * effectsVolume);
        Raylib.PlaySound(s);
        int handle = nextHandle++;
        playing[handle] = s;
        if (loop) loopers.Add(new Looper { sound = s, handle = handle });
        return handle;
    }

    unsafe int PlayStream(AudioClip clip, float volume, bool loop)
    {
        if (clip.samples is not { Length: > 0 } samples) return 0;
        // raylib reads the WAV from this memory while it streams, so it lives as long as the stream.
        byte[] image = Halvex.Cobbleway.GameSounds.WavBytes(samples, clip.sampleRate);
        IntPtr wav = Marshal.AllocHGlobal(image.Length);
        Marshal.Copy(image, 0, wav, image.Length);
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)wav, image.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Marshal.FreeHGlobal(wav);
            Log.Warning($"Audio - cannot stream {clip.name}");
            return 0;
        }
        music.Looping = loop;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(music);
        int handle = nextHandle++;
        streams[handle] = new Stream { music = music, wav = wav };
        return handle;
    }

    void StopStream(Stream st)
    {
        Raylib.StopMusicStream(st.music);
        Raylib.UnloadMusicStream(st.music);
        Marshal.FreeHGlobal(st.wav);
    }

    public void SetPaused(int handle, bool paused)
    {
        if (!streams.TryGetValue(handle, out Stream? st))
        {
            if (!playing.TryGetValue(handle, out var s)) return;
            if (paused) Raylib.PauseSound(s); else Raylib.ResumeSound(s);
            return;
        }
        st.paused = paused;
        if (paused) Raylib.PauseMusicStream(st.music); else Raylib.ResumeMusicStream(st.music);
    }

    public void Stop(int handle)
    {
        if (streams.Remove(handle, out Stream? st))
        {
            StopStream(st);
            return;
        }
        if (!playing.Remove(handle, out var s)) return;
        Raylib.StopSound(s);
        for (int i = loopers.Count - 1; i >= 0; i--) if (loopers[i].handle == handle) loopers.RemoveAt(i);
    }

    public void SetVolume(int handle, float volume)
    {
        if (streams.TryGetValue(handle, out Stream? st)) Raylib.SetMusicVolume(st.music, Math.Clamp(volume, 0f, 1f));
        else if (playing.TryGetValue(handle, out var s)) Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f) * effectsVolume);
    }

    public bool IsPlaying(int handle)
    {
        if (streams.TryGetValue(handle, out Stream? st)) return st.paused || Raylib.IsMusicStreamPlaying(st.music);
        if (!playing.TryGetValue(handle, out var s)) return false;
        for (int i = 0; i < loopers.Count; i++) if (loopers[i].handle == handle) return true;
        return Raylib.IsSoundPlaying(s);
    }

    /// <summary>Once per frame: restarts looping sounds that reached their end.</summary>
    public void Update()
    {
        foreach (Stream st in streams.Values) if (!st.paused) Raylib.UpdateMusicStream(st.music);
        for (int i = 0; i < loopers.Count; i++)
            if (!Raylib.IsSoundPlaying(loopers[i].sound)) Raylib.PlaySound(loopers[i].sound);
    }

    public void Dispose()
    {
        foreach (Stream st in streams.Values) StopStream(st);
        streams.Clear();
        foreach (var c in clips.Values)
        {
            for (int i = 1; i < Voices; i++) Raylib.UnloadSoundAlias(c.voices[i]);
            Raylib.UnloadSound(c.main);
        }
        clips.Clear();
    }
}

/// <summary>Short sounds made in code until the game has recorded ones.</summary>
public static class SynthSounds
{
    public const int SampleRate = 44100;

    /// <summary>The samples for a clip name: the known ones, else a short blip pitched by the name.</summary>
    public static short[] For(string name) => name switch
    {
        "click" => Click(),
        "pop" => Pop(),
        _ => Blip(300f + (uint)name.GetHashCode() % 900u),
    };

    public static short[] Blip(float freq)
    {
        int n = SampleRate * 80 / 1000;
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 500f) * MathF.Exp(-t * 40f);
            s[i] = (short)(MathF.Sin(MathF.Tau * freq * t) * env * 20000f);
        }
        return s;
    }

    /// <summary>A dry wooden click: a fast-decaying knock with a little noise.</summary>
    public static short[] Click()
    {
        int n = SampleRate * 45 / 1000;
        var s = new short[n];
        var rng = new Random(7);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 140f);
            float tone = MathF.Sin(MathF.Tau * 1150f * t) * 0.6f + MathF.Sin(MathF.Tau * 2300f * t) * 0.2f;
            float noise = (float)(rng.NextDouble() * 2.0 - 1.0) * 0.35f;
            s[i] = (short)(Math.Clamp((tone + noise) * env, -1f, 1f) * 26000f);
        }
        return s;
    }

    /// <summary>A rising pop, for something appearing or a reward.</summary>
    public static short[] Pop()
    {
        int n = SampleRate * 110 / 1000;
        var s = new short[n];
        double phase = 0.0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float freq = 380f + 900f * (t / 0.11f);
            phase += MathF.Tau * freq / SampleRate;
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 28f);
            s[i] = (short)(MathF.Sin((float)phase) * env * 24000f);
        }
        return s;
    }
}
