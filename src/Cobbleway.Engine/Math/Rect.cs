/*
 * Stores a corner and a size and works out the far edges and centre on each read, so they follow
 * any change to the fields.
 */
namespace Cobbleway.Engine;

/// <summary>An axis-aligned rectangle: x, y is the minimum corner.</summary>
public struct Rect
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vec2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>
    /// Edges count as inside, so a point on a border shared by two rectangles is in both.
    /// </summary>
    public readonly bool Contains(Vec2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;
    public override readonly string ToString() => $"Rect({x:0.##}, {y:0.##}, {width:0.##}, {height:0.##})";
}
