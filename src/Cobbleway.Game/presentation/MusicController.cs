using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Plays the ambient loop under the scene, at the music volume of the player's settings (or
/// silent while the music is off), independent of the sound effects' volume. The loop is held
/// while the game is paused (the window minimised) and goes on where it was when it comes back.
/// </summary>
public sealed class MusicController : Component
{
    /// <summary>The music's level at full music volume: it stays under the effects.</summary>
    public const float Level = 0.45f;

    public AudioSource? source;
    int appliedRevision = int.MinValue;

    /// <summary>Adds the music to a scene: its own object with a looping source of the ambient clip.</summary>
    public static MusicController Build(World world)
    {
        GameMusic.Register(world);
        var o = new SceneObject(world, nameof(MusicController));
        AudioSource source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = AudioLibrary.For(world).Find(GameMusic.Ambient);
        MusicController music = o.AddComponent<MusicController>();
        music.source = source;
        return music;
    }

    protected override void Start()
    {
        Apply();
        if (source?.clip != null) source.Play();
    }

    protected override void Update()
    {
        if (DesktopShell.Of(world).revision != appliedRevision) Apply();
    }

    void Apply()
    {
        DesktopShell shell = DesktopShell.Of(world);
        appliedRevision = shell.revision;
        if (source == null) return;
        source.volume = Level * shell.options.musicVolume;
        source.mute = !shell.options.musicOn;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (source == null) return;
        if (paused) source.Pause();
        else source.UnPause();
    }
}
