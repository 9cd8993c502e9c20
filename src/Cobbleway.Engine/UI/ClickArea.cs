namespace Cobbleway.Engine;

public enum ClickShape { Box, Circle }

/// <summary>
/// Where a world object can be tapped: a box or a circle in world units around its position
/// (plus <see cref="offset"/>), scaled by the object's scale. Of overlapping areas the one drawn on
/// top wins, judged as the world draws sprites: higher layer, then lower depth y, then higher order.
/// The area sorts like <see cref="sortAs"/>, else like the sprite renderer on its object, else by its
/// own layer, order and position.
/// </summary>
public sealed class ClickArea : Component
{
    public ClickShape shape = ClickShape.Box;
    public Vec2 size = Vec2.one;
    public float radius = 0.5f;
    public Vec2 offset;

    public SpriteRenderer? sortAs;
    public int sortingLayer = SortingLayer.Default;
    public int sortingOrder;
    public float depthOffset;

    SpriteRenderer? own;
    internal int registration;

    protected internal override void OnEnable()
    {
        own = GetComponent<SpriteRenderer>();
        EventSystem.For(world).Register(this);
    }

    protected internal override void OnDisable() => EventSystem.Find(world)?.Unregister(this);

    public bool Contains(Vec3 worldPoint)
    {
        SceneObject o = gameObject;
        Vec3 p = o.position;
        Vec3 s = o.lossyScale;
        float sx = MathF.Abs(s.x), sy = MathF.Abs(s.y);
        float dx = worldPoint.x - (p.x + offset.x * s.x);
        float dy = worldPoint.y - (p.y + offset.y * s.y);
        if (shape == ClickShape.Circle)
        {
            float r = radius * MathF.Max(sx, sy);
            return dx * dx + dy * dy <= r * r;
        }
        return MathF.Abs(dx) <= size.x * sx * 0.5f && MathF.Abs(dy) <= size.y * sy * 0.5f;
    }

    internal SortKey GetSortKey()
    {
        if (own == null || own.IsDestroyed) own = GetComponent<SpriteRenderer>();
        SpriteRenderer? r = sortAs != null && !sortAs.IsDestroyed ? sortAs : own;
        if (r != null && !r.IsDestroyed && r.isActiveAndEnabled)
        {
            SceneObject ro = r.gameObject;
            float y = r.depthAnchor != null && !r.depthAnchor.IsDestroyed ? r.depthAnchor.position.y : ro.position.y;
            return new SortKey(r.sortingLayer, y + r.depthOffset, r.sortingOrder, r.renderSlot);
        }
        return new SortKey(sortingLayer, gameObject.position.y + depthOffset, sortingOrder, registration);
    }

    internal readonly struct SortKey
    {
        public readonly int layer;
        public readonly float depth;
        public readonly int order;
        public readonly int seq;
        public SortKey(int layer, float depth, int order, int seq) { this.layer = layer; this.depth = depth; this.order = order; this.seq = seq; }

        /// <summary>True when this one is drawn after (on top of) <paramref name="o"/>.</summary>
        public bool IsAbove(in SortKey o)
        {
            if (layer != o.layer) return layer > o.layer;
            if (depth != o.depth) return depth < o.depth;
            if (order != o.order) return order > o.order;
            return seq > o.seq;
        }
    }
}
