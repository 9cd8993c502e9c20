namespace Cobbleway.Engine;

/// <summary>
/// An orthographic camera looking at its object's position. Orthographic size is half the view's
/// height in world units; the aspect follows the window.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public ColorRgba backgroundColor = new(0.45f, 0.62f, 0.36f, 1f);

    public float aspect => world.screenHeight > 0 ? (float)world.screenWidth / world.screenHeight : 16f / 9f;

    protected internal override void OnEnable()
    {
        if (world.mainCamera == null || !world.mainCamera.isActiveAndEnabled) world.mainCamera = this;
    }

    protected internal override void OnDisable()
    {
        if (world.mainCamera == this) world.mainCamera = null;
    }

    float PixelsPerUnit => world.screenHeight / (2f * orthographicSize);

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
