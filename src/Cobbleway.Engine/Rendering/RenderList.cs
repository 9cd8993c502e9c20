namespace Cobbleway.Engine;

/// <summary>Sorting layers of the world, drawn in this order.</summary>
public static class SortingLayer
{
    public const int Ground = 0;
    public const int Default = 10;
    public const int Overlay = 20;
}

/// <summary>One world sprite to draw: position in world units, scale (negative x mirrors), tint.</summary>
public struct SpriteCommand
{
    public int spriteId;
    public float x, y;
    public float scaleX, scaleY;
    public ColorRgba tint;
    public int layer;
    /// <summary>World y that decides depth: higher is farther and drawn first.</summary>
    public float depth;
    public int order;
    /// <summary>None draws the whole sprite; otherwise only <see cref="fillAmount"/> of it (radial progress rings).</summary>
    public FillMethod fillMethod;
    public float fillAmount;
    public bool fillClockwise;
    /// <summary>Never moves, changes or animates while the camera stands still: a host may draw it once into a cached picture of the town.</summary>
    public bool isStatic;
    internal int seq;
}

public enum UiCommandKind { Image, Text, Rect }

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public enum TextAlign { Left, Center, Right }

/// <summary>One UI element to draw, in screen pixels (origin top-left, y down).</summary>
public struct UiCommand
{
    public UiCommandKind kind;
    public Rect rect;
    public int spriteId;           // -1: a plain rectangle of the tint
    public ColorRgba tint;
    public FillMethod fillMethod;
    public float fillAmount;       // 0..1
    public bool fillClockwise;
    public string? text;
    public float fontSize;         // pixels
    public TextAlign align;
    public ColorRgba outline;      // text outline colour; alpha 0 for none
    public float cornerRadius;     // rounded rectangles, pixels
    /// <summary>Draw only inside <see cref="clipRect"/> (scroll views); false: no clipping.</summary>
    public bool clip;
    public Rect clipRect;          // screen pixels
}

/// <summary>
/// What one frame draws. Renderers add commands; <see cref="End"/> sorts the world back to front.
/// Buffers grow once and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderList
{
    SpriteCommand[] world = new SpriteCommand[512];
    int worldCount;
    UiCommand[] ui = new UiCommand[256];
    int uiCount;
    // Sorting a span with a cached comparison allocates nothing; Array.Sort with a comparer does.
    static readonly Comparison<SpriteCommand> byDepth = (a, b) => CompareDepth(a, b);

    public Vec2 cameraPosition;
    public float orthographicSize = 5f;
    public int screenWidth;
    public int screenHeight;
    public ColorRgba background = new(0.45f, 0.62f, 0.36f, 1f);

    public int WorldCount => worldCount;
    public int UiCount => uiCount;
    public ReadOnlySpan<SpriteCommand> World => new(world, 0, worldCount);
    public ReadOnlySpan<UiCommand> Ui => new(ui, 0, uiCount);

    internal void Begin(World w)
    {
        worldCount = 0;
        uiCount = 0;
        screenWidth = w.screenWidth;
        screenHeight = w.screenHeight;
        if (w.mainCamera != null && w.mainCamera.isActiveAndEnabled)
        {
            Vec3 p = w.mainCamera.gameObject.position;
            cameraPosition = new Vec2(p.x, p.y);
            orthographicSize = w.mainCamera.viewHalfHeight;
            background = w.mainCamera.backgroundColor;
        }
    }

    internal void End()
    {
        if (worldCount > 1) world.AsSpan(0, worldCount).Sort(byDepth);
    }

    public void AddSprite(in SpriteCommand cmd)
    {
        if (worldCount == world.Length) Array.Resize(ref world, world.Length * 2);
        world[worldCount] = cmd;
        world[worldCount].seq = worldCount;
        worldCount++;
    }

    public void AddUi(in UiCommand cmd)
    {
        if (uiCount == ui.Length) Array.Resize(ref ui, ui.Length * 2);
        ui[uiCount++] = cmd;
    }

    /// <summary>Compares two commands as the world draws them: layer, then depth (far first), then order.</summary>
    public static int CompareDepth(in SpriteCommand a, in SpriteCommand b)
    {
        if (a.layer != b.layer) return a.layer < b.layer ? -1 : 1;
        if (a.depth != b.depth) return a.depth > b.depth ? -1 : 1;
        if (a.order != b.order) return a.order < b.order ? -1 : 1;
        return a.seq.CompareTo(b.seq);
    }
}
