/*
 * Checks the generated effects and music as raw 16-bit samples, and the way a running town plays
 * them. The sample tests call GameSounds.Make and GameMusic.MakeAmbient without a town and measure
 * length, peak, RMS level and end points. The playback tests put a RecordingAudio into the world
 * before the first Step, so its log holds the start of the music as well as later sounds. If
 * COBBLEWAY_SOUND_DIR is set, the sample tests also write WAV files there, but only after their
 * checks have passed.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Presentation;

public class SoundTests
{
    /// <summary>
    /// Gives one test case per name in GameSounds.Names, so a sound added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Sounds => new(GameSounds.Names);

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_short_loud_enough_never_clips_and_starts_and_ends_in_silence(string name)
    {
        short[] s = GameSounds.Make(name);
        float seconds = s.Length / (float)GameSounds.SampleRate;
        Assert.InRange(seconds, 0.1f, 1.5f);
        int peak = 0;
        double sum = 0;
        foreach (short v in s)
        {
            // The sample is widened to int first because Math.Abs on a short throws for -32768,
            // which has no positive counterpart in 16 bits.
            peak = Math.Max(peak, Math.Abs((int)v));
            sum += (double)v * v;
        }
        double rms = Math.Sqrt(sum / s.Length) / 32768.0;
        // Below full scale with room for overlaps, and never a faint whisper.
        Assert.InRange(peak, (int)(0.35f * 32767), (int)(GameSounds.Peak * 32767) + 2);
        Assert.InRange(rms, 0.03, 0.3);
        // No click at either end.
        Assert.True(Math.Abs((int)s[0]) < 2000 && Math.Abs((int)s[^1]) < 200, $"{name} starts at {s[0]} and ends at {s[^1]}");
        string? dir = Environment.GetEnvironmentVariable("COBBLEWAY_SOUND_DIR");
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            // A slash in a sound's name would be taken as a subfolder, so it becomes a hyphen.
            GameSounds.WriteWav(Path.Combine(dir, name.Replace('/', '-') + ".wav"), s);
        }
    }

    [Fact]
    public void Triggers_in_one_frame_overlap_as_one_shots_on_the_scene_controller()
    {
        using var run = new TownRun();
        var audio = new RecordingAudio();
        run.World.audio = audio;
        run.Step();
        // The music loop starts with the scene; the effects are what this counts.
        audio.log.RemoveAll(p => p.clip.name == GameMusic.Ambient);
        SfxController sfx = SfxController.Instance;
        Assert.Same(run.Parts.sfx, sfx);
        sfx.TriggerOpenPopupSfx();
        sfx.TriggerUpgradeSfx();
        sfx.TriggerCoinReceiveSfx();
        sfx.TriggerUnlockSfx();
        sfx.TriggerClosePopupSfx();
        sfx.TriggerBirdSoundSfx();
        // No frame runs between the triggers, so the log must hold all six in the order of the
        // calls, with none dropped or merged.
        Assert.Equal([GameSounds.OpenPopup, GameSounds.Upgrade, GameSounds.Coin, GameSounds.Unlock, GameSounds.ClosePopup, GameSounds.Bird],
            audio.log.Select(p => p.clip.name));
        Assert.All(audio.log, p => Assert.True(p.oneShot));
    }

    [Fact]
    public void Asking_for_the_controller_in_a_scene_without_one_is_an_error()
    {
        var host = new HeadlessHost();
        var e = Assert.Throws<InvalidOperationException>(() => SfxController.Instance);
        Assert.Equal("There is no SfxController component.", e.Message);
        // Keeps the host reachable until the checks are done; otherwise the collector could take
        // it while Instance is still being asked for.
        GC.KeepAlive(host);
    }

    [Fact]
    public void The_ambient_loop_joins_its_end_to_its_start_without_a_click()
    {
        short[] s = GameMusic.MakeAmbient();
        // A whole number of beats, long enough not to tire, quiet under the effects.
        Assert.Equal(GameMusic.Length, s.Length);
        Assert.InRange(s.Length / (double)GameMusic.SampleRate, 15.0, 40.0);
        int peak = 0;
        double sum = 0;
        foreach (short v in s)
        {
            peak = Math.Max(peak, Math.Abs((int)v));
            sum += (double)v * v;
        }
        Assert.InRange(peak, (int)(GameMusic.Peak * 32767) - 2, (int)(GameMusic.Peak * 32767) + 2);
        Assert.InRange(Math.Sqrt(sum / s.Length) / 32768.0, 0.02, 0.25);

        // Played round, the sample after the last is the first: the step across the seam and the
        // change of slope there are no bigger than the loop's own between neighbouring samples.
        int n = s.Length;
        var steps = new int[n];
        var bends = new int[n];
        for (int i = 0; i < n; i++)
        {
            // The indexes wrap round, so at i = 0 the sample before is the last one and steps[0]
            // is the step across the seam.
            int a = s[(i + n - 1) % n], b = s[i], c = s[(i + 1) % n];
            steps[i] = Math.Abs(b - a);
            // This second difference is zero on a straight line: 10, 20, 30 gives 0, while the
            // corner 10, 20, 10 gives 20.
            bends[i] = Math.Abs(c - 2 * b + a);
        }
        // The seam's values must be taken before the sorting below, which loses their positions.
        // The slope can break on either side of the seam, so both end samples count.
        int seamStep = steps[0], seamBend = Math.Max(bends[0], bends[n - 1]);
        Array.Sort(steps);
        Array.Sort(bends);
        // Uses the 99th percentile instead of the maximum, so a few large jumps elsewhere in the
        // loop cannot excuse a click at the seam.
        int typicalStep = steps[(int)(n * 0.99)], typicalBend = bends[(int)(n * 0.99)];
        Assert.True(seamStep <= typicalStep, $"the seam steps {seamStep} (s[^1] = {s[^1]}, s[0] = {s[0]}); 99% of steps are at most {typicalStep}");
        Assert.True(seamBend <= typicalBend, $"the slope bends by {seamBend} at the seam; 99% of bends are at most {typicalBend}");
        string? dir = Environment.GetEnvironmentVariable("COBBLEWAY_SOUND_DIR");
        if (!string.IsNullOrEmpty(dir)) GameSounds.WriteWav(Path.Combine(dir, "music-ambient.wav"), s);
    }

    /// <summary>
    /// Finds a button by its object's name among the settings panel's children, and throws with
    /// that name if there is none, so a renamed button fails clearly.
    /// </summary>
    static UIButton SettingsButton(TownRun run, string name)
    {
        var found = new List<UIButton>();
        run.Parts.desktop.settings.gameObject.GetComponentsInChildren(found);
        return found.Find(b => b.gameObject.name == name) ?? throw new InvalidOperationException("no button " + name);
    }

    [Fact]
    public void The_town_loops_the_music_at_its_own_volume_which_the_settings_set_and_mute_and_holds_it_while_minimised()
    {
        using var run = new TownRun();
        var audio = new RecordingAudio();
        run.World.audio = audio;
        run.Step();
        run.Gm.FinishTutorialHandle();
        run.Step();
        GameOptions options = DesktopShell.Of(run.World).options;
        RecordingAudio.Played music = Assert.Single(audio.log, p => p.clip.name == GameMusic.Ambient);
        Assert.True(music.loop);
        Assert.True(music.clip.streamed);
        Assert.Equal(MusicController.Level * options.musicVolume, music.volume, 4);

        run.Parts.desktop.settings.Open();
        run.Step();
        run.Press(SettingsButton(run, "MusicVolumeDown"));
        Assert.Equal(GameOptions.DefaultMusicVolume - 0.1f, options.musicVolume, 4);
        // Reads the volume through the handle of the first playback, so the change must reach the
        // loop that is already playing.
        Assert.Equal(MusicController.Level * options.musicVolume, audio.VolumeOf(music.handle), 4);
        // The effects' volume and switch leave the music alone.
        run.Press(SettingsButton(run, "VolumeDown"));
        run.Press(SettingsButton(run, "Sound"));
        Assert.False(options.soundOn);
        Assert.Equal(MusicController.Level * options.musicVolume, audio.VolumeOf(music.handle), 4);
        run.Press(SettingsButton(run, "Music"));
        Assert.False(options.musicOn);
        Assert.Equal("Off", run.Parts.desktop.settings.musicText!.text);
        Assert.Equal(0f, audio.VolumeOf(music.handle));
        // One press both switches the music back on and undoes the earlier step down, which is why
        // the default volume is expected.
        run.Press(SettingsButton(run, "MusicVolumeUp"));
        Assert.True(options.musicOn);
        Assert.Equal(MusicController.Level * GameOptions.DefaultMusicVolume, audio.VolumeOf(music.handle), 4);

        // Minimised, the loop holds where it is; back, it goes on, never started again.
        run.World.SetPaused(true);
        run.Step();
        Assert.True(audio.IsPaused(music.handle));
        Assert.True(run.Parts.music.source!.isPaused);
        run.World.SetPaused(false);
        run.Step();
        Assert.False(audio.IsPaused(music.handle));
        Assert.True(audio.IsPlaying(music.handle));
        // Still a single entry after muting and pausing, so neither of them restarted the loop.
        Assert.Single(audio.log, p => p.clip.name == GameMusic.Ambient);
    }
}
