namespace Cobbleway.Engine;

/// <summary>
/// An orthographic camera looking at its object's position. Orthographic size is half the view's
/// height in world units; the aspect follows the window.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public ColorRgba backgroundColor = new(0.45f, 0.62f, 0.36f, 1f);

    /// <summary>
    /// Width over height of the view the scene is composed for; 0 for none. With one set, a window
    /// narrower than it shows that view's whole width and more height (the view is fitted, never
    /// cropped); a wider window shows its whole height and more width.
    /// </summary>
    public float referenceAspect;

    public float aspect => world.screenHeight > 0 ? (float)world.screenWidth / world.screenHeight : 16f / 9f;

    /// <summary>Half the visible height in world units: the orthographic size, grown for a window narrower than the reference view.</summary>
    public float viewHalfHeight
    {
        get
        {
            float a = aspect;
            return referenceAspect > 0f && a > 0f && a < referenceAspect ? orthographicSize * referenceAspect / a : orthographicSize;
        }
    }

    /// <summary>Half the visible width in world units.</summary>
    public float viewHalfWidth => viewHalfHeight * aspect;

    /// <summary>Width over height of the composed view: the reference aspect when there is one, else the window's.</summary>
    public float viewAspect => referenceAspect > 0f ? referenceAspect : aspect;

    protected internal override void OnEnable()
    {
        if (world.mainCamera == null || !world.mainCamera.isActiveAndEnabled) world.mainCamera = this;
    }

    protected internal override void OnDisable()
    {
        if (world.mainCamera == this) world.mainCamera = null;
    }

    float PixelsPerUnit => world.screenHeight / (2f * viewHalfHeight);

    /// <summary>Whether a world point lies in the composed view (the reference-aspect view at this size), whatever the window shows around it.</summary>
    public bool InComposedView(Vec3 point)
    {
        Vec3 c = gameObject.position;
        float halfH = orthographicSize, halfW = orthographicSize * viewAspect;
        return MathF.Abs(point.x - c.x) <= halfW && MathF.Abs(point.y - c.y) <= halfH;
    }

    /// <summary>Screen pixels (origin top-left, y down) to world units.</summary>
    public Vec3 ScreenToWorldPoint(Vec2 screen)
    {
        Vec3 c = gameObject.position;
        float ppu = PixelsPerUnit;
        return new Vec3(c.x + (screen.x - world.screenWidth * 0.5f) / ppu, c.y - (screen.y - world.screenHeight * 0.5f) / ppu, 0f);
    }

    /// <summary>World units to screen pixels (origin top-left, y down).</summary>
    public Vec2 WorldToScreenPoint(Vec3 point)
    {
        Vec3 c = gameObject.position;
        float ppu = PixelsPerUnit;
        return new Vec2(world.screenWidth * 0.5f + (point.x - c.x) * ppu, world.screenHeight * 0.5f - (point.y - c.y) * ppu);
    }
}
