using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A new player's first view. The camera follows the tutorial's first passenger at the offset it
/// has when the follow starts, so the view it starts from decides where that passenger stays on
/// screen for the whole walk. A game whose tutorial is finished (or gets finished before the follow
/// starts) keeps the normal view.
/// </summary>
public sealed class TutorialCameraStart : Component
{
    public Vec2 centre;
    public Vec2 normalCentre;

    protected override void OnEnable() => Listen(EventManager.GetEventObject<StartFollowTarget>(), OnFollowStarted);

    protected override void Start()
    {
        if (GameManager.Instance.IsFinishTutorial())
        {
            enabled = false;
            return;
        }
        gameObject.position = new Vec3(centre.x, centre.y, gameObject.position.z);
    }

    protected override void Update()
    {
        if (!GameManager.Instance.IsFinishTutorial()) return;
        gameObject.position = new Vec3(normalCentre.x, normalCentre.y, gameObject.position.z);
        enabled = false;
    }

    void OnFollowStarted(SceneObject target) => enabled = false;
}
