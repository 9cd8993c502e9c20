/*
 * Checks that what a component pairs with an event in OnEnable is undone when the component stops.
 * The nested Listener subscribes through Listen or ListenAndClear to whichever of its event fields
 * is set, and the tests then disable, deactivate or destroy it and count the listeners left.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests;

[Collection("World")]
public class ListenTests
{
    sealed class Listener : Component
    {
        public UIEvent? shared, owned;
        public int heard;
        public bool twice;
        protected internal override void OnEnable()
        {
            if (shared != null)
            {
                Listen(shared, Hear);
                // The same pairing made twice counts twice: one Invoke raises heard by 2, and both
                // must come off together.
                if (twice) Listen(shared, Hear);
            }
            if (owned != null) ListenAndClear(owned, Hear);
        }
        void Hear() => heard++;
    }

    [Fact]
    public void Pairings_made_on_enable_come_off_on_disable_and_destroy_leaving_other_listeners()
    {
        var host = new HeadlessHost();
        var shared = new UIEvent();
        int others = 0;
        shared.AddListener(() => others++);
        var o = new SceneObject("a");
        Listener l = o.AddComponent(new Listener { shared = shared, twice = true });
        host.Step();
        // Three is the outside lambda plus the two pairings; ListeningCount leaves the lambda out.
        Assert.Equal(3, shared.ListenerCount);
        Assert.Equal(2, l.ListeningCount);
        shared.Invoke();
        Assert.Equal((2, 1), (l.heard, others));

        l.enabled = false;
        Assert.Equal(1, shared.ListenerCount);
        Assert.Equal(0, l.ListeningCount);
        l.enabled = true;
        Assert.Equal(3, shared.ListenerCount);
        o.SetActive(false);
        Assert.Equal(1, shared.ListenerCount);
        o.SetActive(true);
        Component.Destroy(o);
        Assert.Equal(1, shared.ListenerCount);
        shared.Invoke();
        Assert.Equal((2, 2), (l.heard, others));
    }

    [Fact]
    public void An_event_listened_to_with_clearing_loses_every_listener_when_its_owner_stops()
    {
        new HeadlessHost();
        var owned = new UIEvent();
        var o = new SceneObject("a");
        Listener l = o.AddComponent(new Listener { owned = owned });
        // Added from outside the component, yet it goes too when the component is disabled, unlike
        // with Listen.
        owned.AddListener(() => { });
        Assert.Equal(2, owned.ListenerCount);
        l.enabled = false;
        Assert.Equal(0, owned.ListenerCount);
    }
}
