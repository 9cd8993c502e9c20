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

    StartFollowTarget startFollowTarget = null!;
    StopFollowTarget stopFollowTarget = null!;
    readonly Action<SceneObject> startFollow;
    readonly Action stopFollow;

    public CameraFollow()
    {
        startFollow = StartFollow;
        stopFollow = StopFollow;
    }

    protected override void OnEnable()
    {
        startFollowTarget = EventManager.GetEventObject<StartFollowTarget>();
        stopFollowTarget = EventManager.GetEventObject<StopFollowTarget>();
        startFollowTarget.AddListener(startFollow);
        stopFollowTarget.AddListener(stopFollow);
    }

    protected override void OnDisable()
    {
        startFollowTarget.RemoveListener(startFollow);
        stopFollowTarget.RemoveListener(stopFollow);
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
