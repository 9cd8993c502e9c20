/*
 * Checks the life of pooled passengers and of the manager that owns them: filling in advance,
 * sleep and reuse, and how the single Instance is kept or made. The first three tests use a
 * PassengerTown, whose manager is already built. The last two start from a bare headless world,
 * where Instance has to build a manager from a registered template or fail.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Agents;

public class PassengerPoolTests
{
    [Fact]
    public void ThePoolMakesItsPassengersInAdvance_AsSleepingChildren()
    {
        using var town = new PassengerTown(initNum: 10);
        Assert.Same(town.manager, PassengerObjectManager.Instance);
        PassengerObjectPool pool = town.manager.pool!;
        Assert.Equal(10, pool.pool.Count);
        Assert.All(pool.pool, e =>
        {
            Assert.True(e.inPool);
            Assert.False(e.instance.activeSelf);
            Assert.Same(town.manager.gameObject, e.instance.Parent);
            Assert.NotNull(e.controller);
        });
        // Reads the default pool size from a component that was never attached, so no town setting
        // is involved.
        Assert.Equal(10, new PassengerObjectManager().initNum);
    }

    [Fact]
    public void APooledPassenger_KeepsItsComponentsAcrossSleepAndWakeUp()
    {
        using var town = new PassengerTown(initNum: 1);
        PassengerController first = town.Spawn(2, PassengerTestsPoints.A);
        PassengerObject po = first.passengerObject!;
        ArrivedEvent arrived = first.arrivedEvent;
        // Reaching the escape point is what puts a passenger back to sleep in the pool.
        first.GotoEscapePoint(PassengerTestsPoints.B);
        town.RunUntil(() => po.inPool);

        PassengerController second = town.Spawn(3, PassengerTestsPoints.A);
        // The pool holds one entry, so the second spawn must wake the same object instead of
        // making another.
        Assert.Same(po, second.passengerObject);
        Assert.Same(first, second);
        Assert.Same(arrived, second.arrivedEvent);
        // A handler left over from the first life would fire on the second passenger's arrival.
        Assert.Equal(0, second.arrivedEvent.ListenerCount());
        Assert.True(second.gameObject.activeInHierarchy);
        Assert.Equal(PassengerState.JustSpawn, second.State);
        Assert.Single(town.manager.pool!.pool);

        // Woken again it walks and reports as before.
        second.GoToEntryQueue(PassengerTestsPoints.B);
        town.RunUntil(() => second.State == PassengerState.ArrivedEntryQueue);
        Assert.Equal("AtEntryQueue P3", town.events[^1]);
    }

    [Fact]
    public void ASecondManagerRemovesItself_AndTheFirstSurvivesASceneLoad()
    {
        using var town = new PassengerTown();
        World w = town.host.world;
        var extra = new SceneObject(w, "Another").AddComponent<PassengerObjectManager>();
        // No frame is run in between: the extra manager is gone as soon as it is added.
        Assert.True(extra.IsDestroyed);

        w.RegisterScene("Elsewhere", _ => { });
        w.LoadSceneNow("Elsewhere");
        Assert.False(town.manager.IsDestroyed);
        Assert.Same(town.manager, PassengerObjectManager.Instance);
        // The game manager goes with the old scene, which shows that the load really cleared it
        // and the passenger manager was kept on purpose.
        Assert.True(town.gm.IsDestroyed);
    }

    [Fact]
    public void WithoutAManagerInTheScene_OneIsMadeFromItsTemplate()
    {
        var host = new HeadlessHost();
        Template passenger = Figures.Passenger();
        host.world.RegisterTemplate(new Template(nameof(PassengerObjectManager), root =>
        {
            var m = root.AddComponent<PassengerObjectManager>();
            m.passengerTemplate = passenger;
            m.initNum = 2;
        }));
        // The first read makes the manager; the next must return the same one and not build again.
        PassengerObjectManager made = PassengerObjectManager.Instance;
        Assert.Same(made, PassengerObjectManager.Instance);
        host.Step();
        Assert.Equal(2, made.pool!.pool.Count);
        PassengerObject po = made.GetPassengerInstance();
        Assert.True(po.instance.activeSelf);
        Assert.False(po.inPool);
        // No town cleans up here, so the test destroys the manager that it caused to be made.
        Component.Destroy(made.gameObject);
    }

    [Fact]
    public void WithoutAManagerOrTemplate_TheErrorNamesWhatIsMissing()
    {
        // Created only for its fresh world, which has neither manager nor template.
        _ = new HeadlessHost();
        var ex = Assert.Throws<InvalidOperationException>(() => PassengerObjectManager.Instance);
        Assert.Contains("PassengerObjectManager", ex.Message);
    }
}

static class PassengerTestsPoints
{
    /// <summary>
    /// A and B are about 1.58 apart, so at speed 2 the walk takes under a second, well inside the
    /// limit of RunUntil.
    /// </summary>
    public static readonly Vec3 A = new(0f, 0f, 0f);
    public static readonly Vec3 B = new(1.5f, 0.5f, 0f);
}
