using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The town's quiet ambient loop, made by code once at start: a low log drum and wooden knocks, a
/// seed shaker, a humming drone and a breathy wooden flute over the A minor pentatonic, eight bars
/// at 80 beats a minute. Every note is written into the loop modulo its length, so a tail that
/// rings past the end sounds again at the start, and the drone completes whole cycles: the end
/// joins the start as any two neighbouring samples do, without a click.
/// </summary>
public static class GameMusic
{
    public const string Ambient = "music/ambient";
    public const int SampleRate = GameSounds.SampleRate;
    public const float BeatsPerMinute = 80f;
    public const int Beats = 32;
    /// <summary>Peak of the loop, as a fraction of full scale; the music sits under the effects.</summary>
    public const float Peak = 0.5f;

    static float BeatSeconds => 60f / BeatsPerMinute;

    /// <summary>Samples in the loop: a whole number of beats.</summary>
    public static int Length => (int)Math.Round(Beats * BeatSeconds * SampleRate);

    /// <summary>Makes the loop and registers it in the world's audio library as a streamed clip.</summary>
    public static void Register(World world)
    {
        AudioLibrary library = AudioLibrary.For(world);
        if (library.Find(Ambient) == null) library.Register(new AudioClip(Ambient, ambient.Value, SampleRate) { streamed = true });
    }

    // Made once per process: every world (and every test's town) plays the same loop.
    static readonly Lazy<short[]> ambient = new(MakeAmbient);

    // The flute's tune: (MIDI note, beats), a rest as note 0. Eight bars of four beats.
    static readonly (int note, float beats)[] Tune =
    [
        (64, 2f), (67, 1f), (69, 1f),
        (69, 3f), (0, 1f),
        (72, 1f), (69, 1f), (67, 2f),
        (64, 3f), (0, 1f),
        (62, 1f), (64, 1f), (67, 2f),
        (64, 2f), (62, 1f), (60, 1f),
        (62, 2f), (64, 1f), (62, 1f),
        (57, 3f), (0, 1f),
    ];

    /// <summary>The loop's samples, mono 16-bit.</summary>
    public static short[] MakeAmbient()
    {
        int length = Length;
        var s = new float[length];
        var random = new Random(1977);
        float beat = BeatSeconds;

        for (int bar = 0; bar < Beats / 4; bar++)
        {
            float t0 = bar * 4 * beat;
            LogDrum(s, t0, 1f);
            LogDrum(s, t0 + 2.5f * beat, 0.7f);
            Knock(s, t0 + 1f * beat, bar % 2 == 0 ? 0.32f : 0.26f, random);
            Knock(s, t0 + 3f * beat, 0.3f, random);
            if (bar % 4 == 3) Knock(s, t0 + 3.5f * beat, 0.22f, random);
            for (int h = 0; h < 8; h++) Shaker(s, t0 + h * 0.5f * beat, h % 2 == 0 ? 0.08f : 0.05f, random);
        }

        Drone(s);

        float at = 0f;
        foreach ((int note, float beats) in Tune)
        {
            if (note > 0) Flute(s, at * beat, beats * beat, Hz(note), random);
            at += beats;
        }
        return ToLoopPcm(s);
    }

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // Adds a value at a time index, wrapping round the loop.
    static void Add(float[] s, int index, float value) => s[((index % s.Length) + s.Length) % s.Length] += value;

    // A hollow log struck with a padded stick: a low sine falling in pitch, with a soft thump.
    static void LogDrum(float[] s, float start, float level)
    {
        int first = (int)(start * SampleRate);
        int n = (int)(0.6f * SampleRate);
        double phase = 0.0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float freq = 58f + 30f * MathF.Exp(-t * 18f);
            phase += Math.Tau * freq / SampleRate;
            float env = Attack(t, 0.006f) * MathF.Exp(-t * 6.5f);
            float body = (float)Math.Sin(phase) + 0.3f * (float)Math.Sin(2.0 * phase + 0.5);
            Add(s, first + i, body * env * level);
        }
    }

    // Two sticks knocked together: a short ring at a wooden pitch with a little noise.
    static void Knock(float[] s, float start, float level, Random random)
    {
        int first = (int)(start * SampleRate);
        int n = (int)(0.14f * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.002f) * MathF.Exp(-t * 45f);
            float ring = MathF.Sin(MathF.Tau * 420f * t) + 0.5f * MathF.Sin(MathF.Tau * 1130f * t);
            float noise = (float)(random.NextDouble() * 2.0 - 1.0) * MathF.Exp(-t * 120f) * 0.4f;
            Add(s, first + i, (ring * env + noise) * level);
        }
    }

    // Seeds in a gourd: a brief burst of softened noise.
    static void Shaker(float[] s, float start, float level, Random random)
    {
        int first = (int)(start * SampleRate);
        int n = (int)(0.09f * SampleRate);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float white = (float)(random.NextDouble() * 2.0 - 1.0);
            low += (white - low) * 0.35f;
            // The difference of the noise and its softened self keeps the hiss and drops the rumble.
            float env = Attack(t, 0.01f) * MathF.Exp(-t * 40f);
            Add(s, first + i, (white - low) * env * level);
        }
    }

    // A low hum on A (55 and 110 Hz, which fit the loop in whole cycles), swelling twice per loop.
    static void Drone(float[] s)
    {
        int length = s.Length;
        for (int i = 0; i < length; i++)
        {
            double k = i / (double)length;
            double t = i / (double)SampleRate;
            float swell = 0.6f + 0.4f * (float)Math.Sin(Math.Tau * 2.0 * k);
            float v = (float)(Math.Sin(Math.Tau * 55.0 * t) * 0.5 + Math.Sin(Math.Tau * 110.0 * t) * 0.22);
            s[i] += v * swell * 0.1f;
        }
    }

    // A wooden flute: soft onset, a few harmonics, breath noise and a gentle vibrato coming in late.
    static void Flute(float[] s, float start, float seconds, float freq, Random random)
    {
        int first = (int)(start * SampleRate);
        float release = 0.25f;
        int n = (int)((seconds + release) * SampleRate);
        double phase = 0.0;
        float breath = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float vibrato = 1f + 0.006f * MathF.Min(1f, MathF.Max(0f, (t - 0.3f) * 2f)) * MathF.Sin(MathF.Tau * 5f * t);
            phase += Math.Tau * freq * vibrato / SampleRate;
            float env = MathF.Min(1f, t / 0.09f) * (t < seconds ? 1f : MathF.Exp(-(t - seconds) * 14f)) * (1f - 0.15f * MathF.Min(1f, t / seconds));
            float tone = (float)(Math.Sin(phase) + 0.22 * Math.Sin(2.0 * phase) + 0.08 * Math.Sin(3.0 * phase));
            float white = (float)(random.NextDouble() * 2.0 - 1.0);
            breath += (white - breath) * 0.2f;
            Add(s, first + i, (tone + breath * 0.35f) * env * 0.28f);
        }
    }

    static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    // Scales to the loop's peak and converts to 16-bit; unlike the effects, nothing is faded at the
    // end, since the end runs on into the start.
    static short[] ToLoopPcm(float[] s)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float gain = max > 0f ? Peak / max : 0f;
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(s[i] * gain * 32767f), -32767f, 32767f);
        return pcm;
    }
}
