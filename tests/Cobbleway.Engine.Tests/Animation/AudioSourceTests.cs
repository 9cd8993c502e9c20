/*
 * Checks audio playback on a headless host, once with a recording backend set on the world, whose
 * log shows which sounds started and how loud, and once with no backend set, where the clip's
 * length decides when it ends. Sources join the world of the host built just before them, so the
 * host comes first in each test. The last test covers the clip library, which belongs to one
 * world.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Animation;

[Collection("World")]
public class AudioSourceTests
{
    [Fact]
    public void Plays_stops_and_layers_one_shots_through_the_world_backend()
    {
        var host = new HeadlessHost();
        var audio = new RecordingAudio();
        // Set before the source is added, because adding it starts the theme at once and that call
        // must reach the recorder.
        host.world.audio = audio;
        var lib = AudioLibrary.For(host.world);
        AudioClip music = lib.Register("Theme", 30f);
        AudioClip coin = lib.Register("Coin", 0.3f);
        AudioClip pop = lib.Register("Pop", 0.2f);

        var o = new SceneObject("Sfx");
        var src = new AudioSource { clip = music, loop = true, volume = 0.5f };
        o.AddComponent(src);
        Assert.True(src.isPlaying);                       // played on enable
        src.PlayOneShot(coin);
        src.PlayOneShot(pop, 0.5f);                       // same frame: both sound
        Assert.Equal(new[] { "Theme", "Coin", "Pop" }, audio.Names());
        Assert.Equal(0.5f, audio.log[1].volume);
        // The one-shot's own scale multiplies the source's volume: 0.5 * 0.5 = 0.25, while the
        // coin above keeps the plain 0.5.
        Assert.Equal(0.25f, audio.log[2].volume);
        Assert.True(audio.log[0].loop);

        src.volume = 0.2f;
        Assert.Equal(0.2f, audio.VolumeOf(audio.log[0].handle));
        o.SetActive(false);                               // hiding stops the clip
        Assert.False(src.isPlaying);
        Assert.False(audio.IsPlaying(audio.log[0].handle));

        src.playOnAwake = false;
        o.SetActive(true);
        Assert.False(src.isPlaying);
        src.Play();
        src.Play();                                       // a second play replaces the first
        // The play on enable and the two calls above make 3; the one-shots are in the log but not
        // in this count.
        Assert.Equal(3, audio.playCount);
        Assert.False(audio.IsPlaying(audio.log[^2].handle));
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void On_a_silent_host_a_clip_counts_as_playing_for_its_length()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var o = new SceneObject("Src");
        var src = o.AddComponent<AudioSource>();
        src.clip = new AudioClip("Wave", 0.5f);
        src.Play();
        // Nine frames of 0.05 s reach 0.45 s of the 0.5 s clip, and two more reach 0.55 s, so
        // neither check sits on the exact end, where rounding could decide.
        host.RunFrames(9);
        Assert.True(src.isPlaying);
        host.RunFrames(2);
        Assert.False(src.isPlaying);
        src.loop = true;
        src.Play();
        host.RunFrames(50);
        Assert.True(src.isPlaying);
        src.PlayOneShot(null!);                           // a wiring mistake logs, never throws
    }

    [Fact]
    public void The_library_keeps_one_clip_per_name()
    {
        var host = new HeadlessHost();
        var lib = AudioLibrary.For(host.world);
        AudioClip a = lib.Register("Bird", 1f);
        Assert.Same(a, lib.Register(new AudioClip("Bird", 2f)));
        Assert.Same(a, lib.Get("Bird"));
        Assert.Null(lib.Find("Cow"));
        var ex = Assert.Throws<KeyNotFoundException>(() => lib.Get("Cow"));
        Assert.Equal("Cannot find audio clip: Cow", ex.Message);
        Assert.Equal(0, AudioLibrary.For(new World(new SeededRandom(1))).Count);
    }
}
