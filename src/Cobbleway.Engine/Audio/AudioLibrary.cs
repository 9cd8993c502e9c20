namespace Cobbleway.Engine;

/// <summary>
/// The sound clips of one world, registered by name once at start; the host loads or synthesises
/// a sample for each of <see cref="All"/>, and game code asks for clips by name.
/// </summary>
public sealed class AudioLibrary
{
    readonly List<AudioClip> all = new();
    readonly Dictionary<string, AudioClip> byName = new();

    public static AudioLibrary For(World world) => (world ?? throw new ArgumentNullException(nameof(world))).Slot<AudioLibrary>();
    public static AudioLibrary Current => For(World.Current);

    public IReadOnlyList<AudioClip> All => all;
    public int Count => all.Count;

    /// <summary>Registers a clip; a name registered before gives back the clip it already has.</summary>
    public AudioClip Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (string.IsNullOrEmpty(clip.name)) throw new ArgumentException("An audio clip needs a name");
        if (byName.TryGetValue(clip.name, out var existing)) return existing;
        all.Add(clip);
        byName.Add(clip.name, clip);
        return clip;
    }

    public AudioClip Register(string name, float length = 0f) =>
        byName.TryGetValue(name, out var existing) ? existing : Register(new AudioClip(name, length));

    public AudioClip Get(string name) => byName.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"Cannot find audio clip: {name}");
    public AudioClip? Find(string name) => byName.TryGetValue(name, out var c) ? c : null;
}
