using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Presentation;

public class SoundTests
{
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
        SfxController sfx = SfxController.Instance;
        Assert.Same(run.Parts.sfx, sfx);
        sfx.TriggerOpenPopupSfx();
        sfx.TriggerUpgradeSfx();
        sfx.TriggerCoinReceiveSfx();
        sfx.TriggerUnlockSfx();
        sfx.TriggerClosePopupSfx();
        sfx.TriggerBirdSoundSfx();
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
        GC.KeepAlive(host);
    }
}
