namespace Cobbleway.Engine;

/// <summary>Clips the element's children to its rectangle, in drawing and in hit tests (a picture frame's film, for example).</summary>
public sealed class UIClip : Component
{
}
