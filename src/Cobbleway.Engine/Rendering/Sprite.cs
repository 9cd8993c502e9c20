namespace Cobbleway.Engine;

/// <summary>
/// Vector drawing into a sprite's pixel box (origin top-left, y down). Art is written against this;
/// the desktop host rasterises it into the atlas once at start.
/// </summary>
public interface ICanvas
{
    int width { get; }
    int height { get; }
    void FillPolygon(ReadOnlySpan<Vec2> points, ColorRgba color);
    void FillCircle(Vec2 center, float radius, ColorRgba color);
    void FillEllipse(Vec2 center, float radiusX, float radiusY, ColorRgba color);
    void FillRect(float x, float y, float w, float h, ColorRgba color);
    void FillRoundedRect(float x, float y, float w, float h, float radius, ColorRgba color);
    void StrokePolyline(ReadOnlySpan<Vec2> points, float thickness, ColorRgba color, bool closed);
    void StrokeCircle(Vec2 center, float radius, float thickness, ColorRgba color);
    void Line(Vec2 a, Vec2 b, float thickness, ColorRgba color);
    /// <summary>A soft disc fading from inner colour at the centre to outer colour at the rim (shadows, glows).</summary>
    void FillRadialGradient(Vec2 center, float radiusX, float radiusY, ColorRgba inner, ColorRgba outer);
}

/// <summary>How to draw one sprite: its pixel box, its pivot and a drawing routine.</summary>
public sealed class SpriteDef
{
    public string name = "";
    public int pixelWidth;
    public int pixelHeight;
    /// <summary>Pivot in 0..1 of the box, from the bottom-left (0.5, 0 is the feet).</summary>
    public Vec2 pivot = new(0.5f, 0.5f);
    /// <summary>Pixels per world unit: sets the size in the world.</summary>
    public float pixelsPerUnit = 100f;
    /// <summary>Slices for UI images that stretch (left, bottom, right, top in pixels); zero for none.</summary>
    public Vec2 border;
    /// <summary>Draws the sprite. Hosts may bake several sprites at once on different threads, so it must touch nothing but the canvas.</summary>
    public Action<ICanvas>? draw;
}

/// <summary>A sprite the game refers to by id; pixels live in the host's atlas.</summary>
public sealed class Sprite
{
    public readonly int id;
    public readonly string name;
    public readonly SpriteDef def;

    internal Sprite(int id, SpriteDef def)
    {
        this.id = id;
        this.def = def;
        name = def.name;
    }

    public float worldWidth => def.pixelWidth / def.pixelsPerUnit;
    public float worldHeight => def.pixelHeight / def.pixelsPerUnit;
    public Vec2 pivot => def.pivot;

    public override string ToString() => $"Sprite({name})";
}

/// <summary>Every sprite of the game, by id and by name.</summary>
public sealed class SpriteRegistry
{
    readonly List<Sprite> byId = new();
    readonly Dictionary<string, Sprite> byName = new();

    public int Count => byId.Count;
    public IReadOnlyList<Sprite> All => byId;

    public Sprite Register(SpriteDef def)
    {
        if (string.IsNullOrEmpty(def.name)) throw new ArgumentException("A sprite needs a name");
        if (byName.TryGetValue(def.name, out var existing)) return existing;
        if (def.pixelWidth <= 0 || def.pixelHeight <= 0) throw new ArgumentException($"Sprite '{def.name}' has an empty pixel box");
        var s = new Sprite(byId.Count, def);
        byId.Add(s);
        byName.Add(def.name, s);
        return s;
    }

    public Sprite Get(int id) => byId[id];
    public Sprite Get(string name) => byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"Cannot find sprite: {name}");
    public Sprite? Find(string name) => byName.TryGetValue(name, out var s) ? s : null;
}
