using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Base of everything that walks or drives across the town: moves in a straight line towards one
/// destination, reports arrival through its own <see cref="arrivedEvent"/>, and shows the body
/// part drawn for the direction of travel. Left-facing directions reuse a right-facing part
/// mirrored on x. Taps reach the subclass's <see cref="ClickHandlerBase.HandleClick"/>.
/// </summary>
public class MovingObject : ClickHandlerBase
{
    /// <summary>How the object is drawn for each direction it can face; the first entry of a direction wins.</summary>
    public MovingAnimation[] movingAnimations = Array.Empty<MovingAnimation>();
    /// <summary>The body parts, indexed by <see cref="ActivePartIndex"/>.</summary>
    public SceneObject[] partTransforms = Array.Empty<SceneObject>();
    /// <summary>The animation controller of each body part, same indices as <see cref="partTransforms"/>.</summary>
    public Animator?[] animators = Array.Empty<Animator?>();

    /// <summary>Where the object is heading.</summary>
    public Vec3 nextDestination;

    /// <summary>This object's own arrival event; the owner adds a handler per leg and clears them at its end.</summary>
    public readonly ArrivedEvent arrivedEvent = new();

    /// <summary>Index of the visible part; -1 while none has been chosen.</summary>
    public int currentPartIndex = -1;

    float speed;

    /// <summary>Scene units per second.</summary>
    protected virtual float Speed
    {
        get => speed;
        set => speed = value;
    }

    protected override void Awake()
    {
        currentPartIndex = -1;
        DeactivateAllParts();
    }

    /// <summary>True when closer than <see cref="Configs.DistanceThreshold"/> to <see cref="nextDestination"/>.</summary>
    protected bool HasArrived() => (gameObject.position - nextDestination).sqrMagnitude < ArrivalSqrDistance;

    // The smallest squared distance whose rounded square root reaches the threshold: below it, and
    // only below it, the distance is under the threshold, so the test needs no square root.
    static readonly float ArrivalSqrDistance = SqrBound(Configs.DistanceThreshold);

    internal static float SqrBound(float threshold)
    {
        float q = threshold * threshold;
        while (q > 0f && MathF.Sqrt(MathF.BitDecrement(q)) >= threshold) q = MathF.BitDecrement(q);
        while (MathF.Sqrt(q) < threshold) q = MathF.BitIncrement(q);
        return q;
    }

    protected void Move() => Move(world.time.deltaTime);

    /// <summary>Steps towards <see cref="nextDestination"/> by at most Speed × deltaTime, never past it.</summary>
    protected void Move(float deltaTime)
    {
        SceneObject o = gameObject;
        o.position = Vec3.MoveTowards(o.position, nextDestination, Speed * deltaTime);
    }

    /// <summary>Steps towards <see cref="nextDestination"/> as <see cref="Move(float)"/> does and tells whether it then has arrived, as <see cref="HasArrived"/> would.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected bool MoveAndArrive(float deltaTime) => gameObject.StepTowards(nextDestination, Speed * deltaTime) < ArrivalSqrDistance;

    /// <summary>Snaps onto <see cref="nextDestination"/> and stands still until the next leg sets a speed.</summary>
    protected void Stop()
    {
        gameObject.position = nextDestination;
        Speed = 0f;
    }

    /// <summary>Shows the part drawn for <paramref name="lookDirection"/> (mirrored if need be) and plays the animation on it.</summary>
    protected virtual void SetDirectionAndAnimation(LookingDirection lookDirection, string animationName)
    {
        MovingAnimation data = GetAnimationData(lookDirection);
        int index = (int)data.activeIndex;
        if ((uint)index >= (uint)partTransforms.Length || partTransforms[index] == null)
            throw new InvalidOperationException($"{GetType().Name} on '{gameObject.name}' has no body part {data.activeIndex} for direction {lookDirection}");
        if (index != currentPartIndex)
        {
            if (currentPartIndex >= 0 && currentPartIndex < partTransforms.Length) HidePart(partTransforms[currentPartIndex]);
            currentPartIndex = index;
        }
        partTransforms[index].localScale = new Vec3(data.scaleX, 1f, 1f);
        PlayAnimation(animationName);
    }

    /// <summary>Cross-fades the visible part into the named state from its start; nothing while no part shows.</summary>
    protected void PlayAnimation(string animationName)
    {
        if (currentPartIndex < 0 || currentPartIndex >= animators.Length) return;
        Animator? animator = animators[currentPartIndex];
        if (animator == null || animator.IsDestroyed) return;
        animator.CrossFade(animationName, 0.1f, 0f);
    }

    MovingAnimation GetAnimationData(LookingDirection direction)
    {
        MovingAnimation[] list = movingAnimations;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].direction == direction) return list[i];
        throw new ArgumentException("Cannot find animation data for direction " + direction, nameof(direction));
    }

    void DeactivateAllParts()
    {
        SceneObject[] parts = partTransforms;
        for (int i = 0; i < parts.Length; i++) HidePart(parts[i]);
    }

    // Scale zero rather than inactive: the part's animator keeps running while it is hidden.
    static void HidePart(SceneObject? part)
    {
        if (part != null && !part.IsDestroyed) part.localScale = Vec3.zero;
    }
}
