using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Glues the camera to a scene object named by <see cref="StartFollowTarget"/> (the tutorial's first
/// passenger) until <see cref="StopFollowTarget"/>. The offset is taken once, on the first frame of
/// the first follow, and kept for every later target.
/// </summary>
public class CameraFollow : Component
{
    public SceneObject? target;
    public bool firstTime;
    public Vec3 offset;

    protected override void OnEnable()
    {
        Listen(EventManager.GetEventObject<StartFollowTarget>(), StartFollow);
        Listen(EventManager.GetEventObject<StopFollowTarget>(), StopFollow);
    }

    void StartFollow(SceneObject followed)
    {
        if (followed == null) return;
        target = followed;
    }

    void StopFollow() => target = null;

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (target.IsDestroyed)
        {
            target = null;
            return;
        }
        if (!firstTime)
        {
            offset = gameObject.position - target.position;
            firstTime = true;
            return;
        }
        gameObject.position = target.position + offset;
    }
}
