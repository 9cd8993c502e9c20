using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests;

public class CurrentWorldTests
{
    static T OnNewThread<T>(Func<T> work)
    {
        T result = default!;
        var t = new Thread(() => result = work());
        t.Start();
        t.Join();
        return result;
    }

    [Fact]
    public void A_thread_sees_its_own_world_and_one_that_made_none_current_sees_the_last_made_current_anywhere()
    {
        var here = new World().MakeCurrent();
        // A fixture built the world on this thread; the test body runs on another.
        Assert.Same(here, OnNewThread(() => World.HasCurrent ? World.Current : null));

        // A thread running a world of its own keeps it, whatever another thread makes current.
        World? own = null;
        World? seen = OnNewThread(() =>
        {
            own = new World().MakeCurrent();
            OnNewThread(() => new World().MakeCurrent());
            return World.Current;
        });
        Assert.NotNull(own);
        Assert.Same(own, seen);

        here.MakeCurrent();
        Assert.Same(here, World.Current);
    }
}
