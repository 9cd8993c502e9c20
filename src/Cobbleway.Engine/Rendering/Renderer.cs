namespace Cobbleway.Engine;

/// <summary>A component that draws: the world calls Render on every live one each drawn frame.</summary>
public abstract class Renderer : Component
{
    public abstract void Render(RenderList list);
}
