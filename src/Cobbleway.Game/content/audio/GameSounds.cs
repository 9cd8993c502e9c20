using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The game's interface sounds, made by code once at start: struck-stone and bone-flute timbres
/// (a few decaying partials with soft attacks) rather than bare sine beeps. Every clip is mono
/// 16-bit at 44.1 kHz, normalised to the same peak below full scale so overlaps rarely clip.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 44100;
    /// <summary>Peak of the loudest clips, as a fraction of full scale (about -4 dBFS).</summary>
    public const float Peak = 0.62f;

    public const string OpenPopup = "sfx/openPopup";
    public const string ClosePopup = "sfx/closePopup";
    public const string Upgrade = "sfx/upgrade";
    public const string Coin = "sfx/coin";
    public const string Unlock = "sfx/unlock";
    public const string Bird = "sfx/bird";

    /// <summary>Makes every sound and registers it in the world's audio library; the clips come back by name.</summary>
    public static void Register(World world)
    {
        AudioLibrary library = AudioLibrary.For(world);
        for (int i = 0; i < Names.Length; i++)
            if (library.Find(Names[i]) == null) library.Register(new AudioClip(Names[i], Make(Names[i]), SampleRate));
    }

    public static readonly string[] Names = [OpenPopup, ClosePopup, Upgrade, Coin, Unlock, Bird];

    /// <summary>The samples of one of <see cref="Names"/>.</summary>
    public static short[] Make(string name) => name switch
    {
        OpenPopup => ToPcm(PopSweep(260f, 620f, 0.11f)),
        ClosePopup => ToPcm(PopSweep(560f, 240f, 0.1f)),
        Upgrade => ToPcm(Chime()),
        // The ear is keenest around 3 kHz: the bright ones are set lower to sound as loud as the rest.
        Coin => ToPcm(CoinClink(), Peak * 0.85f),
        Unlock => ToPcm(Fanfare()),
        Bird => ToPcm(BirdCall(), Peak * 0.65f),
        _ => throw new ArgumentException("No such sound: " + name, nameof(name)),
    };

    // ---- the sounds ------------------------------------------------------------------------------

    // A wooden "plop": a sine gliding between two pitches with a quick knock at its start.
    static float[] PopSweep(float from, float to, float seconds)
    {
        float[] s = Buffer(seconds + 0.04f);
        double phase = 0.0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float k = MathF.Min(1f, t / seconds);
            float freq = from + (to - from) * (1f - (1f - k) * (1f - k));
            phase += Math.Tau * freq / SampleRate;
            float env = Attack(t, 0.004f) * MathF.Exp(-t * 26f);
            float body = (float)Math.Sin(phase) + 0.25f * (float)Math.Sin(2.0 * phase);
            float knock = MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 320f) * 0.35f;
            s[i] = body * env + knock;
        }
        return s;
    }

    // Three struck-stone notes rising (C6, E6, G6), each ringing with a little shimmer.
    static float[] Chime()
    {
        float[] s = Buffer(0.75f);
        float[] notes = [1046.5f, 1318.5f, 1568f];
        for (int n = 0; n < notes.Length; n++) Bell(s, n * 0.075f, notes[n], 0.5f, n == notes.Length - 1 ? 1f : 0.8f);
        return s;
    }

    // Two bright clinks a fifth apart, as two shells knocked together.
    static float[] CoinClink()
    {
        float[] s = Buffer(0.45f);
        Bell(s, 0f, 1975.5f, 0.12f, 0.7f);
        Bell(s, 0.07f, 2637f, 0.32f, 1f);
        return s;
    }

    // A bone-flute call up the major chord (G4 C5 E5) to a held G5 over C5, with a gentle vibrato.
    static float[] Fanfare()
    {
        float[] s = Buffer(1.25f);
        Flute(s, 0f, 392f, 0.14f, 0.8f);
        Flute(s, 0.14f, 523.25f, 0.14f, 0.85f);
        Flute(s, 0.28f, 659.25f, 0.14f, 0.9f);
        Flute(s, 0.42f, 783.99f, 0.8f, 1f);
        Flute(s, 0.42f, 523.25f, 0.8f, 0.5f);
        Bell(s, 0.42f, 1567.98f, 0.7f, 0.35f);
        return s;
    }

    // Two rising chirps and a falling trill, with the warble of a small bird.
    static float[] BirdCall()
    {
        float[] s = Buffer(0.62f);
        Chirp(s, 0f, 2300f, 3400f, 0.1f);
        Chirp(s, 0.14f, 2500f, 3700f, 0.1f);
        for (int k = 0; k < 5; k++) Chirp(s, 0.3f + k * 0.055f, 3600f - k * 180f, 3000f - k * 180f, 0.045f);
        return s;
    }

    // ---- voices ----------------------------------------------------------------------------------

    // A struck note: a fundamental and two inharmonic partials that die away faster.
    static void Bell(float[] s, float start, float freq, float decay, float gain)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float env = Attack(t, 0.002f) * MathF.Exp(-t / decay * 3f);
            if (env < 1e-4f && t > 0.01f) break;
            float v = MathF.Sin(MathF.Tau * freq * t)
                + 0.45f * MathF.Sin(MathF.Tau * freq * 2.76f * t) * MathF.Exp(-t * 9f)
                + 0.2f * MathF.Sin(MathF.Tau * freq * 5.4f * t) * MathF.Exp(-t * 18f);
            s[i] += v * env * gain;
        }
    }

    // A breathy held note: odd harmonics, a slow vibrato and a little noise.
    static void Flute(float[] s, float start, float freq, float length, float gain)
    {
        int from = (int)(start * SampleRate);
        int to = Math.Min(s.Length, from + (int)((length + 0.12f) * SampleRate));
        uint noise = 0x9e3779b9u;
        float breathLow = 0f;
        double phase = 0.0;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float vib = 1f + 0.006f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t * 4f);
            phase += Math.Tau * freq * vib / SampleRate;
            float release = t < length ? 1f : MathF.Exp(-(t - length) * 30f);
            float env = Attack(t, 0.025f) * release * (0.85f + 0.15f * MathF.Exp(-t * 6f));
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            // Breath is soft and dark: noise through a one-pole low-pass (about 2 kHz).
            breathLow += 0.25f * (((noise & 0xffff) / 32768f - 1f) - breathLow);
            float breath = breathLow * 0.06f;
            float v = (float)(Math.Sin(phase) + 0.3 * Math.Sin(3.0 * phase) + 0.12 * Math.Sin(5.0 * phase));
            s[i] += (v + breath) * env * gain;
        }
    }

    // A pitch sweep with a fast warble, shaped like a small bird's note.
    static void Chirp(float[] s, float start, float from, float to, float length)
    {
        int first = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        double phase = 0.0;
        for (int i = 0; i < n && first + i < s.Length; i++)
        {
            float k = i / (float)n;
            float t = i / (float)SampleRate;
            float freq = from + (to - from) * k + 120f * MathF.Sin(MathF.Tau * 38f * t);
            phase += Math.Tau * freq / SampleRate;
            float env = MathF.Sin(MathF.PI * k);
            s[first + i] += (float)Math.Sin(phase) * env * env;
        }
    }

    // ---- helpers ---------------------------------------------------------------------------------

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>Scales to <paramref name="peak"/> (<see cref="Peak"/> by default), fades the last few milliseconds, and converts to 16-bit.</summary>
    public static short[] ToPcm(float[] s, float peak = Peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float gain = max > 0f ? Math.Clamp(peak, 0f, 1f) / max : 0f;
        int fade = Math.Min(s.Length, SampleRate * 8 / 1000);
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            float v = s[i] * gain;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fade) v *= fromEnd / (float)fade;
            pcm[i] = (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);
        }
        return pcm;
    }

    /// <summary>Writes samples as a mono 16-bit WAV file (for listening to and measuring the sounds).</summary>
    public static void WriteWav(string path, short[] samples, int sampleRate = SampleRate) => File.WriteAllBytes(path, WavBytes(samples, sampleRate));

    /// <summary>A mono 16-bit WAV file's bytes.</summary>
    public static byte[] WavBytes(short[] samples, int sampleRate)
    {
        int bytes = samples.Length * 2;
        var image = new byte[44 + bytes];
        var w = new BinaryWriter(new MemoryStream(image));
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        System.Buffer.BlockCopy(samples, 0, image, 44, bytes);
        return image;
    }
}
