namespace Cobbleway.Engine;

/// <summary>Draws one sprite at its object's position, tinted, mirrored by a negative x scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public ColorRgba color = ColorRgba.white;
    public int sortingLayer = SortingLayer.Default;
    /// <summary>Breaks ties between sprites at the same depth: higher draws on top.</summary>
    public int sortingOrder;
    /// <summary>Object whose world y sets the depth (the root of a figure, so its parts sort together); null: this object.</summary>
    public SceneObject? depthAnchor;
    public float depthOffset;
    public bool flipX;
    /// <summary>Part of the sprite to draw: a ring or bar that fills (None: all of it).</summary>
    public FillMethod fillMethod = FillMethod.None;
    public float fillAmount = 1f;
    public bool fillClockwise = true;
    /// <summary>
    /// Set on what stays put (ground, roads, decoration, buildings that do not animate): the window
    /// draws it once into a cached picture and redraws that only when it or the camera changes.
    /// It may still change now and then (a building upgraded, a mark shown); it just should not every frame.
    /// </summary>
    public bool isStatic;

    public override void Render(RenderList list)
    {
        if (sprite == null || color.a <= 0f) return;
        SceneObject o = gameObject;
        Vec3 p = o.position;
        Vec3 s = o.lossyScale;
        float depthY = depthAnchor != null && !depthAnchor.IsDestroyed ? depthAnchor.position.y : p.y;
        list.AddSprite(new SpriteCommand
        {
            spriteId = sprite.id,
            x = p.x,
            y = p.y,
            scaleX = flipX ? -s.x : s.x,
            scaleY = s.y,
            tint = color,
            layer = sortingLayer,
            depth = depthY + depthOffset,
            order = sortingOrder,
            fillMethod = fillMethod,
            fillAmount = fillAmount,
            fillClockwise = fillClockwise,
            isStatic = isStatic,
        });
    }
}
