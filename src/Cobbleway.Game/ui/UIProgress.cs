using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>A horizontal bar whose width follows a fraction its owner gives (the manager's effect timer).</summary>
public class UIProgress : Component
{
    /// <summary>The bar's own rectangle, taken on first use.</summary>
    public UIRect? progressTransform;
    bool initialised;
    /// <summary>The full width: 100 until the bar initialises, then its width at that moment.</summary>
    public float originalwidth = 100f;

    /// <summary>Sets the scale to 1 and records the bar's current width as its full width.</summary>
    public void init()
    {
        initialised = true;
        gameObject.localScale = Vec3.one;
        progressTransform = GetComponent<UIRect>();
        if (progressTransform == null)
        {
            Log.Error($"UIProgress on '{gameObject.name}' has no UIRect");
            return;
        }
        originalwidth = progressTransform.size.x;
    }

    /// <summary>Width = full width × <paramref name="progress"/>; a fraction outside 0..1 is ignored.</summary>
    public void UpdateProgress(float progress)
    {
        if (!initialised) init();
        if (!(progress >= 0f && progress <= 1f)) return;
        UIRect? r = progressTransform;
        if (r == null) return;
        r.size = new Vec2(originalwidth * progress, r.size.y);
    }
}
