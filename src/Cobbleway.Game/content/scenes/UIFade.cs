using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Fades a UI image out over a set time from each showing: the tap ripple.</summary>
public class UIFade : Component
{
    public UIImage? image;
    public float duration = 0.4f;
    public float startAlpha = 1f;
    float age;

    protected override void OnEnable()
    {
        age = 0f;
        if (image != null) image.color = image.color.WithAlpha(startAlpha);
    }

    protected override void LateUpdate()
    {
        if (image == null) return;
        age += world.time.deltaTime;
        float t = duration > 0f ? Mathf.Clamp01(age / duration) : 1f;
        image.color = image.color.WithAlpha(startAlpha * (1f - t));
    }
}
